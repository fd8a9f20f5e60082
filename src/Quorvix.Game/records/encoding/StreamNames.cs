namespace Quorvix.Game.Records;

/// <summary>The libraries a stream names its classes in. Other installations read these names, so they never change.</summary>
public enum StreamLibrary
{
    /// <summary>The record classes.</summary>
    Game,
    /// <summary>The key-code enumeration.</summary>
    Platform,
}

internal static class StreamNames
{
    public const string GameLibrary = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string PlatformLibrary = "Quorvix.Platform, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string KeyCodeClass = "Quorvix.Platform.KeyCode";
    public const string ListClassPrefix = "System.Collections.Generic.List`";
    public const string EnumValueMember = "value__";

    public static string ListClass(string elementClass) => ListClassPrefix + "1[[" + elementClass + ", " + GameLibrary + "]]";
}
