using System.Buffers;
using System.Text;
using Quorvix.Platform.Storage;

namespace Quorvix.Game.Records;

/// <summary>Why a save name cannot be a folder and file name.</summary>
public enum SaveNameProblem { None, Empty, Unsafe, Reserved, TooLong }

/// <summary>
/// The rule every save name passes before it becomes a path: one plain name that means the same
/// folder on every system, so a save copied to another machine still opens and no name can reach
/// outside its saves root.
/// </summary>
public static class SaveNames
{
    /// <summary>Characters of a name; with the longest ending it stays far inside every system's file name limit.</summary>
    public const int MaxLength = 60;

    // Not allowed in names on some systems a save may be copied to.
    private static readonly SearchValues<char> Forbidden = SearchValues.Create("<>:\"|?*");

    private static readonly string[] Devices = ["CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$"];

    public static SaveNameProblem Check(string? name)
    {
        if (string.IsNullOrEmpty(name)) return SaveNameProblem.Empty;
        if (!DataFolder.IsPlainName(name) || name.AsSpan().IndexOfAny(Forbidden) >= 0) return SaveNameProblem.Unsafe;
        if (name.Length > MaxLength || Encoding.UTF8.GetByteCount(name) > 4 * MaxLength) return SaveNameProblem.TooLong;
        // A trailing dot or space is dropped by some systems, which would make two names one folder.
        if (name[^1] is '.' or ' ' || name.Trim().Length == 0) return SaveNameProblem.Unsafe;
        if (IsDeviceName(name)) return SaveNameProblem.Reserved;
        return SaveNameProblem.None;
    }

    public static bool IsUsable(string? name) => Check(name) == SaveNameProblem.None;

    /// <summary>"Autosave" or "QX" and a number below 9999.</summary>
    public static string Generate(bool autosave) => (autosave ? "Autosave" : "QX") + Random.Shared.Next(0, 9999);

    // "CON", "nul.txt", "COM1" and the like name devices, not files, on some systems.
    private static bool IsDeviceName(string name)
    {
        string stem = name.Split('.')[0].TrimEnd(' ');
        if (Devices.Any(d => stem.Equals(d, StringComparison.OrdinalIgnoreCase))) return true;
        return stem.Length == 4 && (stem.StartsWith("COM", StringComparison.OrdinalIgnoreCase) || stem.StartsWith("LPT", StringComparison.OrdinalIgnoreCase))
            && stem[3] is >= '0' and <= '9' or '¹' or '²' or '³';
    }
}
