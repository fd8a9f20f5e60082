/*
 * Holds the references through which the editor reaches its interface, and fills them by walking
 * named child paths down from the object this component sits on. ResolveInterfaceRoots finds each
 * container first and then looks up its children relative to it, so statement order matters. Child
 * and Widget do the lookups and throw a ContentException when an object or component is missing,
 * with PathOf spelling out where. Until that method has run, the fields declared here are null
 * despite their non-nullable types.
 */
using Quorvix.Platform.Content;
using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>The interface roots, found by child path at start-up: the contract between the controller and the layout.</summary>
public sealed partial class constructor
{
    /// <summary>
    /// Taken from the owner object itself rather than from a child, so that object must carry a
    /// UiAnimation.
    /// </summary>
    public UiAnimation anim = null!;

    /// <summary>
    /// The null! initialisers only quiet the nullable check; reading one of these fields before
    /// ResolveInterfaceRoots has assigned it gives null.
    /// </summary>
    public SceneObject creation_select = null!;
    public SceneObject create_new_creation = null!;
    /// <summary>
    /// A component, not a scene object: it is the Toggle on the "static" child of
    /// create_new_creation, and its Owner leads back to the object.
    /// </summary>
    public Toggle create_new_creation_static_toggle = null!;
    public SceneObject creation_edit_control = null!;
    public SceneObject constructor_gui = null!;
    /// <summary>
    /// OpenOnWorldCreation tests ActiveInHierarchy on this object, so it must be resolved before
    /// that method runs.
    /// </summary>
    public SceneObject building_gui = null!;
    public SceneObject addetive_panel = null!;
    public SceneObject preview_modifier = null!;
    /// <summary>
    /// Lies two levels below building_gui, at "objs_list/back"; the list object between them gets
    /// no field.
    /// </summary>
    public SceneObject categories_back_button = null!;
    public SceneObject delete_gui = null!;
    public SceneObject delete_all_window = null!;
    public SceneObject focus_gui = null!;
    public SceneObject remove_creation_window = null!;
    /// <summary>
    /// The four toggles below are looked up under this window, but fps_counter is a child of the
    /// interface root, so it is not part of the window's subtree.
    /// </summary>
    public SceneObject settings_window_root = null!;
    public Toggle music_toggle = null!;
    public Toggle autosave_toggle = null!;
    public Toggle FPS_counter_toggle = null!;
    public Toggle night_toggle = null!;
    public SceneObject fps_counter = null!;

    /// <summary>
    /// The main window and the create, edit and delete branches are siblings under this root.
    /// </summary>
    public SceneObject control_setup_root = null!;
    public SceneObject control_setup_main_window = null!;
    /// <summary>
    /// Despite the name, this is the container of the creation steps: position, keyboard input,
    /// objects, directions and icon are looked up beneath it.
    /// </summary>
    public SceneObject control_setup_create_button = null!;
    /// <summary>
    /// Also a container: the edit windows and the list of keys to choose from are found beneath it.
    /// </summary>
    public SceneObject control_setup_edit_button = null!;
    public SceneObject control_setup_delete_button = null!;
    public SceneObject control_setup_create_position = null!;
    public SceneObject control_setup_create_pc_input = null!;
    public SceneObject control_setup_create_chosing_objs = null!;
    public SceneObject control_setup_create_objs_dirs = null!;
    public SceneObject control_setup_create_chose_ico = null!;
    public SceneObject control_setup_create_icos_list = null!;
    public SceneObject control_setup_edit_chose_button = null!;
    public SceneObject control_setup_edit_keys_list_root = null!;
    public SceneObject control_setup_edit_chose_editor = null!;
    /// <summary>
    /// Resolved from "edit_position" under the edit branch, the counterpart of
    /// control_setup_create_position in the create branch.
    /// </summary>
    public SceneObject control_setup_edit_cange_button_pos = null!;
    public SceneObject control_setup_edit_chosing_objs = null!;
    public SceneObject control_setup_edit_change_objs_dirs = null!;
    public SceneObject control_setup_edit_ico = null!;
    public SceneObject control_setup_edit_icos_list = null!;
    /// <summary>
    /// The delete branch has its own key list, separate from control_setup_edit_keys_list_root,
    /// although both end in the same "keys_list/list" path.
    /// </summary>
    public SceneObject control_setup_delete_key_list_root = null!;

