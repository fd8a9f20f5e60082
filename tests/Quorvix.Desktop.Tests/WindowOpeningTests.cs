/*
 * Checks how a missing OpenGL 3.3 is recognised and reported. The theory passes single log lines
 * straight to WindowOpening.ContextFailure, without a window; the fact starts a whole host process
 * on a capped GL and checks its exit code, log file and output.
 */
namespace Quorvix.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowOpeningTests(XDisplay display) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row and the fact get their
    /// own folder, which Dispose deletes.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("quorvix2-gl-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// A null second value means the line must give no reason; otherwise the reason must hold the
    /// line's description in parentheses.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "(GLX: Failed to create context: GLXBadFBConfig)")]
    [InlineData("GLFW: Error: 65542 Description: WGL: The driver does not appear to support OpenGL", "(WGL: The driver does not appear to support OpenGL)")]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", "(GLX: Failed to find a suitable GLXFBConfig)")]
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", null)]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to open display", null)]
    [InlineData("AUDIO: Failed to initialize playback device", null)]
    public void OnlyAContextTheDriverCannotMakeIsTakenForAMissingGl33(string line, string? quoted)
    {
        string? reason = WindowOpening.ContextFailure(line);
        if (quoted is null) Assert.Null(reason);
        else
        {
            Assert.NotNull(reason);
            Assert.Contains("OpenGL 3.3", reason);
            Assert.Contains(quoted, reason);
        }
    }

    [Fact]
    public void WithoutGl33TheHostSaysWhyInItsLogAndExits1InsteadOfCrashing()
    {
        // Mesa's software GL, told to offer no more than 2.1, as an old driver would.
        var oldGl = new Dictionary<string, string> { ["LIBGL_ALWAYS_SOFTWARE"] = "1", ["MESA_GL_VERSION_OVERRIDE"] = "2.1" };
        using var host = new HostProcess(display, _data, oldGl, "--frames", "30");

        // Waiting for the exit comes first, so the log is read only after the host has finished
        // writing it.
        Assert.Equal(WindowOpening.ExitCode, host.WaitForExit(TimeSpan.FromSeconds(60)));
        string log = File.ReadAllText(Path.Combine(_data, "quorvix2.log"));
        Assert.Contains("The game needs OpenGL 3.3", log);
        Assert.Contains("The game needs OpenGL 3.3", host.Output);
    }
}
