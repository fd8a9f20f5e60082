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
using Quorvix.Workshop;

namespace Quorvix.Desktop.Tests;

/// <summary>
/// Creations published into the workshop a game runs for its data folder, before the game starts:
/// the server is started on that folder's database, filled over its API and stopped again.
/// </summary>
public static class WorkshopSeed
{
    /// <summary>A creation to publish: its title, author, the solid colour of its picture and its blocks' colour.</summary>
    public sealed record Entry(string Name, string Creator, Rgba32 Picture, ObjectColor Blocks);

    /// <summary>The blocks every seeded creation holds: a 5 × 4 wall standing on the root block.</summary>
    public const int Blocks = 20;

    /// <summary>Publishes the entries; their ids, which sort in the order given (the catalogue lists equal ratings by id).</summary>
    public static async Task<IReadOnlyList<string>> PublishAsync(string dataDir, IReadOnlyList<Entry> entries)
    {
        List<string> ids = [.. Enumerable.Range(0, entries.Count).Select(_ => CreationId.New()).Order(StringComparer.Ordinal)];
        await using RunningWorkshop server = await WorkshopServer.StartAsync(new WorkshopOptions
        {
            Urls = "http://127.0.0.1:0",
            Database = Path.Combine(dataDir, EmbeddedWorkshop.FolderName, EmbeddedWorkshop.DatabaseName),
            PublishesPerMinute = 1000,
        });
        using var client = new WorkshopClient(server.BaseAddress);
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            await client.PutFileAsync(ids[i], ".dat", RecordStream.Encode(Wall(e.Blocks)));
            await client.PublishAsync(ids[i], new CreationInfo { name = e.Name, creator_name = e.Creator });
            await client.PutFileAsync(ids[i], ".jpg", ImageCodec.EncodeJpeg(Picture(e.Picture), 95));
        }
        return ids;
    }

    /// <summary>The rating the workshop database in <paramref name="dataDir"/> holds for a creation.</summary>
    public static async Task<int?> RatingAsync(string dataDir, string id)
    {
        await using RunningWorkshop server = await WorkshopServer.StartAsync(new WorkshopOptions
        {
            Urls = "http://127.0.0.1:0",
            Database = Path.Combine(dataDir, EmbeddedWorkshop.FolderName, EmbeddedWorkshop.DatabaseName),
        });
        using var client = new WorkshopClient(server.BaseAddress);
        return (await client.GetCreationAsync(id))?.rating;
    }

    /// <summary>
    /// Saves a creation of the data folder's own player under <paramref name="name"/>, built in the
    /// game's scene headless, as if the player had built and saved it in an earlier session.
    /// </summary>
    public static void SaveOwnCreation(string dataDir, string name, ObjectColor colour)
    {
        Scene scene = BuildingScene.Create(new GameServices(ContentLibrary.Locate(), new DataFolder(dataDir), SystemLanguage.English));
        var host = new HeadlessHost(scene);
        host.Run(2);
        constructor editor = constructor.In(scene);
        creation cr = scene.FindObjectOfType<creation>()!;
        editor.SelectCreationForEdit(cr);
        if (editor.creation_edit_control.ActiveSelf) editor.EditCreation();
        host.Run(1);
        ConstructionSave record = Wall(colour, editor.cloud.user_id);
        record.name = name;
        editor.CreateCreation(cr, record);
        if (!host.RunUntil(() => cr.creation_objects.Count >= Blocks, 2000)) throw new InvalidOperationException("The creation to save was not built.");
        if (!editor.Saves.Save(name)) throw new InvalidOperationException("The creation was not saved.");
        editor.cloud.SaveGameState();
        scene.Destroy(editor.Owner);
        host.RunFrame();
    }

    static ConstructionSave Wall(ObjectColor colour, string? player = null)
    {
        var save = new ConstructionSave { name = "wall", blocks = [] };
        player ??= CreationId.New();
        for (int i = 0; i < Blocks; i++)
            save.blocks.Add(new ConstructionBlock
            {
                name = "cube",
                user_id = player,
                id = IdGenerator.NewBlockId(),
                color = colour,
                trs = new TRS { xp = i % 5 - 2, yp = 1 + i / 5, wa = 1, xs = 1, ys = 1, zs = 1 },
            });
        return save;
    }

    static Image Picture(Rgba32 colour)
    {
        var image = new Image(500, 300);
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                image.SetPixel(x, y, colour);
        return image;
    }
}
