using System.Numerics;
using Quorvix.Game.Combat;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Content;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Combat;

/// <summary>The world's moving targets run past the target range, close to its turret and weapon holder but clear of them.</summary>
public sealed class RangeLayoutTests
{
    private const float Clearance = 0.3f;

    [Fact]
    public void The_moving_targets_run_past_the_turret_and_the_weapon_holder_without_touching_them()
    {
        ContentAssets.Register();
        var s = new CombatScene(floor: false);
        ContentLibrary content = ContentLibrary.Locate();
        SceneObject range = s.Scene.Instantiate(content.Load("world", "70_target_range"));
        SceneObject props = s.Scene.Instantiate(content.Load("world", "75_props"));
        List<MeshRenderer> boards = props.GetComponentsInChildren<move_on_points>().Select(m => m.GetComponent<MeshRenderer>()!).ToList();
        Assert.NotEmpty(boards);

        // The turret's barrels swing round its head: everything within their reach of the head's axis is taken.
        turel turret = range.GetComponentInChildren<turel>()!;
        Vector3 head = turret.y_axis!.Position;
        float reach = turret.Owner.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.Owner.IsDescendantOf(turret.y_axis))
            .SelectMany(Corners).Max(p => Flat(p - head).Length()) + Clearance;
        List<(Vector3 Min, Vector3 Max)> holder = range.GetComponentInChildren<wepon_holder>()!.Owner
            .GetComponentsInChildren<MeshRenderer>().Select(WorldBox).ToList();

        var closest = new Dictionary<string, float>();
        void Note(string what, float d) => closest[what] = MathF.Min(closest.GetValueOrDefault(what, float.MaxValue), d);
        // Longer than either loop takes, corners and their swings included.
        s.Seconds(40f, () =>
        {
            foreach (MeshRenderer board in boards)
                foreach (Vector3 p in Samples(board))
                {
                    Note($"{board.Owner.Name} to the turret", Flat(p - head).Length() - reach);
                    foreach (var box in holder) Note($"{board.Owner.Name} to the holder", Distance(p, box) - Clearance);
                }
        });

        Assert.All(closest, c => Assert.True(c.Value > 0, $"{c.Key}: {c.Value + Clearance:0.00} m at the closest"));
        // Their way points are placed about the board itself: they must bring it through the range, not off somewhere else.
        Assert.All(boards, b => Assert.InRange(closest[$"{b.Owner.Name} to the turret"] + reach, 0f, 8f));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static IEnumerable<Vector3> Corners(MeshRenderer r)
    {
        (Vector3 min, Vector3 max) = r.Mesh!.Bounds;
        for (int i = 0; i < 8; i++)
            yield return Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), r.Owner.LocalToWorld);
    }

    private static (Vector3 Min, Vector3 Max) WorldBox(MeshRenderer r)
    {
        Vector3[] c = [.. Corners(r)];
        return (c.Aggregate(Vector3.Min), c.Aggregate(Vector3.Max));
    }

    // Points over the whole board, not only its corners: a long edge may pass closer than its ends.
    private static IEnumerable<Vector3> Samples(MeshRenderer r)
    {
        (Vector3 min, Vector3 max) = r.Mesh!.Bounds;
        const int n = 6;
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++)
                for (int k = 0; k <= n; k++)
                    yield return Vector3.Transform(min + (max - min) * new Vector3(i, j, k) / n, r.Owner.LocalToWorld);
    }

    private static float Distance(Vector3 p, (Vector3 Min, Vector3 Max) box) =>
        Vector3.Distance(p, Vector3.Clamp(p, box.Min, box.Max));
}
