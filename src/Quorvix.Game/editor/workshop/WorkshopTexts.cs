namespace Quorvix.Game.Editor.Workshop;

/// <summary>Language-table entries the workshop screens set from code.</summary>
public static class WorkshopTexts
{
    public const int NamesMissing = 92;
    public const int NameTooLong = 93;
    public const int LinkCopied = 117;
    public const int LinkNotCopied = 118;
}
