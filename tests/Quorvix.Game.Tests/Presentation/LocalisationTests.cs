/*
 * Checks the way from the system's language to the words on screen: locale variables give a
 * SystemLanguage, localizator picks a table for it, and each get_my_text takes its string from
 * that table by index. The first tests feed these steps by hand, and the later ones use the
 * building scene and the tables in the content. Those tables are parallel arrays, with Russian at
 * index 0 and English at index 1, so one index has to serve both.
 */
using Quorvix.Game.Editor;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Presentation;

public sealed class LocalisationTests
{
    /// <summary>
    /// LC_ALL and LC_MESSAGES each win over LANG: de_DE in LC_MESSAGES gives German although LANG
    /// is Russian. The encoding after the dot does not count, but the region can, as zh_TW selects
    /// Traditional Chinese. The C locale names no language and gives Unknown.
    /// </summary>
    [Theory]
    [InlineData(null, null, "ru_RU.UTF-8", SystemLanguage.Russian)]
    [InlineData("en_GB.UTF-8", null, "ru_RU.UTF-8", SystemLanguage.English)]
    [InlineData(null, "de_DE", "ru_RU.UTF-8", SystemLanguage.German)]
    [InlineData("", "", "pt_BR", SystemLanguage.Portuguese)]
    [InlineData(null, null, "zh_TW.Big5", SystemLanguage.ChineseTraditional)]
    [InlineData(null, null, "C.UTF-8", SystemLanguage.Unknown)]
    [InlineData(null, null, null, SystemLanguage.Unknown)]
    public void The_device_language_comes_from_the_locale_variables(string? lcAll, string? lcMessages, string? lang, SystemLanguage expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        // The variables come through a lookup function, so the locale of the machine running the
        // test has no effect.
        Assert.Equal(expected, DeviceLanguage.FromEnvironment(n => env.GetValueOrDefault(n)));
    }

    /// <summary>
    /// The wanted language is the device's when auto is set and the forced one otherwise. The last
    /// table with that language is taken, which is why Russian gives 2 and not 0, and index 1
    /// serves when none matches.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Japanese, true, SystemLanguage.English, 1)]   // no table: the second one
    [InlineData(SystemLanguage.Russian, true, SystemLanguage.English, 2)]    // two Russian tables: the later
    [InlineData(SystemLanguage.English, true, SystemLanguage.English, 1)]
    [InlineData(SystemLanguage.English, false, SystemLanguage.Russian, 2)]   // forced language wins over the device
    public void The_table_is_the_second_unless_a_later_one_serves_the_language(SystemLanguage device, bool auto, SystemLanguage forced, int expected)
    {
        Localisation[] tables =
        [
            new() { lang = SystemLanguage.Russian, worlds = ["0"] },
            new() { lang = SystemLanguage.English, worlds = ["1"] },
            new() { lang = SystemLanguage.Russian, worlds = ["2"] },
        ];
        var scene = new Scene();
        // The services and the fields are set before AddRoot, since the chosen table is read
        // straight afterwards without running a frame.
        scene.AddSystem(new GameServices(Platform.Content.ContentLibrary.Locate(), new Platform.Storage.DataFolder(Path.GetTempPath()), device));
        SceneObject holder = new("localizator");
        localizator loc = holder.AddComponent<localizator>();
        (loc.auto, loc.forse_lang, loc.localisations) = (auto, forced, tables);
        scene.AddRoot(holder);

        // Compared by reference because two of the tables share a language.
        Assert.Same(tables[expected], loc.cur_lang);
    }

    [Fact]
    public void A_text_reads_its_string_again_each_time_it_is_shown()
    {
        using var game = new BuildingFixture();
        game.OpenBuilding();
        SceneObject title = game.Ui("constructor/building/objs_list/title");
        Assert.Equal("Parts", title.GetComponent<Text>()!.Value);

        localizator loc = game.Scene.FindObjectOfType<localizator>()!;
        // Changing the table does not reach texts already on screen; the title keeps its old
        // string until it is hidden and shown again.
        loc.cur_lang = loc.localisations[0];
        Assert.Equal("Parts", title.GetComponent<Text>()!.Value);
        title.SetActive(false);
        title.SetActive(true);
        Assert.Equal("Детали", title.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_Russian_system_gets_the_interface_and_the_part_names_in_Russian()
    {
        using var game = new BuildingFixture(SystemLanguage.Russian);
        game.OpenBuilding();
        Assert.Equal(SystemLanguage.Russian, game.Cons.loc.cur_lang.lang);
        // The first label is an interface string and the second a part's name, which come from
        // separate arrays, so both are checked.
        Assert.Equal("Блоки", game.Ui("constructor/building/objs_list/menu/list/cubes/label").GetComponent<Text>()!.Value);
        Assert.Equal("Куб", game.Ui("constructor/building/objs_list/cubes/list/cube/name").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Both_tables_are_complete_for_every_text_and_part_of_the_content()
    {
        using var game = new BuildingFixture();
        Localisation[] tables = game.Scene.FindObjectOfType<localizator>()!.localisations;
        // The order matters as well as the content, because the second table is the fallback for
        // languages that have none.
        Assert.Equal([SystemLanguage.Russian, SystemLanguage.English], tables.Select(t => t.lang));
        Assert.All(tables, t => Assert.Equal(tables[1].worlds.Length, t.worlds.Length));
        Assert.All(tables, t => Assert.Equal(tables[1].blocks_names.Length, t.blocks_names.Length));
        Assert.All(tables.SelectMany(t => t.worlds.Concat(t.blocks_names)), s => Assert.False(string.IsNullOrWhiteSpace(s)));

        IEnumerable<SceneObject> layout = game.Scene.Roots;
        // Inactive objects are included so that screens not yet opened are checked too.
        int[] textIds = [.. layout.SelectMany(r => r.GetComponentsInChildren<get_my_text>(includeInactive: true)).Select(t => t.my_id)];
        Assert.NotEmpty(textIds);
        Assert.All(textIds, id => Assert.InRange(id, 0, tables[1].worlds.Length - 1));
        Assert.All(game.Cons.all_objs, part => Assert.InRange(part.GetComponent<obj_info>()!.name_index, 0, tables[1].blocks_names.Length - 1));
    }

    [Fact]
    public void Every_tap_prompt_says_click_when_a_mouse_is_present()
    {
        using var game = new BuildingFixture();
        Localisation[] tables = game.Scene.FindObjectOfType<localizator>()!.localisations;
        (Localisation ru, Localisation en) = (tables[0], tables[1]);
        // Prompts are found by their English wording, so a new one that starts with "Tap " is
        // covered without being listed here.
        get_my_text[] prompts = [.. game.Scene.Roots
            .SelectMany(r => r.GetComponentsInChildren<get_my_text>(includeInactive: true))
            .Where(t => en.worlds[t.my_id].StartsWith("Tap ", StringComparison.Ordinal))];
        Assert.NotEmpty(prompts);
        Assert.All(prompts, t =>
        {
            // A negative mouse_id means that the text has no variant for the mouse, and it could
            // not be used as an index below.
            Assert.True(t.mouse_id >= 0, $"\"{en.worlds[t.my_id]}\" has no mouse variant");
            Assert.StartsWith("Click ", en.worlds[t.mouse_id], StringComparison.Ordinal);
            Assert.StartsWith("Щёлк", ru.worlds[t.mouse_id], StringComparison.Ordinal);
        });
    }
}