    public SceneObject color_paint_gui = null!;
    /// <summary>
    /// Sits on color_paint_gui itself; the indicator, picking rectangle and sliders are below its
    /// "pallete" child instead.
    /// </summary>
    public UiAnimation color_paint_palette_anim = null!;
    public Image color_paint_color_indicator = null!;
    public RectTransform color_paint_pallete_rect = null!;
    public Slider color_paint_r_slider = null!;
    public Slider color_paint_g_slider = null!;
    public Slider color_paint_b_slider = null!;
    public SceneObject used_colors_list = null!;

    public SceneObject correcting_gui = null!;
    public SceneObject correcting_select_objs = null!;
    /// <summary>
    /// Resolved from the child named "reflect", beside the selection, manipulation and overlap
    /// objects.
    /// </summary>
    public SceneObject correcting_select_reslect_axis = null!;
    public SceneObject correcting_manipulation = null!;
    public SceneObject correcting_overlap_window = null!;

    /// <summary>
    /// A direct child of the interface root, outside car_controls_root, so showing or hiding that
    /// root does not cover it.
    /// </summary>
    public SceneObject wheels_alert = null!;
    public SceneObject car_controls_root = null!;
    /// <summary>
    /// Setup and editor are two parallel branches, each with its own motor, direction and steering
    /// wheel objects.
    /// </summary>
    public SceneObject car_control_setup_root = null!;
    public SceneObject car_control_editor_root = null!;
    public SceneObject car_control_setup_motor_wheels = null!;
    public SceneObject car_control_setup_direction_wheels = null!;
    public SceneObject car_control_setup_stering_wheels = null!;
    public SceneObject car_control_editor_chose_editor = null!;
    public SceneObject car_control_editor_motor_wheels = null!;
    public SceneObject car_control_editor_direction_wheels = null!;
    public SceneObject car_control_editor_sterring_wheels = null!;
    /// <summary>
    /// Only the editor branch has a directions object; the setup branch has no matching field.
    /// </summary>
    public SceneObject car_control_editor_srerring_dirs = null!;

    public SceneObject spring_setup_root = null!;
    public SceneObject spring_setup_select = null!;
    /// <summary>
    /// Found under spring_setup_select, not directly under spring_setup_root like its neighbours.
    /// </summary>
    public SceneObject spring_info_root = null!;
    public SceneObject spring_setup_no_springs_select = null!;
    public SceneObject spring_setup_setup = null!;
    public Slider spring_setup_setup_dumper_slider = null!;
    /// <summary>
    /// This text hangs below the damping slider's own object, so moving the slider in the layout
    /// takes the text with it.
    /// </summary>
    public Text spring_setup_setup_dumper_text = null!;
    public Slider spring_setup_setup_stuffness_slider = null!;
    public Text spring_setup_setup_stuffness_text = null!;

    /// <summary>
    /// Resolved from the child named "database"; the search objects further down, named
    /// database_serch, are also inside it.
    /// </summary>
    public SceneObject workshop_gui = null!;
    public SceneObject workshop_send_window = null!;
    public InputField workshop_username_input = null!;
    public SceneObject workshop_id_allert = null!;
    public SceneObject workshop_count_allert = null!;
    public SceneObject workshop_user_info_window = null!;
    public SceneObject workshop_creation_sended_window = null!;
    public SceneObject workshop_wait_shade = null!;
    public SceneObject workshop_connection_error = null!;
    public SceneObject workshop_error_work = null!;
    public SceneObject workshop_creations_list_window = null!;
    public SceneObject workshop_creations_list_root = null!;
    public SceneObject workshop_creations_next_button = null!;
    public SceneObject workshop_creations_prev_button = null!;
    public SceneObject workshop_creations_list_serch_button = null!;
    public SceneObject workshop_creations_list_clear_serch_button = null!;
    /// <summary>
    /// The search screen is a sibling of the creations list window, whereas the buttons that start
    /// and clear a search belong to the list window.
    /// </summary>
    public SceneObject database_serch_root = null!;
    public SceneObject database_serch_serch = null!;
    public InputField database_serch_query_input = null!;
    public Text database_serch_results_count_text = null!;
    public SceneObject database_serch_show_button = null!;
    public SceneObject database_serch_query_empty_window = null!;

    /// <summary>
    /// Resolved from "dynamic_link_root"; it holds the window and, beside it, a wait shade separate
    /// from workshop_wait_shade.
    /// </summary>
    public SceneObject load_from_id_root = null!;
    public SceneObject load_from_id_window = null!;
    public Image load_from_id_ico = null!;
    public Text load_from_id_name = null!;
    public Text load_from_id_creator = null!;
    public SceneObject load_from_id_shade = null!;

