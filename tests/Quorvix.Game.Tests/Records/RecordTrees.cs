/*
 * Builds ConstructionSave, World and GameDataSave trees and compares two trees by reflection.
 * Random picks a root class and passes one generator down through the builders, so a seed fixes
 * the whole tree, and adding or reordering a draw changes every tree after it. AssertEqual
 * descends through lists and public fields, comparing values and not object identity. It keeps no
 * record of visited objects, so a tree must not contain cycles.
 */
using System.Collections;
using Quorvix.Game.Records;
using Quorvix.Platform.Input;

namespace Quorvix.Game.Tests.Records;

/// <summary>Record trees for tests: the worked example, seeded random trees, and structural comparison.</summary>
internal static class RecordTrees
{
    public const string Player = "PlayerPlayerPlayer01";

    /// <summary>A saved creation with two blocks (a cube and a wheel) by one player and the wheel's record.</summary>
    public static ConstructionSave CubeAndWheel()
    {
        var cube = Block("cube", "AAAAAAAAAA", 1f);
        var wheel = Block("wheel", "BBBBBBBBBB", 2f);
        // Only blocks is set here; the other lists come from the constructor. Adding two blocks to
        // the empty list leaves Count 2 and Capacity 4, so even this small tree has spare room
        // that must survive a round trip.
        var save = new ConstructionSave { name = "my car", blocks = [] };
        save.blocks.Add(cube);
        save.blocks.Add(wheel);
        save.wheels!.Add(new ConstructionWheel(wheel.id));
        return save;
    }

    /// <summary>
    /// Copies the name into a new string, while user_id and id keep the reference they are given,
    /// so blocks share one player string but not their names. Seed 1 gives red 0.1 and position (1,
    /// -1, 0.5); the rotation is a quarter turn about Y.
    /// </summary>
    public static ConstructionBlock Block(string name, string id, float seed) => new()
    {
        name = new string(name),
        user_id = Player,
        id = id,
        color = new ObjectColor(seed / 10f, 0.5f, 0.25f),
        trs = new TRS { xp = seed, yp = -seed, zp = 0.5f, xa = 0, ya = 0.7071068f, za = 0, wa = 0.7071068f, xs = 1, ys = 1, zs = 1 },
    };

    /// <summary>A random tree of any root class; ids are shared the way the game shares them.</summary>
    public static IRecordRoot Random(Random random) => random.Next(3) switch
    {
        0 => RandomCreation(random),
        1 => RandomWorld(random),
        _ => RandomPlayer(random),
    };

    public static ConstructionSave RandomCreation(Random random, int maxBlocks = 12)
    {
        // Drawn once and shared as the same string object by about four blocks in five; the others
        // get a player id of their own.
        string player = Text(random, 20);
        // A quarter of the names are null and the rest have 0 to 11 characters, so null and empty
        // names both occur.
        var save = new ConstructionSave { is_static = random.Next(2) == 0, name = random.Next(4) == 0 ? null : Text(random, random.Next(0, 12)), blocks = [] };
        int blocks = random.Next(maxBlocks + 1);
        for (int i = 0; i < blocks; i++)
        {
            var block = new ConstructionBlock
            {
                name = Text(random, 6),
                user_id = random.Next(5) == 0 ? Text(random, 20) : player,
                id = Text(random, 10),
                color = new ObjectColor(Float(random), Float(random), Float(random)),
                trs = new TRS
                {
                    xp = Float(random), yp = Float(random), zp = Float(random),
                    xa = Float(random), ya = Float(random), za = Float(random), wa = Float(random),
                    xs = Float(random), ys = Float(random), zs = Float(random),
                },
            };
            save.blocks.Add(block);
            // Wheels and springs are drawn independently, so a block may have both, one or
            // neither. Each carries the block's id.
            if (random.Next(3) == 0)
                save.wheels!.Add(new ConstructionWheel(block.id) { type = (WheelType)random.Next(4), direction = Sign(random), sterring_dir = Sign(random) });
            if (random.Next(4) == 0)
                save.springs!.Add(new SpringsDatas { id = block.id, stuff = Float(random), dump = Float(random) });
        }
        // Removing a block now leaves any wheel or spring it had with an id that no block holds.
        // It also leaves a capacity that plain growth would not give: five blocks reach capacity
        // 8, and removing one leaves four in 8.
        if (random.Next(6) == 0 && save.blocks.Count > 0)
            save.blocks.RemoveAt(random.Next(save.blocks.Count));
        int buttons = random.Next(4);
        for (int i = 0; i < buttons; i++)
        {
            // A third of the buttons have no key. The others cast a number from 8 to 349, which
            // need not be a named KeyCode, so undefined enum values are covered too.
            var button = new CustomButtonData
            {
                pos_x = Float(random), pos_y = Float(random), ico_index = random.Next(20),
                is_swith = random.Next(2) == 0, is_on = random.Next(2) == 0,
                keyboard_button = random.Next(3) == 0 ? KeyCode.None : (KeyCode)random.Next(8, 350),
                is_sensor = random.Next(2) == 0, is_slider = random.Next(2) == 0, slider_vertical = random.Next(2) == 0,
            };
            // Without blocks there is nothing to pick and indexing would throw, so a sensor button
            // may keep its default sensor_obj_id.
            if (button.is_sensor && save.blocks.Count > 0)
                button.sensor_obj_id = save.blocks[random.Next(save.blocks.Count)].id;
            // Zero to five targets, each picked afresh, so one button can name the same block
            // twice.
            int targets = save.blocks.Count == 0 ? 0 : random.Next(6);
            for (int t = 0; t < targets; t++)
                button.targets!.Add(new CustomButtonTarget { obj_id = save.blocks[random.Next(save.blocks.Count)].id, direction = Sign(random) });
            save.custom_buttons!.Add(button);
        }
        return save;
    }

