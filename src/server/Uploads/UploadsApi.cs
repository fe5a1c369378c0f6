using Microsoft.AspNetCore.Http.Features;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Auth;
using Vostrel.Stitch.Server.Hosting;
using Vostrel.Stitch.Server.Http;
using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Stitch.Server.Uploads;

/// <summary>
/// Log uploads: a single-use address bound to the player, then the multipart form posted to it.
/// Files are kept per player under the data folder's "uploads", with names the service chooses.
/// </summary>
public static class UploadsApi
{
    public static readonly TimeSpan AddressLifetime = TimeSpan.FromMinutes(15);

    // Room for the form's boundaries, headers and its text field beside the file itself.
    private const long FormOverhead = 64 * 1024;

    public static IEndpointRouteBuilder MapUploadsApi(this IEndpointRouteBuilder app)
    {
        app.MapPost(BackendRoutes.UploadAddress, AddressAsync).RequireSession();
        app.MapPost("/api/uploads/{ticket}", UploadAsync);
        return app;
    }

    private static async Task<IResult> AddressAsync(HttpContext http, IBackendStore store, TimeProvider clock, BackendOptions options, ServiceAddress address)
    {
        var now = clock.GetUtcNow();
        var (count, bytes) = await store.UploadsSinceAsync(http.PlayerId(), DayStart(now), now.ToUnixTimeMilliseconds(), http.RequestAborted);
        if (count >= options.MaxUploadsPerDay || bytes >= options.MaxUploadBytesPerDay)
        {
            return OverQuota(options);
        }
        var (ticket, hash) = SessionTokens.Create();
        var expires = now + AddressLifetime;
        await store.CreateUploadTicketAsync(hash, http.PlayerId(), expires.ToUnixTimeMilliseconds(), http.RequestAborted);
        return HttpJson.Ok(new UploadAddressAnswer
        {
            url = address.Of("/api/uploads/" + ticket),
            expiresAt = expires,
            maxBytes = options.MaxUploadBytes,
        });
    }

    private static async Task<IResult> UploadAsync(string ticket, HttpContext http, IBackendStore store, TimeProvider clock, BackendOptions options, ILoggerFactory logs)
    {
        var request = http.Request;
        var limit = options.MaxUploadBytes;
        if (request.ContentLength > limit + FormOverhead)
        {
            return TooLarge(limit);
        }
        if (!SessionTokens.LooksValid(ticket))
        {
            return HttpJson.Error(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "unknown or expired upload address");
        }
        if (!request.HasFormContentType)
        {
            return HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, "the upload is a multipart form");
        }
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var playerId = await store.ClaimUploadTicketAsync(SessionTokens.Hash(ticket), now, http.RequestAborted);
        if (playerId is null)
        {
            return HttpJson.Error(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "unknown or expired upload address");
        }

        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
        {
            size.MaxRequestBodySize = limit + FormOverhead;
        }
        // The body's size is held by the server's limit (413 as it streams in); the form's own
        // length limits lie beyond it, so what the form reader refuses is a malformed form.
        http.Features.Set<IFormFeature>(new FormFeature(request, new FormOptions
        {
            MultipartBodyLengthLimit = 2 * (limit + FormOverhead),
            ValueCountLimit = 16,
            ValueLengthLimit = 4096,
            BufferBodyLengthLimit = 2 * (limit + FormOverhead),
        }));
        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync(http.RequestAborted);
        }
        catch (BadHttpRequestException e)
        {
            return e.StatusCode == StatusCodes.Status413PayloadTooLarge ? TooLarge(limit) : HttpJson.BodyError(e);
        }
        catch (Exception e) when (e is InvalidDataException or IOException && !http.RequestAborted.IsCancellationRequested)
        {
            // A cut-off body, a boundary that never comes, a part without headers.
            return HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, "the upload is not a well-formed multipart form");
        }
        var file = form.Files.GetFile("file");
        if (file is null)
        {
            return HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, "the form has no file field \"file\"");
        }
        if (file.Length > limit)
        {
            return TooLarge(limit);
        }

        var uploadId = Guid.NewGuid().ToString("N");
        var fileName = SafeName(file.FileName);
        var storedName = uploadId + "_" + fileName;
        var folder = Path.Combine(options.UploadsFolder, playerId);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, storedName);
        // The address was within the day's count; the bytes are known only now. They are checked
        // and recorded in one step of the store, so uploads posted at once share the day's room.
        bool recorded;
        try
        {
            await using (var target = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
            {
                await file.CopyToAsync(target, http.RequestAborted);
            }
            recorded = await store.AddUploadWithinAsync(new UploadRecord(uploadId, playerId, fileName, storedName, file.Length, now),
                DayStart(clock.GetUtcNow()), options.MaxUploadBytesPerDay, http.RequestAborted);
        }
        catch
        {
            File.Delete(path);
            throw;
        }
        if (!recorded)
        {
            File.Delete(path);
            return OverQuota(options);
        }
        logs.CreateLogger(typeof(UploadsApi)).LogInformation("Upload {UploadId} of player {PlayerId}: {Bytes} bytes", uploadId, playerId, file.Length);
        return HttpJson.Ok(new UploadAnswer { uploadId = uploadId, fileName = fileName, size = file.Length });
    }

    /// <summary>The sent file name reduced to letters, digits, '-', '_' and '.', without folders; "upload.txt" when nothing is left.</summary>
    public static string SafeName(string? sent)
    {
        var name = Path.GetFileName((sent ?? "").Replace('\\', '/'));
        var chars = name.Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.').Take(64).ToArray();
        var safe = new string(chars).TrimStart('.');
        return safe.Length == 0 ? "upload.txt" : safe;
    }

    private static long DayStart(DateTimeOffset now) => now.ToUnixTimeMilliseconds() - (now.ToUnixTimeMilliseconds() % 86_400_000);

    private static IResult OverQuota(BackendOptions options) =>
        HttpJson.Error(StatusCodes.Status429TooManyRequests, ErrorCodes.QuotaExceeded,
            $"a player may upload {options.MaxUploadsPerDay} files and {options.MaxUploadBytesPerDay} bytes a day; try again tomorrow");

    private static IResult TooLarge(long limit) =>
        HttpJson.Error(StatusCodes.Status413PayloadTooLarge, ErrorCodes.TooLarge, $"an upload holds at most {limit} bytes");
}
