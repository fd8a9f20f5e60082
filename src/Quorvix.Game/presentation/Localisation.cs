namespace Quorvix.Game.Presentation;

/// <summary>One language's texts: interface strings by text id, part names by name index.</summary>
public sealed class Localisation
{
    public SystemLanguage lang = SystemLanguage.Unknown;
    public string[] worlds = [];
    public string[] blocks_names = [];
    public string[] helps = [];
}
