using Quorvix.Game.Editor;
using Quorvix.Game.Editor.Saves;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Saves;

/// <summary>The building scene on the world's creation, with helpers to give it parts and look at the save folders.</summary>
public sealed class SaveFixture : IDisposable
{
    public readonly BuildingFixture Game;
    public readonly creation Creation;

    public SaveFixture(string? dataDir = null)
    {
        Game = new BuildingFixture(dataDir: dataDir);
        Creation = Game.OpenBuilding();
    }

    public constructor Cons => Game.Cons;
    public Scene Scene => Game.Scene;
    public string SavesRoot => Path.Combine(Game.DataDir, "saves");
    public string WorldsRoot => Path.Combine(Game.DataDir, "worlds");

    /// <summary>A cube record stacked <paramref name="level"/> blocks above the root, in a colour of its own.</summary>
    public static ConstructionBlock Cube(int level, string id) => new()
    {
        name = "cube", id = id, user_id = "player",
        color = new ObjectColor(0.1f * level, 0.5f, 1f - 0.1f * level),
        trs = new TRS { yp = level, wa = 1, xs = 1, ys = 1, zs = 1 },
    };

    /// <summary>Puts parts on <paramref name="cr"/> as a rebuild would, and lets the frame end.</summary>
    public void Build(creation cr, params ConstructionBlock[] blocks)
    {
        Cons.cur_obj = Cons.Catalogue.Parts.First(p => p.Name == "cube");
        foreach (ConstructionBlock b in blocks) Cons.CreateObject(cr, b);
        Game.Host.Run(1);
    }

    /// <summary>Waits for the saves written behind the frames, and hands their outcomes to the game.</summary>
    public void SettleWrites() => SaveWrites.Of(Scene).Settle();

    /// <summary>Every file under the data folder, relative to it.</summary>
    public string[] DataFiles() =>
        [.. Directory.GetFiles(Game.DataDir, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Game.DataDir, f)).Order()];

    /// <summary>Runs frames until the list's entries, pictures and record checks have all arrived.</summary>
    public void FinishListing<T>(SaveListView<T> view) where T : class, IRecordRoot
    {
        // The worker threads may be slow to come on a busy machine: wait for them, not for a number of frames.
        Game.Host.RunInRealTimeUntil(() => view.Done, TimeSpan.FromSeconds(60));
        Assert.True(view.Done, "the save list did not finish filling");
        Game.Host.Run(1);
    }

    public List<T> Entries<T>(SceneObject list) where T : save_entry =>
        [.. list.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<T>()!)];

    public void Dispose() => Game.Dispose();
}
