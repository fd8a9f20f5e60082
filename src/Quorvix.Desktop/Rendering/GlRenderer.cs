using System.Runtime.InteropServices;

namespace Quorvix.Desktop.Rendering;

/// <summary>Which OpenGL implementation draws the window, and the few GL calls raylib does not wrap, asked of the current context.</summary>
internal static unsafe class GlRenderer
{
    private const uint Renderer = 0x1F01; // GL_RENDERER
    private const uint Texture2D = 0x0DE1;

    private static readonly string Library = OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";

    private static readonly nint? FlushExport = Export("glFlush");

    /// <summary>The renderer's name ("llvmpipe (LLVM 15.0.7, 256 bits)", a GPU's name), or null where it cannot be asked.</summary>
    public static string? Name() =>
        Export("glGetString") is { } export ? Marshal.PtrToStringUTF8((nint)((delegate* unmanaged<uint, byte*>)export)(Renderer)) : null;

    /// <summary>Hands the commands issued so far to the renderer without waiting for them; nothing where GL cannot be reached.</summary>
    public static void Flush()
    {
        if (FlushExport is { } flush) ((delegate* unmanaged<void>)flush)();
    }

    /// <summary>Mesa's software rasterisers: every pixel costs processor time, so multisampling is dear.</summary>
    public static bool IsSoftware(string? name) =>
        name is not null && (name.StartsWith("llvmpipe", StringComparison.Ordinal) || name.StartsWith("softpipe", StringComparison.Ordinal)
            || name.Contains("software", StringComparison.OrdinalIgnoreCase));

    /// <summary>Sets an integer parameter of a 2D texture (GL 1.1, exported by every GL library).</summary>
    public static void TextureParameter(uint texture, uint name, int value)
    {
        var bind = (delegate* unmanaged<uint, uint, void>)Required("glBindTexture");
        var parameter = (delegate* unmanaged<uint, uint, int, void>)Required("glTexParameteri");
        bind(Texture2D, texture);
        parameter(Texture2D, name, value);
        bind(Texture2D, 0);
    }

    private static nint? Export(string name) =>
        NativeLibrary.TryLoad(Library, out nint handle) && NativeLibrary.TryGetExport(handle, name, out nint export) ? export : null;

    private static nint Required(string name) => Export(name) ?? throw new InvalidOperationException($"The GL library has no {name}.");
}
