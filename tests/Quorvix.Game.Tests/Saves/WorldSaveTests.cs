/*
 * Exercises saving and loading whole worlds, partly through clicks on the interface and partly
 * through direct calls on the constructor, then checks the scene, the windows and the files on
 * disk. The tests start from a fixture whose constructor has left building, and they share helpers
 * that make a creation and that type a name into the save window. Making, destroying and listing
 * things spreads over frames, so a test runs the host before it reads the scene and finishes a
 * listing before it reads the entries.
 */
using System.Numerics;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Saves;

public sealed class WorldSaveTests : IDisposable
{
    private readonly SaveFixture _f = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets its own scene and data and starts
    /// outside building, where the save and load buttons of the creations screen can be clicked.
    /// </summary>
    public WorldSaveTests() => _f.Cons.ExitFromBuilding();

    public void Dispose() => _f.Dispose();

    private constructor Cons => _f.Cons;

    /// <summary>
    /// Takes a copy of the template through the steps by hand: activate it, give it a root cube,
    /// clear it, add its button. The frame at the end lets the new objects settle before the caller
    /// builds on them or searches the scene.
    /// </summary>
    private creation NewCreation(Vector3 at)
    {
        SceneObject made = _f.Scene.Instantiate(Cons.new_creation_template!, at, Quaternion.Identity);
        made.SetActive(true);
        creation cr = made.GetComponent<creation>()!;
        Cons.GiveRootCube(cr);
        cr.ClearCreation(true);
        Cons.CreateButtonForCreation(cr);
        _f.Game.Host.Run(1);
        return cr;
    }

    /// <summary>
    /// Goes through the real window, from its button to OK. It makes no claim about the outcome,
    /// because a refused or already used name leaves the window open, and the callers check which
    /// of these happened.
    /// </summary>
    private void SaveWorld(string typed)
    {
        _f.Game.Click(_f.Game.Ui("creations/save_world"));
        Assert.True(Cons.save_world_window.ActiveInHierarchy);
        Assert.False(Cons.creation_select.ActiveSelf);
        Cons.save_world_input.SetText(typed);
        // The field caps what is typed; the rule holds without it.
        Cons.SaveWorldInput(typed);
        _f.Game.Click(_f.Game.Ui("save_load_gui/save_world/save/back/ok"));
    }

    private string MessageOf(SceneObject window) => window.Find("message")!.GetComponent<Text>()!.Value;

