/*
 * Covers the parts catalogue of the building screen: its order, its category panels, selecting a
 * part, and hidden parts that a pickup unlocks. Each test starts a BuildingFixture, often with its
 * own small set of templates, and compares the catalogue list all_objs with the buttons that point
 * into it by index. The unlocking test runs two games one after the other on the same data folder,
 * since the unlock has to outlive the first.
 */
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Platform.Interface;
using System.Numerics;
using Quorvix.Platform.Logging;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Editor;

public sealed class CatalogueTests
{
    [Fact]
    public void The_exchange_sort_gives_the_catalogue_order_and_the_button_indexes()
    {
        // The equal values of A and C expose the sorting method. Starting from A B C D, swapping
        // whenever an earlier number is larger goes B A C D, then D A C B, then D B C A. A stable
        // sort would end in D B A C, so replacing the sort changes the order and the indexes.
        var parts = new Dictionary<string, string>
        {
            ["a"] = BuildingFixture.Part("A", 100), ["b"] = BuildingFixture.Part("B", 5),
            ["c"] = BuildingFixture.Part("C", 100), ["d"] = BuildingFixture.Part("D", 1),
        };
        using var game = new BuildingFixture(parts: parts);
        game.Host.Run(1);

        Assert.Equal(["D", "B", "C", "A"], game.Cons.all_objs.Select(o => o.Name));
        var buttons = game.Ui("constructor/building/objs_list/cubes/list").Children.Select(b => b.GetComponent<obj_select_button>()!);
        // A button finds its part by position in the sorted list, so indexes have to be given out
        // after sorting.
        Assert.Equal([0, 1, 2, 3], buttons.Select(b => b.obj_index));
    }

