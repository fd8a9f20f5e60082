using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Quorvix.Platform.Logging;
using Raylib_cs;

namespace Quorvix.Desktop;

/// <summary>
/// Opens raylib's window, and says why when the graphics cannot give it the OpenGL 3.3 context the
/// renderer needs. raylib does not return from that failure: it goes on to ask the window it never
/// made for its monitor and the process dies of a segmentation fault. GLFW reports the failure
/// through raylib's log just before, so while the window opens the log comes here, and a context
/// failure ends the process there, with the reason in the game's log and exit code 1.
/// </summary>
internal static partial class WindowOpening
{
    public const int ExitCode = 1;

    // GLFW's codes for a window whose context or pixel format the driver cannot make; nothing
    // else raises them, and glfwCreateWindow fails after each.
    private const int ApiUnavailable = 0x10006, VersionUnavailable = 0x10007, FormatUnavailable = 0x10009;

    /// <summary>
    /// Opens the window with <paramref name="flags"/>, multisampled where a GPU draws it. A software
    /// rasteriser pays for every sample of every pixel (and for resolving them at each swap), so there
    /// the window stays single-sampled. Which one draws is known only once a context exists, and raylib
    /// keeps a config flag once set, so the first window opens hidden without multisampling and a GPU
    /// gets a second one with it.
    /// </summary>
    public static void Open(int width, int height, string title, ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        OpenOnce(width, height, title);
        if (!Raylib.IsWindowReady()) return;
        if (!Rendering.GlRenderer.IsSoftware(Rendering.GlRenderer.Name()))
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
            OpenOnce(width, height, title);
            if (!Raylib.IsWindowReady()) return;
        }
        if ((flags & ConfigFlags.HiddenWindow) == 0) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    private static unsafe void OpenOnce(int width, int height, string title)
    {
        Raylib.SetTraceLogCallback(&OnLog);
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            // Back to raylib's own printing for the rest of the run.
            Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)null);
        }
    }

    /// <summary>The player's explanation when <paramref name="line"/> is GLFW failing to make the window's context; otherwise null.</summary>
    public static string? ContextFailure(string line)
    {
        Match m = GlfwError().Match(line);
        if (!m.Success || int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) is not (ApiUnavailable or VersionUnavailable or FormatUnavailable))
            return null;
        return $"The game needs OpenGL 3.3, and the graphics driver could not make it a window with it ({m.Groups[2].Value.Trim()}). " +
               "Update the graphics driver, or check that hardware acceleration is on.";
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnLog(int level, sbyte* text, sbyte* args)
    {
        string line = Logging.GetLogMessage((nint)text, (nint)args);
        if (ContextFailure(line) is { } reason)
        {
            Log.Error(reason);
            // Returning would hand control back to raylib, which crashes next.
            Environment.Exit(ExitCode);
        }
        Log.Write((TraceLogLevel)level >= TraceLogLevel.Error ? LogLevel.Error : (TraceLogLevel)level == TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info, "raylib: " + line, null);
    }

    [GeneratedRegex(@"^GLFW: Error: (\d+) Description: (.*)$", RegexOptions.Singleline)]
    private static partial Regex GlfwError();
}
