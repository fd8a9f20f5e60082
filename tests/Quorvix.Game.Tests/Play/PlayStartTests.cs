using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.Timing;

namespace Quorvix.Game.Tests.Play;

/// <summary>The hand-over from building to play while the shade is up.</summary>
public sealed class PlayStartTests
{
    // The anchor on top of the root block, and whether a pick from above finds it.
    private static anhor TopAnchor(creation cr) =>
        cr.root_cube_inst!.GetComponentsInChildren<anhor>(includeInactive: true).MaxBy(a => a.Owner.Position.Y)!;

    private static bool Pickable(BuildingFixture game, anhor a) =>
        PhysicsSystem.Of(game.Scene).Raycast(a.Owner.Position + Vector3.UnitY, -Vector3.UnitY, out RaycastHit hit, 2f, game.Cons.anhors_layer)
        && hit.Collider.Owner == a.Owner;

    [Fact]
    public void The_anchors_go_out_of_reach_as_the_shade_comes_up_and_back_when_the_play_start_is_dropped()
    {
        using var game = new BuildingFixture();
        creation cr = game.OpenBuilding();
        anhor top = TopAnchor(cr);
        Assert.True(Pickable(game, top));
        List<anhor> on = cr.Owner.GetComponentsInChildren<anhor>();

        game.Cons.ContinueInitCreation();
        game.Host.Run(1);
        Assert.False(top.Owner.ActiveSelf);
        Assert.False(Pickable(game, top));
        Assert.False(cr.inited);

        // The creation is let go of under the shade: building it again needs every anchor.
        game.Cons.cur_creation = null;
        game.Host.RunSeconds(0.5f);
        Assert.False(cr.inited);
        Assert.Equal(on, cr.Owner.GetComponentsInChildren<anhor>());
        Assert.True(Pickable(game, top));
    }

    /// <summary>
    /// On a slow machine every frame of play start is long. The frames spent loading stay under the
    /// shade, and none of them, nor the first one shown, runs a burst of physics steps to make up for it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_start_lifts_the_shade_on_merged_meshes_without_catching_up_the_loading_time(bool autosave)
    {
        using var car = new CarRig(roles: true);
        car.Cons.autosave_toggle.IsOn = autosave;
        var clock = (DeterministicClock)car.Game.Host.Clock;
        clock.FrameSeconds = 0.3f;
        float step = car.Game.Scene.Time.FixedDeltaTime;

        car.Game.Click(car.Game.Ui("constructor/building/play"));
        Assert.True(car.Cons.creation_init_shade.ActiveSelf);
        int shown = -1;
        var steps = new List<int>();
        for (int frame = 0; frame < 12 && (shown < 0 || frame <= shown + 1); frame++)
        {
            double before = car.Game.Scene.Time.FixedTime;
            car.Game.Host.Run(1);
            steps.Add((int)Math.Round((car.Game.Scene.Time.FixedTime - before) / step));
            if (shown < 0 && !car.Cons.creation_init_shade.ActiveSelf)
            {
                shown = frame;
                Assert.True(car.Car.inited);
                Assert.NotEmpty(car.Car.Owner.GetComponentsInChildren<combine_childs>());
                Assert.Contains(car.Car.Owner.GetComponentsInChildren<MeshRenderer>(), r => r.Owner.Name == "CombMesh");
            }
        }
        Assert.True(shown > 0, "the shade never went down");
        // The frame that lifted the shade came after the assembly's, and so did the first one shown.
        Assert.All(steps.TakeLast(2), s => Assert.True(s <= 1, $"a play-start frame ran {s} physics steps: {string.Join(", ", steps)}"));
    }
}
