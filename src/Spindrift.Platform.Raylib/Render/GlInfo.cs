using System.Runtime.InteropServices;

namespace Spindrift.Platform.Raylib;

/// <summary>Asks the current GL context which renderer draws it (needs the window open, on the main thread).</summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The GL renderer string ("llvmpipe (LLVM 19.1.7, 256 bits)", a card's name, …), or null when it cannot be read.</summary>
    public static string? Renderer()
    {
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            try
            {
                if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
                var getString = (delegate* unmanaged<uint, byte*>)fn;
                var text = getString(GlRenderer);
                return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                // Try the next name.
            }
        }
        return null;
    }

    internal static string[] LibraryNames()
    {
        if (OperatingSystem.IsWindows()) return ["opengl32.dll"];
        if (OperatingSystem.IsMacOS()) return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        return ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
    }
}