    /// <summary>
    /// A child of the interface root, not of creation_controls, so it can be shown independently of
    /// the controls.
    /// </summary>
    public SceneObject creation_init_shade = null!;
    public SceneObject creation_controls = null!;
    public SceneObject cam_lock_button = null!;
    public SceneObject creation_controls_root = null!;
    /// <summary>The on-screen car buttons, and the same buttons on the keyboard's keys.</summary>
    public SceneObject car_buttons_root = null!;
    public SceneObject car_keys_root = null!;

    /// <summary>
    /// Four sibling branches hang here: save and load for creations, and save and load for worlds,
    /// with the same child names repeated in each pair.
    /// </summary>
    public SceneObject save_load_gui = null!;
    public SceneObject save_root = null!;
    public SceneObject save_window = null!;
    public InputField save_input = null!;
    public SceneObject save_allready_name = null!;
    public SceneObject save_world_root = null!;
    public SceneObject save_world_window = null!;
    public InputField save_world_input = null!;
    public SceneObject save_world_allready_name = null!;
    public SceneObject load_root = null!;
    public SceneObject load_list_window = null!;
    public SceneObject load_list = null!;
    public SceneObject load_no_saves_window = null!;
    public SceneObject load_world_root = null!;
    public SceneObject load_world_list_window = null!;
    public SceneObject load_world_list = null!;
    public SceneObject load_world_no_saves = null!;
    public SceneObject rate_game_window = null!;

