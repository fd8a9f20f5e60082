namespace Quorvix.Platform.Content;

/// <summary>Content data that cannot be loaded: names the file and the place in it.</summary>
public sealed class ContentException(string message, Exception? inner = null) : Exception(message, inner);
