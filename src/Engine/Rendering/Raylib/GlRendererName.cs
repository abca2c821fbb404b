using System.Runtime.InteropServices;

namespace CheckpointRush.Engine.Rendering.Raylib;

/// <summary>
/// The OpenGL renderer string of the current context ("llvmpipe (LLVM 15.0.7, 256 bits)", a
/// GPU's name), read from the system's GL library, which the window's context already uses.
/// Empty when it cannot be read.
/// </summary>
internal static unsafe class GlRendererName
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] Libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    public static string Read()
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib))
                continue;
            try
            {
                if (!NativeLibrary.TryGetExport(lib, "glGetString", out var export))
                    continue;
                var glGetString = (delegate* unmanaged<uint, byte*>)export;
                var text = glGetString(GlRenderer);
                return text is null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
            }
            finally
            {
                NativeLibrary.Free(lib);
            }
        }
        return "";
    }
}
