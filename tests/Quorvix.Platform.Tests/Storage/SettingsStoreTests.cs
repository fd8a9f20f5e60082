/*
 * Checks a store that keeps ints and strings by key and saves them to a file on each change.
 * Opening a second store on the same folder imitates a restart, because its values can only come
 * from disk. A save goes to a ".tmp" file first and is then renamed over the real one; a file that
 * can't be read is kept under a ".bad" name. Each test has its own folder, created with the test
 * instance and removed by Dispose.
 */
using Quorvix.Platform.Logging;
using Quorvix.Platform.Storage;

namespace Quorvix.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly DataFolder _folder;

    public SettingsStoreTests() => _folder = new DataFolder(_temp.Path);

    public void Dispose() => _temp.Dispose();

    private string SettingsPath => _folder.GetPath(SettingsStore.FileName);

    /// <summary>
    /// Assert.Throws wants the exact type, so a real I/O error can't pass for the planned crash.
    /// </summary>
    private sealed class SimulatedCrash : Exception;

    [Fact]
    public void AbsentKeysReadAsDefaults()
    {
        var store = new SettingsStore(_folder);

        Assert.Equal(0, store.GetInt("Rate"));
        Assert.Equal(7, store.GetInt("Rate", 7));
        Assert.Equal("", store.GetString("WorkshopUserName"));
        // Reading with a default does not store it: the key is still absent.
        Assert.False(store.HasKey("Rate"));
    }

    [Fact]
    public void ValuesSurviveARestart()
    {
        var first = new SettingsStore(_folder);
        first.SetInt("Music", 1);
        first.SetInt("Rate", -42);
        // Quotes and the backslash need escaping in JSON, and the emoji is a surrogate pair, so
        // the text tests both escaping and encoding.
        first.SetString("WorkshopUserName", "Ива \"Quote\" \\ 🚗");

        var second = new SettingsStore(_folder);

        Assert.Equal(1, second.GetInt("Music"));
        Assert.Equal(-42, second.GetInt("Rate"));
        Assert.Equal("Ива \"Quote\" \\ 🚗", second.GetString("WorkshopUserName"));
    }

    [Fact]
    public void DeletingPersists()
    {
        var store = new SettingsStore(_folder);
        store.SetInt("Night", 1);
        store.SetInt("FPS", 1);
        store.SetString("WorkshopUserName", "me");

        store.DeleteKey("Night");
        Assert.False(store.HasKey("Night"));
        Assert.True(new SettingsStore(_folder).HasKey("FPS"));
        Assert.False(new SettingsStore(_folder).HasKey("Night"));

        store.DeleteAll();
        var reopened = new SettingsStore(_folder);
        Assert.False(reopened.HasKey("FPS"));
        Assert.False(reopened.HasKey("WorkshopUserName"));
    }

    [Fact]
    public void AKeyHoldsOneKindAndTheLastSetWins()
    {
        var store = new SettingsStore(_folder);
        store.SetInt("k", 5);
        store.SetString("k", "five");

        // Setting the string removed the int, so this reads the default 0 and not 5.
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("five", store.GetString("k"));

        store.SetInt("k", 6);
        var reopened = new SettingsStore(_folder);
        Assert.Equal(6, reopened.GetInt("k"));
        Assert.Equal("", reopened.GetString("k"));
        Assert.True(reopened.HasKey("k"));
    }

    [Fact]
    public void ACrashBeforeTheRenameKeepsTheOldValue()
    {
        new SettingsStore(_folder).SetInt("Autosave", 1);
        // The callback runs once the temp file is written but before it replaces the real one, so
        // throwing there leaves both files on disk.
        var crashing = new SettingsStore(SettingsPath, beforeCommit: () => throw new SimulatedCrash());

        Assert.Throws<SimulatedCrash>(() => crashing.SetInt("Autosave", 0));

        Assert.True(File.Exists(SettingsPath + ".tmp")); // the new file was written, just not committed
        var restarted = new SettingsStore(_folder);
        Assert.Equal(1, restarted.GetInt("Autosave"));
        restarted.SetInt("Autosave", 0);
        Assert.Equal(0, new SettingsStore(_folder).GetInt("Autosave"));
        // The next successful save uses up the leftover temp file.
        Assert.False(File.Exists(SettingsPath + ".tmp"));
    }

    [Fact]
    public void AHalfWrittenTempFileIsIgnored()
    {
        new SettingsStore(_folder).SetString("WorkshopUserName", "old");
        // The JSON breaks off in the middle of a value; opening the store must neither read it nor
        // fail on it.
        File.WriteAllText(SettingsPath + ".tmp", "{\"strings\": {\"WorkshopUserName\": \"ne");

        Assert.Equal("old", new SettingsStore(_folder).GetString("WorkshopUserName"));
    }

    /// <summary>
    /// Covers broken JSON, values of the wrong type and the literal null, which is valid JSON but
    /// holds no settings.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"Music\": 1")]
    [InlineData("{\"ints\": {\"Music\": \"one\"}}")]
    [InlineData("{\"ints\": {\"Music\": 1.5}}")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("\u0000\u0000\u0000")]
    public void ACorruptFileReadsAsEmptyIsLoggedAndKeptAside(string content)
    {
        File.WriteAllText(SettingsPath, content);
        var sink = new MemoryLogSink();
        // The log is shared by the whole process, so the sink has to come off again even if the
        // constructor throws.
        Log.AddSink(sink);
        SettingsStore store;
        try
        {
            store = new SettingsStore(_folder);
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        Assert.False(store.HasKey("Music"));
        // The path is unique to this test, so entries from tests running in parallel can't match.
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(SettingsPath));
        Assert.Equal(content, File.ReadAllText(SettingsPath + ".bad"));
        store.SetInt("Music", 1);
        Assert.Equal(1, new SettingsStore(_folder).GetInt("Music"));
    }

    [Fact]
    public void EveryCorruptFileIsKeptAsideWithoutReplacingAnEarlierOne()
    {
        string[] corrupt = ["{\"ints\": 1", "null", "{{"];
        foreach (string content in corrupt)
        {
            File.WriteAllText(SettingsPath, content);
            Assert.False(new SettingsStore(_folder).HasKey("Music"));
        }

        // The first copy is plain ".bad" and numbering starts at 2, so earlier copies keep their
        // content.
        Assert.Equal(corrupt, new[] { ".bad", ".bad.2", ".bad.3" }.Select(end => File.ReadAllText(SettingsPath + end)));
    }

    [Fact]
    public void AFailedWriteIsLoggedAndTheValueHoldsForTheSession()
    {
        var store = new SettingsStore(_folder);
        // With its folder gone, the store can't write the next change.
        Directory.Delete(_folder.Root, recursive: true);
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            store.SetInt("Night", 1);
        }
        finally
        {
            Log.RemoveSink(sink);
            // Dispose deletes this folder and would throw if it were missing.
            Directory.CreateDirectory(_folder.Root);
        }

        // The failed save did not reach the caller, and the value is still held in memory.
        Assert.Equal(1, store.GetInt("Night"));
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(SettingsPath) && e.Exception is IOException);
    }
}
