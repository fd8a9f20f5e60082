using Quorvix.Game.Editor.Saves;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Logging;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Storage;

namespace Quorvix.Game.Editor.Tools;

/// <summary>
/// The player's preferences (music, autosave, frame counter, night look) in the settings store,
/// applied at start and switched in the settings window; the rating prompt; the guide and
/// community links, shown for copying when no browser takes them.
/// </summary>
public sealed class SettingsTool(constructor editor) : EditorTool(editor)
{
    public const string MusicKey = "Music", AutosaveKey = "Autosave", FpsKey = "FPS", NightKey = "Night", RateKey = "Rate";
    public const string LinkChild = "link", LinkAddressChild = "link/address";
    /// <summary>The count of <see cref="RateTest"/> at which the rating prompt shows.</summary>
    public const int RatePromptAt = 4;

    private CoveredScreen? _covered;

    private SettingsStore Store => GameServices.Of(Scene).Settings;

    private CoveredScreen Covered => _covered ??= new CoveredScreen(Editor);

    /// <summary>Applies the stored preferences; the night look follows at the end of the first frame.</summary>
    public void Load()
    {
        TestMusicOffOn();
        Editor.StartRoutine(TestNightIsOn());
        GetAutosaveSettings();
        GetFPSCounterSettings();
    }

    private void TestMusicOffOn()
    {
        bool on = Store.GetInt(MusicKey) != 1;
        Editor.music_toggle.IsOn = on;
        OnOffMusic(on);
    }

    private IEnumerator<object?> TestNightIsOn()
    {
        yield return Wait.EndOfFrame;
        bool night = Store.GetInt(NightKey) == 1;
        Editor.night_toggle.IsOn = night;
        SetNight(night);
    }

    private void GetAutosaveSettings()
    {
        if (!Store.HasKey(AutosaveKey)) Store.SetInt(AutosaveKey, 1);
        Editor.autosave_toggle.IsOn = Store.GetInt(AutosaveKey) == 1;
    }

    private void GetFPSCounterSettings()
    {
        bool shown = Store.GetInt(FpsKey) == 1;
        Editor.FPS_counter_toggle.IsOn = shown;
        Editor.fps_counter.SetActive(shown);
    }

    /// <summary>Opens the settings window over whichever screen is up.</summary>
    public void Open()
    {
        if (Editor.settings_window_root.ActiveSelf) return;
        Covered.Cover();
        Editor.settings_window_root.SetActive(true);
        Editor.settings_window_root.Find(LinkChild)?.SetActive(false);
        Play(SoundType.click);
    }

    public void Close()
    {
        Covered.Uncover();
        Editor.settings_window_root.SetActive(false);
        Play(SoundType.click);
    }

    /// <summary>Music on or off: stored, and the music loop started or stopped.</summary>
    public void OnOffMusic(bool b)
    {
        Store.SetInt(MusicKey, b ? 0 : 1);
        Editor.aud.OnOffMusic(b);
    }

    public void SetAutosave(bool b)
    {
        Store.SetInt(AutosaveKey, b ? 1 : 0);
        Play(SoundType.click);
    }

    public void SetFPSCounter(bool b)
    {
        Store.SetInt(FpsKey, b ? 1 : 0);
        Editor.fps_counter.SetActive(b);
        Play(SoundType.click);
    }

    /// <summary>Switches between the day and the night look and remembers the choice.</summary>
    public void SetNight(bool b)
    {
        RenderSettings look = SceneRendering.Of(Scene).Settings;
        look.SkyMaterial = b ? Editor.night_sky : Editor.day_sky;
        look.FogColor = b ? Editor.fog_color_night : Editor.fog_color_day;
        if (Light.Strongest(Scene) is { } light) light.Color = b ? Editor.light_color_night : Editor.light_color_day;
        Store.SetInt(NightKey, b ? 1 : 0);
        Play(SoundType.click);
    }

    /// <summary>Counts towards the rating prompt, which shows when the count has just reached <see cref="RatePromptAt"/>.</summary>
    public void RateTest()
    {
        int count = Store.GetInt(RateKey) + 1;
        Store.SetInt(RateKey, count);
        if (count == RatePromptAt) Editor.rate_game_window.SetActive(true);
    }

    public void RateGame()
    {
        Editor.rate_game_window.SetActive(false);
        OpenLink(Editor.store_address);
    }

    public void RateLater()
    {
        Editor.rate_game_window.SetActive(false);
        Store.SetInt(RateKey, 1);
    }

    public void RateCancel() => Editor.rate_game_window.SetActive(false);

    public void OpenGuide() =>
        OpenLink(Editor.loc.cur_lang.lang == SystemLanguage.Russian ? Editor.guide_address_russian : Editor.guide_address);

    public void WriteMessage() =>
        OpenLink("mailto:" + Editor.feedback_mail + "?subject=" + Uri.EscapeDataString(Editor.feedback_subject));

    /// <summary>Hands the address to the system; when nothing takes it, the settings window shows it so it can be copied.</summary>
    public void OpenLink(string address)
    {
        Play(SoundType.click);
        if (string.IsNullOrEmpty(address)) return;
        Task<bool> opening = GameServices.Of(Scene).OpenAddress(address);
        opening.ContinueWith(t =>
        {
            bool opened = t.IsCompletedSuccessfully && t.Result;
            if (!opened) Scene.MainThread.Enqueue(() => ShowLink(address));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void ShowLink(string address)
    {
        Log.Info($"No program opened {address}; showing it instead");
        SceneObject window = Editor.settings_window_root;
        if (window.Find(LinkChild) is not { } link) return;
        // Opened from the rating prompt: the settings window carries the address.
        if (!window.ActiveSelf) Open();
        link.SetActive(true);
        SaveWindows.ShowMessage(link, Editor.loc.cur_lang.worlds[SaveWindows.LinkFailedText]);
        if (window.Find(LinkAddressChild)?.GetComponent<InputField>() is { } field) field.Text = address;
    }
}
