/*
 * Fetches the invite and link routes without a login, as a browser would. A matching type and a
 * single plain id give an HTML page whose href repeats the route and query under the game's own
 * scheme; the other combinations give a 400 without markup.
 */
using System.Net;
using Vostrel.Stitch.Server.Tests.Support;

namespace Vostrel.Stitch.Server.Tests;

public sealed class LinkPageTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// The expected links hold an escaped ampersand because the address sits inside an HTML
    /// attribute.
    /// </summary>
    [Theory]
    [InlineData("/invite?type=invite&id=abc-1", "vostrel-stitch://invite?type=invite&amp;id=abc-1")]
    [InlineData("/link?type=promo&id=spring_sale", "vostrel-stitch://link?type=promo&amp;id=spring_sale")]
    public async Task A_link_opened_in_a_browser_hands_it_to_the_game(string route, string link)
    {
        var backend = await fixture.Get(Stores.Sqlite);

        using var page = await backend.Http.GetAsync(route);

        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        Assert.Contains($"href=\"{link}\"", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// In order: an id that decodes to a script tag, no id, two ids, then a type that belongs to
    /// the other route, tried both ways.
    /// </summary>
    [Theory]
    [InlineData("/invite?type=invite&id=%3Cscript%3E")]
    [InlineData("/invite?type=invite")]
    [InlineData("/invite?type=invite&id=a&id=b")]
    [InlineData("/invite?type=promo&id=abc")]
    [InlineData("/link?type=invite&id=abc")]
    public async Task Anything_else_gets_no_page(string route)
    {
        var backend = await fixture.Get(Stores.Sqlite);

        using var page = await backend.Http.GetAsync(route);

        Assert.Equal(HttpStatusCode.BadRequest, page.StatusCode);
        Assert.DoesNotContain("<", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
