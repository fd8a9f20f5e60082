using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Platform.Images;
using Quorvix.Platform.Input;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;
using System.Numerics;
using Image = Quorvix.Platform.Interface.Image;

namespace Quorvix.Game.Editor.Tools;

/// <summary>
/// The painting tool: a colour mixed with three sliders, picked from the palette or from the
/// colours used so far, put on the tapped parts of the current creation. Paint materials are
/// shared, one per colour and look.
/// </summary>
public sealed class PaintTool(constructor editor) : EditorTool(editor)
{
    /// <summary>The layer of the marks that show a jointed part's moving half; paint leaves them alone.</summary>
    public const int JointsLayer = 9;

    /// <summary>Every paint material made since the scene started; equal ones are shared.</summary>
    public List<Material> Materials { get; } = [];

    /// <summary>The swatches now shown in the used-colour list, in the order their colours were first used.</summary>
    public List<used_colors_button> UsedColors { get; } = [];

    public override IEnumerable<(string Mode, Action Handler)> ModeHandlers =>
        [(ToolMode.ColorPaint, ColorPaintFrame)];

    private void ColorPaintFrame()
    {
        Editor.color_paint_color_indicator.Color = Editor.color_paint_color;
        Editor.ScenePointer(GetObjectForPaint);
    }

    public void Open()
    {
        Editor.car_controls_root.SetActive(false);
        Editor.color_paint_gui.SetActive(true);
        ShowPalette();
        SetSliders(Editor.color_paint_color);
        GetUsedColors();
        Editor.touch_moved = true;
        Editor.state = ToolMode.ColorPaint;
        HideJoints(false);
        Play(SoundType.click);
    }

    public void Close()
    {
        ClearUsedColors();
        Editor.car_controls_root.SetActive(true);
        Editor.color_paint_gui.SetActive(false);
        Editor.touch_moved = true;
        Editor.state = ToolMode.Wait;
        HideJoints(true);
        Play(SoundType.click);
    }

    public void GetObjectForPaint(Vector3 screen_pos)
    {
        if (ScreenRay(screen_pos, float.PositiveInfinity, Layers.DefaultRaycastMask) is { } hit)
            PaintPart(hit.Collider.Owner, Editor.color_paint_color);
    }

    public void SetRed(float r) => Editor.color_paint_color = Editor.color_paint_color with { R = r };
    public void SetGreen(float g) => Editor.color_paint_color = Editor.color_paint_color with { G = g };
    public void SetBlue(float b) => Editor.color_paint_color = Editor.color_paint_color with { B = b };

    /// <summary>Lightens or darkens all three channels; the sliders stay where they are.</summary>
    public void Brightness(float b)
    {
        Color c = Editor.color_paint_color;
        Editor.color_paint_color = c with { R = c.R + b, G = c.G + b, B = c.B + b };
    }

    public void SetColor(Color c)
    {
        Editor.color_paint_color = new Color(c.R, c.G, c.B, 1f);
        SetSliders(Editor.color_paint_color);
    }

    private void SetSliders(Color c)
    {
        Editor.color_paint_r_slider.SetValue(c.R);
        Editor.color_paint_g_slider.SetValue(c.G);
        Editor.color_paint_b_slider.SetValue(c.B);
    }

    /// <summary>Takes the palette's colour under the pointer.</summary>
    public void PickColor()
    {
        InputState input = Scene.Input;
        Vector2 point = Editor.GetOneTouch() ? input.GetTouch(0).Position : input.MousePosition;
        PickColorAt(point);
    }

    public void PickColorAt(Vector2 screenPoint)
    {
        RectTransform rect = Editor.color_paint_pallete_rect;
        if (PaletteTexture() is not { } texture || !rect.ScreenPointToLocalPoint(screenPoint, out Vector2 local)) return;
        // Measured from the picture's lower-left corner whatever its pivot, and kept on the picture.
        Vector2 fromCorner = local + rect.Pivot * new Vector2(rect.Width, rect.Height);
        int x = Math.Clamp((int)MathF.Round(fromCorner.X / rect.Width * texture.Width), 0, texture.Width - 1);
        int y = Math.Clamp((int)MathF.Round(fromCorner.Y / rect.Height * texture.Height), 0, texture.Height - 1);
        // Picture rows run from the top down.
        Rgba32 p = texture.Image.GetPixel(x, texture.Height - 1 - y);
        SetColor(Color.FromBytes(p.R, p.G, p.B));
        Play(SoundType.click);
    }

    public void OpenClosePallete()
    {
        UiAnimation anim = Editor.color_paint_palette_anim;
        anim.SetBool("open", !anim.GetBool("open"));
        Play(SoundType.click);
    }

    private Texture? PaletteTexture() => Editor.color_paint_pallete_rect.GetComponent<Image>()?.Picture;

