/*
 * Holds plain data without behaviour; the list and its entries may be null, as CreationRecordEdits
 * allows for, and TakeOver clears is_on after a load.
 */
using Quorvix.Platform.Input;

namespace Quorvix.Game.Records;

/// <summary>One on-screen control button and the blocks it drives.</summary>
[Serializable]
public sealed class CustomButtonData
{
    public List<CustomButtonTarget>? targets = new();
    public float pos_x;
    public float pos_y;
    public int ico_index;
    public bool is_swith;
    public bool is_on;
    public KeyCode keyboard_button;
    public bool is_sensor;
    public string? sensor_obj_id;
    public bool is_slider;
    public bool slider_vertical;
}
