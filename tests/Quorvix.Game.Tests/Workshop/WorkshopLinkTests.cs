/*
 * Checks which texts are read as workshop links and whether they yield a creation id or a short
 * code. Parse gives null for text that is no link, so callers can tell it from a link whose id is
 * odd.
 */
using Quorvix.Game.Workshop;

namespace Quorvix.Game.Tests.Workshop;

public class WorkshopLinkTests
{
    /// <summary>
    /// The scheme is matched without regard to case, and surrounding spaces, a final slash and the
    /// query are dropped. A path under s/ gives a short code instead of an id.
    /// </summary>
    [Theory]
    [InlineData("quorvix2://AbCdEfGhIjKlMnOpQrSt", "AbCdEfGhIjKlMnOpQrSt", null)]
    [InlineData("quorvix2://AbCdEfGhIjKlMnOpQrSt/", "AbCdEfGhIjKlMnOpQrSt", null)]
    [InlineData("QUORVIX2://AbCdEfGhIjKlMnOpQrSt?from=chat", "AbCdEfGhIjKlMnOpQrSt", null)]
    [InlineData("https://workshop.example.org/AbCdEfGhIjKlMnOpQrSt", "AbCdEfGhIjKlMnOpQrSt", null)]
    [InlineData("  http://127.0.0.1:5080/AbCdEfGhIjKlMnOpQrSt  ", "AbCdEfGhIjKlMnOpQrSt", null)]
    [InlineData("https://workshop.example.org/s/Xy12Ab34", null, "Xy12Ab34")]
    // Taken as they stand: the client then treats them as a creation that does not exist.
    [InlineData("https://workshop.example.org/AbCdEfGhIjKlMnOpQr%C3%A9", "AbCdEfGhIjKlMnOpQré", null)]
    [InlineData("quorvix2://../../etc/passwd", "../../etc/passwd", null)]
    public void Links_give_their_id_or_short_code(string text, string? id, string? code) =>
        Assert.Equal(new WorkshopLink(id, code), WorkshopLink.Parse(text));

    /// <summary>
    /// A bare id without a scheme is refused too, as are schemes other than the three accepted
    /// above.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("AbCdEfGhIjKlMnOpQrSt")]
    [InlineData("ftp://host/AbCdEfGhIjKlMnOpQrSt")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    public void Other_text_is_no_link(string text) => Assert.Null(WorkshopLink.Parse(text));

    /// <summary>
    /// The prefix adds 11 characters to MaxLength, so the text is over the limit although its form
    /// is right.
    /// </summary>
    [Fact]
    public void Text_longer_than_any_link_is_no_link() =>
        Assert.Null(WorkshopLink.Parse("quorvix2://" + new string('A', WorkshopLink.MaxLength)));
}