    private void ShowPalette()
    {
        if (Editor.color_paint_pallete_rect.GetComponent<Image>() is { Picture: null } image) image.Picture = Palette.Make();
    }

    /// <summary>Fills the used-colour list with the colours of the paint materials, oldest first.</summary>
    public void GetUsedColors()
    {
        ClearUsedColors();
        foreach (Material m in Materials) AddUsedColor(m.Color);
    }

    public void AddUsedColor(Color c)
    {
        if (UsedColors.Any(b => CheckColor(b.used_color, c))) return;
        if (Editor.used_colors_button_template is not { } template) return;
        SceneObject swatch = Scene.Instantiate(template, Editor.used_colors_list);
        swatch.SetActive(true);
        used_colors_button button = swatch.GetComponent<used_colors_button>()
            ?? throw new InvalidOperationException("the used-colour swatch template has no used_colors_button");
        button.Init(c);
        UsedColors.Add(button);
    }

    public void ClearUsedColors()
    {
        foreach (SceneObject child in Editor.used_colors_list.Children.ToList())
        {
            // Out of the list at once, so a list rebuilt in the same frame holds only the new swatches.
            child.SetParent(null);
            Scene.Destroy(child);
        }
        UsedColors.Clear();
    }

    /// <summary>Shows or hides the anchors of the current creation, inactive ones too.</summary>
    public void HideJoints(bool show)
    {
        foreach (anhor a in Editor.cur_creation?.Owner.GetComponentsInChildren<anhor>(includeInactive: true) ?? [])
            a.Owner.SetActive(show);
    }

    /// <summary>Paints the part above <paramref name="g"/>, if it belongs to the current creation and may be painted, and records its colour.</summary>
    public void PaintPart(SceneObject g, Color c)
    {
        if (Editor.cur_creation is { } cr) PaintPart(cr, g, c);
    }

    /// <summary>Paints the part above <paramref name="g"/> if it belongs to <paramref name="cr"/> and may be painted; a rebuild paints any creation, not only the current one.</summary>
    public void PaintPart(creation cr, SceneObject g, Color c)
    {
        if (g.GetComponentInParent<obj_info>(includeInactive: true) is not { colorable: true } info) return;
        if (info.Owner.GetComponentInParent<creation>(includeInactive: true) != cr || !PaintSurfaces(info, c)) return;
        string? id = info.Owner.GetComponent<obj_id>()?.id;
        foreach (ConstructionBlock block in cr.creation_data.blocks ?? [])
            if (block.id == id) block.color = new ObjectColor(c);
    }

    /// <summary>
    /// Paints a part not yet recorded: its surfaces and <see cref="obj_info.obj_color"/>, which its block
    /// record then takes; this spares a search of every record for each part made.
    /// </summary>
    public void PaintNewPart(obj_info info, Color c)
    {
        if (info.colorable) PaintSurfaces(info, c);
    }

    // False when the part has no surface of its own to paint.
    private bool PaintSurfaces(obj_info info, Color c)
    {
        bool painted = false;
        foreach (MeshRenderer r in info.Owner.GetComponentsInChildren<MeshRenderer>())
        {
            // Anchors and the joint marks keep their own look.
            if (r.Owner.GetComponent<anhor>() is not null || r.Owner.Layer == JointsLayer) continue;
            r.SharedMaterial = MaterialFor(r.SharedMaterial ?? Material.Default, c);
            painted = true;
        }
        if (painted) info.obj_color = c;
        return painted;
    }

    /// <summary>A material like <paramref name="m"/> in colour <paramref name="c"/>, shared with every earlier equal one.</summary>
    public Material MaterialFor(Material m, Color c)
    {
        // Compared before a copy is made, so painting in a pooled colour allocates nothing.
        foreach (Material known in Materials)
            if (CheckColor(known.Color, c) && SameTextures(known, m)) return known;
        var made = new Material(m) { Color = c };
        AddUsedColor(made.Color);
        Materials.Add(made);
        return made;
    }

    /// <summary>Colours are equal when red, green and blue each differ by at most 0.01; alpha does not count.</summary>
    public static bool CheckColor(Color a, Color b) =>
        MathF.Abs(a.R - b.R) <= 0.01f && MathF.Abs(a.G - b.G) <= 0.01f && MathF.Abs(a.B - b.B) <= 0.01f;

    /// <summary>Materials are equal when their colours are and they carry the same main, gloss and bump textures.</summary>
    public static bool CheckMaterial(Material a, Material b) => CheckColor(a.Color, b.Color) && SameTextures(a, b);

    private static bool SameTextures(Material a, Material b) =>
        a.GetTexture(Material.MainTexture) == b.GetTexture(Material.MainTexture)
        && a.GetTexture(Material.MetallicGlossMap) == b.GetTexture(Material.MetallicGlossMap)
        && a.GetTexture(Material.BumpMap) == b.GetTexture(Material.BumpMap);
}