    [Fact]
    public void A_world_of_three_creations_comes_back_at_the_root_positions_unrotated_named_in_order_with_its_block_ids()
    {
        creation second = NewCreation(new Vector3(10, 2, 5));
        creation third = NewCreation(new Vector3(-8, 4, 12));
        _f.Build(second, SaveFixture.Cube(1, "SECOND0001"));
        _f.Build(third, SaveFixture.Cube(1, "THIRD00001"), SaveFixture.Cube(2, "THIRD00002"));
        // The order of this search is the reference for the rest of the test: roots, ids and the
        // loaded creations are matched by index, so the load has to bring the creations back in
        // the same order.
        creation[] saved = [.. _f.Scene.FindObjectsOfType<creation>()];
        // Positions are read from the root cubes but compared below with the loaded owners, since
        // a loaded creation is placed where its root cube stood, without rotation.
        Vector3[] roots = [.. saved.Select(c => c.root_cube_inst!.Position)];
        string[][] ids = [.. saved.Select(c => c.creation_data.blocks!.Select(b => b.id!).ToArray())];
        SaveWorld("home");
        Assert.True(Cons.creation_select.ActiveSelf);
        // One creation is moved and another destroyed, so the scene no longer matches the save. A
        // load that did nothing, or only added to what is there, would fail the checks below.
        second.Owner.Position += new Vector3(50, 0, 0);
        _f.Scene.Destroy(third.Owner);
        _f.Game.Host.Run(1);

        _f.Game.Click(_f.Game.Ui("creations/load_world"));
        _f.FinishListing(Cons.Worlds.List);
        _f.Game.Host.Run(2); // the entries are laid out in the frames after they are made
        load_world_button entry = Assert.Single(_f.Entries<load_world_button>(Cons.load_world_list));
        _f.Game.Click(entry.Owner);
        _f.Game.Host.Run(2);

        creation[] loaded = [.. _f.Scene.FindObjectsOfType<creation>()];
        Assert.Equal(3, loaded.Length);
        string template = Cons.new_creation_template!.Name;
        Assert.Equal([template + "0", template + "1", template + "2"], loaded.Select(c => c.Owner.Name));
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Vector3.Distance(roots[i], loaded[i].Owner.Position) < 1e-4f, $"creation {i} at {loaded[i].Owner.Position}, saved at {roots[i]}");
            Assert.True(Rotations.Angle(Quaternion.Identity, loaded[i].Owner.Rotation) < 1e-3f);
            Assert.Equal(ids[i], loaded[i].creation_data.blocks!.Select(b => b.id!));
            // The ids must be on the built objects as well as in the record. OfType drops the
            // nulls that come from objects without an obj_id, so only objects carrying an id are
            // compared.
            Assert.Equal(ids[i], loaded[i].creation_objects.Select(o => o.GetComponent<obj_id>()?.id).OfType<string>());
        }
        // Destroyed buttons can still turn up in the search, so they are left out. The count of
        // three shows that the buttons of the replaced creations are gone.
        Assert.Equal(3, Cons.creation_select.GetComponentsInChildren<creation_select_button>().Count(b => !b.Owner.IsDestroyed));
        Assert.False(Cons.save_load_gui.ActiveSelf);
        Assert.True(Cons.creation_select.ActiveSelf);
    }

    [Fact]
    public void Two_creations_loaded_from_the_same_record_share_block_ids()
    {
        _f.Build(_f.Creation, SaveFixture.Cube(1, "SHARED0001"));
        // Both entries refer to the same construction record, 20 units apart, so its block id
        // appears in two creations at once. Filling must keep the id in both rather than renumber
        // one.
        var world = new World { w_creation = [
            new WorldCreation { x_pos = 0, construction = _f.Creation.creation_data },
            new WorldCreation { x_pos = 20, construction = _f.Creation.creation_data }] };
        Cons.Worlds.Fill(world);
        _f.Game.Host.Run(2);
        Assert.All(_f.Scene.FindObjectsOfType<creation>(), c => Assert.Equal("SHARED0001", Assert.Single(c.creation_data.blocks!).id));
    }

    [Fact]
    public void The_world_list_shows_each_world_once_however_often_it_opens()
    {
        Cons.SaveWorld("one");
        Cons.SaveWorld("two");
        Cons.LoadWorldOpenList();
        _f.FinishListing(Cons.Worlds.List);
        Cons.CloseLoadWorld();
        Cons.LoadWorldOpenList();
        // One frame after reopening, the list is opened again without being closed or finished.
        // Entries from the earlier openings must not remain beside those of the last one.
        _f.Game.Host.Run(1);
        Cons.LoadWorldOpenList();
        _f.FinishListing(Cons.Worlds.List);
        // Sorted by name, because the test is about duplicates and not about the order of the
        // list.
        Assert.Equal(["one", "two"], _f.Entries<load_world_button>(Cons.load_world_list).Select(e => e.load_name).Order());
    }

    [Fact]
    public void An_existing_name_shows_the_question_over_the_name_window_and_confirming_replaces_the_world()
    {
        SaveWorld("home");
        NewCreation(new Vector3(5, 1, 5));
        SaveWorld("home");
        Assert.True(Cons.save_world_allready_name.ActiveInHierarchy);
        Assert.True(Cons.save_world_window.ActiveInHierarchy);
        // The scene now holds two creations, but the file still holds the one from the first save:
        // nothing is overwritten until the question is answered.
        Assert.Single(RecordFile.Read<World>(_f.WorldsRoot + "/home/home.qxw2").w_creation!);

        _f.Game.Click(_f.Game.Ui("save_load_gui/save_world/allready_name/window/ok"));
        Assert.Equal(2, RecordFile.Read<World>(_f.WorldsRoot + "/home/home.qxw2").w_creation!.Count);
        Assert.False(Cons.save_load_gui.ActiveSelf);
    }

    [Fact]
    public void An_empty_world_name_saves_under_a_generated_name_that_the_list_shows()
    {
        SaveWorld("");
        // The generated name is read from the only folder under the worlds root, as the last part
        // of its path.
        string name = Assert.Single(Directory.GetDirectories(_f.WorldsRoot)).Split('/')[^1];
        Assert.Matches("^QX[0-9]{1,4}$", name);
        Assert.Empty(Directory.GetFiles(_f.WorldsRoot));
        Cons.LoadWorldOpenList();
        _f.FinishListing(Cons.Worlds.List);
        Assert.Equal(name, Assert.Single(_f.Entries<load_world_button>(Cons.load_world_list)).load_name);
    }

    /// <summary>
    /// The rows cover path separators, the parent folder, device names with and without an
    /// extension, a forbidden sign, a control character, a trailing dot and excessive length. Only
    /// the last has a reason of its own.
    /// </summary>
    [Theory]
    [InlineData("../escape", "This name cannot be used")]
    [InlineData("a\\b", "This name cannot be used")]
    [InlineData("..", "This name cannot be used")]
    [InlineData("CON", "This name cannot be used")]
    [InlineData("aux.world", "This name cannot be used")]
    [InlineData("what?", "This name cannot be used")]
    [InlineData("tab\there", "This name cannot be used")]
    [InlineData("dot.", "This name cannot be used")]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890", "This name is too long.")]
    public void A_name_that_cannot_be_a_folder_is_refused_with_its_reason_and_nothing_is_written(string hostile, string reason)
    {
        SaveWorld(hostile);
        Assert.True(Cons.save_world_window.ActiveInHierarchy);
        Assert.StartsWith(reason, MessageOf(Cons.save_world_window));
        // Files whose names start with quorvix are ignored. What remains must be exactly the two
        // files a start leaves, so a name such as ../escape has put nothing outside the worlds
        // folder either.
        Assert.Equal(["data.dat", "settings.json"], _f.DataFiles().Where(f => !f.StartsWith("quorvix", StringComparison.Ordinal)));
        Assert.Empty(Directory.GetDirectories(_f.WorldsRoot));
    }

    [Fact]
    public void A_damaged_world_clears_nothing_says_so_and_keeps_the_list_open()
    {
        Cons.SaveWorld("bad");
        // The folder and file name stay valid and only the content is broken, so the load gets as
        // far as decoding before it fails.
        File.WriteAllBytes(_f.WorldsRoot + "/bad/bad.qxw2", [0, 1, 0, 0, 0, 255, 255]);
        creation before = _f.Creation;
        Cons.LoadWorldOpenList();
        Cons.LoadWorld("bad");
        _f.Game.Host.Run(1);
        // Comparing the instance, and not just the count, shows that the old creation was never
        // cleared and rebuilt.
        Assert.Same(before, Assert.Single(_f.Scene.FindObjectsOfType<creation>()));
        Assert.True(Cons.load_world_list_window.ActiveInHierarchy);
        Assert.Equal("This save is damaged and cannot be loaded.", MessageOf(Cons.load_world_list_window));

        // A world that does not exist is handled differently from a damaged one: the windows close
        // and the creation screen returns, with no message left open.
        Cons.LoadWorld("missing");
        Assert.False(Cons.save_load_gui.ActiveSelf);
        Assert.True(Cons.creation_select.ActiveSelf);
    }

    [Fact]
    public void World_windows_opened_from_the_building_screen_return_to_it_and_a_loaded_world_returns_to_the_creation_select_screen()
    {
        Cons.SelectCreationForEdit(_f.Creation);
        _f.Game.Host.Run(1);
        Assert.Equal("building", Cons.state);
        // Opening the window hides the building screen and sets the state to wait. Closing it must
        // restore both, and not fall back to the creation screen.
        Cons.SaveWorldOpenInput();
        Assert.False(Cons.constructor_gui.ActiveSelf);
        Assert.Equal("wait", Cons.state);
        Cons.SaveWorldClose();
        Assert.True(Cons.constructor_gui.ActiveSelf);
        Assert.False(Cons.creation_select.ActiveSelf);
        Assert.Equal("building", Cons.state);

        // This time the list is also opened from building, but the load replaces the creation
        // being edited, so there is nothing to return to: cur_creation becomes null and the
        // selection screen shows.
        Cons.SaveWorld("here");
        Cons.LoadWorldOpenList();
        Cons.LoadWorld("here");
        _f.Game.Host.Run(2);
        Assert.False(Cons.constructor_gui.ActiveSelf);
        Assert.True(Cons.creation_select.ActiveSelf);
        Assert.Null(Cons.cur_creation);
        Assert.Equal("wait", Cons.state);
    }
}
