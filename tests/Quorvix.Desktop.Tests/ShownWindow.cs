using System.Globalization;
using System.Runtime.InteropServices;
using Quorvix.Platform.Images;

namespace Quorvix.Desktop.Tests;

/// <summary>
/// What the X server shows of a window, read back from the server: the host's own screenshots read
/// the frame it drew, this reads the frame it put on the screen.
/// </summary>
public static unsafe partial class ShownWindow
{
    private const string X11 = "libX11.so.6";
    private const int ZPixmap = 2;

    /// <summary>The window's pixels (<paramref name="window"/> as xdotool names it) in the given area.</summary>
    public static Image Read(XDisplay display, string window, int width, int height)
    {
        nint x = XOpenDisplay(display.Name);
        if (x == 0) throw new InvalidOperationException($"Cannot open display {display.Name}.");
        // Xlib's own handler ends the process on an error (a window gone, or not all on the screen): here the read just fails.
        nint previous = XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&IgnoreError);
        try
        {
            nint image = XGetImage(x, nuint.Parse(window, CultureInfo.InvariantCulture), 0, 0, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
            _ = XSync(x, 0);
            if (image == 0) throw new InvalidOperationException($"The server gave no picture of window {window}.");
            try
            {
                var shown = new Image(width, height);
                for (int row = 0; row < height; row++)
                    for (int col = 0; col < width; col++)
                    {
                        // A 24-bit TrueColor visual, as Xvfb's screen is: 0xRRGGBB.
                        ulong p = (ulong)XGetPixel(image, col, row);
                        shown.SetPixel(col, row, new Rgba32((byte)(p >> 16), (byte)(p >> 8), (byte)p, 255));
                    }
                return shown;
            }
            finally { _ = XDestroyImage(image); }
        }
        finally
        {
            _ = XCloseDisplay(x);
            XSetErrorHandler(previous);
        }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XOpenDisplay(string name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);
    [LibraryImport(X11)] private static partial nuint XGetPixel(nint image, int x, int y);
    [LibraryImport(X11)] private static partial int XDestroyImage(nint image);
    [LibraryImport(X11)] private static partial int XSync(nint display, int discard);
    [LibraryImport(X11)] private static partial nint XSetErrorHandler(nint handler);
}
