using System.Text.Json;
using System.Text.Json.Serialization;
using Quorvix.Platform.Logging;

namespace Quorvix.Platform.Storage;

/// <summary>
/// Persistent integers and strings by key, in "settings.json" of the data folder.
/// A key holds one value of one kind: setting a string replaces an integer under the same key and
/// the other way round; reading a key as the kind it does not hold gives the default.
/// Every change is on disk before the setter returns. The file is replaced whole (<see cref="SafeFile"/>),
/// so a crash at any point leaves either the old or the new settings.
/// Thread-safe.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    private readonly Lock _gate = new();
    private readonly Action? _beforeCommit;
    private readonly Dictionary<string, int> _ints;
    private readonly Dictionary<string, string> _strings;

    public SettingsStore(DataFolder folder)
        : this(folder.GetPath(FileName), beforeCommit: null)
    {
    }

    /// <param name="path">The settings file.</param>
    /// <param name="beforeCommit">Runs when the new file is flushed but not yet renamed into place; lets a
    /// test stop a write there, as a crash would.</param>
    internal SettingsStore(string path, Action? beforeCommit)
    {
        FilePath = path;
        _beforeCommit = beforeCommit;
        var file = Load(path);
        _ints = file.Ints;
        _strings = file.Strings;
    }

    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _ints.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _strings.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_gate)
            return _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_ints.TryGetValue(key, out var old) && old == value)
                return;
            _ints[key] = value;
            _strings.Remove(key);
            Save();
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            if (_strings.TryGetValue(key, out var old) && old == value)
                return;
            _strings[key] = value;
            _ints.Remove(key);
            Save();
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_ints.Remove(key) | _strings.Remove(key))
                Save();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_ints.Count == 0 && _strings.Count == 0)
                return;
            _ints.Clear();
            _strings.Clear();
            Save();
        }
    }

    private void Save()
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new SettingsFile { Ints = _ints, Strings = _strings }, JsonOptions);
        try
        {
            SafeFile.Write(FilePath, bytes, _beforeCommit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this run; the next successful write persists it.
            Log.Error($"Could not save settings to {FilePath}", e);
        }
    }

    private static SettingsFile Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Info($"No settings file at {path}; starting with empty settings");
            return new SettingsFile();
        }
        try
        {
            var file = JsonSerializer.Deserialize<SettingsFile>(File.ReadAllBytes(path), JsonOptions)
                ?? throw new JsonException("The file holds null.");
            return file.Normalised();
        }
        catch (JsonException e)
        {
            Log.Warning($"Settings file {path} is corrupt; starting with empty settings", e);
            KeepAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {path} cannot be read; starting with empty settings", e);
        }
        return new SettingsFile();
    }

    // The next write would replace a corrupt file; keep it, and every earlier one, for whoever wants to look at it.
    private static void KeepAside(string path)
    {
        try
        {
            for (int n = 1; ; n++)
            {
                string aside = n == 1 ? path + ".bad" : $"{path}.bad.{n}";
                if (File.Exists(aside)) continue;
                File.Move(path, aside, overwrite: false);
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not move the corrupt settings file {path} aside", e);
        }
    }

    private sealed class SettingsFile
    {
        [JsonPropertyName("ints")]
        public Dictionary<string, int> Ints { get; set; } = [];

        [JsonPropertyName("strings")]
        public Dictionary<string, string> Strings { get; set; } = [];

        // Hand-edited files may hold nulls or one key under both kinds; the integer wins.
        public SettingsFile Normalised()
        {
            Ints ??= [];
            Strings = (Strings ?? []).Where(p => p.Value is not null && !Ints.ContainsKey(p.Key))
                .ToDictionary(p => p.Key, p => p.Value);
            return this;
        }
    }
}
