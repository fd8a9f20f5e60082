using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor.Tools;

/// <summary>Colouring a part of the current creation, sharing one material per colour and look.</summary>
public sealed class PaintTool(constructor editor) : EditorTool(editor)
{
    /// <summary>The layer of the marks that show a jointed part's moving half; paint leaves them alone.</summary>
    public const int JointsLayer = 9;

    /// <summary>Every paint material made since the scene started; equal ones are shared.</summary>
    public List<Material> Materials { get; } = [];

    /// <summary>Paints the part above <paramref name="g"/>, if it belongs to the current creation and may be painted, and records its colour.</summary>
    public void PaintPart(SceneObject g, Color c)
    {
        if (Editor.cur_creation is { } cr) PaintPart(cr, g, c);
    }

    /// <summary>Paints the part above <paramref name="g"/> if it belongs to <paramref name="cr"/> and may be painted; a rebuild paints any creation, not only the current one.</summary>
    public void PaintPart(creation cr, SceneObject g, Color c)
    {
        if (g.GetComponentInParent<obj_info>(includeInactive: true) is not { colorable: true } info) return;
        if (info.Owner.GetComponentInParent<creation>(includeInactive: true) != cr) return;
        string? id = info.Owner.GetComponent<obj_id>()?.id;
        foreach (MeshRenderer r in info.Owner.GetComponentsInChildren<MeshRenderer>())
        {
            // Anchors and the joint marks keep their own look.
            if (r.Owner.GetComponent<anhor>() is not null || r.Owner.Layer == JointsLayer) continue;
            r.SharedMaterial = MaterialFor(r.SharedMaterial ?? Material.Default, c);
            info.obj_color = c;
            foreach (ConstructionBlock block in cr.creation_data.blocks ?? [])
                if (block.id == id) block.color = new ObjectColor(c);
        }
    }

    /// <summary>A material like <paramref name="m"/> in colour <paramref name="c"/>, shared with every earlier equal one.</summary>
    public Material MaterialFor(Material m, Color c)
    {
        var made = new Material(m) { Color = c };
        foreach (Material known in Materials)
            if (CheckMaterial(known, made)) return known;
        Materials.Add(made);
        return made;
    }

    /// <summary>Colours are equal when red, green and blue each differ by at most 0.01; alpha does not count.</summary>
    public static bool CheckColor(Color a, Color b) =>
        MathF.Abs(a.R - b.R) <= 0.01f && MathF.Abs(a.G - b.G) <= 0.01f && MathF.Abs(a.B - b.B) <= 0.01f;

    /// <summary>Materials are equal when their colours are and they carry the same main, gloss and bump textures.</summary>
    public static bool CheckMaterial(Material a, Material b) =>
        CheckColor(a.Color, b.Color)
        && a.GetTexture(Material.MainTexture) == b.GetTexture(Material.MainTexture)
        && a.GetTexture(Material.MetallicGlossMap) == b.GetTexture(Material.MetallicGlossMap)
        && a.GetTexture(Material.BumpMap) == b.GetTexture(Material.BumpMap);
}
