namespace Quorvix.Game.Records;

/// <summary>The one way a stream fails to decode: truncated, malformed, hostile or of the wrong root class.</summary>
public sealed class RecordDecodeException(string reason) : Exception(reason);
