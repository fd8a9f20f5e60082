using Quorvix.Platform.Mathematics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>Colouring parts; the logic is the <see cref="Tools.PaintTool"/>'s.</summary>
public sealed partial class constructor
{
    /// <summary>Paints the part above <paramref name="g"/>, if it belongs to the current creation and may be painted, and records its colour.</summary>
    public void PaintColorObjectToColor(SceneObject g, Color c) => Paint.PaintPart(g, c);
}
