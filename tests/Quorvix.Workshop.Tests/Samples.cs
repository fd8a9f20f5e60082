/*
 * Makes the data that tests upload to a workshop: a row of cubes, its encoded stream, a gradient
 * JPEG and a JSON record. PublishAsync combines them by putting the stream, the record and, if
 * wanted, the picture under one new id. No state is kept between calls.
 */
using System.Text;
using Quorvix.Game.Records;
using Quorvix.Game.Workshop;
using Quorvix.Platform.Images;

namespace Quorvix.Workshop.Tests;

/// <summary>Things to publish: a creation stream, a picture, a record.</summary>
public static class Samples
{
    public static ConstructionSave Creation(int blocks = 3, string player = "PPPPPPPPPPPPPPPPPPPP")
    {
        var save = new ConstructionSave { name = "buggy", blocks = [] };
        // Blocks stand one unit apart along x, so block 3 has xp 3 and blue 0.3.
        for (int i = 0; i < blocks; i++)
            save.blocks.Add(new ConstructionBlock { name = "cube", user_id = player, id = IdGenerator.NewBlockId(), color = new ObjectColor { r = 0.5f, g = 0.25f, b = i / 10f }, trs = new TRS { xp = i, ys = 1, xs = 1, zs = 1, wa = 1 } });
        return save;
    }

    public static byte[] Stream(int blocks = 3) => RecordStream.Encode(Creation(blocks));

    public static byte[] Jpeg(int width = 500, int height = 300)
    {
        var image = new Image(width, height);
        // The byte casts wrap at 256, so x = 300 gives red 44.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                image.SetPixel(x, y, new Rgba32((byte)x, (byte)y, 128, 255));
        return ImageCodec.EncodeJpeg(image, 20);
    }

    public static StringContent Json(string json) => new(json, Encoding.UTF8, "application/json");

    /// <summary>
    /// Rating 99 and date 5 are the same in every record, so they cannot tell two samples apart.
    /// </summary>
    public static string Record(string name, string creator = "tester") =>
        Encoding.UTF8.GetString(new CreationInfo { name = name, creator_name = creator, rating = 99, date_creation = 5 }.ToJson());

    /// <summary>Publishes a record with both files; its id.</summary>
    public static async Task<string> PublishAsync(HttpClient http, string name, string creator = "tester", bool picture = true)
    {
        // A refused upload throws, so a returned id means that each one was accepted.
        string id = CreationId.New();
        (await http.PutAsync($"api/files/{id}/{id}.dat", new ByteArrayContent(Stream()))).EnsureSuccessStatusCode();
        (await http.PutAsync($"api/creations/{id}", Json(Record(name, creator)))).EnsureSuccessStatusCode();
        if (picture) (await http.PutAsync($"api/files/{id}/{id}.jpg", new ByteArrayContent(Jpeg()))).EnsureSuccessStatusCode();
        return id;
    }
}
