using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Net.Http.Headers;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Auth;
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
        // The download is public, as catalogue files are the same for every player; the address is the gate.
        app.MapGet("/api/files/{shortCode}", DownloadAsync);
        return app;
    }

    private static async Task<IResult> AddressAsync(string shortCode, HttpContext http, IBackendStore store, FileStore files, ServiceAddress address)
    {
        var (entry, error) = await FindAsync(shortCode, http, store, files);
        if (entry is null)
        {
            return error!;
        }
        return HttpJson.Ok(new DownloadableAddressAnswer
        {
            shortCode = entry.ShortCode,
            url = address.Of(BackendRoutes.FileOf(entry.ShortCode)),
            lastModified = DateTimeOffset.FromUnixTimeMilliseconds(entry.LastModified),
            size = entry.Size,
        });
    }

    private static async Task<IResult> DownloadAsync(string shortCode, HttpContext http, IBackendStore store, FileStore files)
    {
        var (entry, error) = await FindAsync(shortCode, http, store, files);
        if (entry is null)
        {
            return error!;
        }
        files.TryResolve(entry.ShortCode, out var path);
        http.Response.Headers[HeaderNames.CacheControl] = "no-cache";
        return Results.File(path, entry.ContentType, lastModified: DateTimeOffset.FromUnixTimeMilliseconds(entry.LastModified),
            entityTag: new EntityTagHeaderValue("\"" + entry.Sha256 + "\""));
    }

    private static async Task<(FileEntry? Entry, IResult? Error)> FindAsync(string shortCode, HttpContext http, IBackendStore store, FileStore files)
    {
        if (!files.TryResolve(shortCode, out var path))
        {
            return (null, HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, "not a valid short code"));
        }
        var entry = await store.GetFileAsync(shortCode, http.RequestAborted);
        if (entry is null || !File.Exists(path))
        {
            return (null, HttpJson.Error(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "no such file"));
        }
        return (entry, null);
    }
}
