/*
 * Rebuilds a record tree from NRBF bytes through System.Formats.Nrbf and compares it with the tree
 * RecordStream produced. AssertAgrees decodes the root, Map selects a mapping by its class name,
 * and the mappings fill blank objects through the small accessors at the end. A member absent from
 * the stream becomes null, zero or false, so defaults are compared as well. Nothing here calls
 * RecordStream, which keeps the two results independent.
 */
using System.Formats.Nrbf;
using System.Runtime.CompilerServices;
using Quorvix.Game.Records;
using Quorvix.Platform.Input;

namespace Quorvix.Game.Tests.Records;

/// <summary>
/// Reads a stream with the runtime's own reader and maps it to records by hand, member by member,
/// as an independent second opinion on our decoder.
/// </summary>
internal static class NrbfCrossCheck
{
    /// <summary>When the runtime's reader accepts the stream, both readers must give the same records. Returns whether it accepted.</summary>
    public static bool AssertAgrees(byte[] stream, object decoded)
    {
        // Declared outside the try so that only the runtime's decoding is covered by the broad
        // catch. A mismatch, or an error while mapping, must escape and fail the test.
        ClassRecord root;
        try
        {
            root = NrbfDecoder.DecodeClassRecord(new MemoryStream(stream));
        }
        catch (Exception)
        {
            return false; // the runtime's reader refuses it (it rejects some record types by design)
        }
        RecordTrees.AssertEqual(Map(root), decoded);
        return true;
    }

    /// <summary>
    /// Another root class throws, because a caller gets here only after our decoder has accepted
    /// the stream, and it should accept just these three.
    /// </summary>
    public static object Map(ClassRecord r) => r.TypeName.FullName switch
    {
        "ConstructionSave" => Save(r),
        "World" => new World { w_creation = List(r, "w_creation", WorldCreation) },
        "GameDataSave" => Make<GameDataSave>(d =>
        {
            d.user_id = Str(r, "user_id");
            d.votes = List(r, "votes", v => Make<Vote>(x => { x.id = Str(v, "id"); x.vote = Int(v, "vote"); }));
        }),
        var other => throw new InvalidOperationException(other),
    };

    static ConstructionSave Save(ClassRecord r) => Make<ConstructionSave>(s =>
    {
        s.is_static = r.HasMember("is_static") && r.GetBoolean("is_static");
        s.name = Str(r, "name");
        s.blocks = List(r, "blocks", Block);
        s.custom_buttons = List(r, "custom_buttons", Button);
        s.wheels = List(r, "wheels", w => Make<ConstructionWheel>(x =>
        {
            x.id = Str(w, "id");
            x.type = (WheelType)EnumValue(w, "type");
            x.direction = Int(w, "direction");
            x.sterring_dir = Int(w, "sterring_dir");
        }));
        s.springs = List(r, "springs", p => Make<SpringsDatas>(x =>
        {
            x.id = Str(p, "id");
            x.stuff = Float(p, "stuff");
            x.dump = Float(p, "dump");
        }));
    });

    static ConstructionBlock Block(ClassRecord r) => Make<ConstructionBlock>(b =>
    {
        b.name = Str(r, "name");
        b.user_id = Str(r, "user_id");
        b.id = Str(r, "id");
        b.color = Nested(r, "color", c => Make<ObjectColor>(x =>
        {
            x.r = Float(c, "r"); x.g = Float(c, "g"); x.b = Float(c, "b"); x.a = Float(c, "a");
        }));
        b.trs = Nested(r, "trs", t => Make<TRS>(x =>
        {
            x.xp = Float(t, "xp"); x.yp = Float(t, "yp"); x.zp = Float(t, "zp");
            x.xa = Float(t, "xa"); x.ya = Float(t, "ya"); x.za = Float(t, "za"); x.wa = Float(t, "wa");
            x.xs = Float(t, "xs"); x.ys = Float(t, "ys"); x.zs = Float(t, "zs");
        }));
    });

