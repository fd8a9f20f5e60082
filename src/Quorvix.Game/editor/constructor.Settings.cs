using Quorvix.Game.Editor.Tools;
using Quorvix.Platform.Rendering;

namespace Quorvix.Game.Editor;

/// <summary>Preferences, the rating prompt and the links; the logic is the <see cref="SettingsTool"/>'s.</summary>
public sealed partial class constructor
{
    public const string NightKey = SettingsTool.NightKey;

    private SettingsTool? _settings;

    public SettingsTool Settings => _settings ??= new SettingsTool(this);

    // Scene values of the night look.
    public Material? day_sky;
    public Material? night_sky;

    // Settings of the build: where the links lead.
    public string store_address = "";
    public string guide_address = "";
    public string guide_address_russian = "";
    public string facebook_address = "";
    public string vk_address = "";
    public string telegram_address = "";
    public string youtube_address = "";
    public string feedback_mail = "";
    public string feedback_subject = "";

    /// <summary>Applies the stored preferences; the night look follows one frame after the start.</summary>
    public void LoadSettings() => Settings.Load();

    public void OpenSettings() => Settings.Open();
    public void CloseSettings() => Settings.Close();
    public void OnOffMusic(bool b) => Settings.OnOffMusic(b);
    public void SetAutosave(bool b) => Settings.SetAutosave(b);
    public void SetFPSCounter(bool b) => Settings.SetFPSCounter(b);
    public void SetNight(bool b) => Settings.SetNight(b);
    public void RateTest() => Settings.RateTest();
    public void RateGame() => Settings.RateGame();
    public void RateLater() => Settings.RateLater();
    public void RateCancel() => Settings.RateCancel();
    public void OpenGuide() => Settings.OpenGuide();
    public void OpenFacebook() => Settings.OpenLink(facebook_address);
    public void OpenVK() => Settings.OpenLink(vk_address);
    public void OpenTelegram() => Settings.OpenLink(telegram_address);
    public void OpenYoutube() => Settings.OpenLink(youtube_address);
    public void WriteMessage() => Settings.WriteMessage();
}
