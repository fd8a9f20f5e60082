/*
 * Steps the icon capture scene with blank input until it reports that it is done, then compares
 * the pictures written with the part templates in the content. NextFrame is asked before each
 * step, and BeginFrame comes before Step.
 */
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Platform.Content;
using Quorvix.Platform.Input;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Storage;

namespace Quorvix.Game.Tests.Presentation;

public sealed class IconCaptureTests
{
    [Fact]
    public void Capturing_every_part_in_turn_writes_one_picture_per_template_named_like_the_part()
    {
        string root = Directory.CreateTempSubdirectory("quorvix-icons-").FullName;
        try
        {
            string icons = Path.Combine(root, "icos");
            var services = new GameServices(ContentLibrary.Locate(), new DataFolder(Path.Combine(root, "data")), SystemLanguage.English);
            Scene scene = IconCaptureScene.Create(services, icons);
            var frame = new InputFrame();
            long number = 0;
            // The cap of 200 frames ends the loop if the capture never finishes.
            while (IconCaptureScene.NextFrame(scene, frame, number) && number < 200)
            {
                scene.Input.BeginFrame(frame);
                scene.Step(1f / 60f);
                number++;
            }

            // Both lists are sorted because directory order is not guaranteed; a missing, extra or
            // misnamed picture fails.
            string[] expected = [.. services.Content.LoadAll("objs").Select(t => t.Name + ".png").Order(StringComparer.Ordinal)];
            string[] written = [.. Directory.GetFiles(icons).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal)];
            Assert.Equal(expected, written);
            Assert.Empty(scene.FindObjectsOfType<obj_info>());
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