    [Fact]
    public void Choosing_a_category_swaps_the_panels_when_the_open_animation_ends_and_back_returns_to_the_menu()
    {
        using var game = new BuildingFixture();
        game.OpenBuilding();
        SceneObject menu = game.Ui("constructor/building/objs_list/menu"), cubes = game.Ui("constructor/building/objs_list/cubes");
        SceneObject back = game.Cons.categories_back_button;

        game.Click(game.Ui("constructor/building/objs_list/menu/list/cubes"));
        Assert.Equal((int)CategoryType.cubes, game.Cons.cur_category);
        // The category changes at once, but the menu stays visible until the animation is over.
        // The half second below waits for that.
        Assert.True(menu.ActiveSelf);
        game.Host.RunSeconds(0.5f);
        Assert.Equal([false, true, false], new[] { menu.ActiveSelf, cubes.ActiveSelf, game.Ui("constructor/building/objs_list/decor").ActiveSelf });
        Assert.True(back.ActiveSelf);

        game.Click(back);
        game.Host.RunSeconds(0.5f);
        Assert.Equal((int)CategoryType.categories, game.Cons.cur_category);
        // Looks at every panel, so one left open beside the menu would be noticed.
        Assert.All(game.Cons.obj_lists_scroll, p => Assert.Equal(p.cat == CategoryType.categories, p.Owner.ActiveSelf));
        Assert.False(back.ActiveSelf);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Weapons", new[] { "Cannon", "Rocket launcher", "Beam", "Spray", "Bomb", "Blade" })]
    [InlineData(SystemLanguage.Russian, "Оружие", new[] { "Пушка", "Ракетница", "Лазер", "Распылитель", "Бомба", "Лезвие" })]
    public void The_weapon_parts_have_their_own_category_with_names_and_icons(SystemLanguage language, string category, string[] names)
    {
        using var game = new BuildingFixture(language);
        game.OpenBuilding();
        Assert.Equal(category, game.Ui("constructor/building/objs_list/menu/list/weapons/label").GetComponent<Text>()!.Value);
        Assert.Equal("cat_weapons", game.Ui("constructor/building/objs_list/menu/list/weapons/ico").GetComponent<Image>()!.Sprite);

        IReadOnlyList<SceneObject> buttons = game.Ui("constructor/building/objs_list/weapons/list").Children;
        // Object names are the template names and stay the same in both languages; only the label
        // texts below them change.
        Assert.Equal(["cannon", "rocket_launcher", "laser", "spray", "bomb", "blade"], buttons.Select(b => b.Name));
        Assert.Equal(names, buttons.Select(b => b.Find("name")!.GetComponent<Text>()!.Value));
        Assert.All(buttons, b => Assert.Equal(b.Name, b.Find("ico")!.GetComponent<Image>()!.Sprite));
        // The beam is the range's prize: listed, but not shown until found.
        Assert.Equal(["laser"], buttons.Where(b => !b.ActiveSelf).Select(b => b.Name));
        // A weapon must not be listed a second time among the springs.
        Assert.DoesNotContain(game.Ui("constructor/building/objs_list/springs/list").Children, b => buttons.Any(w => w.Name == b.Name));
    }

    [Fact]
    public void Clicking_a_part_selects_it_with_the_click_cue_and_marks_its_button()
    {
        using var game = new BuildingFixture();
        game.OpenBuilding();
        game.Click(game.Ui("constructor/building/objs_list/menu/list/cubes"));
        game.Host.RunSeconds(0.5f);
        SceneObject button = game.Ui("constructor/building/objs_list/cubes/list").Children[1];
        // Other sounds may already be playing, so the test looks for one more than before instead
        // of a fixed count.
        int cues = game.Scene.FindObjectOfType<audio_man>()!.aud.PlayingOneShots;

        game.Click(button);

        Assert.Same(game.Cons.all_objs[1], game.Cons.cur_obj);
        Assert.Equal(cues + 1, game.Scene.FindObjectOfType<audio_man>()!.aud.PlayingOneShots);
        Assert.True(button.Find("selected")!.ActiveSelf);
        Assert.False(game.Ui("constructor/building/objs_list/cubes/list").Children[0].Find("selected")!.ActiveSelf);
    }

    [Fact]
    public void A_template_without_catalogue_data_is_never_selected()
    {
        // The second template has only a name, which leaves nothing for the catalogue to work
        // with.
        var parts = new Dictionary<string, string> { ["a"] = BuildingFixture.Part("A"), ["b"] = """{ "name": "B" }""" };
        using var game = new BuildingFixture(parts: parts);
        game.Host.Run(1);
        // The refused part is tried first, while nothing is selected, so null proves the refusal.
        // Index 0 then shows that selecting works at all.
        game.Cons.SelectObj(1);
        Assert.Null(game.Cons.cur_obj);
        game.Cons.SelectObj(0);
        Assert.Equal("A", game.Cons.cur_obj!.Name);
    }

    [Fact]
    public void A_hidden_part_is_listed_once_a_creation_finds_its_pickup_and_at_every_later_start()
    {
        var parts = new Dictionary<string, string> { ["a"] = BuildingFixture.Part("A"), ["gem"] = BuildingFixture.Part("gem", hidden: true) };
        // Both games share this folder, and the GUID keeps other runs from finding an unlock in
        // it. The first game is disposed before the second one opens the folder.
        string data = Path.Combine(Path.GetTempPath(), "quorvix-data-" + Guid.NewGuid().ToString("N"));
        using (var game = new BuildingFixture(parts: parts, dataDir: data))
        {
            game.Host.Run(1);
            SceneObject gemButton = ButtonOf(game, "gem");
            Assert.False(gemButton.ActiveSelf);

            var log = new MemoryLogSink();
            // The log's sinks are shared by the whole process, so the sink is taken out in the
            // finally block even when an assertion fails.
            Log.AddSink(log);
            try
            {
                // Two creations already inside the pickup's trigger: both enter in the first physics step.
                SceneObject pickup = game.Scene.CreateObject("gem");
                pickup.AddComponent<SphereCollider>().IsTrigger = true;
                pickup.GetComponent<SphereCollider>()!.Radius = 2f;
                pickup_item item = pickup.AddComponent<pickup_item>();
                // Both parts start half a unit from the centre of a trigger of radius 2. The rock
                // added after them belongs to no creation.
                Falling(CreationPart(game.Scene, new Vector3(0.5f, 0, 0)));
                Falling(CreationPart(game.Scene, new Vector3(-0.5f, 0, 0)));
                Falling(game.Scene.CreateObject("rock"));
                game.Host.Run(3);

                Assert.True(item.unlocked);
                Assert.True(pickup.IsDestroyed);
                // Two creations enter, but the find may be reported only once.
                Assert.Single(log.Entries, e => e.Message.Contains("gem"));
            }
            finally { Log.RemoveSink(log); }
            Assert.True(gemButton.ActiveSelf);
            // The unlock is stored under two keys, the part's name and the same name with a
            // prefix; both must be set.
            Assert.Equal(1, game.Services.Settings.GetInt("hiden_gem"));
            Assert.Equal(1, game.Services.Settings.GetInt("gem"));
        }

        using var again = new BuildingFixture(parts: parts, dataDir: data);
        again.Host.Run(1);
        Assert.True(ButtonOf(again, "gem").ActiveSelf);
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void A_pickup_that_names_no_part_just_goes()
    {
        using var game = new BuildingFixture();
        game.Host.Run(1);
        // The pickup is tied to a part by its object name, and no template has this one.
        SceneObject pickup = game.Scene.CreateObject("no_such_part");
        pickup_item item = pickup.AddComponent<pickup_item>();
        game.Host.Run(1);
        // Enter is called directly, so no colliders or physics step are needed.
        item.Enter(CreationPart(game.Scene));
        game.Host.Run(1);
        Assert.True(pickup.IsDestroyed);
    }

    /// <summary>
    /// Goes from button to part through obj_index and includes inactive buttons, because the button
    /// of a hidden part is inactive. Single throws unless exactly one button matches.
    /// </summary>
    private static SceneObject ButtonOf(BuildingFixture game, string part) =>
        game.Cons.building_gui.GetComponentsInChildren<obj_select_button>(includeInactive: true)
            .Single(b => game.Cons.all_objs[b.obj_index].Name == part).Owner;

    /// <summary>
    /// Returns the child block, not the root that holds the creation component, so a pickup has to
    /// recognise a creation from one of its parts. Moving the root carries the block along.
    /// </summary>
    private static SceneObject CreationPart(Scene scene, Vector3 at = default)
    {
        SceneObject root = scene.CreateObject("creation");
        root.AddComponent<creation>();
        root.LocalPosition = at;
        return scene.CreateObject("cube", root);
    }

    /// <summary>
    /// Gives the object a shape and a moving body, so that the physics step can report it entering
    /// the trigger.
    /// </summary>
    private static void Falling(SceneObject part)
    {
        part.AddComponent<BoxCollider>();
        part.AddComponent<RigidBody>();
    }
}
