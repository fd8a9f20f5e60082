/*
 * Exercises the pause menu together with the tracking of unsaved work that decides whether
 * quitting needs a question. Tests reach a screen through the fixture, change the world by
 * creating blocks or whole creations, then act through Escape, clicks or direct menu calls.
 * Results are read from the menu's state, the scene's time scale, the quit request in Lifetime and
 * UnsavedWork.Any. Input and scene changes are followed by a few frames, because the checks read
 * the state those frames leave behind.
 */
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Platform.Input;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Play;

/// <summary>The Escape menu: on every screen, pausing the world, quitting with a question only when work would be lost.</summary>
public sealed class PauseMenuTests : IDisposable
{
    private readonly BuildingFixture _game = new();

    /// <summary>
    /// The menu is looked up in the scene on each use, so the scene gets two frames to start before
    /// a test asks for it.
    /// </summary>
    public PauseMenuTests() => _game.Host.Run(2);

    public void Dispose() => _game.Dispose();

    private pause_menu Menu => _game.Scene.FindObjectOfType<pause_menu>()!;

    private void Escape()
    {
        // Press and release fall on successive frames, and Run(2) plays both: from frame 10, the
        // key goes down at 10 and up at 11. Without the release, a second call would not be a new
        // press.
        long t = _game.Host.FrameNumber;
        _game.Host.Script.KeyDown(t, KeyCode.Escape).KeyUp(t + 1, KeyCode.Escape);
        _game.Host.Run(2);
    }

    public static TheoryData<string> Screens => ["select", "building", "play"];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Escape_opens_the_menu_and_stops_the_world_and_Escape_again_resumes(string screen)
    {
        // The fixture starts on the select screen, so that case needs no setup. Play is reached by
        // way of building, and the half second lets the hand-over finish before Escape is pressed.
        if (screen != "select")
        {
            _game.OpenBuilding();
            if (screen == "play")
            {
                _game.Cons.ContinueInitCreation();
                _game.Host.RunSeconds(0.5f);
                Assert.True(_game.Cons.creation_controls.ActiveSelf);
            }
        }
        Escape();
        Assert.True(Menu.IsOpen);
        Assert.Equal(0f, _game.Scene.Time.TimeScale);
        creation cr = _game.Scene.FindObjectOfType<creation>()!;
        // The root block's position stands for the whole world here: if physics still ran, sixty
        // frames would be enough to move a creation that is in play.
        var pose = cr.root_cube_inst!.Position;
        _game.Host.Run(60); // scene time stands still, so count frames
        Assert.Equal(pose, cr.root_cube_inst!.Position);

        Escape();
        Assert.False(Menu.IsOpen);
        Assert.Equal(1f, _game.Scene.Time.TimeScale);
    }

    [Fact]
    public void Quitting_an_untouched_world_needs_no_question_and_a_changed_one_asks_first()
    {
        Escape();
        Menu.MenuQuit();
        Assert.True(_game.Scene.Lifetime.QuitRequested);

        // A second fixture is needed because the first one already has QuitRequested set, which
        // would hide whether the changed world held the quit back.
        using var changed = new BuildingFixture();
        changed.Host.Run(2);
        changed.Cons.CreateNewCreationOpen();
        changed.Cons.CreateNewCreationPreview(new System.Numerics.Vector3(640, 300, 0));
        changed.Cons.CreateNewCreationCreate();
        changed.Host.Run(2);
        pause_menu menu = changed.Scene.FindObjectOfType<pause_menu>()!;
        menu.Open();
        menu.MenuQuit();
        // With work at stake, MenuQuit only raises the question. Cancelling returns to the open
        // menu, so MenuQuit has to be called again before ConfirmQuit lets the quit through.
        Assert.False(changed.Scene.Lifetime.QuitRequested);
        Assert.True(menu.quit_question!.ActiveSelf);
        menu.CancelQuit();
        Assert.True(menu.IsOpen);
        Assert.False(menu.quit_question.ActiveSelf);
        menu.MenuQuit();
        menu.ConfirmQuit();
        Assert.True(changed.Scene.Lifetime.QuitRequested);
    }

    [Fact]
    public void Closing_the_window_with_unsaved_work_asks_instead_and_without_it_goes_through()
    {
        Assert.True(_game.Scene.Lifetime.AllowClose());

        creation cr = _game.OpenBuilding();
        _game.Cons.cur_obj = _game.Cons.all_objs.First(t => t.Name == "cube");
        // wa = 1 with the other rotation parts left unset means no rotation, and yp = 1 puts the
        // cube one unit above the creation's origin.
        var block = new Quorvix.Game.Records.ConstructionBlock { name = "cube", id = "cube000000", trs = new Quorvix.Game.Records.TRS { yp = 1, wa = 1, xs = 1, ys = 1, zs = 1 } };
        _game.Cons.CreateObject(cr, block);
        _game.Host.Run(1);

        // AllowClose is more than a query: when it refuses, it also opens the quit question and
        // stops time, which the next two checks rely on.
        Assert.False(_game.Scene.Lifetime.AllowClose());
        Assert.True(Menu.quit_question!.ActiveSelf);
        Assert.Equal(0f, _game.Scene.Time.TimeScale);
        // Clearing the mark by hand isolates the rule: the same world may close once its work
        // counts as saved, even with the question still showing.
        UnsavedWork.Of(_game.Scene).MarkSaved();
        Assert.True(_game.Scene.Lifetime.AllowClose());
    }

