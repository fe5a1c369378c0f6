/*
 * Serves downloadable files by short code: their address, their content and a reduced preview.
 * Each handler first calls FindAsync, which wants both a store entry and a file on disk.
 * AddressAsync and DownloadAsync then use RefuseAsync to see whether the picture belongs to an
 * album the player does not own; the first answers with the preview's address instead, the second
 * with an error. PreviewAsync is open to everyone because it sends only the shrunken picture.
 */
using Microsoft.Net.Http.Headers;
using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Auth;
using Vostrel.Stitch.Server.Content;
using Vostrel.Stitch.Server.Hosting;
using Vostrel.Stitch.Server.Http;
using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Stitch.Server.Files;

/// <summary>Downloadable files: the address (with the file's last-modified time) and the download itself.</summary>
public static class FilesApi
{
    public static IEndpointRouteBuilder MapFilesApi(this IEndpointRouteBuilder app)
    {
        app.MapGet("/api/files/{shortCode}/address", AddressAsync).RequireSession();
        // The download of an open file needs no session (a cache or a proxy may fetch it); a paid
        // album's pattern picture needs the session of a player who owns the album.
        app.MapGet("/api/files/{shortCode}", DownloadAsync);
        app.MapGet("/api/files/{shortCode}/preview", PreviewAsync);
        return app;
    }

    private static async Task<IResult> AddressAsync(
        string shortCode, HttpContext http, IBackendStore store, FileStore files, ContentState content, ServiceAddress address)
    {
        var (entry, error) = await FindAsync(shortCode, http, store, files);
        if (entry is null)
        {
            return error!;
        }
        // Only whether there is a refusal matters here; its 403 is dropped. The preview answer
        // leaves size unset, since entry.Size describes the full file and the preview is made on
        // request.
        if (await RefuseAsync(entry, http.PlayerId(), http, store, content) is not null)
        {
            // The album's pattern cards still show their pictures: as the preview.
            return HttpJson.Ok(new DownloadableAddressAnswer
            {
                shortCode = entry.ShortCode,
                url = address.Of(BackendRoutes.FilePreviewOf(entry.ShortCode)),
                lastModified = DateTimeOffset.FromUnixTimeMilliseconds(entry.LastModified),
                preview = true,
            });
        }
        return HttpJson.Ok(new DownloadableAddressAnswer
        {
            shortCode = entry.ShortCode,
            url = address.Of(BackendRoutes.FileOf(entry.ShortCode)),
            lastModified = DateTimeOffset.FromUnixTimeMilliseconds(entry.LastModified),
            size = entry.Size,
        });
    }

    private static async Task<IResult> DownloadAsync(
        string shortCode, HttpContext http, IBackendStore store, FileStore files, ContentState content, SessionAuthenticator sessions)
    {
        var (entry, error) = await FindAsync(shortCode, http, store, files);
        if (entry is null)
        {
            return error!;
        }
        // Decided before any authentication, so an open file is served without looking at a
        // session.
        var ownersOnly = PictureAccess.AlbumNeeded(content.Current, entry.ShortCode) is not null;
        if (ownersOnly)
        {
            // The route is mapped without RequireSession, so the session is checked by hand: none
            // gives 401, and a player without the album gets 403 from RefuseAsync.
            if (await sessions.AuthenticateAsync(http) is not { } playerId)
            {
                return HttpJson.Error(StatusCodes.Status401Unauthorized, ErrorCodes.Unauthorized, "this picture needs a valid session token");
            }
            if (await RefuseAsync(entry, playerId, http, store, content) is { } refused)
            {
                return refused;
            }
        }
        // Called for the path alone; FindAsync has already resolved the requested code and seen
        // its file.
        files.TryResolve(entry.ShortCode, out var path);
        // A shared cache must not hand an owner's picture to someone else.
        http.Response.Headers[HeaderNames.CacheControl] = ownersOnly ? "private, no-cache" : "no-cache";
        // With "no-cache" a client may keep its copy but must ask again; the hash as entity tag
        // and the modified time let an unchanged file be answered with 304 and no body. The tag's
        // inner quotes are required by EntityTagHeaderValue.
        return Results.File(path, entry.ContentType, lastModified: DateTimeOffset.FromUnixTimeMilliseconds(entry.LastModified),
            entityTag: new EntityTagHeaderValue("\"" + entry.Sha256 + "\""));
    }

    /// <summary>
    /// Any pattern picture at half its width and height (filtered, so no cell of the pattern is
    /// kept as it is), as a JPEG: every player sees what a paid album holds, only owners get the cells.
    /// </summary>
    private static async Task<IResult> PreviewAsync(string shortCode, HttpContext http, IBackendStore store, FileStore files)
    {
        var (entry, error) = await FindAsync(shortCode, http, store, files);
        if (entry is null)
        {
            return error!;
        }
        files.TryResolve(entry.ShortCode, out var path);
        var bytes = await File.ReadAllBytesAsync(path, http.RequestAborted);
        // A file that is not a decodable picture, such as a JSON document, exists but has no
        // preview, hence 404.
        if (!Picture.TryDecode(bytes, out var picture) || picture is null)
        {
            return HttpJson.Error(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "this file has no preview");
        }
        // Integer halves, kept at 1 or more: 101 x 1 becomes 50 x 1, where plain division would
        // give a height of 0.
        var preview = picture.Resize(Math.Max(1, picture.Width / 2), Math.Max(1, picture.Height / 2), ResizeMode.Bilinear);
        http.Response.Headers[HeaderNames.CacheControl] = "no-cache";
        // The suffix keeps this tag apart from the full file's, which is built from the same hash
        // but stands for other bytes.
        return Results.File(preview.EncodeJpeg(), "image/jpeg", lastModified: DateTimeOffset.FromUnixTimeMilliseconds(entry.LastModified),
            entityTag: new EntityTagHeaderValue("\"" + entry.Sha256 + "-preview\""));
    }

    /// <summary>
    /// Null means the player may have the file. A picture that needs no album stops at the first
    /// test, so the store is asked about ownership only for the others.
    /// </summary>
    private static async Task<IResult?> RefuseAsync(FileEntry entry, string playerId, HttpContext http, IBackendStore store, ContentState content) =>
        PictureAccess.AlbumNeeded(content.Current, entry.ShortCode) is { } albumId
        && !await PictureAccess.OwnsAsync(store, playerId, albumId, http.RequestAborted)
            ? HttpJson.Error(StatusCodes.Status403Forbidden, ErrorCodes.Forbidden, $"this picture belongs to album {albumId}, which the player does not own")
            : null;

    /// <summary>
    /// Gives back either an entry or an error, never both or neither; callers test the entry and
    /// then rely on error being set. The code is checked before the store is asked, so an invalid
    /// one costs no lookup.
    /// </summary>
    private static async Task<(FileEntry? Entry, IResult? Error)> FindAsync(string shortCode, HttpContext http, IBackendStore store, FileStore files)
    {
        if (!files.TryResolve(shortCode, out var path))
        {
            return (null, HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, "not a valid short code"));
        }
        var entry = await store.GetFileAsync(shortCode, http.RequestAborted);
        // An entry whose file is gone from the folder counts as not found, so the handlers can go
        // on to open the path.
        if (entry is null || !File.Exists(path))
        {
            return (null, HttpJson.Error(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "no such file"));
        }
        return (entry, null);
    }
}
