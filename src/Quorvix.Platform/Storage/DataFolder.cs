using Quorvix.Platform.Hosting;

namespace Quorvix.Platform.Storage;

/// <summary>
/// The persistent data folder: saves, settings and the log live here. Paths handed out stay inside it.
/// </summary>
public sealed class DataFolder
{
    public const string ArgumentName = "--data-dir";

    /// <summary>Uses <paramref name="root"/> (made absolute), creating it when missing.</summary>
    /// <exception cref="DataFolderException">The folder cannot be made or written to.</exception>
    public DataFolder(string root)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        Prepare(Root);
    }

    // Everything the game keeps goes here, so a folder that cannot take a file is found at once, not at the first save.
    private static void Prepare(string root)
    {
        if (File.Exists(root)) throw new DataFolderException($"The data folder {root} is a file, not a folder.");
        for (string? up = Path.GetDirectoryName(root); up is not null; up = Path.GetDirectoryName(up))
            if (File.Exists(up)) throw new DataFolderException($"The data folder {root} cannot be made: {up} is a file.");
        try
        {
            Directory.CreateDirectory(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"The data folder {root} cannot be made ({e.Message.TrimEnd('.')}).", e);
        }
        string probe = Path.Join(root, $".write-test-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"The data folder {root} cannot be written to.", e);
        }
    }

    /// <summary>Absolute path of the folder, without a trailing separator.</summary>
    public string Root { get; }

    /// <summary>
    /// Picks the folder: "--data-dir DIR" (or "--data-dir=DIR") in <paramref name="args"/>, then the
    /// product's environment variable, then where <paramref name="system"/> keeps application data
    /// (see <see cref="SystemDefault"/>). Empty values count as unset.
    /// </summary>
    /// <exception cref="ArgumentException">"--data-dir" is given without a folder.</exception>
    public static DataFolder Resolve(ProductNames product, IReadOnlyList<string> args, Func<string, string?> environment, DesktopSystem system) =>
        new(ResolvePath(product, args, environment, system));

    /// <summary>Resolves from the process's own environment on the system it runs on.</summary>
    public static DataFolder Resolve(ProductNames product, IReadOnlyList<string> args) =>
        Resolve(product, args, Environment.GetEnvironmentVariable, DesktopSystems.Current);

    internal static string ResolvePath(ProductNames product, IReadOnlyList<string> args, Func<string, string?> environment, DesktopSystem system)
    {
        var fromArgs = FromArguments(args);
        if (fromArgs is not null)
            return fromArgs;
        var fromVariable = environment(product.DataFolderVariable);
        if (!string.IsNullOrEmpty(fromVariable))
            return fromVariable;
        return SystemDefault(product, environment, system);
    }

    /// <summary>
    /// Where each system expects application data: %LOCALAPPDATA%\FolderName on Windows (local, not
    /// roaming: screenshots and logs should not travel with a profile), ~/Library/Application
    /// Support/FolderName on macOS, $XDG_DATA_HOME/FileName or ~/.local/share/FileName elsewhere (lower
    /// case as XDG folders are; a relative XDG_DATA_HOME is ignored, as the XDG rules require). The
    /// path uses that system's separator, so the choice can be checked for any system from any other.
    /// </summary>
    public static string SystemDefault(ProductNames product, Func<string, string?> environment, DesktopSystem system)
    {
        string Home()
        {
            var home = environment(system == DesktopSystem.Windows ? "USERPROFILE" : "HOME");
            return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
        }

        switch (system)
        {
            case DesktopSystem.Windows:
                var local = environment("LOCALAPPDATA");
                return string.IsNullOrEmpty(local)
                    ? Under('\\', Home(), "AppData", "Local", product.FolderName)
                    : Under('\\', local, product.FolderName);
            case DesktopSystem.MacOS:
                return Under('/', Home(), "Library", "Application Support", product.FolderName);
            default:
                var xdg = environment("XDG_DATA_HOME");
                return !string.IsNullOrEmpty(xdg) && xdg.StartsWith('/')
                    ? Under('/', xdg, product.FileName)
                    : Under('/', Home(), ".local", "share", product.FileName);
        }
    }

    private static string Under(char separator, string folder, params string[] names) =>
        string.Join(separator, [folder.TrimEnd(separator), .. names]);

    private static string? FromArguments(IReadOnlyList<string> args)
    {
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == ArgumentName)
            {
                if (i + 1 >= args.Count || string.IsNullOrEmpty(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{ArgumentName} needs a folder.", nameof(args));
                found = args[++i];
            }
            else if (args[i].StartsWith(ArgumentName + "=", StringComparison.Ordinal))
            {
                found = args[i][(ArgumentName.Length + 1)..];
                if (found.Length == 0)
                    throw new ArgumentException($"{ArgumentName} needs a folder.", nameof(args));
            }
        }
        return found; // the last one given wins, as with most command lines
    }

    /// <summary>
    /// The path of a file or folder inside this folder, one plain name per level:
    /// <c>GetPath("saves", name, name + ".qx2")</c>.
    /// </summary>
    /// <exception cref="ArgumentException">A name is not a plain name (see <see cref="IsPlainName"/>).</exception>
    public string GetPath(params ReadOnlySpan<string> names)
    {
        if (names.Length == 0)
            throw new ArgumentException("At least one name is needed.", nameof(names));
        var path = Root;
        foreach (var name in names)
        {
            if (!IsPlainName(name))
                throw new ArgumentException($"\"{name}\" is not a plain file name.", nameof(names));
            path = Path.Join(path, name);
        }
        return path;
    }

    /// <summary>
    /// True for a name that names one entry of a folder: not empty, not "." or "..", and free of path
    /// separators (both '/' and '\', so a name means the same on every system) and control characters. Names typed by players or
    /// read from downloaded records must pass this before they become paths.
    /// </summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name == "..")
            return false;
        foreach (var c in name)
        {
            if (c is '/' or '\\' || char.IsControl(c))
                return false;
        }
        return true;
    }
}
