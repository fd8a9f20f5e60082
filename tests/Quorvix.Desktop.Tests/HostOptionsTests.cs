/*
 * Covers what the host accepts at start-up and the names it keeps on disk. Command lines go
 * through the real parser by way of Parse, which hands back the options the handler received, or
 * null when parsing fails. The data folder tests replace environment lookup with a lambda, so the
 * machine's own variables play no part. The last test checks the key table for gaps and
 * duplicates.
 */
using Quorvix.Desktop.Input;
using Quorvix.Platform.Input;
using Quorvix.Platform.Logging;
using Quorvix.Platform.Storage;

namespace Quorvix.Desktop.Tests;

public class HostOptionsTests
{
    private static HostOptions? Parse(params string[] args)
    {
        // Stays null unless the handler runs, so a null result covers both a refused command line
        // and a handler that was not reached.
        HostOptions? seen = null;
        int code = HostOptions.Command(o => { seen = o; return 0; }).Parse(args).Invoke();
        return code == 0 ? seen : null;
    }

    [Fact]
    public void DefaultsAreAWindowOf1280By720WithoutLimits()
    {
        HostOptions o = Parse()!;
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Null(o.Frames);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.DataDir);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        HostOptions o = Parse("--data-dir", "/tmp/q", "--window", "800x600", "--frames", "60", "--screenshot", "a.png", "--bench-boxes", "200", "--bench-game", "2000", "--touch")!;
        // Compares whole objects, so an option that is parsed but stored in the wrong property
        // fails here too.
        Assert.Equal(new HostOptions { DataDir = "/tmp/q", Width = 800, Height = 600, Frames = 60, ScreenshotPath = "a.png", BenchBoxes = 200, BenchGame = 2000, Touch = true }, o);
    }

    /// <summary>
    /// The rows mix malformed values with well-formed ones that are out of range, such as 10x10 and
    /// 0 frames, plus an unknown option and positional arguments that are not accepted as links.
    /// </summary>
    [Theory]
    [InlineData("--window", "800")]
    [InlineData("--window", "800x")]
    [InlineData("--window", "-800x600")]
    [InlineData("--window", "10x10")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--unknown")]
    [InlineData("not-a-link")]
    [InlineData("file:///etc/passwd")]
    public void BadOptionsStopBeforeAWindowOpens(params string[] args) => Assert.Null(Parse(args));

    /// <summary>
    /// The link is a positional argument, given here after a named option, and must come through
    /// unchanged in each of the three forms.
    /// </summary>
    [Theory]
    [InlineData("quorvix2://AbCdEfGhIjKlMnOpQrSt")]
    [InlineData("https://workshop.example.org/AbCdEfGhIjKlMnOpQrSt")]
    [InlineData("https://workshop.example.org/s/Xy12Ab34")]
    public void AWorkshopLinkIsTakenFromTheCommandLine(string link) => Assert.Equal(link, Parse("--data-dir", "/tmp/q", link)!.Link);

    // Players' saves and logs are where earlier versions put them.
    [Theory]
    [InlineData(DesktopSystem.Linux, "HOME", "/h", "/h/.local/share/quorvix2")]
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME", "/x", "/x/quorvix2")]
    [InlineData(DesktopSystem.Windows, "LOCALAPPDATA", "C:\\L", "C:\\L\\Quorvix2")]
    [InlineData(DesktopSystem.MacOS, "HOME", "/Users/p", "/Users/p/Library/Application Support/Quorvix2")]
    public void TheGameKeepsItsDataFolder(DesktopSystem system, string variable, string value, string expected) =>
        Assert.Equal(expected, DataFolder.SystemDefault(DesktopHost.Product, name => name == variable ? value : null, system));

    [Fact]
    public void TheGameKeepsItsVariableAndLogNames()
    {
        string temp = Directory.CreateTempSubdirectory("quorvix-names-").FullName;
        try
        {
            // Only QUORVIX_DATA_DIR yields a value; every other lookup returns null, so the
            // resolved root can only match temp through that variable.
            DataFolder folder = DataFolder.Resolve(DesktopHost.Product, [], name => name == "QUORVIX_DATA_DIR" ? temp : null, DesktopSystem.Linux);
            Assert.Equal(temp, folder.Root);
            // Opening and closing once leaves a log behind, so that the second opening has an
            // earlier one to keep as quorvix2.prev.log.
            using (FileLogSink.OpenInFolder(folder.Root, DesktopHost.Product.FileName)) { }
            using (var log = FileLogSink.OpenInFolder(folder.Root, DesktopHost.Product.FileName))
                Assert.Equal(Path.Combine(temp, "quorvix2.log"), log.Path);
            Assert.True(File.Exists(Path.Combine(temp, "quorvix2.prev.log")));
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    [Fact]
    public void EveryMappedKeyHasItsOwnDefinedKeyCode()
    {
        // The cast in the message prints the number of a code that has no name in the enum.
        Assert.All(KeyMap.Keys, k => Assert.True(Enum.IsDefined(k.Code), $"{k.Raylib} maps to undefined {(int)k.Code}"));
        // Equal counts before and after Distinct mean no duplicates; checking both columns makes
        // the mapping one to one.
        Assert.Equal(KeyMap.Keys.Count, KeyMap.Keys.Select(k => k.Code).Distinct().Count());
        Assert.Equal(KeyMap.Keys.Count, KeyMap.Keys.Select(k => k.Raylib).Distinct().Count());
        // Spot checks of a letter, a function key and a keypad key catch a table that is free of
        // duplicates but shifted.
        Assert.Contains(KeyMap.Keys, k => k is { Raylib: Raylib_cs.KeyboardKey.A, Code: KeyCode.A });
        Assert.Contains(KeyMap.Keys, k => k is { Raylib: Raylib_cs.KeyboardKey.F12, Code: KeyCode.F12 });
        Assert.Contains(KeyMap.Keys, k => k is { Raylib: Raylib_cs.KeyboardKey.Kp9, Code: KeyCode.Keypad9 });
    }
}
