/*
 * Checks that an integer stored under "Night" before start-up picks the day or night look of the
 * building scene, and that the switch comes after the first frame's component updates. Only 1
 * means night; 0, 2 and a missing value all give day.
 */
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Storage;

namespace Quorvix.Game.Tests.Editor;

public sealed class NightTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(null, false)]
    public void The_stored_night_look_is_applied_one_frame_after_the_start(int? stored, bool night)
    {
        string data = Path.Combine(Path.GetTempPath(), "quorvix-data-" + Guid.NewGuid().ToString("N"));
        if (stored is int value) new SettingsStore(new DataFolder(data)).SetInt("Night", value);
        // The fixture opens the same folder that the store wrote to, so the value has to be saved
        // before this line.
        using var game = new BuildingFixture(dataDir: data);
        RenderSettings look = SceneRendering.Of(game.Scene).Settings;
        Material? authoredSky = look.SkyMaterial;
        var seen = game.Scene.CreateObject("probe").AddComponent<SkyProbe>();

        game.Host.Run(1);

        Assert.Same(authoredSky, seen.DuringFirstUpdate);
        Assert.Same(night ? game.Cons.night_sky : game.Cons.day_sky, look.SkyMaterial);
        Assert.Equal(night ? game.Cons.fog_color_night : game.Cons.fog_color_day, look.FogColor);
        Assert.Equal(night ? game.Cons.light_color_night : game.Cons.light_color_day, game.Scene.FindObjectOfType<Light>()!.Color);
        Assert.Equal(night, game.Cons.night_toggle.IsOn);
        // The outcome is stored as 0 or 1, so a stored 2 must read back as 0.
        Assert.Equal(night ? 1 : 0, game.Services.Settings.GetInt("Night"));
        Directory.Delete(data, recursive: true);
    }

    private sealed class SkyProbe : Component
    {
        public Material? DuringFirstUpdate;

        /// <summary>
        /// The null-coalescing assignment keeps the first sky seen, so later frames cannot replace
        /// it.
        /// </summary>
        protected override void Update() => DuringFirstUpdate ??= SceneRendering.Of(Scene).Settings.SkyMaterial;
    }
}