    [Fact]
    public void Settings_opens_the_settings_window_and_save_saves_the_creation_while_building_and_the_world_elsewhere()
    {
        Escape();
        Assert.True(Menu.settings_entry!.ActiveSelf);
        _game.Click(Menu.settings_entry);
        Assert.False(Menu.IsOpen);
        Assert.True(_game.Cons.settings_window_root.ActiveSelf);
        // The settings window has to be closed first, so that the next Escape opens the menu
        // again.
        _game.Cons.CloseSettings();

        Escape();
        Assert.True(Menu.save_entry!.ActiveSelf);
        _game.Click(Menu.save_entry);
        Assert.True(_game.Ui("save_load_gui/save_world").ActiveSelf, "the world save window is not open");
        // Closing the world save window matters for the last check, which needs it inactive after
        // saving from the building screen.
        _game.Cons.SaveWorldClose();
        _game.Host.Run(1);

        _game.OpenBuilding();
        Escape();
        _game.Click(Menu.save_entry);
        Assert.True(_game.Cons.save_load_gui.ActiveSelf);
        Assert.False(_game.Ui("save_load_gui/save_world").ActiveSelf, "building saves the creation, not the world");
    }

    [Fact]
    public void A_world_save_makes_the_work_safe_and_a_creation_save_that_creation()
    {
        creation cr = _game.OpenBuilding();
        _game.Cons.cur_obj = _game.Cons.all_objs.First(t => t.Name == "cube");
        _game.Cons.CreateObject(cr, new Quorvix.Game.Records.ConstructionBlock { name = "cube", id = "cube000000", trs = new Quorvix.Game.Records.TRS { yp = 1, wa = 1, xs = 1, ys = 1, zs = 1 } });
        _game.Host.Run(1);
        Assert.True(UnsavedWork.Of(_game.Scene).Any);
        // Saving one creation clears the mark here because its new cube is the only unsaved
        // change. The creation made next raises the mark again, and this time a world save clears
        // it.
        Assert.True(_game.Cons.Save("mine"));
        Assert.False(UnsavedWork.Of(_game.Scene).Any);

        _game.Cons.CreateNewCreationOpen();
        _game.Cons.CreateNewCreationPreview(new System.Numerics.Vector3(640, 300, 0));
        _game.Cons.CreateNewCreationCreate();
        _game.Host.Run(2);
        Assert.True(UnsavedWork.Of(_game.Scene).Any);
        Assert.True(_game.Cons.SaveWorld("everything"));
        Assert.False(UnsavedWork.Of(_game.Scene).Any);
    }

    [Fact]
    public void A_loaded_world_is_saved_work_until_it_changes()
    {
        creation cr = _game.OpenBuilding();
        _game.Cons.cur_obj = _game.Cons.all_objs.First(t => t.Name == "cube");
        _game.Cons.CreateObject(cr, new Quorvix.Game.Records.ConstructionBlock { name = "cube", id = "cube000000", trs = new Quorvix.Game.Records.TRS { yp = 1, wa = 1, xs = 1, ys = 1, zs = 1 } });
        _game.Host.Run(1);
        Assert.True(_game.Cons.SaveWorld("kept"));
        // A second creation is added after the save, so that finding a single one after loading
        // proves the load replaced the world instead of adding to it.
        _game.Cons.CreateNewCreationOpen();
        _game.Cons.CreateNewCreationPreview(new System.Numerics.Vector3(640, 300, 0));
        _game.Cons.CreateNewCreationCreate();
        _game.Host.Run(2);
        Assert.True(UnsavedWork.Of(_game.Scene).Any);

        _game.Cons.LoadWorldOpenList();
        _game.Cons.LoadWorld("kept");
        // The load builds creations and blocks over these frames. Checking afterwards proves that
        // this building is not itself counted as a change by the player.
        _game.Host.Run(3);
        creation loaded = Assert.Single(_game.Scene.FindObjectsOfType<creation>());
        Assert.Contains(loaded.creation_data.blocks ?? [], b => b.name == "cube");
        Assert.False(UnsavedWork.Of(_game.Scene).Any, "the world as loaded counts as unsaved");

        _game.Cons.cur_obj = _game.Cons.all_objs.First(t => t.Name == "cube");
        // A new id and yp = 2 keep this cube apart from the loaded one, which has id cube000000 at
        // yp = 1.
        _game.Cons.CreateObject(loaded, new Quorvix.Game.Records.ConstructionBlock { name = "cube", id = "cube000001", trs = new Quorvix.Game.Records.TRS { yp = 2, wa = 1, xs = 1, ys = 1, zs = 1 } });
        _game.Host.Run(1);
        Assert.True(UnsavedWork.Of(_game.Scene).Any);
    }
}
