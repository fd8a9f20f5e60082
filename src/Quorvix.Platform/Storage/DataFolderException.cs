namespace Quorvix.Platform.Storage;

/// <summary>The data folder cannot be used: the message says why, in one line a player can act on.</summary>
public sealed class DataFolderException(string message, Exception? inner = null) : Exception(message, inner);
