using System.Runtime.InteropServices;

namespace CheckpointRush.Engine.Rendering.Raylib;

/// <summary>
/// The OpenGL renderer string of the current context ("llvmpipe (LLVM 15.0.7, 256 bits)", a
/// GPU's name). Empty when it cannot be read.
/// </summary>
/// <remarks>
/// On Linux the window library talks to GL through libGLX, not libGL: opening libGL.so.1 here
/// would load (and closing it unload) a second GL front end while the context is current. So
/// glGetString comes from libGLX's own address lookup, and no library opened here is closed.
/// </remarks>
internal static unsafe class GlRendererName
{
    private const uint GlRenderer = 0x1F01;

    public static string Read()
    {
        var glGetString = Find();
        if (glGetString is null)
            return "";
        var text = glGetString(GlRenderer);
        return text is null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    private static delegate* unmanaged<uint, byte*> Find()
    {
        if (OperatingSystem.IsWindows())
            return Export("opengl32.dll");
        if (OperatingSystem.IsMacOS())
            return Export("/System/Library/Frameworks/OpenGL.framework/OpenGL");
        var fromGlx = FromGlx();
        return fromGlx is not null ? fromGlx : Export("libGL.so.1");
    }

    private static delegate* unmanaged<uint, byte*> FromGlx()
    {
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var glx)
            || !NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var lookup))
            return null;
        var getProcAddress = (delegate* unmanaged<byte*, nint>)lookup;
        fixed (byte* name = "glGetString\0"u8)
        {
            var address = getProcAddress(name);
            return address == 0 ? null : (delegate* unmanaged<uint, byte*>)address;
        }
    }

    private static delegate* unmanaged<uint, byte*> Export(string library) =>
        NativeLibrary.TryLoad(library, out var lib) && NativeLibrary.TryGetExport(lib, "glGetString", out var export)
            ? (delegate* unmanaged<uint, byte*>)export
            : null;
}
