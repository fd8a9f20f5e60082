/*
 * Starts a child process that overwrites a save, kills it after a random delay and checks that
 * what is left on disk still loads. This repeats for 30 kills on the same folder, so each round
 * starts from whatever the last one left. A tally of temporary files seen just before the kills
 * shows that some of them interrupted a write.
 */
using System.Globalization;
using System.Diagnostics;
using Quorvix.Game.Records;
using Quorvix.Platform.Images;
using Quorvix.SaveChild;

namespace Quorvix.Game.Tests.Saves;

/// <summary>A process killed outright while it overwrites a save leaves a save that loads: the old one or the new one, whole.</summary>
public sealed class CrashSafetyTests : IDisposable
{
    private const int Parts = 2000, KillPoints = 30;

    private readonly string _root = Directory.CreateTempSubdirectory("quorvix-saves-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_save_overwritten_by_a_killed_process_is_always_one_whole_save()
    {
        var folder = new SaveFolder(_root, ".qx2");
        // A complete save must exist before the first kill, or an early one could leave nothing to
        // read.
        folder.Write("car", SaveCreations.Make(Parts), SaveCreations.Picture());
        // Either size is accepted, 2000 or 2001 parts, but the whole id sequence must match, so a
        // mix or a shortened list fails.
        string[] expected = [.. new[] { Parts, Parts + 1 }.Select(n => string.Join(",", SaveCreations.Make(n).blocks!.Select(b => b.id)))];
        int midWrite = 0;
        var random = new Random(11);

        for (int point = 0; point < KillPoints; point++)
        {
            bool tempThere;
            using (Process child = StartChild())
            {
                // Each kill lands at another moment of the write loop: while encoding, writing, flushing or renaming.
#pragma warning disable RS0030 // the random moment is the test, not a wait for a result
                Thread.Sleep(random.Next(5, 120));
#pragma warning restore RS0030
                tempThere = Directory.GetFiles(Path.Combine(_root, "car")).Any(f => f.EndsWith(".tmp", StringComparison.Ordinal));
                child.Kill();
                // Waiting for the exit makes sure the child no longer touches the files when they
                // are read below.
                Assert.True(child.WaitForExit(10_000), "the child did not die");
            }
            if (tempThere) midWrite++;

            ConstructionSave survived = Assert.IsType<ConstructionSave>(folder.Read<ConstructionSave>("car"));
            Assert.Contains(string.Join(",", survived.blocks!.Select(b => b.id)), expected);
            // The image is discarded; this line can fail only by throwing.
            ImageCodec.Decode(File.ReadAllBytes(folder.PicturePathOf("car")));
            Assert.Equal(["car"], folder.List().Select(s => s.Name));
        }
        // The kills must have caught writes in progress, or the test proves nothing.
        Assert.True(midWrite > 0, "no kill landed while a save was being written");
    }

    private Process StartChild()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quorvix-save-child.dll"));
        start.ArgumentList.Add(_root);
        start.ArgumentList.Add("car");
        start.ArgumentList.Add(Parts.ToString(CultureInfo.InvariantCulture));
        Process child = Process.Start(start)!;
        // Blocks until the child reports in, so the random delay is not spent on runtime startup.
        // A child that exits early yields null and fails here.
        Assert.Equal("ready", child.StandardOutput.ReadLine());
        return child;
    }
}
