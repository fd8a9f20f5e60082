/*
 * Checks the list of draw items that the interface system hands to a renderer. One window with an
 * icon, a label and two invisible panels is built in canvas units, and the collected items are
 * compared in order, content and pixel size.
 */
using System.Numerics;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Interface;

public class DrawListTests
{
    [Fact]
    public void TheRendererGetsVisibleGraphicsBackToFrontInPixels()
    {
        var ui = new UiFixture(2560, 1440); // canvas scale 2
        SceneObject window = ui.Panel("window", 10, 10, 300, 200);
        window.GetComponent<Image>()!.Sprite = "panel";
        SceneObject icon = ui.Panel("ico", 20, 20, 32, 32, window);
        Image ico = icon.GetComponent<Image>()!;
        ico.Sprite = "wheel";
        ico.PreserveAspect = true;
        ico.Color = Color.Green;
        SceneObject label = ui.Element("name", 60, 20, 200, 32, window);
        Text text = label.AddComponent<Text>();
        text.Value = "Колесо";
        text.FontSize = 16;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Style = FontStyle.Bold;
        // One panel is hidden by its object and the other by its component; both must be missing
        // from the list.
        ui.Panel("hidden", 0, 0, 50, 50, window).SetActive(false);
        ui.Panel("disabled", 0, 0, 50, 50, window).GetComponent<Image>()!.Enabled = false;

        IReadOnlyList<UiDrawItem> items = ui.System.CollectDrawItems();

        // A parent is drawn before its children, and siblings follow in the order they were added.
        Assert.Equal(["window", "ico", "name"], items.Select(i => i.Source.Owner.Name));
        // The offsets add up through the parent before scaling: (10 + 20) × 2 = 60, and the side
        // of 32 becomes 64.
        Assert.Equal(new UiDrawItem
        {
            Kind = UiDrawKind.Image, Rect = new UiRect(60, 60, 64, 64), Color = Color.Green,
            Sprite = "wheel", PreserveAspect = true, Caret = -1, Source = ico, Opacity = 1,
        }, items[1]);
        UiDrawItem t = items[2];
        Assert.Equal(UiDrawKind.Text, t.Kind);
        Assert.Equal(("Колесо", 32f, TextAlignment.MiddleCenter, FontStyle.Bold, -1), (t.Text, t.FontSize, t.Alignment, t.Style, t.Caret));
        Assert.Equal(new UiRect(140, 60, 400, 64), t.Rect); // children sit in their parent: (10 + 60) × 2
        // Flipping the vertical axis measures from the top edge: 1440 - 60 - 64 = 1316.
        Assert.Equal(new UiRect(140, 1316, 400, 64), t.Rect.ToTopLeftOrigin(1440));
        Assert.Null(t.Clip);
    }
}
