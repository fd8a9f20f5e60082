namespace Quorvix.Game.Presentation;

/// <summary>
/// A flag one component raises and another reads, so the reader needs no reference to the one
/// that raises it: the orbit camera holds still while the editor says a gizmo drag is on.
/// </summary>
public sealed class SharedFlag
{
    public bool On { get; set; }
}
