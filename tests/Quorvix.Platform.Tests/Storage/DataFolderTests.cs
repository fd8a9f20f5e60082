using Quorvix.Platform.Storage;

namespace Quorvix.Platform.Tests.Storage;

public class DataFolderTests
{
    private static Func<string, string?> Env(params (string Name, string Value)[] variables) =>
        name => variables.FirstOrDefault(v => v.Name == name).Value;

    public static TheoryData<string[], (string, string)[], string> Precedence => new()
    {
        { ["--data-dir", "/a"], [("QUORVIX_DATA_DIR", "/b"), ("XDG_DATA_HOME", "/c"), ("HOME", "/h")], "/a" },
        { ["--frames", "3", "--data-dir=/a"], [("QUORVIX_DATA_DIR", "/b")], "/a" },
        { ["--data-dir", "/a", "--data-dir", "/z"], [], "/z" },
        { [], [("QUORVIX_DATA_DIR", "/b"), ("XDG_DATA_HOME", "/c"), ("HOME", "/h")], "/b" },
        { [], [("QUORVIX_DATA_DIR", ""), ("XDG_DATA_HOME", "/c"), ("HOME", "/h")], "/c/quorvix2" },
        { [], [("XDG_DATA_HOME", "relative/x"), ("HOME", "/h")], "/h/.local/share/quorvix2" },
        { [], [("HOME", "/h")], "/h/.local/share/quorvix2" },
    };

    [Theory]
    [MemberData(nameof(Precedence))]
    public void ArgumentThenVariableThenXdgThenHome(string[] args, (string, string)[] variables, string expected) =>
        Assert.Equal(expected, DataFolder.ResolvePath(args, Env(variables)));

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir=")]
    public void OptionWithoutFolderIsRejected(string arg) =>
        Assert.Throws<ArgumentException>(() => DataFolder.ResolvePath([arg], Env()));

    [Fact]
    public void ResolveCreatesTheMissingFolderUnderXdgDataHome()
    {
        using var temp = new TempFolder();
        var folder = DataFolder.Resolve([], Env(("XDG_DATA_HOME", temp.Path), ("HOME", "/nonexistent")));

        Assert.Equal(Path.Combine(temp.Path, "quorvix2"), folder.Root);
        Assert.True(Directory.Exists(folder.Root));
    }

    [Fact]
    public void GetPathJoinsPlainNamesInsideTheFolder()
    {
        using var temp = new TempFolder();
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
        Assert.Contains($"{file} is a file", Assert.Throws<DataFolderException>(() => new DataFolder(Path.Combine(file, "sub"))).Message);
    }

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

    [Theory]
    [InlineData("Tank: Mk 2")]
    [InlineData("..car..")]
    [InlineData(".hidden")]
    [InlineData("Машина")]
    public void OrdinaryPlayerNamesAreAccepted(string name) => Assert.True(DataFolder.IsPlainName(name));
}
