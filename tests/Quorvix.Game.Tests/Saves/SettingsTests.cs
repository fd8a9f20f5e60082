/*
 * Checks that the player's settings are applied at start, stored when changed and read back at the
 * next start, along with the rating prompt, the outside links and the frame rate counter. Tests of
 * stored settings run the game on one data folder per test, so a second Start sees what the first
 * one wrote. Link tests pass in a delegate that records the address, so no browser is opened. The
 * counter is tested alone, on a bare scene with a clock of fixed frame lengths.
 */
using Quorvix.Game.Editor;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Content;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Storage;
using Quorvix.Platform.Timing;

namespace Quorvix.Game.Tests.Saves;

public sealed class SettingsTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "quorvix-data-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Tests that do not call Start never create this folder, and deleting a missing folder throws.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private BuildingFixture Start()
    {
        var game = new BuildingFixture(dataDir: _data);
        game.Host.Run(2);
        return game;
    }

    private audio_man Audio(BuildingFixture game) => game.Scene.FindObjectOfType<audio_man>()!;

    [Fact]
    public void The_first_start_turns_autosave_on_plays_music_shows_day_and_hides_the_counter()
    {
        using BuildingFixture game = Start();
        constructor cons = game.Cons;
        Assert.Equal(1, game.Services.Settings.GetInt("Autosave"));
        Assert.True(cons.autosave_toggle.IsOn);
        Assert.True(cons.music_toggle.IsOn);
        Assert.True(Audio(game).aud.IsPlaying);
        Assert.False(cons.night_toggle.IsOn);
        Assert.False(cons.FPS_counter_toggle.IsOn);
        Assert.False(cons.fps_counter.ActiveSelf);
        // An absent key already means that the counter is off, so the first start does not write
        // one.
        Assert.False(game.Services.Settings.HasKey("FPS"));
    }

    [Fact]
    public void Toggles_clicked_in_the_settings_window_are_stored_and_applied_at_the_next_start()
    {
        // The block ends the first game before the store is read and the second game starts on the
        // same folder.
        using (BuildingFixture game = Start())
        {
            game.Click(game.Ui("creations/settings"));
            Assert.True(game.Cons.settings_window_root.ActiveSelf);
            Assert.False(game.Cons.creation_select.ActiveSelf);
            // One click flips each toggle from its first-start state: music and autosave go off,
            // the counter and night go on.
            foreach (string toggle in (string[])["music", "autosave", "fps", "night"]) game.Click(game.Ui("settings_window/" + toggle));
            Assert.False(Audio(game).aud.IsPlaying);
            Assert.True(game.Cons.fps_counter.ActiveSelf);
            game.Click(game.Ui("settings_window/back/close"));
            Assert.True(game.Cons.creation_select.ActiveSelf);
            Assert.False(game.Cons.settings_window_root.ActiveSelf);
        }
        var stored = new SettingsStore(new DataFolder(_data));
        // The Music key is inverted: 1 is stored when the music is off, while for the other three
        // 1 means on. The toggles read below as false, false, true, true from the stored 1, 0, 1,
        // 1.
        Assert.Equal((1, 0, 1, 1), (stored.GetInt("Music"), stored.GetInt("Autosave"), stored.GetInt("FPS"), stored.GetInt("Night")));

        using BuildingFixture again = Start();
        constructor cons = again.Cons;
        Assert.Equal((false, false, true, true), (cons.music_toggle.IsOn, cons.autosave_toggle.IsOn, cons.FPS_counter_toggle.IsOn, cons.night_toggle.IsOn));
        Assert.False(Audio(again).aud.IsPlaying);
        Assert.True(cons.fps_counter.ActiveSelf);
        Assert.Same(cons.night_sky, Quorvix.Platform.Rendering.SceneRendering.Of(again.Scene).Settings.SkyMaterial);
    }

    [Fact]
    public void The_rating_prompt_shows_at_the_fourth_count_then_after_later_at_the_third_following_and_never_after_cancel()
    {
        using BuildingFixture game = Start();
        constructor cons = game.Cons;
        var shown = new List<bool>();
        // The window stays hidden for three calls and opens on the fourth; after RateLater it
        // takes three calls.
        for (int i = 0; i < 4; i++)
        {
            cons.RateTest();
            shown.Add(cons.rate_game_window.ActiveSelf);
        }
        Assert.Equal([false, false, false, true], shown);
        cons.RateLater();
        Assert.False(cons.rate_game_window.ActiveSelf);
        shown.Clear();
        for (int i = 0; i < 3; i++)
        {
            cons.RateTest();
            shown.Add(cons.rate_game_window.ActiveSelf);
            // Closed after every call, so a true in the list can only come from the call just
            // made.
            cons.rate_game_window.SetActive(false);
        }
        Assert.Equal([false, false, true], shown);
        cons.RateCancel();
        // Ten calls go past both thresholds, four and three, so a prompt that was merely postponed
        // would have shown.
        for (int i = 0; i < 10; i++) cons.RateTest();
        Assert.False(cons.rate_game_window.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_link_no_program_opens_is_shown_for_copying(bool opens, bool shown)
    {
        var asked = new List<string>();
        // The delegate's result says whether a program took the address, and the frames after the
        // click let the game react to it.
        using var game = new BuildingFixture(openAddress: a => { asked.Add(a); return Task.FromResult(opens); });
        game.Host.Run(2);
        game.Cons.OpenSettings();
        game.Cons.OpenYoutube();
        game.Host.Run(2);

        Assert.Equal([game.Cons.youtube_address], asked);
        SceneObject link = game.Ui("settings_window/link");
        Assert.Equal(shown, link.ActiveSelf);
        if (shown) Assert.Equal(game.Cons.youtube_address, link.Find("address")!.GetComponent<InputField>()!.Text);
    }

    [Theory]
    [InlineData(SystemLanguage.Russian)]
    [InlineData(SystemLanguage.English)]
    public void The_guide_opens_in_the_players_language_and_feedback_is_a_mail_with_its_subject(SystemLanguage language)
    {
        var asked = new List<string>();
        using var game = new BuildingFixture(language, openAddress: a => { asked.Add(a); return Task.FromResult(true); });
        game.Host.Run(1);
        game.Cons.OpenGuide();
        game.Cons.WriteMessage();
        Assert.Equal(language == SystemLanguage.Russian ? game.Cons.guide_address_russian : game.Cons.guide_address, asked[0]);
        // The space in the subject has to be escaped as %20 for the mail address to be valid.
        Assert.Equal("mailto:" + game.Cons.feedback_mail + "?subject=Quorvix%202", asked[1]);
    }

    [Fact]
    public void The_counter_shows_the_average_rate_of_an_interval_with_two_decimals_in_its_colour()
    {
        var scene = new Scene();
        // Frames of 1/45.7 s make the true average 45.7, so the text also shows that a trailing
        // zero is kept: 45.70. About 23 such frames fill the half-second interval.
        var clock = new DeterministicClock(1f / 45.7f);
        var host = new HeadlessHost(scene, clock);
        SceneObject counter = scene.CreateObject("fps");
        Text text = counter.AddComponent<Text>();
        fps_counter fps = counter.AddComponent<fps_counter>();
        host.RunUntil(() => text.Value.StartsWith("FPS: ", StringComparison.Ordinal), 60);
        Assert.Equal("FPS: 45.70", text.Value);
        host.Run(2);
        Assert.Equal(fps_counter.Fast, text.Color);

        clock.FrameSeconds = 1f / 25f;
        // 20 frames at 25 a second last 0.8 s, and the 10 frames at 12 a second below last about
        // 0.83 s. Both outlast the 0.5 s interval, so the colour is worked out anew each time.
        host.Run(20);
        Assert.Equal(fps_counter.Middling, text.Color);
        clock.FrameSeconds = 1f / 12f;
        host.Run(10);
        Assert.Equal(fps_counter.Slow, text.Color);
        // The frame counts above depend on this interval; if it grows, they have to grow with it.
        Assert.Equal(0.5f, fps.updateInterval);
    }
}