    /// <summary>
    /// Must run once the layout exists and before any of these fields is used. The first failed
    /// lookup throws and ends the method, so fields assigned further down stay null; nothing is
    /// rolled back. When adding a lookup, put it after the assignment of its parent field, or Child
    /// is handed null and fails without the layout message.
    /// </summary>
    private void ResolveInterfaceRoots()
    {
        // Every path starts, directly or through a container, at this object, so renaming or
        // moving a child in the layout needs the matching string changed here.
        SceneObject root = Owner;
        anim = Widget<UiAnimation>(root, "");

        creation_select = Child(root, "creations");
        create_new_creation = Child(root, "create_new_creation");
        create_new_creation_static_toggle = Widget<Toggle>(create_new_creation, "static");
        creation_edit_control = Child(root, "creation_edit_control");
        constructor_gui = Child(root, "constructor");
        building_gui = Child(constructor_gui, "building");
        addetive_panel = Child(building_gui, "panel");
        preview_modifier = Child(constructor_gui, "preview_modifier");
        // Collects by component type rather than by name. Inactive objects are included so that
        // category lists hidden at this moment are not missed. Unlike Child, finding none raises
        // no error and leaves an empty collection.
        obj_lists_scroll = [.. building_gui.GetComponentsInChildren<category>(includeInactive: true)];
        categories_back_button = Child(building_gui, "objs_list/back");
        delete_gui = Child(constructor_gui, "deleting");
        delete_all_window = Child(constructor_gui, "delete_all");
        focus_gui = Child(constructor_gui, "focus");
        remove_creation_window = Child(root, "remove_creation_q");

        settings_window_root = Child(root, "settings_window");
        music_toggle = Widget<Toggle>(settings_window_root, "music");
        autosave_toggle = Widget<Toggle>(settings_window_root, "autosave");
        FPS_counter_toggle = Widget<Toggle>(settings_window_root, "fps");
        night_toggle = Widget<Toggle>(settings_window_root, "night");
        fps_counter = Child(root, "fps");

        // Attached to constructor_gui, which was resolved above; the similarly named "controls"
        // under the interface root is a different object, kept in creation_controls.
        control_setup_root = Child(constructor_gui, "controls");
        control_setup_main_window = Child(control_setup_root, "main");
        control_setup_create_button = Child(control_setup_root, "create_button");
        control_setup_edit_button = Child(control_setup_root, "edit_button");
        control_setup_delete_button = Child(control_setup_root, "remove_button");
        control_setup_create_position = Child(control_setup_create_button, "chose_position");
        control_setup_create_pc_input = Child(control_setup_create_button, "pc_button_input");
        control_setup_create_chosing_objs = Child(control_setup_create_button, "chose_objects");
        control_setup_create_objs_dirs = Child(control_setup_create_button, "chose_objects_directions");
        control_setup_create_chose_ico = Child(control_setup_create_button, "chose_ico");
        // The icon list is nested in the icon step, so its parent is the field assigned just
        // before, not the create container.
        control_setup_create_icos_list = Child(control_setup_create_chose_ico, "icos_list");
        control_setup_edit_chose_button = Child(control_setup_edit_button, "chose_button");
        control_setup_edit_keys_list_root = Child(control_setup_edit_chose_button, "keys_list/list");
        control_setup_edit_chose_editor = Child(control_setup_edit_button, "chose_editor");
        control_setup_edit_cange_button_pos = Child(control_setup_edit_button, "edit_position");
        control_setup_edit_chosing_objs = Child(control_setup_edit_button, "edit_objects");
        control_setup_edit_change_objs_dirs = Child(control_setup_edit_button, "edit_objects_directions");
        control_setup_edit_ico = Child(control_setup_edit_button, "edit_ico");
        control_setup_edit_icos_list = Child(control_setup_edit_ico, "icos_list");
        // Shares its relative path with the edit list but starts from the delete container. Using
        // the wrong parent would go unnoticed if the path exists there, because the lookup
        // succeeds.
        control_setup_delete_key_list_root = Child(control_setup_delete_button, "keys_list/list");

        color_paint_gui = Child(constructor_gui, "color_paint");
        color_paint_palette_anim = Widget<UiAnimation>(color_paint_gui, "");
        color_paint_color_indicator = Widget<Image>(color_paint_gui, "pallete/color");
        // Only the rectangle of the "p" child is kept, for code that needs its geometry rather
        // than the object.
        color_paint_pallete_rect = Widget<RectTransform>(color_paint_gui, "pallete/p");
        color_paint_r_slider = Widget<Slider>(color_paint_gui, "pallete/r");
        color_paint_g_slider = Widget<Slider>(color_paint_gui, "pallete/g");
        color_paint_b_slider = Widget<Slider>(color_paint_gui, "pallete/b");
        used_colors_list = Child(color_paint_gui, "used_colors/list");

        correcting_gui = Child(constructor_gui, "correcting");
        correcting_select_objs = Child(correcting_gui, "select_objects");
        correcting_select_reslect_axis = Child(correcting_gui, "reflect");
        correcting_manipulation = Child(correcting_gui, "manipulate");
        correcting_overlap_window = Child(correcting_gui, "overlap");

        wheels_alert = Child(root, "wheels_alert");
        car_controls_root = Child(root, "car_controls_setup");
        car_control_setup_root = Child(car_controls_root, "setup");
        car_control_editor_root = Child(car_controls_root, "editor");
        car_control_setup_motor_wheels = Child(car_control_setup_root, "motor_wheel_chose");
        car_control_setup_direction_wheels = Child(car_control_setup_root, "direction_wheel_chose");
        car_control_setup_stering_wheels = Child(car_control_setup_root, "stering_wheel_chose");
        car_control_editor_chose_editor = Child(car_control_editor_root, "chose_editor");
        // The three wheel names repeat those of the setup branch, so only the parent tells them
        // apart. Passing car_control_setup_root here would still resolve, and the editor would
        // quietly get the setup objects.
        car_control_editor_motor_wheels = Child(car_control_editor_root, "motor_wheel_chose");
        car_control_editor_direction_wheels = Child(car_control_editor_root, "direction_wheel_chose");
        car_control_editor_sterring_wheels = Child(car_control_editor_root, "stering_wheel_chose");
        car_control_editor_srerring_dirs = Child(car_control_editor_root, "sterring_direction");

        spring_setup_root = Child(root, "spring_setup");
        spring_setup_select = Child(spring_setup_root, "spring_select");
        spring_info_root = Child(spring_setup_select, "infos");
        spring_setup_no_springs_select = Child(spring_setup_root, "spring_no_springs");
        spring_setup_setup = Child(spring_setup_root, "spring_setup");
        spring_setup_setup_dumper_slider = Widget<Slider>(spring_setup_setup, "window/dumping");
        // Starts from the slider's Owner because Widget needs a scene object, not a component.
        // Both sliders have a child called "count", and this start point picks the right one.
        spring_setup_setup_dumper_text = Widget<Text>(spring_setup_setup_dumper_slider.Owner, "count");
        spring_setup_setup_stuffness_slider = Widget<Slider>(spring_setup_setup, "window/stuffness");
        spring_setup_setup_stuffness_text = Widget<Text>(spring_setup_setup_stuffness_slider.Owner, "count");

        workshop_gui = Child(root, "database");
        workshop_send_window = Child(workshop_gui, "send_creation");
        workshop_username_input = Widget<InputField>(workshop_send_window, "info/window/name_input");
        workshop_id_allert = Child(workshop_gui, "id_allert");
        workshop_count_allert = Child(workshop_gui, "blocks_count_allert");
        workshop_user_info_window = Child(workshop_gui, "user_info");
        workshop_creation_sended_window = Child(workshop_gui, "creation_sended");
        workshop_wait_shade = Child(workshop_gui, "wait_shade");
        workshop_connection_error = Child(workshop_gui, "connection_error");
        workshop_error_work = Child(workshop_gui, "database_work");
        workshop_creations_list_window = Child(workshop_gui, "load_creations");
        workshop_creations_list_root = Child(workshop_creations_list_window, "creations_list/list");
        workshop_creations_next_button = Child(workshop_creations_list_window, "next");
        workshop_creations_prev_button = Child(workshop_creations_list_window, "prev");
        // "serch" occurs at three places: this button in the list window, the search root under
        // workshop_gui, and the search window inside that root. The parent argument decides which
        // is returned.
        workshop_creations_list_serch_button = Child(workshop_creations_list_window, "serch");
        workshop_creations_list_clear_serch_button = Child(workshop_creations_list_window, "clear_serch");
        database_serch_root = Child(workshop_gui, "serch");
        database_serch_serch = Child(database_serch_root, "serch");
        database_serch_query_input = Widget<InputField>(database_serch_serch, "serch_input");
        database_serch_results_count_text = Widget<Text>(database_serch_serch, "count");
        database_serch_show_button = Child(database_serch_serch, "show");
        database_serch_query_empty_window = Child(database_serch_root, "serch_empty");

        load_from_id_root = Child(root, "dynamic_link_root");
        load_from_id_window = Child(load_from_id_root, "load_from_link");
        // The icon, name and creator are inside an inner "window" object, one level below
        // load_from_id_window.
        load_from_id_ico = Widget<Image>(load_from_id_window, "window/ico");
        load_from_id_name = Widget<Text>(load_from_id_window, "window/name");
        load_from_id_creator = Widget<Text>(load_from_id_window, "window/creator");
        load_from_id_shade = Child(load_from_id_root, "wait_shade");

        creation_init_shade = Child(root, "creation_init_shade");
        creation_controls = Child(root, "controls");
        cam_lock_button = Child(creation_controls, "cam_folow");
        creation_controls_root = Child(creation_controls, "controls_root");
        car_buttons_root = Child(creation_controls, "car_buttons");
        car_keys_root = Child(creation_controls, "car_keys");

        save_load_gui = Child(root, "save_load_gui");
        save_root = Child(save_load_gui, "save");
        // Both this object and its parent are named "save", giving the path
        // "save_load_gui/save/save"; the name notice below is a sibling of this window, not its
        // child.
        save_window = Child(save_root, "save");
        save_input = Widget<InputField>(save_window, "back/input");
        save_allready_name = Child(save_root, "allready_name");
        save_world_root = Child(save_load_gui, "save_world");
        save_world_window = Child(save_world_root, "save");
        save_world_input = Widget<InputField>(save_world_window, "back/input");
        save_world_allready_name = Child(save_world_root, "allready_name");
        load_root = Child(save_load_gui, "load");
        load_list_window = Child(load_root, "load_list");
        load_list = Child(load_list_window, "saves_list/list");
        load_no_saves_window = Child(load_root, "no_saves");
        load_world_root = Child(save_load_gui, "load_world");
        load_world_list_window = Child(load_world_root, "load_list");
        // Same relative path as load_list, but under the world window, so the two lists stay
        // separate.
        load_world_list = Child(load_world_list_window, "saves_list/list");
        load_world_no_saves = Child(load_world_root, "no_saves");
        rate_game_window = Child(root, "rate_game");
    }

    /// <summary>The object at <paramref name="path"/> under <paramref name="from"/>; a missing one is an error of the layout.</summary>
    private static SceneObject Child(SceneObject from, string path) =>
        from.Find(path) ?? throw new ContentException($"interface: '{PathOf(from)}' has no child \"{path}\".");

    /// <summary>The widget of type <typeparamref name="T"/> on the object at <paramref name="path"/> ("" for the object itself).</summary>
    private static T Widget<T>(SceneObject from, string path) where T : class =>
        Child(from, path).GetComponent<T>() ?? throw new ContentException($"interface: '{PathOf(from)}/{path}' has no {typeof(T).Name}.");

    /// <summary>
    /// Builds the path for error messages by climbing to the topmost ancestor. If the interface
    /// root were a parentless object named "ui", building_gui would give "ui/constructor/building",
    /// and a missing music toggle component would read 'ui/settings_window/music' has no Toggle. It
    /// runs only when a lookup has failed, since the message sits on the right of ??.
    /// </summary>
    private static string PathOf(SceneObject o) => o.Parent is null ? o.Name : PathOf(o.Parent) + "/" + o.Name;
}
