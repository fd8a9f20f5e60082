/*
 * Checks how the data folder is chosen, created and guarded against names that lead out of it.
 * ResolvePath receives the arguments, a variable lookup and the system as parameters, so the rules
 * for Linux, Windows and macOS can be tested on one machine without touching its real environment.
 * Tests that need a disk work inside a TempFolder, which is deleted when the test ends.
 */
using Quorvix.Platform.Hosting;
using Quorvix.Platform.Storage;

namespace Quorvix.Platform.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// Builds a variable lookup from pairs. An absent name yields the default tuple, whose Value is
    /// null, while a variable set to "" yields "", so the two cases stay distinct.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] variables) =>
        name => variables.FirstOrDefault(v => v.Name == name).Value;

    // Not the game's names: the folder's names come from whoever runs the platform.
    private static readonly ProductNames Rover = new("Rover", "rover", "Rover", "ROVER_DATA_DIR");

    private const DesktopSystem Linux = DesktopSystem.Linux, Windows = DesktopSystem.Windows, Mac = DesktopSystem.MacOS;

    /// <summary>
    /// Rows hold system, arguments, variables and expected path. The argument beats the product's
    /// variable, which beats the system's folder; a repeated option takes its last value. An empty
    /// variable counts as absent, and a relative XDG_DATA_HOME is passed over for HOME. Only the
    /// system's folder gets the product name appended: "/b" stays "/b", but "/c" becomes
    /// "/c/rover". Separators follow the system asked for, not the one running the test.
    /// </summary>
    public static TheoryData<DesktopSystem, string[], (string, string)[], string> Precedence => new()
    {
        { Linux, ["--data-dir", "/a"], [("ROVER_DATA_DIR", "/b"), ("XDG_DATA_HOME", "/c"), ("HOME", "/h")], "/a" },
        { Linux, ["--frames", "3", "--data-dir=/a"], [("ROVER_DATA_DIR", "/b")], "/a" },
        { Linux, ["--data-dir", "/a", "--data-dir", "/z"], [], "/z" },
        { Linux, [], [("ROVER_DATA_DIR", "/b"), ("XDG_DATA_HOME", "/c"), ("HOME", "/h")], "/b" },
        { Linux, [], [("ROVER_DATA_DIR", ""), ("XDG_DATA_HOME", "/c"), ("HOME", "/h")], "/c/rover" },
        { Linux, [], [("XDG_DATA_HOME", "/c/"), ("HOME", "/h")], "/c/rover" },
        { Linux, [], [("XDG_DATA_HOME", "relative/x"), ("HOME", "/h")], "/h/.local/share/rover" },
        { Linux, [], [("HOME", "/h")], "/h/.local/share/rover" },
        { Windows, ["--data-dir", "D:\\games"], [("LOCALAPPDATA", "C:\\Users\\p\\AppData\\Local")], "D:\\games" },
        { Windows, [], [("ROVER_DATA_DIR", "E:\\q"), ("LOCALAPPDATA", "C:\\L")], "E:\\q" },
        { Windows, [], [("LOCALAPPDATA", "C:\\Users\\p\\AppData\\Local"), ("XDG_DATA_HOME", "/c"), ("HOME", "/h")], "C:\\Users\\p\\AppData\\Local\\Rover" },
        { Windows, [], [("LOCALAPPDATA", "C:\\L\\")], "C:\\L\\Rover" },
        { Windows, [], [("LOCALAPPDATA", ""), ("USERPROFILE", "C:\\Users\\p")], "C:\\Users\\p\\AppData\\Local\\Rover" },
        { Mac, [], [("HOME", "/Users/p"), ("XDG_DATA_HOME", "/c")], "/Users/p/Library/Application Support/Rover" },
        { Mac, ["--data-dir=/Volumes/x"], [("HOME", "/Users/p")], "/Volumes/x" },
        { Mac, [], [("ROVER_DATA_DIR", "/q"), ("HOME", "/Users/p")], "/q" },
    };

    [Theory]
    [MemberData(nameof(Precedence))]
    public void ArgumentThenVariableThenTheSystemsOwnFolder(DesktopSystem system, string[] args, (string, string)[] variables, string expected) =>
        Assert.Equal(expected, DataFolder.ResolvePath(Rover, args, Env(variables), system));

    /// <summary>
    /// An option without a value throws rather than falling back to the variable or the system's
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir=")]
    public void OptionWithoutFolderIsRejected(string arg) =>
        Assert.Throws<ArgumentException>(() => DataFolder.ResolvePath(Rover, [arg], Env(), DesktopSystem.Linux));

    [Fact]
    public void ResolveCreatesTheMissingFolderUnderXdgDataHome()
    {
        using var temp = new TempFolder();
        // HOME points elsewhere, so a result under it would show that XDG_DATA_HOME was passed
        // over.
        var folder = DataFolder.Resolve(Rover, [], Env(("XDG_DATA_HOME", temp.Path), ("HOME", "/nonexistent")), DesktopSystem.Linux);

        Assert.Equal(Path.Combine(temp.Path, "rover"), folder.Root);
        Assert.True(Directory.Exists(folder.Root));
    }

    [Fact]
    public void GetPathJoinsPlainNamesInsideTheFolder()
    {
        using var temp = new TempFolder();
        // The trailing slash must not show up in the joined path.
        var folder = new DataFolder(Path.Combine(temp.Path, "data") + "/");

        Assert.Equal(Path.Combine(temp.Path, "data", "saves", "My car", "My car.qx2"), folder.GetPath("saves", "My car", "My car.qx2"));
    }

    [Fact]
    public void AFolderThatIsAFileOrCannotBeWrittenIsRefusedWithTheReason()
    {
        using var temp = new TempFolder();
        string file = Path.Combine(temp.Path, "taken");
        File.WriteAllText(file, "");

        Assert.Contains("is a file, not a folder", Assert.Throws<DataFolderException>(() => new DataFolder(file)).Message);
        // When a parent is the obstacle, the message names that file and not the subfolder asked
        // for.
        Assert.Contains($"{file} is a file", Assert.Throws<DataFolderException>(() => new DataFolder(Path.Combine(file, "sub"))).Message);
    }

    /// <summary>
    /// Both kinds of slash are refused whatever the system, as are control characters, the empty
    /// name and the two dot names. IsPlainName and GetPath have to agree on each.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("../settings.json")]
    [InlineData("/etc/passwd")]
    [InlineData("saves/x")]
    [InlineData("..\\up")]
    [InlineData("bad\0name")]
    [InlineData("line\nbreak")]
    public void NamesThatCouldLeaveTheFolderAreRejected(string name)
    {
        using var temp = new TempFolder();
        var folder = new DataFolder(temp.Path);

        Assert.False(DataFolder.IsPlainName(name));
        Assert.Throws<ArgumentException>(() => folder.GetPath("saves", name));
    }

    /// <summary>
    /// Dots are refused only when they are the whole name, as in "." and ".."; inside a longer name
    /// they pass.
    /// </summary>
    [Theory]
    [InlineData("Tank: Mk 2")]
    [InlineData("..car..")]
    [InlineData(".hidden")]
    [InlineData("Машина")]
    public void OrdinaryPlayerNamesAreAccepted(string name) => Assert.True(DataFolder.IsPlainName(name));
}
