/*
 * Describes the stored classes as static tables: each definition ties a stream name to a C# type
 * and gives its members a getter and a setter. RecordBinder uses the setters and matches by name;
 * RecordEncoder uses the getters and writes members in the order given here. Static fields
 * initialise from top to bottom, so a class must stand above those that nest or list it, and the
 * lookup arrays and SlotCount must stand below the definitions.
 */
using Quorvix.Platform.Input;
using static Quorvix.Game.Records.RecordMember;

namespace Quorvix.Game.Records;

/// <summary>
/// The classes streams hold, with their members in stream order. The names and the order are the
/// file format: streams from other installations bind by them.
/// </summary>
public static class RecordClasses
{
    /// <summary>
    /// Four floats, 16 bytes of values in the stream. ConstructionBlock takes this object as an
    /// argument, so moving it below that definition would hand over null.
    /// </summary>
    public static readonly RecordClass ObjectColor = RecordClass.Define<ObjectColor>("ObjectColor",
        Single<ObjectColor>("r", c => c.r, (c, v) => c.r = v),
        Single<ObjectColor>("g", c => c.g, (c, v) => c.g = v),
        Single<ObjectColor>("b", c => c.b, (c, v) => c.b = v),
        Single<ObjectColor>("a", c => c.a, (c, v) => c.a = v));

    /// <summary>
    /// Ten floats make 40 bytes of values; swapping two lines changes what is written, while the
    /// binder would still match by name.
    /// </summary>
    public static readonly RecordClass TRS = RecordClass.Define<TRS>("TRS",
        Single<TRS>("xp", t => t.xp, (t, v) => t.xp = v),
        Single<TRS>("yp", t => t.yp, (t, v) => t.yp = v),
        Single<TRS>("zp", t => t.zp, (t, v) => t.zp = v),
        Single<TRS>("xa", t => t.xa, (t, v) => t.xa = v),
        Single<TRS>("ya", t => t.ya, (t, v) => t.ya = v),
        Single<TRS>("za", t => t.za, (t, v) => t.za = v),
        Single<TRS>("wa", t => t.wa, (t, v) => t.wa = v),
        Single<TRS>("xs", t => t.xs, (t, v) => t.xs = v),
        Single<TRS>("ys", t => t.ys, (t, v) => t.ys = v),
        Single<TRS>("zs", t => t.zs, (t, v) => t.zs = v));

    /// <summary>
    /// The strings are written inline when first met; color and trs are written as references, with
    /// their objects in records of their own.
    /// </summary>
    public static readonly RecordClass ConstructionBlock = RecordClass.Define<ConstructionBlock>("ConstructionBlock",
        String<ConstructionBlock>("name", b => b.name, (b, v) => b.name = v),
        String<ConstructionBlock>("user_id", b => b.user_id, (b, v) => b.user_id = v, isIdentifier: true),
        String<ConstructionBlock>("id", b => b.id, (b, v) => b.id = v, isIdentifier: true),
        Nested<ConstructionBlock, ObjectColor>("color", ObjectColor, b => b.color, (b, v) => b.color = v),
        Nested<ConstructionBlock, TRS>("trs", TRS, b => b.trs, (b, v) => b.trs = v));

    /// <summary>
    /// Shares the game library with the records, so it adds no library record of its own to a
    /// stream.
    /// </summary>
    public static readonly EnumClass WheelType = new("WheelType", StreamLibrary.Game);

    /// <summary>
    /// The type member travels as an int and is cast back, so a number with no name in the
    /// enumeration is kept as it is.
    /// </summary>
    public static readonly RecordClass ConstructionWheel = RecordClass.Define<ConstructionWheel>("ConstructionWheel",
        String<ConstructionWheel>("id", w => w.id, (w, v) => w.id = v, isIdentifier: true),
        Enumeration<ConstructionWheel>("type", WheelType, w => (int)w.type, (w, v) => w.type = (WheelType)v),
        Int32<ConstructionWheel>("direction", w => w.direction, (w, v) => w.direction = v),
        Int32<ConstructionWheel>("sterring_dir", w => w.sterring_dir, (w, v) => w.sterring_dir = v));

    /// <summary>
    /// Belongs to the platform library, so the encoder writes that library's record before the
    /// first CustomButtonData.
    /// </summary>
    public static readonly EnumClass KeyCode = new(StreamNames.KeyCodeClass, StreamLibrary.Platform);

    public static readonly RecordClass CustomButtonTarget = RecordClass.Define<CustomButtonTarget>("CustomButtonTarget",
        String<CustomButtonTarget>("obj_id", t => t.obj_id, (t, v) => t.obj_id = v, isIdentifier: true),
        Int32<CustomButtonTarget>("direction", t => t.direction, (t, v) => t.direction = v));

