using Quorvix.Game.Physics;
using Quorvix.Platform.Timing;

namespace Quorvix.Game.Tests.Play;

public sealed class PlayStartTests
{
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
                Assert.Contains(car.Car.Owner.GetComponentsInChildren<Quorvix.Platform.Rendering.MeshRenderer>(), r => r.Owner.Name == "CombMesh");
            }
        }
        Assert.True(shown > 0, "the shade never went down");
        // The frame that lifted the shade came after the assembly's, and so did the first one shown.
        Assert.All(steps.TakeLast(2), s => Assert.True(s <= 1, $"a play-start frame ran {s} physics steps: {string.Join(", ", steps)}"));
    }
}
