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
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (Directory.Exists(folder))
                foreach (string f in Directory.GetFiles(folder, "*.png").Order())
                    if (known.Add(f)) return f;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"No new screenshot in {folder}.");
    }

    /// <summary>Takes pictures until one shows what a step should have led to, or the time is up; returns the last.</summary>
    public static Image Poll(Func<Image> shoot, Func<Image, bool> done, TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Image shot = shoot();
        while (!done(shot) && clock.Elapsed < timeout)
        {
            Thread.Sleep(300);
            shot = shoot();
        }
        return shot;
    }

    /// <summary>
    /// Presses the screenshot key until a picture comes. raylib reads input once a frame, so a key or
    /// click that goes down and up while the host is still loading is lost: wait for this first.
    /// </summary>
    public static void WaitForRunningHost(XInput input, string window, string folder, ISet<string> seen)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            input.Key(window, "F12");
            try
            {
                WaitForNewPng(folder, seen, TimeSpan.FromSeconds(1));
                return;
            }
            catch (TimeoutException) when (clock.Elapsed < TimeSpan.FromSeconds(60)) { }
        }
    }

    /// <summary>
    /// Presses the screenshot key and returns the new picture's path. A press that falls inside one
    /// long frame of a busy machine is lost like any other input, so it is pressed again, a few times.
    /// </summary>
    public static string Take(XInput input, string window, string folder, ISet<string> seen)
    {
        for (int attempt = 1; ; attempt++)
        {
            input.Key(window, "F12");
            try { return WaitForNewPng(folder, seen, TimeSpan.FromSeconds(5)); }
            catch (TimeoutException) when (attempt < 3) { }
        }
    }
}
