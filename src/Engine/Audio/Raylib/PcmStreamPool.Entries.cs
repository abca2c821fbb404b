/*
 * Supplies the native-callable functions through which raylib's mixer asks the pool for samples,
 * one for each of the 32 slots. When Take opens a stream for a slot, it gets that slot's function
 * pointer from Entry and registers it with raylib. On the audio thread raylib then calls the
 * function, which adds its own slot number and passes the buffer on to Fill. The number is the
 * index into the shared slot table, so it alone decides whose samples, cursor and pending seek are
 * used. The functions hold no state of their own.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CheckpointRush.Engine.Audio.Raylib;

// One entry point per slot: the callback is told nothing but the buffer and its length.
internal sealed unsafe partial class PcmStreamPool
{
    /// <summary>
    /// The pointers refer to static methods, so there is no delegate object that must be kept alive
    /// while raylib holds one. Take asks for a pointer only after loading a new stream; a stream
    /// reused for the same rate and channel count keeps the callback it already has. Slots run from
    /// 0 to Capacity - 1, and any other number throws.
    /// </summary>
    private static delegate* unmanaged[Cdecl]<void*, uint, void> Entry(int slot) => slot switch
    {
        0 => &Fill0,
        1 => &Fill1,
        2 => &Fill2,
        3 => &Fill3,
        4 => &Fill4,
        5 => &Fill5,
        6 => &Fill6,
        7 => &Fill7,
        8 => &Fill8,
        9 => &Fill9,
        10 => &Fill10,
        11 => &Fill11,
        12 => &Fill12,
        13 => &Fill13,
        14 => &Fill14,
        15 => &Fill15,
        16 => &Fill16,
        17 => &Fill17,
        18 => &Fill18,
        19 => &Fill19,
        20 => &Fill20,
        21 => &Fill21,
        22 => &Fill22,
        23 => &Fill23,
        24 => &Fill24,
        25 => &Fill25,
        26 => &Fill26,
        27 => &Fill27,
        28 => &Fill28,
        29 => &Fill29,
        30 => &Fill30,
        31 => &Fill31,
        _ => throw new ArgumentOutOfRangeException(nameof(slot)),
    };

    /// <summary>
    /// The runtime lets native code enter here directly; C# code cannot call such a method, only
    /// take its address. The signature and the Cdecl convention must match the pointer type Entry
    /// returns. The count n is in frames, not bytes or samples: 512 frames of stereo make Fill
    /// write 1024 shorts. An exception must not escape into the native caller.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill0(void* b, uint n) => Fill(0, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill1(void* b, uint n) => Fill(1, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill2(void* b, uint n) => Fill(2, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill3(void* b, uint n) => Fill(3, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill4(void* b, uint n) => Fill(4, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill5(void* b, uint n) => Fill(5, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill6(void* b, uint n) => Fill(6, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill7(void* b, uint n) => Fill(7, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill8(void* b, uint n) => Fill(8, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill9(void* b, uint n) => Fill(9, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill10(void* b, uint n) => Fill(10, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill11(void* b, uint n) => Fill(11, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill12(void* b, uint n) => Fill(12, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill13(void* b, uint n) => Fill(13, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill14(void* b, uint n) => Fill(14, b, n);
    /// <summary>
    /// The constant must equal the slot whose switch arm returns this method. Were 14 passed here,
    /// stream 15 would play slot 14's samples, advance its cursor and swallow its pending seek.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill15(void* b, uint n) => Fill(15, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill16(void* b, uint n) => Fill(16, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill17(void* b, uint n) => Fill(17, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill18(void* b, uint n) => Fill(18, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill19(void* b, uint n) => Fill(19, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill20(void* b, uint n) => Fill(20, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill21(void* b, uint n) => Fill(21, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill22(void* b, uint n) => Fill(22, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill23(void* b, uint n) => Fill(23, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill24(void* b, uint n) => Fill(24, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill25(void* b, uint n) => Fill(25, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill26(void* b, uint n) => Fill(26, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill27(void* b, uint n) => Fill(27, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill28(void* b, uint n) => Fill(28, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill29(void* b, uint n) => Fill(29, b, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill30(void* b, uint n) => Fill(30, b, n);
    /// <summary>
    /// Last slot, Capacity - 1. Raising Capacity to 33 also needs a Fill32 and a switch arm for 32,
    /// or Take throws once it opens a stream there.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill31(void* b, uint n) => Fill(31, b, n);
}
