namespace Quorvix.Game.Editor.Workshop;

/// <summary>Language-table entries the workshop screens set from code.</summary>
public static class WorkshopTexts
{
    public const int NamesMissing = 111;
    public const int NameTooLong = 112;
    public const int LinkCopied = 136;
    public const int LinkNotCopied = 137;
}
