using Quorvix.Platform.Images;

namespace Quorvix.Desktop.Tests;

/// <summary>What the tests look for in the host's pictures.</summary>
public static class Screenshots
{
    public static Image Read(string path) => ImageCodec.Decode(File.ReadAllBytes(path));

    /// <summary>How many different colours appear (a blank or uniform picture has one).</summary>
    public static int DistinctColours(Image image) =>
        Enumerable.Range(0, image.Width * image.Height)
            .Select(i => BitConverter.ToInt32(image.Pixels, i * 4))
            .Distinct()
            .Count();

    /// <summary>Pixels in the hue of the demo's spawned boxes (a strong pink: red and blue well above green).</summary>
    public static int SpawnColouredPixels(Image image)
    {
        int count = 0;
        byte[] p = image.Pixels;
        for (int i = 0; i < p.Length; i += 4)
        {
            int r = p[i], g = p[i + 1], b = p[i + 2];
            if (r > 110 && b > 60 && g * 2 < b && g * 2 < r && r > b) count++;
        }
        return count;
    }

    /// <summary>The centre of the pixels in a rectangle (rows from the top, cut to the picture) that match, and how many match.</summary>
    public static (int X, int Y, int Count) Centre(Image image, int left, int top, int width, int height, Func<Rgba32, bool> match)
    {
        long sx = 0, sy = 0;
        int n = 0;
        for (int y = Math.Max(0, top); y < Math.Min(image.Height, top + height); y++)
            for (int x = Math.Max(0, left); x < Math.Min(image.Width, left + width); x++)
                if (match(image.GetPixel(x, y))) { sx += x; sy += y; n++; }
        return n == 0 ? (0, 0, 0) : ((int)(sx / n), (int)(sy / n), n);
    }

    /// <summary>How many pixels in a rectangle match (see <see cref="Centre"/>).</summary>
    public static int Count(Image image, int left, int top, int width, int height, Func<Rgba32, bool> match) =>
        Centre(image, left, top, width, height, match).Count;

    /// <summary>Pixels that differ between two pictures inside a rectangle (rows from the top).</summary>
    public static int DifferingPixels(Image a, Image b, int x, int y, int width, int height, int tolerance = 0)
    {
        int count = 0;
        for (int row = y; row < y + height; row++)
            for (int column = x; column < x + width; column++)
            {
                Rgba32 p = a.GetPixel(column, row), q = b.GetPixel(column, row);
                if (Math.Abs(p.R - q.R) > tolerance || Math.Abs(p.G - q.G) > tolerance || Math.Abs(p.B - q.B) > tolerance) count++;
            }
        return count;
    }

    /// <summary>Waits for a file to appear in a folder and be complete (written by rename).</summary>
    public static string WaitForNewPng(string folder, ISet<string> known, TimeSpan timeout)
    {
        string? found = null;
        bool New()
        {
            if (Directory.Exists(folder))
                foreach (string f in Directory.GetFiles(folder, "*.png").Order())
                    if (known.Add(f)) { found = f; return true; }
            return false;
        }
        return Wait.Until(New, timeout) ? found! : throw new TimeoutException($"No new screenshot in {folder} within {timeout}.\n{HostProcess.Report(folder)}");
    }

    /// <summary>Takes pictures until one shows what a step should have led to, or the time is up; returns the last.</summary>
    public static Image Poll(Func<Image> shoot, Func<Image, bool> done, TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Image shot = shoot();
        // Each picture waits for a frame of its own, which paces the loop.
        while (!done(shot) && clock.Elapsed < timeout) shot = shoot();
        return shot;
    }

    /// <summary>Takes pictures until two in a row are the same (a glide or slide has ended); returns the last.</summary>
    public static Image Settled(Func<Image> shoot, TimeSpan timeout)
    {
        Image last = shoot();
        return Poll(shoot, s => Same(last, last = s), timeout);
    }

    /// <summary>
    /// Like <see cref="Settled(Func{Image}, TimeSpan)"/>, looking only inside a rectangle: for a scene
    /// that never stands still (a fountain's particles) around the part that must.
    /// </summary>
    public static Image Settled(Func<Image> shoot, TimeSpan timeout, (int X, int Y, int Width, int Height) area)
    {
        Image last = shoot();
        return Poll(shoot, s => SameIn(last, last = s, area), timeout);
    }

