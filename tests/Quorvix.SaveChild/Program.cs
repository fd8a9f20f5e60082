using Quorvix.Game.Records;
using Quorvix.SaveChild;

// Usage: quorvix-save-child SAVES_ROOT NAME PARTS
// Overwrites save NAME with two creations in turn (PARTS and PARTS + 1 parts), as the game saves,
// until it is killed. "ready" on standard output once the loop runs.
if (args.Length != 3 || !int.TryParse(args[2], out int parts)) return 2;
var folder = new SaveFolder(args[0], ".qx2");
ConstructionSave[] records = [SaveCreations.Make(parts), SaveCreations.Make(parts + 1)];
byte[] picture = SaveCreations.Picture();
Console.WriteLine("ready");
Console.Out.Flush();
for (long i = 0; ; i++) folder.Write(args[1], records[i % 2], picture);

namespace Quorvix.SaveChild
{
    /// <summary>The creations the child writes; the test rebuilds the same ones to compare what survived.</summary>
    public static class SaveCreations
    {
        public static ConstructionSave Make(int parts) => new()
        {
            name = "car",
            blocks = [.. Enumerable.Range(0, parts).Select(i => new ConstructionBlock
            {
                name = "cube", id = $"B{i:D9}", user_id = "ABCDEFGHIJKLMNOPQRST",
                color = new ObjectColor(i % 7 / 7f, 0.5f, 0.25f),
                trs = new TRS { xp = i % 10, yp = i / 100, zp = i / 10 % 10, wa = 1, xs = 1, ys = 1, zs = 1 },
            })],
            wheels = [],
            springs = [],
            custom_buttons = [],
        };

        /// <summary>A real JPEG of a few tens of kilobytes, like a save's picture.</summary>
        public static byte[] Picture()
        {
            var image = new Quorvix.Platform.Images.Image(640, 360);
            var random = new Random(7);
            random.NextBytes(image.Pixels);
            return Quorvix.Platform.Images.ImageCodec.EncodeJpeg(image, 40);
        }
    }
}
