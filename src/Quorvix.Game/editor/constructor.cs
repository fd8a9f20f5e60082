using System.Numerics;
using Quorvix.Game;
using Quorvix.Game.Controls;
using Quorvix.Game.Editor.Tools;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>
/// The building scene's controller, on the root of the interface: it resolves the interface,
/// holds what the tools share (mode, current part and creation, interface roots) and hands each
/// frame to the tool of the current mode. Its operations are what the interface calls; each tool
/// (editor/tools) owns its own state and logic and the operations delegate to it.
/// </summary>
public sealed partial class constructor : Component, ICustomControlsEditor, IPlayAssembly
{
    // Mode and pointer state
    public string state = ToolMode.Wait;
    public bool touch_moved;
    /// <summary>True while a gizmo is dragged; the orbit camera is given the flag and holds still meanwhile.</summary>
    public bool gimo_move { get => _gizmoDrag.On; set => _gizmoDrag.On = value; }
    private readonly SharedFlag _gizmoDrag = new();
    public bool is_pc_input;

    // Current selection
    public SceneObject? cur_obj;
    public creation? cur_creation;

    // Catalogue panels, found among the interface roots
    public category[] obj_lists_scroll = [];

    // Working objects of the tools
    public SceneObject? creature_preview { get => NewCreation.Marker; set => NewCreation.Marker = value; }
    public bool new_creation_static => NewCreation.Static;

    // Services of the scene
    public localizator loc = null!;
    public audio_man aud = null!;
    public orbit_cam cam_control = null!;

    public string save_folder_name = "saves";
    public string save_world_folder_name = "worlds";

    // Painting default
    public Color color_paint_color = new(0.5f, 0.5f, 0.5f, 1f);

    // Scene values
    /// <summary>Copied once per catalogue part into its category's list.</summary>
    public SceneObject? obj_select_button_template;
    public Color standard_color = Color.White;
    public Color fog_color_day;
    public Color fog_color_night;
    public Color light_color_day = Color.White;
    public Color light_color_night = Color.White;
    public string? cam_lock_texture;
    public string? cam_unlock_texture;
    public string[] custom_buttons_icos = [];
    public LayerMask anhors_layer;
    public LayerMask up_layer_render;
    public LayerMask default_layer_render;

    /// <summary>The scene's single controller.</summary>
    public static constructor In(Scene scene) =>
        GameServices.Single<constructor>(scene);

    protected override void Start()
    {
        GameServices services = GameServices.Of(Scene);
        save_folder_name = services.Data.Root + "/" + save_folder_name;
        save_world_folder_name = services.Data.Root + "/" + save_world_folder_name;
        ResolveInterfaceRoots();
        loc = GameServices.Single<localizator>(Scene);
        aud = GameServices.Single<audio_man>(Scene);
        cam_control = GameServices.Single<orbit_cam>(Scene);
        cam_control.gizmo_drag = _gizmoDrag;
        // A touch must never also arrive as a mouse click.
        Scene.Input.SimulateMouseWithTouches = false;
        Catalogue.Load();
        Controls.FillIconLists();
        FindAllCreations();
        CreateSaveFolders();
        LoadSettings();
    }
}
