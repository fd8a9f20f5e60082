/*
 * Opens the workshop's web pages in Chromium and checks both the resulting DOM and the drawn
 * pixels. Each test starts its own server, so the catalogue holds just what that test published.
 * PublishMagenta uploads creations with a plain magenta picture, Shot takes a screenshot and
 * MagentaPixels counts that colour in it, which shows that pictures were really drawn. Count and
 * the index comparisons check the number and order of the cards.
 */
using Quorvix.Game.Workshop;
using Quorvix.Platform.Images;

namespace Quorvix.Workshop.Tests;

/// <summary>The catalogue and a creation page as a real browser shows them.</summary>
[Collection(WorkshopCollection.Name)]
public sealed class WebPageTests(WorkshopServers servers) : IDisposable
{
    /// <summary>
    /// Each part would leave its own trace if taken as markup: the script changes the title, the
    /// bold tag makes an element and the broken image raises an alert.
    /// </summary>
    const string HostileName = "<script>document.title='owned'</script><b>bold</b><img src=x onerror=alert(1)>";
    /// <summary>
    /// A strong colour that MagentaPixels can pick out by simple channel limits.
    /// </summary>
    static readonly Rgba32 Magenta = new(255, 0, 255, 255);
    readonly string _folder = Directory.CreateTempSubdirectory("quorvix-web-").FullName;

    [Fact]
    public async Task Creation_page_shows_picture_title_and_html_names_as_text()
    {
        await using RunningWorkshop server = await WorkshopServers.Start(new WorkshopOptions { Urls = "http://127.0.0.1:0", Database = servers.Database("sqlite", "web") });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        string id = await PublishMagenta(http, "Moon buggy", HostileName);

        string url = server.BaseAddress + id;
        string dom = Chromium.DumpDom(url, Path.Combine(_folder, "profile"));
        Assert.Contains("<title>Moon buggy — Quorvix 2</title>", dom);
        Assert.Contains("<h1>Moon buggy</h1>", dom);
        // The author's markup is text on the page: no element made from it, the title untouched.
        Assert.Contains("&lt;script&gt;document.title='owned'&lt;/script&gt;&lt;b&gt;bold&lt;/b&gt;&lt;img src=x onerror=alert(1)&gt;", dom);
        Assert.DoesNotContain("<b>bold</b>", dom);
        // Had the script run, the browser's title would now end in "owned".
        Assert.DoesNotContain("owned</title>", dom);
        Assert.Contains($"href=\"quorvix2://{id}\"", dom);

        string png = Shot(url, "creation.png");
        // Drawn at full size, 500 by 300 gives 150,000 pixels, so the limit leaves room for some
        // scaling and blurred edges.
        Assert.True(MagentaPixels(png) > 100_000, "the creation's picture is drawn large on its page");
    }

    [Fact]
    public async Task Catalogue_pages_sorts_and_searches_with_pictures()
    {
        await using RunningWorkshop server = await WorkshopServers.Start(new WorkshopOptions { Urls = "http://127.0.0.1:0", Database = servers.Database("sqlite", "catalogue") });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var ids = new List<string>();
        // Two digits keep the names apart in text searches: "Car 1" would also be found inside
        // "Car 10". The last creation carries the hostile creator name, so it leads the date order
        // and is the only match for the later search.
        for (int i = 0; i < 12; i++) ids.Add(await PublishMagenta(http, $"Car {i:00}", i == 11 ? HostileName : "maker"));
        // Only Car 03 gets votes, which puts it alone at the top by rating.
        await Vote(http, ids[3], 3);

        string profile = Path.Combine(_folder, "profile");
        string first = Chromium.DumpDom(server.BaseAddress + "?sort=rating", profile);
        Assert.Contains("Page 1 of 2", first);
        // Twelve creations at ten to a page leave two for the second page.
        Assert.Equal(10, Count(first, "class=\"card\""));
        // Best rated first; the unvoted rest tie and come in id order, so only the lead is fixed.
        Assert.Equal(first.IndexOf("Car ", first.IndexOf("class=\"card\"", StringComparison.Ordinal), StringComparison.Ordinal), first.IndexOf("Car 03", StringComparison.Ordinal));
        Assert.Contains("rel=\"next\"", first);

        string second = Chromium.DumpDom(server.BaseAddress + "?sort=rating&page=2", profile);
        Assert.Equal(2, Count(second, "class=\"card\""));
        Assert.Contains("rel=\"prev\"", second);

        // Newest first: the last published leads.
        string byDate = Chromium.DumpDom(server.BaseAddress + "?sort=date", profile);
        Assert.True(byDate.IndexOf("Car 11", StringComparison.Ordinal) < byDate.IndexOf("Car 10", StringComparison.Ordinal));
        Assert.DoesNotContain("<b>bold</b>", byDate);

        // Only the creator name of Car 11 contains this text, so one hit shows that the search
        // covers creators and takes markup literally.
        string found = Chromium.DumpDom(server.BaseAddress + "?q=" + Uri.EscapeDataString("<script>"), profile);
        Assert.Contains("1 creation found", found);
        Assert.Equal(1, Count(found, "class=\"card\""));

        string png = Shot(server.BaseAddress + "?sort=rating", "catalogue.png");
        // Asks for the area of at least four card pictures at 30,000 pixels each, 120,000 in all.
        Assert.True(MagentaPixels(png) > 4 * 30_000, "the entries' pictures are drawn");
    }