    /// <summary>
    /// Each placement gets a creation of its own with at most five blocks, so these worlds never
    /// share a creation between placements.
    /// </summary>
    static World RandomWorld(Random random)
    {
        var world = new World();
        int count = random.Next(4);
        for (int i = 0; i < count; i++)
            world.w_creation!.Add(new WorldCreation { x_pos = Float(random), y_pos = Float(random), z_pos = Float(random), construction = RandomCreation(random, 5) });
        return world;
    }

    static GameDataSave RandomPlayer(Random random)
    {
        var data = new GameDataSave { user_id = Text(random, 20) };
        int votes = random.Next(7);
        for (int i = 0; i < votes; i++)
            data.votes!.Add(new Vote { id = Text(random, 20), vote = Sign(random) });
        return data;
    }

    static int Sign(Random random) => random.Next(2) == 0 ? 1 : -1;

    /// <summary>
    /// Four draws in ten give an edge value: either zero, the smallest positive float or the
    /// largest. The rest lie between -100 and 100. Negative zero equals zero under ==, so only a
    /// comparison of bits notices when its sign is lost.
    /// </summary>
    static float Float(Random random) => random.Next(10) switch
    {
        0 => 0f,
        1 => -0f,
        2 => float.Epsilon,
        3 => float.MaxValue,
        _ => (float)(random.NextDouble() * 200 - 100),
    };

    static string Text(Random random, int length)
    {
        // The accented letters take two bytes in UTF-8 and the last character three, so a string's
        // byte length often differs from its character count. None needs a surrogate pair, so any
        // sequence of them is valid text.
        const string chars = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789 éü漢";
        return string.Create(length, random, (span, r) =>
        {
            for (int i = 0; i < span.Length; i++)
                span[i] = chars[r.Next(chars.Length)];
        });
    }

    /// <summary>Field-by-field comparison (floats by bits), including list capacities.</summary>
    public static void AssertEqual(object? expected, object? actual, string path = "$")
    {
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, $"{path}: {expected ?? "null"} vs {actual ?? "null"}");
            return;
        }
        // Exact types are required before the casts below, so a subclass does not pass for its
        // base.
        Assert.Equal(expected.GetType(), actual.GetType());
        if (expected is string text)
        {
            Assert.Equal(text, (string)actual);
            return;
        }
        if (expected is IList list)
        {
            var other = (IList)actual;
            Assert.True(list.Count == other.Count, $"{path}: {list.Count} elements vs {other.Count}");
            // The backing array is written to the stream with its unused slots, so a decoder that
            // trimmed a list would change the bytes on the next encoding.
            Assert.True(Capacity(list) == Capacity(other), $"{path}: capacity {Capacity(list)} vs {Capacity(other)}");
            for (int i = 0; i < list.Count; i++)
                AssertEqual(list[i], other[i], $"{path}[{i}]");
            return;
        }
        // Covers public fields only; state in a property or private field would go unnoticed.
        // Strings, nulls, lists and nested records all take the last branch and recurse, with the
        // path extended to name the place of a mismatch.
        foreach (var field in expected.GetType().GetFields())
        {
            var a = field.GetValue(expected);
            var b = field.GetValue(actual);
            // Bits tell 0 from -0, which == treats as equal, and let a NaN match itself, which ==
            // does not.
            if (a is float x)
                Assert.True(BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits((float)b!), $"{path}.{field.Name}: {x} vs {b}");
            else if (a is bool or int or Enum)
                Assert.True(a.Equals(b), $"{path}.{field.Name}: {a} vs {b}");
            else
                AssertEqual(a, b, $"{path}.{field.Name}");
        }
    }

    /// <summary>
    /// IList has no Capacity, so it is read by reflection. A collection without that property, such
    /// as an array, would throw here.
    /// </summary>
    static int Capacity(IList list) => (int)list.GetType().GetProperty("Capacity")!.GetValue(list)!;
}
