using Quorvix.Desktop.Rendering;
using Quorvix.Game;
using Quorvix.Game.Editor;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Content;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvix.Desktop.Tests;

/// <summary>Every part name and every button label fits its tile or button, in each language and window size, measured with the real font.</summary>
[Collection(WindowCollection.Name)]
public sealed class TextFitTests(XDisplay display)
{
    public static TheoryData<SystemLanguage, int, int> Cases => new()
    {
        { SystemLanguage.English, 1280, 720 },
        { SystemLanguage.English, 1920, 1080 },
        { SystemLanguage.Russian, 1280, 720 },
        { SystemLanguage.Russian, 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Part_names_and_button_texts_fit(SystemLanguage language, int width, int height)
    {
        List<string> overflowing = [];
        int measured = 0;
        WithFonts(fonts =>
        {
            string data = Directory.CreateTempSubdirectory("quorvix2-fit-").FullName;
            try
            {
                Scene scene = BuildingScene.Create(new GameServices(ContentLibrary.Locate(), new DataFolder(data), language));
                var host = new HeadlessHost(scene, screenWidth: width, screenHeight: height);
                host.Run(2);
                // Every panel at once: each text is laid out in its own rectangle whether or not its screen is up.
                SceneObject ui = constructor.In(scene).Owner;
                foreach (SceneObject o in ui.SelfAndDescendants(includeInactive: true).ToArray()) o.SetActive(true);
                // Windows that open with a growing animation are measured once it is over.
                host.RunSeconds(1f);
                float scale = ui.GetComponent<Canvas>()!.CurrentScale;
                SceneObject templates = ui.Find("templates")!;
                foreach (Text text in ui.GetComponentsInChildren<Text>())
                {
                    bool label = text.Owner.GetComponentInParent<Button>() is not null || text.Owner.GetComponentInParent<obj_select_button>() is not null;
                    // Templates sit outside the layout; their copies are measured where they show.
                    if (!label || text.Value.Length == 0 || text.Owner.IsDescendantOf(templates)) continue;
                    UiRect rect = RectTransform.Of(text.Owner).ScreenRect;
                    Font font = text.Style == FontStyle.Bold ? fonts.Bold : fonts.Regular;
                    var fit = TextLayout.Fit((line, size) => MeasureTextEx(font, line, size, 0).X, text.Value, text.FontSize * scale, text.Wrap, rect.Width, rect.Height);
                    measured++;
                    if (!fit.Fits) overflowing.Add($"'{text.Value}' in {rect.Width:0}x{rect.Height:0} at {PathOf(text.Owner, ui)}");
                }
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        });
        Assert.True(measured > 50, $"only {measured} texts were measured");
        Assert.True(overflowing.Count == 0, "texts that do not fit: " + string.Join("; ", overflowing));
    }

    private static string PathOf(SceneObject o, SceneObject root) => o == root || o.Parent is null ? o.Name : PathOf(o.Parent, root) + "/" + o.Name;

    // The font atlas needs a GL context.
    private void WithFonts(Action<InterfaceFonts> body) => display.Gl.Run(() =>
    {
        using var fonts = new InterfaceFonts(ContentLibrary.Locate().PathOf("fonts"));
        body(fonts);
    });
}
