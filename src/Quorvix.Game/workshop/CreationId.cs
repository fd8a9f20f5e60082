using Quorvix.Game.Records;

namespace Quorvix.Game.Workshop;

/// <summary>Workshop creation ids (and player ids): exactly 20 characters of the id alphabet.</summary>
public static class CreationId
{
    public static string New() => IdGenerator.NewPlayerId();

    public static bool IsValid(string? id)
    {
        if (id is null || id.Length != IdGenerator.PlayerIdLength) return false;
        foreach (char c in id)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }
}
