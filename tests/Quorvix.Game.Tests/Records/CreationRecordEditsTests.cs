/*
 * Checks the two edits that CreationRecordEdits makes on a ConstructionSave in memory: removing a
 * block by id, and taking over a loaded record. Both tests build small records with repeated ids
 * or distinct lists, call the edit once, and then look at what was left or adopted.
 */
using Quorvix.Game.Records;

namespace Quorvix.Game.Tests.Records;

public class CreationRecordEditsTests
{
    /// <summary>
    /// Targets keep the order given, repeats included. The button starts switched on, which lets
    /// the take-over test see it being switched off.
    /// </summary>
    static CustomButtonData Button(params string[] targets)
    {
        var button = new CustomButtonData { is_on = true };
        foreach (var id in targets)
            button.targets!.Add(new CustomButtonTarget { obj_id = id, direction = 1 });
        return button;
    }

    [Fact]
    public void Removing_a_block_drops_its_record_first_target_per_button_wheels_and_springs()
    {
        var save = new ConstructionSave { blocks = [] };
        save.blocks.Add(RecordTrees.Block("cube", "AAAAAAAAAA", 1));
        save.blocks.Add(RecordTrees.Block("wheel", "BBBBBBBBBB", 2));
        save.blocks.Add(RecordTrees.Block("copy", "AAAAAAAAAA", 3));
        // The removed id occurs twice here, at both ends, so that dropping one target can be told
        // from dropping each match.
        save.custom_buttons!.Add(Button("AAAAAAAAAA", "BBBBBBBBBB", "AAAAAAAAAA"));
        save.custom_buttons.Add(Button("BBBBBBBBBB"));
        save.wheels!.AddRange([new ConstructionWheel("AAAAAAAAAA"), new ConstructionWheel("BBBBBBBBBB"), new ConstructionWheel("AAAAAAAAAA")]);
        save.springs!.AddRange([new SpringsDatas { id = "AAAAAAAAAA" }, new SpringsDatas { id = "BBBBBBBBBB" }]);

        CreationRecordEdits.RemoveBlock(save, "AAAAAAAAAA");

        // Blocks lose just the first match: "copy" has the same id and stays.
        Assert.Equal(["wheel", "copy"], save.blocks.Select(b => b.name));
        Assert.Equal(["BBBBBBBBBB", "AAAAAAAAAA"], save.custom_buttons[0].targets!.Select(t => t.obj_id));
        Assert.Equal(["BBBBBBBBBB"], save.custom_buttons[1].targets!.Select(t => t.obj_id));
        // Wheels, unlike blocks and targets, lose both entries with the id.
        Assert.Equal(["BBBBBBBBBB"], save.wheels.Select(w => w.id));
        Assert.Equal(["BBBBBBBBBB"], save.springs.Select(s => s.id));
    }

    [Fact]
    public void Taking_over_a_loaded_record_adopts_its_lists_name_and_static_flag_with_switches_off()
    {
        var live = new ConstructionSave { blocks = [RecordTrees.Block("cube", "AAAAAAAAAA", 1)] };
        live.wheels!.Add(new ConstructionWheel("AAAAAAAAAA"));
        var loaded = new ConstructionSave { name = "saved", is_static = true, blocks = [] };
        loaded.custom_buttons!.Add(Button("AAAAAAAAAA"));
        loaded.wheels!.Add(new ConstructionWheel("AAAAAAAAAA") { type = WheelType.lead });

        CreationRecordEdits.TakeOver(live, loaded);

        // Same instance, not equal content: later changes through the live record also show in the
        // loaded one's lists.
        Assert.Same(loaded.custom_buttons, live.custom_buttons);
        Assert.Same(loaded.wheels, live.wheels);
        Assert.Same(loaded.springs, live.springs);
        Assert.Equal(("saved", true), (live.name, live.is_static));
        Assert.False(live.custom_buttons![0].is_on);
        // The loaded record has no blocks, so the one left here is the live record's own; blocks
        // are not taken over.
        Assert.Single(live.blocks!);
    }
}
