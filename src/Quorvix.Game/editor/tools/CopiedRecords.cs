using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor.Tools;

/// <summary>
/// The wheel and spring records a mirrored or duplicated part takes over from its original, under
/// its own id. A copied wheel keeps its role and is given the senses that make it push the creation
/// the way its original does, however the copy's axle now points.
/// </summary>
public static class CopiedRecords
{
    public static void TakeOver(creation cr, string sourceId, SceneObject made, Vector3? mirror)
    {
        ConstructionSave save = cr.creation_data;
        if (made.GetComponent<obj_id>()?.id is not { } id) return;
        if (save.wheels?.Find(w => w.id == sourceId) is { } original && save.wheels.Find(w => w.id == id) is { } wheel
            && Find(cr, sourceId) is { } source && Axle(source) is { } from && Axle(made) is { } to)
        {
            (int drive, int steer) = Senses(from, to, mirror);
            wheel.type = original.type;
            wheel.direction = original.direction * drive;
            wheel.sterring_dir = original.sterring_dir * steer;
        }
        if (save.springs?.Find(s => s.id == sourceId) is { } spring)
            save.springs.Add(new SpringsDatas { id = id, stuff = spring.stuff, dump = spring.dump });
    }

    /// <summary>
    /// +1 to keep, −1 to flip the drive and steering senses of a wheel whose axle went from
    /// <paramref name="from"/> to <paramref name="to"/>, mirrored along <paramref name="mirror"/> if given.
    /// </summary>
    public static (int Drive, int Steer) Senses(Vector3 from, Vector3 to, Vector3? mirror)
    {
        Vector3 roll = Roll(from), rollNow = Roll(to);
        // A wheel lying flat rolls nowhere on the ground: nothing to follow.
        if (roll.LengthSquared() < 1e-4f || rollNow.LengthSquared() < 1e-4f) return (1, 1);
        int drive = Vector3.Dot(roll, rollNow) < 0 ? -1 : 1;
        // A steered wheel turns the creation by its lever along the way it rolls; mirrored across
        // a plane across that way it sits at the other end, and must steer the other way to turn alike.
        int steer = mirror is { } dir && MathF.Abs(Vector3.Dot(Vector3.Normalize(roll), Vector3.Normalize(dir))) > MathF.Sqrt(0.5f) ? -1 : 1;
        return (drive, steer);
    }

    // The way a wheel on level ground rolls, up to its sign, whichever way it spins.
    private static Vector3 Roll(Vector3 axle) => Vector3.Cross(axle, Vector3.UnitY);

    // The hub spins the tyre about its own forward, and a wheel standing up is turned about it.
    private static Vector3? Axle(SceneObject part) =>
        part.GetComponentInChildren<WheelColliderSource>(includeInactive: true)?.Owner.Parent?.Forward;

    private static SceneObject? Find(creation cr, string id) =>
        cr.Owner.GetComponentsInChildren<obj_id>(includeInactive: true).FirstOrDefault(o => o.id == id && !o.Owner.IsDestroyed)?.Owner;
}
