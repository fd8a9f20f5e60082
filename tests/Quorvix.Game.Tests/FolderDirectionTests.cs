/*
 * Reads the game project's sources as text and lists each use of another game folder's namespace
 * that Allowed does not permit. The test walks up to the repository root, takes a file's own
 * folder from its namespace line and checks the Quorvix.Game names in its text against that
 * folder's entry. As the search is textual, names in comments and strings count too.
 */
using System.Text.RegularExpressions;

namespace Quorvix.Game.Tests;

/// <summary>The game's subsystem folders depend on each other in one direction only (docs/ARCHITECTURE.md).</summary>
public partial class FolderDirectionTests
{
    // What each folder's namespace may use besides its own and the platform's.
    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Editor"] = ["Workshop", "Combat", "Parts", "Controls", "Physics", "Presentation", "Records"],
        ["Combat"] = ["Controls", "Physics", "Presentation", "Records"],
        ["Parts"] = ["Controls", "Physics", "Presentation", "Records"],
        ["Controls"] = ["Physics", "Records"],
        ["Physics"] = ["Records"],
        ["Workshop"] = ["Records"],
        ["Presentation"] = ["Records"],
        ["Records"] = [],
    };

    [Fact]
    public void Every_game_folder_uses_only_the_folders_below_it()
    {
        string game = Path.Combine(RepositoryRoot(), "src", "Quorvix.Game");
        var wrong = new List<string>();
        foreach (string file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(game, file);
            // Build output is passed over. The prefix test is ordinal, so a folder called Objects
            // would still be read.
            if (relative.StartsWith("bin", StringComparison.Ordinal) || relative.StartsWith("obj", StringComparison.Ordinal)) continue;
            string text = File.ReadAllText(file);
            // A file in plain Quorvix.Game has no match, since the pattern needs a further name
            // after a dot, and it is not checked.
            if (Namespace().Match(text) is not { Success: true } ns || ns.Groups["sub"].Value is not { Length: > 0 } own) continue;
            string[] allowed = Allowed.TryGetValue(own, out string[]? list) ? list : throw new InvalidOperationException($"{relative}: no rule for the folder of namespace {own}; add one here and in docs/ARCHITECTURE.md.");
            foreach (Match use in Reference().Matches(text))
            {
                string other = use.Groups["sub"].Value;
                if (other != own && !allowed.Contains(other)) wrong.Add($"{relative}: {own} uses {other}");
            }
        }
        Assert.Empty(wrong);
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quorvix.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("No Quorvix.slnx above the test's folder.");
    }

    /// <summary>
    /// Multiline lets ^ match at the start of any line, below the using directives. Just the first
    /// name after Quorvix.Game is taken, so Quorvix.Game.Editor.Workshop counts as Editor.
    /// </summary>
    [GeneratedRegex(@"^namespace Quorvix\.Game\.(?<sub>[A-Za-z]+)", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    // A using directive or a qualified name of another game folder's namespace.
    [GeneratedRegex(@"\bQuorvix\.Game\.(?<sub>[A-Z][A-Za-z]+)\b")]
    private static partial Regex Reference();
}