    static CustomButtonData Button(ClassRecord r) => Make<CustomButtonData>(b =>
    {
        b.targets = List(r, "targets", t => Make<CustomButtonTarget>(x => { x.obj_id = Str(t, "obj_id"); x.direction = Int(t, "direction"); }));
        b.pos_x = Float(r, "pos_x");
        b.pos_y = Float(r, "pos_y");
        b.ico_index = Int(r, "ico_index");
        b.is_swith = Bool(r, "is_swith");
        b.is_on = Bool(r, "is_on");
        b.keyboard_button = (KeyCode)EnumValue(r, "keyboard_button");
        b.is_sensor = Bool(r, "is_sensor");
        b.sensor_obj_id = Str(r, "sensor_obj_id");
        b.is_slider = Bool(r, "is_slider");
        b.slider_vertical = Bool(r, "slider_vertical");
    });

    static WorldCreation WorldCreation(ClassRecord r) => Make<WorldCreation>(c =>
    {
        c.x_pos = Float(r, "x_pos");
        c.y_pos = Float(r, "y_pos");
        c.z_pos = Float(r, "z_pos");
        // A creation placed twice is mapped into two separate objects. The comparison still passes
        // because it looks at values, not at identity.
        c.construction = Nested(r, "construction", Save);
    });

    /// <summary>
    /// Skips constructors and field initialisers, so a field that a mapping forgets stays null or
    /// zero and shows up as a difference instead of taking the class's own default. It also spares
    /// the record classes a parameterless constructor.
    /// </summary>
    static T Make<T>(Action<T> fill)
    {
        var value = (T)RuntimeHelpers.GetUninitializedObject(typeof(T));
        fill(value);
        return value;
    }

    /// <summary>
    /// Reads a serialized List, which is a class record with an _items array and a _size count. An
    /// absent or null member gives null, which the comparison tells apart from an empty list.
    /// </summary>
    static List<T>? List<T>(ClassRecord r, string member, Func<ClassRecord, T> element) where T : class
    {
        if (!r.HasMember(member) || r.GetClassRecord(member) is not { } list)
            return null;
        var items = list.HasMember("_items") && list.GetArrayRecord("_items") is SZArrayRecord<SerializationRecord> array ? array.GetArray() : [];
        // The capacity is the stored array's length, because AssertEqual compares capacities. Four
        // items with _size 2 give Count 2 and Capacity 4.
        var result = new List<T>(items.Length);
        int size = Int(list, "_size");
        // Only the first _size items count; the rest are spare room. A size beyond the array
        // throws here and fails the test, since our decoder should have refused such a stream.
        // Items that are not class records, such as nulls, become null.
        for (int i = 0; i < size; i++)
            result.Add(items[i] is ClassRecord c ? element(c) : null!);
        return result;
    }

    static T? Nested<T>(ClassRecord r, string member, Func<ClassRecord, T> map) where T : class =>
        r.HasMember(member) && r.GetClassRecord(member) is { } c ? map(c) : null;

    /// <summary>
    /// An enum member is stored as a class record of its own, with the number in value__. Absent or
    /// null gives 0.
    /// </summary>
    static int EnumValue(ClassRecord r, string member) =>
        r.HasMember(member) && r.GetClassRecord(member) is { } e && e.HasMember("value__") ? e.GetInt32("value__") : 0;

    /// <summary>
    /// HasMember comes first here and in the accessors below because the reader's getters throw for
    /// a member the record does not have.
    /// </summary>
    static string? Str(ClassRecord r, string member) => r.HasMember(member) ? r.GetString(member) : null;

    static int Int(ClassRecord r, string member) => r.HasMember(member) ? r.GetInt32(member) : 0;

    static float Float(ClassRecord r, string member) => r.HasMember(member) ? r.GetSingle(member) : 0f;

    static bool Bool(ClassRecord r, string member) => r.HasMember(member) && r.GetBoolean(member);
}
