/*
 * Serves two GET routes through one Page method, which checks the query, builds the scheme link
 * and fills a fixed HTML template. The route's path picks both the validation rule and the text
 * shown. Nothing is stored or looked up, so opening the page grants no gift by itself.
 */
using System.Text.Encodings.Web;
using Vostrel.Stitch.Core.Protocol;

namespace Vostrel.Stitch.Server.Hosting;

/// <summary>
/// The page behind an invite or promotion link opened in a browser: it hands the link on to the
/// game through the game's own scheme. Only a checked type and id ever reach the page.
/// </summary>
public static class LinkPageApi
{
    /// <summary>
    /// These texts go into the HTML unencoded, so they must stay free of markup characters.
    /// </summary>
    public const string PageTitle = "Vostrel Stitch";
    public const string OpenText = "Open Vostrel Stitch";
    public const string InviteText = "A friend invited you to stitch. Open the link in the game to get your welcome gift.";
    public const string PromoText = "Open the link in the game to get your gift.";
    public const string NoGameText = "No game on this computer yet? Start it once with ./play, then open this link again.";

    public static IEndpointRouteBuilder MapLinkPageApi(this IEndpointRouteBuilder app)
    {
        app.MapGet("/" + GameLink.InvitePath, (HttpContext http) => Page(http, GameLink.InvitePath));
        app.MapGet("/" + GameLink.PromoPath, (HttpContext http) => Page(http, GameLink.PromoPath));
        return app;
    }

    private static IResult Page(HttpContext http, string path)
    {
        var type = http.Request.Query["type"];
        var id = http.Request.Query["id"];
        // A missing parameter has Count 0 and a repeated one, as in ?id=a&id=b, has 2; both get
        // 400. The counts are tested first because indexing an empty value would throw.
        if (type.Count != 1 || id.Count != 1 || !GameLink.IsValid(path, type[0], id[0]))
        {
            return Results.Text("not a link of the game", "text/plain; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
        }
        // Encoded for the href attribute: an "&" becomes "&amp;", which the browser turns back.
        var link = HtmlEncoder.Default.Encode(GameLink.SchemeLink(path, type[0]!, id[0]!));
        var text = path == GameLink.InvitePath ? InviteText : PromoText;
        // Allows inline styles and nothing else; a script, image or stylesheet file added to the
        // template would be blocked until this is widened.
        http.Response.Headers["Content-Security-Policy"] = "default-src 'none'; style-src 'unsafe-inline'";
        http.Response.Headers["X-Content-Type-Options"] = "nosniff";
        return Results.Content(
            $"""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><title>{PageTitle}</title></head>
            <body style="font-family:sans-serif;max-width:32em;margin:3em auto;text-align:center">
            <h1>{PageTitle}</h1><p>{text}</p>
            <p><a href="{link}" style="font-size:1.4em">{OpenText}</a></p>
            <p style="color:#777">{NoGameText}</p>
            </body></html>
            """,
            "text/html; charset=utf-8");
    }
}
