using Quorvix.Game.Records;
using Quorvix.Game.Workshop;
using Quorvix.Platform.Images;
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

    static ConstructionSave Wall(ObjectColor colour)
    {
        var save = new ConstructionSave { name = "wall", blocks = [] };
        string player = CreationId.New();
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
