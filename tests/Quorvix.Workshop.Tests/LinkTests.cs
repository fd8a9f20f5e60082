/*
 * Checks over HTTP that posting a creation id to api/links gives a lasting short address, that the
 * address redirects to the creation's page, and that malformed or unknown ids and codes are
 * refused. The tests borrow a client from the shared WorkshopServers by backend name, except the
 * public address test, which starts a server with its own options. ShortLink does the posting for
 * the tests that expect success.
 */
using System.Net;
using System.Text.Json;

namespace Quorvix.Workshop.Tests;

[Collection(WorkshopCollection.Name)]
public sealed class LinkTests(WorkshopServers servers)
{
    [Theory]
    [MemberData(nameof(WorkshopServers.Backends), MemberType = typeof(WorkshopServers))]
    public async Task A_creation_keeps_one_short_link_that_redirects_to_its_page(string backend)
    {
        using HttpClient http = await servers.Http(backend);
        // Two creations are needed: one shows that a link is repeatable, the other that it is not
        // shared.
        string first = await Samples.PublishAsync(http, "linked", picture: false);
        string second = await Samples.PublishAsync(http, "other", picture: false);

        string url = await ShortLink(http, first);
        Assert.Equal(url, await ShortLink(http, first));
        Assert.NotEqual(url, await ShortLink(http, second));
        Assert.StartsWith(http.BaseAddress!.ToString().TrimEnd('/') + "/s/", url);

        // With redirects followed, the client would return the final page and the Location header
        // could not be checked.
        using var noRedirect = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        using HttpResponseMessage hop = await noRedirect.GetAsync(url);
        Assert.Equal(HttpStatusCode.Redirect, hop.StatusCode);
        Assert.Equal(http.BaseAddress!.ToString().TrimEnd('/') + "/" + first, hop.Headers.Location!.ToString());
    }

    /// <summary>
    /// The first id is well formed but unpublished, hence 404. The others fail on form and give
    /// 400: a bad character, a path, a number, an array and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"id\": \"AAAAAAAAAAAAAAAAAAAA\"}", HttpStatusCode.NotFound)]
    [InlineData("{\"id\": \"AAAAAAAAAAAAAAAAAAA!\"}", HttpStatusCode.BadRequest)]
    [InlineData("{\"id\": \"../../../etc/passwd\"}", HttpStatusCode.BadRequest)]
    [InlineData("{\"id\": 5}", HttpStatusCode.BadRequest)]
    [InlineData("[]", HttpStatusCode.BadRequest)]
    [InlineData("not json", HttpStatusCode.BadRequest)]
    public async Task Link_requests_for_no_usable_creation_are_refused(string body, HttpStatusCode status)
    {
        using HttpClient http = await servers.Http("sqlite");
        using HttpResponseMessage answer = await http.PostAsync("api/links", Samples.Json(body));
        Assert.Equal(status, answer.StatusCode);
    }

    /// <summary>
    /// Unlike api/links, these addresses answer 404 for malformed input too: %21 is an exclamation
    /// mark, and %3C and %3E are angle brackets.
    /// </summary>
    [Theory]
    [InlineData("s/AAAAAAAAAA")]
    [InlineData("s/short")]
    [InlineData("s/%3Cscript%3E")]
    [InlineData("AAAAAAAAAAAAAAAAAAAA")]
    [InlineData("AAAAAAAAAAAAAAAAAAA%21")]
    public async Task Unknown_links_and_pages_answer_not_found(string path)
    {
        using HttpClient http = await servers.Http("sqlite");
        using HttpResponseMessage answer = await http.GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
    }

    [Fact]
    public async Task Links_and_page_tags_use_the_public_address()
    {
        // Port 0 lets the system pick a free port, so the address used for requests differs from
        // PublicUrl and the assertions can tell which one the server writes.
        await using RunningWorkshop server = await WorkshopServers.Start(new WorkshopOptions
        { Urls = "http://127.0.0.1:0", Database = servers.Database("sqlite", "public"), PublicUrl = "https://workshop.example.org" });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        string id = await Samples.PublishAsync(http, "public");
        Assert.StartsWith("https://workshop.example.org/s/", await ShortLink(http, id));
        string page = await http.GetStringAsync(id);
        Assert.Contains($"<meta property=\"og:image\" content=\"https://workshop.example.org/api/files/{id}/{id}.jpg\">", page);
        Assert.Contains($"<meta property=\"og:url\" content=\"https://workshop.example.org/{id}\">", page);
        Assert.Contains($"href=\"quorvix2://{id}\"", page);
    }

    static async Task<string> ShortLink(HttpClient http, string id)
    {
        using HttpResponseMessage answer = await http.PostAsync("api/links", Samples.Json($"{{\"id\": \"{id}\"}}"));
        answer.EnsureSuccessStatusCode();
        using JsonDocument doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return doc.RootElement.GetProperty("url").GetString()!;
    }
}
