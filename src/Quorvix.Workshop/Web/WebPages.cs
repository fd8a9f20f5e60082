using System.Globalization;
using Quorvix.Game.Workshop;
using Quorvix.Workshop.Api;
using Quorvix.Workshop.Storage;

namespace Quorvix.Workshop.Web;

/// <summary>The workshop in a browser: the catalogue at "/" and one page per creation at "/{id}", plain HTML without script.</summary>
public static class WebPages
{
    public const int PageLength = 10;
    const int MaxQueryLength = 100;

    public static void Map(WebApplication app)
    {
        app.MapGet("/", CatalogueAsync);
        app.MapGet("/{id}", CreationAsync);
    }

    static async Task<IResult> CreationAsync(string id, HttpRequest request, IWorkshopStore store, WorkshopOptions options, CancellationToken ct)
    {
        // Anything but a well-formed id is a creation that does not exist.
        if (!CreationId.IsValid(id) || await store.FindAsync(id, ct) is not { } c) return Missing();
        string site = LinkEndpoints.PublicBase(request, options);
        string picture = site + PicturePath(id);
        string title = c.Name.Length > 0 ? c.Name : "Untitled creation";
        Html page = Html.Start(title + " — Quorvix 2", head => head
            .Meta("og:type", "website")
            .Meta("og:site_name", "Quorvix 2 Workshop")
            .Meta("og:title", title)
            .Meta("og:description", $"A Quorvix 2 creation by {c.CreatorName}, rated {c.Rating}.")
            .Meta("og:url", site + "/" + id)
            .Meta("og:image", picture)
            .Meta("og:image:width", "500")
            .Meta("og:image:height", "300"));
        page.Raw("<p><a href=\"/\">Quorvix 2 Workshop</a></p>\n<div class=\"creation\">\n")
            .Raw("<img class=\"pic\" src=\"").Text(PicturePath(id)).Raw("\" alt=\"").Text(title).Raw("\">\n")
            .Raw("<h1>").Text(title).Raw("</h1>\n")
            .Raw("<p class=\"meta\">by ").Text(c.CreatorName).Raw(" · ").Text(Date(c.DateCreation)).Raw("</p>\n")
            .Raw("<p class=\"rating\">Rating ").Text(c.Rating.ToString(CultureInfo.InvariantCulture)).Raw("</p>\n")
            .Raw("<a class=\"open\" href=\"quorvix2://").Text(id).Raw("\">Open in Quorvix 2</a>\n</div>\n");
        return page.End();
    }

    static async Task<IResult> CatalogueAsync(HttpRequest request, IWorkshopStore store, CancellationToken ct)
    {
        string sort = request.Query["sort"].ToString() == "date" ? "date" : "rating";
        string query = request.Query["q"].ToString();
        if (query.Length > MaxQueryLength) query = query[..MaxQueryLength];
        int.TryParse(request.Query["page"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out int pageNumber);

        List<CreationInfo> shown = [];
        foreach (StoredCreation s in await store.ListAsync(ct))
            shown.Add(new CreationInfo { name = s.Name, date_creation = s.DateCreation, creator_name = s.CreatorName, rating = s.Rating, creation_id = s.Id });
        // The same orders and search as the game's list.
        CatalogueQueries.ExchangeSortDescending(shown, sort == "date" ? c => c.date_creation : c => c.rating);
        if (query.Length > 0) shown = CatalogueQueries.Search(shown, query);
        int pages = Math.Max(1, (shown.Count + PageLength - 1) / PageLength);
        pageNumber = Math.Clamp(pageNumber, 1, pages);

        Html page = Html.Start("Quorvix 2 Workshop", head => head.Meta("og:title", "Quorvix 2 Workshop").Meta("og:type", "website"));
        page.Raw("<h1>Quorvix 2 Workshop</h1>\n<form method=\"get\" action=\"/\">\n")
            .Raw("<input type=\"search\" name=\"q\" maxlength=\"100\" placeholder=\"Title or author\" value=\"").Text(query).Raw("\">\n")
            .Raw("<select name=\"sort\"><option value=\"rating\"").Raw(sort == "rating" ? " selected" : "").Raw(">Best rated</option>")
            .Raw("<option value=\"date\"").Raw(sort == "date" ? " selected" : "").Raw(">Newest</option></select>\n")
            .Raw("<button type=\"submit\">Show</button>\n</form>\n");
        if (query.Length > 0)
            page.Raw("<p>").Text(shown.Count.ToString(CultureInfo.InvariantCulture)).Raw(shown.Count == 1 ? " creation found" : " creations found").Raw(" · <a href=\"")
                .Text(Address(sort, "", 1)).Raw("\">clear search</a></p>\n");
        if (shown.Count == 0) page.Raw("<p>No creations here yet.</p>\n");
        page.Raw("<div class=\"grid\">\n");
        foreach (CreationInfo c in shown.Skip((pageNumber - 1) * PageLength).Take(PageLength))
        {
            string title = c.name.Length > 0 ? c.name : "Untitled creation";
            page.Raw("<a class=\"card\" href=\"/").Text(c.creation_id).Raw("\"><img src=\"").Text(PicturePath(c.creation_id)).Raw("\" alt=\"").Text(title).Raw("\">")
                .Raw("<div><b>").Text(title).Raw("</b></div><div class=\"meta\">").Text(c.creator_name).Raw(" · ").Text(Date(c.date_creation))
                .Raw("</div><div class=\"rating\">Rating ").Text(c.rating.ToString(CultureInfo.InvariantCulture)).Raw("</div></a>\n");
        }
        page.Raw("</div>\n<nav>");
        if (pageNumber > 1) page.Raw("<a rel=\"prev\" href=\"").Text(Address(sort, query, pageNumber - 1)).Raw("\">Previous</a>");
        page.Raw("<span>Page ").Text($"{pageNumber} of {pages}").Raw("</span>");
        if (pageNumber < pages) page.Raw(" <a rel=\"next\" href=\"").Text(Address(sort, query, pageNumber + 1)).Raw("\">Next</a>");
        page.Raw("</nav>\n");
        return page.End();
    }

    static IResult Missing() =>
        Html.Start("Not found — Quorvix 2", _ => { }).Raw("<h1>This creation is not in the workshop.</h1>\n<p><a href=\"/\">See the catalogue</a></p>\n").End(StatusCodes.Status404NotFound);

    static string PicturePath(string id) => $"/api/files/{id}/{id}.jpg";

    static string Address(string sort, string query, int page) =>
        $"/?sort={sort}&page={page}" + (query.Length > 0 ? "&q=" + Uri.EscapeDataString(query) : "");

    static string Date(long tagged) => TaggedTime.ToUtc(tagged).ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);
}
