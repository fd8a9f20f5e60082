/*
 * Builds folder layouts in a temporary place and checks which content folder FindRoot picks for a
 * program's folder. It covers a release with content beside the program, a Mac bundle, and a
 * source checkout recognised by a marker file. Released content is checked against its manifest,
 * and damage or absence must raise a ContentException that says what is wrong.
 */
using Quorvix.Platform.Content;

namespace Quorvix.Platform.Tests.Content;

/// <summary>Where a program finds its content: laid out as the release archives and a source checkout lay it.</summary>
public class ContentLocationTests
{
    private static readonly string[] Files = ["objs/cube.json", "fonts/DejaVuSans.ttf", "ui/panels/hud.json"];

    /// <summary>A content folder with the files and a manifest naming <paramref name="listed"/>.</summary>
    private static string MakeContent(string folder, IEnumerable<string> listed, bool withManifest = true)
    {
        string content = Path.Combine(folder, "content");
        foreach (string file in Files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(content, file))!);
            File.WriteAllText(Path.Combine(content, file), "{}");
        }
        // The manifest lists what the caller passes, not what was written. Naming a file that is
        // not in Files is how a test makes a release with a missing file.
        if (withManifest) File.WriteAllLines(Path.Combine(content, ContentLibrary.ManifestName), listed);
        return content;
    }

    [Fact]
    public void ReleasedContentBesideTheProgramIsUsed()
    {
        using var temp = new TempFolder();
        string program = Path.Combine(temp.Path, "quorvix2-0.1.0-linux-x64");
        string content = MakeContent(program, Files);

        // The program folder is given with a trailing slash, which must not change the path that
        // comes back.
        Assert.Equal(content, ContentLibrary.FindRoot(program + "/"));
    }

    [Fact]
    public void AMacBundleKeepsContentInResources()
    {
        using var temp = new TempFolder();
        string contents = Path.Combine(temp.Path, "Quorvix 2.app", "Contents");
        // In a bundle the program sits in Contents/MacOS and the content in Contents/Resources, so
        // the content is in a sibling folder and not beside the program.
        string program = Path.Combine(contents, "MacOS");
        Directory.CreateDirectory(program);
        string content = MakeContent(Path.Combine(contents, "Resources"), Files);

        Assert.Equal(content, ContentLibrary.FindRoot(program));
    }

    [Fact]
    public void ADevelopmentBuildUsesTheCheckoutsContent()
    {
        using var temp = new TempFolder();
        File.WriteAllText(Path.Combine(temp.Path, ContentLibrary.CheckoutMarker), "");
        // The checkout's content has no manifest and is accepted all the same, because the marker
        // file lies next to it. The program is five folders further down, so the search has to
        // climb.
        string content = MakeContent(temp.Path, [], withManifest: false);
        string program = Path.Combine(temp.Path, "src", "Quorvix.Desktop", "bin", "Debug", "net10.0");
        Directory.CreateDirectory(program);

        Assert.Equal(content, ContentLibrary.FindRoot(program));
    }

    public static TheoryData<string, string[], bool, bool, string> Broken => new()
    {
        // folder name, files the manifest lists, whether it exists, whether a checkout marker sits above, expected words
        { "a file the manifest lists is gone", [.. Files, "sounds/click.wav"], true, false, "missing, first sounds/click.wav" },
        { "the manifest is gone", Files, false, false, "manifest.txt is missing" },
        // A released folder is never swapped for another: not even for a checkout's content above it.
        { "damaged inside a checkout", [.. Files, "lang/en.json"], true, true, "first lang/en.json" },
    };

    /// <summary>
    /// The first value only labels the row in the test output. Each message must contain the word
    /// damaged as well as the detail expected for that row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void DamagedReleasedContentIsReportedNotUsed(string _, string[] listed, bool manifest, bool checkoutAbove, string expected)
    {
        using var temp = new TempFolder();
        // Puts a checkout above the release whose empty manifest lists nothing missing, so there
        // is a usable alternative that must be passed over.
        if (checkoutAbove)
        {
            File.WriteAllText(Path.Combine(temp.Path, ContentLibrary.CheckoutMarker), "");
            MakeContent(temp.Path, []);
        }
        string program = Path.Combine(temp.Path, "game");
        MakeContent(program, listed, manifest);

        var e = Assert.Throws<ContentException>(() => ContentLibrary.FindRoot(program));
        Assert.Contains("damaged", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void AnUnrelatedContentFolderAboveAReleaseIsNotTaken()
    {
        using var temp = new TempFolder();
        // This content is complete and has a valid manifest, but no checkout marker stands beside
        // it. Being above the program is not enough for it to be used.
        MakeContent(temp.Path, Files); // say ~/content, while the game was unpacked into ~/games/quorvix2
        string program = Path.Combine(temp.Path, "games", "quorvix2");
        Directory.CreateDirectory(program);

        var e = Assert.Throws<ContentException>(() => ContentLibrary.FindRoot(program));
        // The message is compared whole, so it must name the program's folder and differ from the
        // report of damaged content.
        Assert.Equal($"no content folder beside {program}.", e.Message);
    }
}
