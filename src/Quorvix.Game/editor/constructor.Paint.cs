/*
 * Gives the painting operations as members of the constructor object and hands each to the one
 * PaintTool, which holds the colour list and materials they work on. Only the swatch template is
 * stored here.
 */
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>The painting tool's operations; the logic is the <see cref="Tools.PaintTool"/>'s.</summary>
public sealed partial class constructor
{
    /// <summary>Scene value: one swatch of the used-colour list, with a <see cref="used_colors_button"/> and an "ico" image.</summary>
    public SceneObject? used_colors_button_template;

    /// <summary>
    /// Read from the tool at each access; this class keeps no list of its own to hold in step.
    /// </summary>
    public List<used_colors_button> used_colors => Paint.UsedColors;
    public List<Material> paint_materials => Paint.Materials;

    public void OpenColorPaint() => Paint.Open();
    public void CloseColorPaint() => Paint.Close();
    public void GetObjectForPaint(System.Numerics.Vector3 screen_pos) => Paint.GetObjectForPaint(screen_pos);
    public void PaintColorObjectToColor(SceneObject g, Color c) => Paint.PaintPart(g, c);
    public Material GetMaterialForPaint(Material m, Color c) => Paint.MaterialFor(m, c);
    /// <summary>
    /// Red, green and blue arrive through separate calls, one channel each, while SetColor passes a
    /// whole colour at once.
    /// </summary>
    public void ColorPaintColorR(float r) => Paint.SetRed(r);
    public void ColorPaintSliderG(float g) => Paint.SetGreen(g);
    public void ColorPaintSliderB(float b) => Paint.SetBlue(b);
    public void ColorPaintBrightness(float b) => Paint.Brightness(b);
    public void SetColor(Color c) => Paint.SetColor(c);
    public void PickColor() => Paint.PickColor();
    public void OpenClosePallete() => Paint.OpenClosePallete();
    public void AddUsedColor(Color c) => Paint.AddUsedColor(c);
    public void ClearUsedColors() => Paint.ClearUsedColors();
    /// <summary>
    /// The flag goes on unchanged, so what true means is settled in PaintTool.HideJoints, not here.
    /// </summary>
    public void HideJoints(bool show) => Paint.HideJoints(show);
}
