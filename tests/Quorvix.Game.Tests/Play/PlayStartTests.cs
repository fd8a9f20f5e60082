using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Physics;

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
}
