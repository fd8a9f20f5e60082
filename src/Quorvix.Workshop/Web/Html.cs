using System.Text;
using System.Text.Encodings.Web;

namespace Quorvix.Workshop.Web;

/// <summary>Builds a page's HTML; every text that comes from outside goes through <see cref="Text"/>.</summary>
public sealed class Html
{
    readonly StringBuilder _out = new();

    /// <summary>HTML-encodes <paramref name="value"/>, for element content and quoted attributes alike.</summary>
    public Html Text(string value)
    {
        _out.Append(HtmlEncoder.Default.Encode(value));
        return this;
    }

    /// <summary>Markup written by this server, never holding outside text.</summary>
    public Html Raw(string markup)
    {
        _out.Append(markup);
        return this;
    }

    public Html Meta(string property, string content) => Raw("<meta property=\"").Text(property).Raw("\" content=\"").Text(content).Raw("\">\n");

    public static Html Start(string title, Action<Html> head)
    {
        var page = new Html();
        page.Raw("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n")
            .Raw("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n<title>").Text(title).Raw("</title>\n");
        head(page);
        return page.Raw("<style>").Raw(Style).Raw("</style>\n</head>\n<body>\n");
    }

    public IResult End() => Results.Content(_out.Append("</body>\n</html>\n").ToString(), "text/html; charset=utf-8");

    public IResult End(int status) => Results.Content(_out.Append("</body>\n</html>\n").ToString(), "text/html; charset=utf-8", Encoding.UTF8, status);

    const string Style = """
        body{font-family:sans-serif;background:#1d2330;color:#eef;margin:0;padding:24px}
        a{color:#8cf}h1{margin:0 0 16px}
        .grid{display:flex;flex-wrap:wrap;gap:16px}
        .card{text-decoration:none;color:#eef;background:#2a3244;border-radius:8px;padding:8px;width:260px;word-wrap:break-word}
        .card img,.pic{width:100%;max-width:500px;border-radius:6px;background:#445;aspect-ratio:5/3;object-fit:cover}
        .meta{color:#aab;font-size:14px}.rating{font-weight:bold}
        .open{display:inline-block;margin-top:16px;padding:12px 20px;background:#3a7;color:#fff;border-radius:6px;text-decoration:none;font-weight:bold}
        form{margin-bottom:16px}nav{margin:16px 0}nav a{margin-right:16px}
        .creation{max-width:520px;word-wrap:break-word}
        """;
}
