using System.Runtime.InteropServices;

namespace Quorvix.Desktop.Rendering;

/// <summary>Which OpenGL implementation draws the window, asked of the current context.</summary>
internal static unsafe class GlRenderer
{
    private const uint Renderer = 0x1F01; // GL_RENDERER

    private static readonly nint FlushExport = Export("glFlush");

    /// <summary>The renderer's name ("llvmpipe (LLVM 15.0.7, 256 bits)", a GPU's name), or null where it cannot be asked.</summary>
    public static string? Name()
    {
        if (Export("glGetString") is not (not 0 and var export)) return null;
        var getString = (delegate* unmanaged<uint, byte*>)export;
        return Marshal.PtrToStringUTF8((nint)getString(Renderer));
    }

    /// <summary>Hands the commands issued so far to the renderer without waiting for them; nothing where GL cannot be reached.</summary>
    public static void Flush()
    {
        if (FlushExport != 0) ((delegate* unmanaged<void>)FlushExport)();
    }

    private static nint Export(string name)
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out nint handle) && NativeLibrary.TryGetExport(handle, name, out nint export) ? export : 0;
    }

    /// <summary>Mesa's software rasterisers: every pixel costs processor time, so multisampling is dear.</summary>
    public static bool IsSoftware(string? name) =>
        name is not null && (name.StartsWith("llvmpipe", StringComparison.Ordinal) || name.StartsWith("softpipe", StringComparison.Ordinal)
            || name.Contains("software", StringComparison.OrdinalIgnoreCase));
}