    public static readonly RecordClass CustomButtonData = RecordClass.Define<CustomButtonData>("CustomButtonData",
        List<CustomButtonData, CustomButtonTarget>("targets", CustomButtonTarget, b => b.targets, (b, v) => b.targets = v),
        Single<CustomButtonData>("pos_x", b => b.pos_x, (b, v) => b.pos_x = v),
        Single<CustomButtonData>("pos_y", b => b.pos_y, (b, v) => b.pos_y = v),
        Int32<CustomButtonData>("ico_index", b => b.ico_index, (b, v) => b.ico_index = v),
        Boolean<CustomButtonData>("is_swith", b => b.is_swith, (b, v) => b.is_swith = v),
        Boolean<CustomButtonData>("is_on", b => b.is_on, (b, v) => b.is_on = v),
        Enumeration<CustomButtonData>("keyboard_button", KeyCode, b => (int)b.keyboard_button, (b, v) => b.keyboard_button = (KeyCode)v),
        Boolean<CustomButtonData>("is_sensor", b => b.is_sensor, (b, v) => b.is_sensor = v),
        String<CustomButtonData>("sensor_obj_id", b => b.sensor_obj_id, (b, v) => b.sensor_obj_id = v, isIdentifier: true),
        Boolean<CustomButtonData>("is_slider", b => b.is_slider, (b, v) => b.is_slider = v),
        Boolean<CustomButtonData>("slider_vertical", b => b.slider_vertical, (b, v) => b.slider_vertical = v));

    /// <summary>
    /// Member names are part of the stored format: if stuff or dump were renamed here, the binder
    /// would skip the values in existing files as unknown and leave zeros.
    /// </summary>
    public static readonly RecordClass SpringsDatas = RecordClass.Define<SpringsDatas>("SpringsDatas",
        String<SpringsDatas>("id", s => s.id, (s, v) => s.id = v, isIdentifier: true),
        Single<SpringsDatas>("stuff", s => s.stuff, (s, v) => s.stuff = v),
        Single<SpringsDatas>("dump", s => s.dump, (s, v) => s.dump = v));

    /// <summary>
    /// A root in its own right and also nested in WorldCreation, so a change to its members alters
    /// both kinds of stream. Its four lists need their element classes above.
    /// </summary>
    public static readonly RecordClass ConstructionSave = RecordClass.Define<ConstructionSave>("ConstructionSave",
        Boolean<ConstructionSave>("is_static", s => s.is_static, (s, v) => s.is_static = v),
        String<ConstructionSave>("name", s => s.name, (s, v) => s.name = v),
        List<ConstructionSave, ConstructionBlock>("blocks", ConstructionBlock, s => s.blocks, (s, v) => s.blocks = v),
        List<ConstructionSave, CustomButtonData>("custom_buttons", CustomButtonData, s => s.custom_buttons, (s, v) => s.custom_buttons = v),
        List<ConstructionSave, ConstructionWheel>("wheels", ConstructionWheel, s => s.wheels, (s, v) => s.wheels = v),
        List<ConstructionSave, SpringsDatas>("springs", SpringsDatas, s => s.springs, (s, v) => s.springs = v));

    public static readonly RecordClass WorldCreation = RecordClass.Define<WorldCreation>("WorldCreation",
        Single<WorldCreation>("x_pos", c => c.x_pos, (c, v) => c.x_pos = v),
        Single<WorldCreation>("y_pos", c => c.y_pos, (c, v) => c.y_pos = v),
        Single<WorldCreation>("z_pos", c => c.z_pos, (c, v) => c.z_pos = v),
        Nested<WorldCreation, ConstructionSave>("construction", ConstructionSave, c => c.construction, (c, v) => c.construction = v));

    public static readonly RecordClass World = RecordClass.Define<World>("World",
        List<World, WorldCreation>("w_creation", WorldCreation, w => w.w_creation, (w, v) => w.w_creation = v));

    /// <summary>
    /// In these lambdas v is the record and x the new value, unlike the definitions above, where v
    /// is the value.
    /// </summary>
    public static readonly RecordClass Vote = RecordClass.Define<Vote>("Vote",
        String<Vote>("id", v => v.id, (v, x) => v.id = x),
        Int32<Vote>("vote", v => v.vote, (v, x) => v.vote = x));

    public static readonly RecordClass GameDataSave = RecordClass.Define<GameDataSave>("GameDataSave",
        String<GameDataSave>("user_id", d => d.user_id, (d, v) => d.user_id = v),
        List<GameDataSave, Vote>("votes", Vote, d => d.votes, (d, v) => d.votes = v));

    /// <summary>
    /// Find searches this array, so a class left out of it stays unknown to Find even if another
    /// class nests it.
    /// </summary>
    static readonly RecordClass[] all =
    [
        ObjectColor, TRS, ConstructionBlock, ConstructionWheel, CustomButtonTarget, CustomButtonData,
        SpringsDatas, ConstructionSave, WorldCreation, World, Vote, GameDataSave,
    ];

    /// <summary>
    /// Classes that may stand at the top of a stream, for reading through FindRoot and for writing
    /// through RootOf.
    /// </summary>
    static readonly RecordClass[] roots = [ConstructionSave, World, GameDataSave];

    /// <summary>How many per-class slots an encoder needs (records, their lists, enumerations).</summary>
    internal static int SlotCount { get; } = StreamClassSlots.Count;

    public static RecordClass? Find(string name)
    {
        foreach (var type in all)
        {
            if (type.Name == name)
                return type;
        }
        return null;
    }

    /// <summary>
    /// Gives null for a class that is only nested: Find knows TRS, this does not.
    /// </summary>
    public static RecordClass? FindRoot(string name) => Array.Find(roots, r => r.Name == name);

    /// <summary>
    /// The runtime type must match exactly; an object of a type derived from a root class would
    /// throw.
    /// </summary>
    public static RecordClass RootOf(Type type) =>
        Array.Find(roots, r => r.Type == type) ?? throw new ArgumentException($"{type.Name} is not a stored record", nameof(type));
}
