using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvix.Desktop;

/// <summary>
/// raylib writes files of its own on some keys: F12 saves the screen as "screenshotNNN.png" and
/// Ctrl+F12 records a GIF, both into whatever folder the game was started from. The game takes its
/// own screenshots on F12 (into the data folder, encoded off the frame) and writes every file itself,
/// so raylib's writes are all refused and nothing is left beside the player's working folder.
/// </summary>
internal static unsafe class RaylibFileWrites
{
    public static void Refuse()
    {
        Raylib.SetSaveFileDataCallback(&RefuseData);
        Raylib.SetSaveFileTextCallback(&RefuseText);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static CBool RefuseData(sbyte* fileName, void* data, int dataSize) => false;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static CBool RefuseText(sbyte* fileName, sbyte* text) => false;
}
