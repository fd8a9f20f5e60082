/*
 * Boots the whole game scene headless on a given data folder and gives tests its live constructor
 * and database components. Creating an instance returns only once the database reports ready, so a
 * test can act on the screens at once. From there Build fills a creation with blocks, and RunUntil
 * advances frames until a condition holds or the wait fails.
 */
using Quorvix.Game;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Game.Workshop;
using Quorvix.Platform.Content;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Storage;

namespace Quorvix.Workshop.Tests;

/// <summary>The whole game scene, headless, on a data folder of its own, connected to a workshop.</summary>
public sealed class GameRun : IDisposable
{
    public GameRun(string data, WorkshopEndpoint endpoint)
    {
        // The workshop goes in as an already completed task and must be in the services before the
        // scene is created from them.
        Services = new GameServices(ContentLibrary.Locate(), new DataFolder(data), SystemLanguage.English) { Workshop = Task.FromResult<WorkshopEndpoint?>(endpoint) };
        Scene scene = BuildingScene.Create(Services);
        Host = new HeadlessHost(scene);
        Cons = constructor.In(scene);
        Db = Cons.Owner.GetComponent<database>()!;
        RunUntil(() => Db.IsReady, "the workshop connection");
    }

    public GameServices Services { get; }
    public HeadlessHost Host { get; }
    public constructor Cons { get; }
    public database Db { get; }

    public void RunUntil(Func<bool> done, string what) => Host.RunUntil(done, what);

    /// <summary>Opens the first creation for building and fills it with <paramref name="blocks"/> blocks placed by <paramref name="player"/> (this player when null).</summary>
    public creation Build(int blocks, string? player = null)
    {
        creation cr = Host.Scene.FindObjectOfType<creation>()!;
        Cons.SelectCreationForEdit(cr);
        // EditCreation is called only when the selection has left the edit control showing.
        if (Cons.creation_edit_control.ActiveSelf) Cons.EditCreation();
        Host.RunFrame();
        ConstructionSave record = Samples.Creation(blocks, player ?? Cons.cloud.user_id);
        record.name = "rover";
        Cons.CreateCreation(cr, record);
        // The record must hold exactly the requested count, while the scene may hold more objects
        // than blocks.
        RunUntil(() => cr.creation_data.blocks?.Count == blocks && cr.creation_objects.Count >= blocks, "the blocks");
        return cr;
    }

    /// <summary>
    /// Copied on each read, so a kept result does not follow a later repaint; wait conditions must
    /// read the property afresh.
    /// </summary>
    public IReadOnlyList<Quorvix.Game.Editor.Workshop.database_construction_button> Entries => [.. Cons.Workshop.Entries];

    public void Dispose()
    {
        Host.Scene.Destroy(Cons.Owner);
        Host.RunFrame();
    }
}
