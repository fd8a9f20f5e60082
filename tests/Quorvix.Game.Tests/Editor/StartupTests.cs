/*
 * Checks what start-up leaves behind: loadable templates, a resolved interface, a filled
 * catalogue, save folders, and panels and cameras that respond. The template test reads the
 * content library directly; the others build their own BuildingFixture and dispose it. They run a
 * frame or call OpenBuilding before looking at game.Cons, because start-up happens in the first
 * frame. The missing-path test depends on this too, as it expects the exception from Run(1) and
 * not from the fixture's constructor.
 */
using Quorvix.Game.Parts;
using Quorvix.Game.Editor;
using Quorvix.Game.Records;
using Quorvix.Platform.Content;
using Quorvix.Platform.Input;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Editor;

public sealed class StartupTests
{
    [Fact]
    public void Every_template_of_the_content_loads_with_known_components_and_fields()
    {
        // Component types and content assets are registered before any template is loaded, because
        // templates refer to them by name.
        ComponentTypes.Register(typeof(BuildingScene).Assembly);
        Quorvix.Game.Presentation.ContentAssets.Register();
        var content = new ContentLibrary(ContentLibrary.Locate().Root);
        string[] folders = ["objs", "creation", "world", "lang", "sound", "ui", "ui/panels", "capture"];
        // GetFiles does not descend into subfolders, which is why ui and ui/panels are listed
        // separately. A new content folder is covered once it is added to the list.
        foreach (string folder in folders)
            Assert.Equal(Directory.GetFiles(content.PathOf(folder), "*.json").Length, content.LoadAll(folder).Count);
    }

    [Fact]
    public void Start_up_resolves_the_interface_loads_the_catalogue_and_makes_the_save_folders()
    {
        using var game = new BuildingFixture();
        game.Host.Run(1);
        constructor cons = game.Cons;

        // Nothing is being built until a creation is picked on the creation-select screen.
        Assert.Equal("wait", cons.state);
        Assert.Null(cons.cur_creation);
        Assert.False(game.Scene.Input.SimulateMouseWithTouches);
        Assert.Equal(game.Services.Data.Root + "/saves", cons.save_folder_name);
        Assert.True(Directory.Exists(cons.save_folder_name) && Directory.Exists(cons.save_world_folder_name));
        // The comparison includes order, so moving a category in the list fails here as well as
        // dropping one.
        Assert.Equal(
            [CategoryType.categories, CategoryType.cubes, CategoryType.wheels, CategoryType.springs, CategoryType.lights, CategoryType.decor, CategoryType.weapons],
            cons.obj_lists_scroll.Select(c => c.cat));
        Assert.True(cons.all_objs.Length >= 9);
        Assert.True(cons.anhors_layer.Contains(anhor.Layer));
        Assert.All(cons.all_objs, part => Assert.Equal(part.Name, cons.GetMyIcon(part.Name)));
        // The game opens on the creation-select screen; the other panels are present and hidden.
        Assert.All([cons.constructor_gui, cons.preview_modifier, cons.delete_gui, cons.control_setup_root, cons.workshop_gui, cons.save_load_gui, cons.rate_game_window],
            o => Assert.False(o.ActiveSelf));
        Assert.True(cons.creation_select.ActiveInHierarchy);
    }

    [Fact]
    public void Every_interface_root_field_is_resolved()
    {
        using var game = new BuildingFixture();
        game.Host.Run(1);
        // GetFields returns public fields, so a new public scene object or component field is
        // checked without a change here. One that may rightly be null after start-up, as
        // cur_creation is, has to join the exclusions. Selecting names makes a failure list the
        // fields.
        var unresolved = typeof(constructor).GetFields()
            .Where(f => f.FieldType == typeof(SceneObject) || typeof(Component).IsAssignableFrom(f.FieldType))
            .Where(f => f.Name is not (nameof(constructor.cur_obj) or nameof(constructor.cur_creation) or nameof(constructor.creature_preview) or nameof(constructor.object_preview)))
            .Where(f => f.GetValue(game.Cons) is null)
            .Select(f => f.Name);
        Assert.Empty(unresolved);
    }

    [Fact]
    public void A_missing_interface_path_stops_the_start_up_naming_the_path()
    {
        // The panel's template is deleted through editContent, before the first frame looks for
        // its path.
        using var game = new BuildingFixture(editContent: dir => File.Delete(Path.Combine(dir, "ui", "panels", "53_rate_game.json")));
        var error = Assert.Throws<ContentException>(() => game.Host.Run(1));
        Assert.Contains("rate_game", error.Message);
    }

    [Fact]
    public void The_extra_panel_opens_and_closes_from_its_buttons()
    {
        using var game = new BuildingFixture();
        game.OpenBuilding();
        game.Click(game.Ui("constructor/building/more"));
        Assert.True(game.Cons.addetive_panel.ActiveSelf);
        game.Click(game.Ui("constructor/building/panel/window/close"));
        Assert.False(game.Cons.addetive_panel.ActiveSelf);
    }

    [Fact]
    public void Activating_the_main_camera_switches_every_other_camera_off_and_tells_on_board_cameras()
    {
        using var game = new BuildingFixture();
        game.Host.Run(1);
        SceneObject part = game.Scene.CreateObject("camera_part");
        // The camera sits on a child and custom_camera on the part, so disabling the one and
        // clearing the other's flag are two separate effects.
        Camera partCamera = game.Scene.CreateObject("lens", part).AddComponent<Camera>();
        custom_camera onBoard = part.AddComponent<custom_camera>();
        onBoard.active_camera = true;
        Camera main = game.Scene.FindObjectsWithTag(Camera.MainCameraTag).Single().GetComponent<Camera>()!;
        // Switched off first, so that finding it enabled afterwards proves the call did it.
        main.Enabled = false;

        game.Cons.ActivateMainCamera();

        Assert.True(main.Enabled);
        Assert.False(partCamera.Enabled);
        Assert.False(onBoard.active_camera);
    }
}

