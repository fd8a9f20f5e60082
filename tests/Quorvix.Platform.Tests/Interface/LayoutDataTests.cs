/*
 * Checks that a widget described as JSON can be copied into a scene and used. The template is read
 * once and instantiated twice under the interface root, then a scripted click moves only the
 * second slider. The assertions cover its value, the call to the controller on the root, and
 * whether each copy's fill reference points into its own children.
 */
using System.Numerics;
using Quorvix.Platform.Content;
using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Interface;

public class LayoutDataTests
{
    public LayoutDataTests() => ComponentTypes.Register(typeof(ControllerProbe).Assembly);

    // A spring slider as layout data: its fill and its value label are its own children.
    private const string SliderTemplate = """
        {
          "name": "stuffness",
          "components": [
            { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "SizeDelta": [200, 20] },
            { "type": "Image", "Color": "#333333" },
            { "type": "Slider", "MaxValue": 1000, "WholeNumbers": true, "OnValueChanged": "SetStuffness",
              "FillRect": { "$ref": "area/fill", "component": "RectTransform" } }
          ],
          "children": [
            { "name": "area", "components": [ { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } ],
              "children": [ { "name": "fill", "components": [
                { "type": "RectTransform", "SizeDelta": [0, 0] }, { "type": "Image", "Color": "#FFAA00", "RaycastTarget": false } ] } ] },
            { "name": "count", "components": [
              { "type": "RectTransform", "AnchorMin": [1, 0], "AnchorMax": [1, 1], "Pivot": [0, 0.5], "SizeDelta": [80, 0] },
              { "type": "Text", "Value": "0", "FontSize": 18, "Alignment": "MiddleLeft" } ] }
          ]
        }
        """;

    [Fact]
    public void CopiesOfALayoutTemplateWorkOnTheirOwnAndCallTheRoot()
    {
        var ui = new UiFixture();
        var controller = ui.Root.AddComponent<ControllerProbe>();
        SceneObject template = TemplateReader.Read(SliderTemplate, "stuffness.json");
        // Both copies come from one template, so any state or reference they shared would show up
        // in the first slider after the second is clicked.
        Slider first = ui.Scene.Instantiate(template, ui.Root).GetComponent<Slider>()!;
        Slider second = ui.Scene.Instantiate(template, ui.Root).GetComponent<Slider>()!;
        // Both copies start in the same place. Moving this one up by 100 puts it at y from 100 to
        // 120, so the click at y = 110 misses the first.
        second.RectTransform.AnchoredPosition = new Vector2(0, 100);

        ui.Script.Click(ui.Frame, new Vector2(50, 110));
        ui.Run(3);
        Assert.Equal(0f, first.Value);
        // The click is 50 along a width of 200, a quarter of the way, so the value is 250 out of
        // 1000.
        Assert.Equal(250f, second.Value);
        Assert.Equal(["SetStuffness 250"], controller.Calls);
        // The "$ref" in the template has to be redirected to the copy's own fill, not left
        // pointing at the template's.
        Assert.Same(second.Owner.Find("area/fill")!.GetComponent<RectTransform>(), second.FillRect);
        // The fill covers a quarter of the slider's 200 units, while the untouched slider's fill
        // has no width.
        Assert.Equal(new UiRect(0, 100, 50, 20), second.FillRect!.ScreenRect);
        Assert.Equal(new UiRect(0, 0, 0, 20), first.FillRect!.ScreenRect);
    }
}