    static async Task<string> PublishMagenta(HttpClient http, string name, string creator)
    {
        string id = CreationId.New();
        (await http.PutAsync($"api/files/{id}/{id}.dat", new ByteArrayContent(Samples.Stream()))).EnsureSuccessStatusCode();
        (await http.PutAsync($"api/creations/{id}", Samples.Json(Samples.Record(name, creator)))).EnsureSuccessStatusCode();
        var picture = new Image(500, 300);
        for (int y = 0; y < 300; y++)
            for (int x = 0; x < 500; x++)
                picture.SetPixel(x, y, Magenta);
        (await http.PutAsync($"api/files/{id}/{id}.jpg", new ByteArrayContent(ImageCodec.EncodeJpeg(picture, 90)))).EnsureSuccessStatusCode();
        return id;
    }

    /// <summary>
    /// Each vote comes from a newly made player id, so the votes count as different voters.
    /// </summary>
    static async Task Vote(HttpClient http, string id, int voters)
    {
        for (int i = 0; i < voters; i++)
            (await http.PostAsync($"api/creations/{id}/vote", Samples.Json($"{{\"player\": \"{CreationId.New()}\", \"vote\": 1}}"))).EnsureSuccessStatusCode();
    }

    /// <summary>
    /// Returns the path in the temporary folder, which Dispose deletes. If QUORVIX_TEST_SHOTS is
    /// set and not empty, a copy also goes to a folder there named after this class.
    /// </summary>
    string Shot(string url, string name)
    {
        string png = Path.Combine(_folder, name);
        Chromium.Screenshot(url, png, Path.Combine(_folder, "profile"));
        Assert.True(File.Exists(png), "chromium wrote no picture");
        // Kept where a person can look at it.
        if (Environment.GetEnvironmentVariable("QUORVIX_TEST_SHOTS") is { Length: > 0 } shots)
        {
            string dir = Path.Combine(shots, typeof(WebPageTests).FullName!);
            Directory.CreateDirectory(dir);
            File.Copy(png, Path.Combine(dir, name), overwrite: true);
        }
        return png;
    }

    /// <summary>
    /// The limits allow for the small colour shifts of JPEG and scaling: (250, 5, 250) counts,
    /// while white fails on its green.
    /// </summary>
    static int MagentaPixels(string png)
    {
        Image image = ImageCodec.Decode(File.ReadAllBytes(png));
        int n = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                Rgba32 p = image.GetPixel(x, y);
                if (p.R > 220 && p.G < 40 && p.B > 220) n++;
            }
        return n;
    }

    /// <summary>
    /// Counts matches that do not overlap, because each search starts after the previous match:
    /// "aa" occurs twice in "aaaa". The part must not be empty, or the search would never move on.
    /// </summary>
    static int Count(string text, string part)
    {
        int n = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
