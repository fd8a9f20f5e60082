/*
 * Starts the embedded server, builds the building scene on its endpoint, and takes one creation
 * through publishing, listing and download. The scene's database component does the work, a
 * HeadlessHost steps the frames, and a RecordingScreens on the same root object catches the
 * results. Nothing advances the scene but RunUntil, so each step waits there before the next one
 * uses its result.
 */
using Quorvix.Game;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Game.Workshop;
using Quorvix.Platform.Content;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.Images;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Storage;

namespace Quorvix.Workshop.Tests;

/// <summary>The whole building scene with the workshop it starts for itself.</summary>
public sealed class EmbeddedGameTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each run, shared by the server's database and the game's data.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "quorvix-embedded-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Runs after the test method, when the server has already been disposed and no longer
        // works in the folder.
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public async Task A_creation_published_from_the_game_downloads_as_the_same_record()
    {
        await using RunningWorkshop server = await EmbeddedWorkshop.StartAsync(_data);
        Assert.True(File.Exists(Path.Combine(_data, "workshop", "workshop.db")));
        Assert.True(server.BaseAddress.IsLoopback);

        // The endpoint is handed over as a finished task, so the scene uses the server started
        // above.
        var services = new GameServices(ContentLibrary.Locate(), new DataFolder(_data), SystemLanguage.English) { Workshop = Task.FromResult<WorkshopEndpoint?>(server.Endpoint) };
        Scene scene = BuildingScene.Create(services);
        SceneObject root = constructor.In(scene).Owner;
        var screens = root.AddComponent<RecordingScreens>();
        var host = new HeadlessHost(scene);
        database db = root.GetComponent<database>()!;
        void RunUntil(Func<bool> done)
        {
            // Steps at most 3000 frames and sleeps 1 ms after each to give requests time to
            // finish, so a stuck step fails the assertion below and does not hang.
            for (int i = 0; i < 3000 && !done(); i++) { host.RunFrame(); Thread.Sleep(1); }
            Assert.True(done());
        }
        RunUntil(() => db.IsReady);

        creation built = scene.FindObjectOfType<creation>()!;
        ConstructionSave record = built.creation_data;
        // Extends the record that the scene itself holds. The blocks carry the game's own user id,
        // read once the component is ready.
        record.blocks!.AddRange(Samples.Creation(blocks: 20, player: db.user_id).blocks!);
        db.SendCreationToBase(record, "anna", "Rover", new Image(640, 360));
        RunUntil(() => screens.Sent is not null);

        db.GetDataBaseCreations();
        RunUntil(() => screens.Pages.Count > 0);
        // The database started empty, so the catalogue holds this one creation only.
        CreationInfo listed = Assert.Single(db.creationInfos_list);
        Assert.Equal((screens.Sent!.Value.Id, "Rover", "anna", 1), (listed.creation_id, listed.name, listed.creator_name, listed.rating));

        db.DownloadConstructionForPlay(listed.creation_id);
        RunUntil(() => screens.Downloaded is not null);
        Assert.Equal(RecordStream.Encode(record), RecordStream.Encode(screens.Downloaded!));
        // The scene is taken down and one last frame is run while the server is still up.
        scene.Destroy(root);
        host.RunFrame();
    }
}