    /// <summary>
    /// Takes pictures until one differs from <paramref name="before"/> (what a click or key led to) and
    /// the view then holds still; returns that picture.
    /// </summary>
    public static Image ChangedFrom(Image before, Func<Image> shoot, TimeSpan timeout)
    {
        Image shot = Poll(shoot, s => !Same(before, s), timeout);
        if (Same(before, shot)) throw new TimeoutException($"Nothing changed on the screen within {timeout}.\n{HostProcess.ReportRunning()}");
        return Settled(shoot, timeout);
    }

    /// <summary>
    /// Clicks a text field, waits for its caret, types, and waits until the field shows the text, as a
    /// player looks before going on: keys sent before the field has focus would go nowhere, and the
    /// next step's picture should already show the typing. Returns the picture with the text.
    /// </summary>
    public static Image TypeInto(XInput input, string window, (int X, int Y) field, string text, Func<Image> shoot, TimeSpan timeout)
    {
        // A band through the field, no wider than the field can be.
        int half = Math.Min(field.X, 300);
        (int x, int y, int w, int h) = (field.X - half, Math.Max(0, field.Y - 16), 2 * half, 32);
        Image before = shoot();
        input.Click(window, field.X, field.Y);
        Image focused = Poll(shoot, s => DifferingPixels(before, s, x, y, w, h) > 20, timeout);
        input.Type(window, text);
        Image typed = Poll(shoot, s => DifferingPixels(focused, s, x, y, w, h) > 40 * text.Length, timeout);
        if (DifferingPixels(focused, typed, x, y, w, h) <= 40 * text.Length) throw new TimeoutException($"The field at {field} does not show '{text}'.");
        return typed;
    }

    // A caret's blink or a flicker of a few pixels is not a change of view.
    private static bool Same(Image a, Image b) => SameIn(a, b, (0, 0, a.Width, a.Height));

    private static bool SameIn(Image a, Image b, (int X, int Y, int Width, int Height) area) =>
        a.Width == b.Width && a.Height == b.Height && DifferingPixels(a, b, area.X, area.Y, area.Width, area.Height) < Math.Max(1, area.Width * area.Height / 5000);

    /// <summary>
    /// Waits for the host's first picture. The window is up while the game still loads, so the
    /// screenshot key is pressed until a picture comes. Presses sent meanwhile are kept and each is
    /// answered once the frames run, a picture every other frame: those are waited for too, or the
    /// next steps would take them for their own and look at the screen as it was before their input.
    /// </summary>
    public static void WaitForRunningHost(XInput input, string window, string folder, ISet<string> seen)
    {
        int pressed = 0, answered = 0;
        int Arrived() => Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").Count(seen.Add) : 0;
        bool Answered()
        {
            input.Key(window, "F12");
            pressed++;
            return Wait.Until(() => (answered += Arrived()) > 0, TimeSpan.FromSeconds(3));
        }
        if (!Wait.Until(Answered, TimeSpan.FromSeconds(90))) throw new TimeoutException($"The host drew no frame within 90 s.\n{HostProcess.Report(folder)}");
        if (!Wait.Until(() => (answered += Arrived()) >= pressed, TimeSpan.FromSeconds(30)))
            throw new TimeoutException($"The host answered {answered} of {pressed} presses of the screenshot key within 30 s.\n{HostProcess.Report(folder)}");
    }

    /// <summary>Presses the screenshot key and returns the new picture's path.</summary>
    public static string Take(XInput input, string window, string folder, ISet<string> seen)
    {
        input.Key(window, "F12");
        return WaitForNewPng(folder, seen, TimeSpan.FromSeconds(30));
    }

    /// <summary>Takes a picture, keeps it under <paramref name="name"/> (see <see cref="Keep"/>) and reads it.</summary>
    public static Image Take(XInput input, string window, string folder, ISet<string> seen, string name)
    {
        string picture = Take(input, window, folder, seen);
        Keep(picture, name);
        return Read(picture);
    }

    /// <summary>Copies a picture to QUORVIX_KEEP_SCREENSHOTS as NAME.png when that folder is set, to look at after a run.</summary>
    public static void Keep(string picture, string name)
    {
        if (Environment.GetEnvironmentVariable("QUORVIX_KEEP_SCREENSHOTS") is { Length: > 0 } keep) File.Copy(picture, Path.Combine(keep, name + ".png"), overwrite: true);
    }

    /// <summary>Clicks a point, then takes pictures until one shows what the click should lead to (see <see cref="Poll"/>).</summary>
    public static Image ClickUntil(XInput input, string window, (int X, int Y) at, Func<Image> shoot, Func<Image, bool> done, TimeSpan timeout)
    {
        input.Click(window, at.X, at.Y);
        return Poll(shoot, done, timeout);
    }
}
