/*
 * Accepts batches of analytics events from signed-in players and stores them within a daily
 * allowance. A batch is first checked as a whole, then its id is claimed in the store, and then
 * its events are added. The claim is what makes a resend harmless, so every path that ends without
 * storing the events has to release it.
 */
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Auth;
using Vostrel.Stitch.Server.Hosting;
using Vostrel.Stitch.Server.Http;
using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Stitch.Server.Analytics;

/// <summary>Analytics events of the game, stored per player.</summary>
public static class AnalyticsApi
{
    public const int MaxEvents = 100;
    public const int MaxNameLength = 64;
    public const int MaxParametersLength = 4096;
    public const int MaxBatchIdLength = 64;

    public static IEndpointRouteBuilder MapAnalyticsApi(this IEndpointRouteBuilder app)
    {
        app.MapPost(BackendRoutes.Analytics, PostAsync).RequireSession();
        return app;
    }

    private static async Task<IResult> PostAsync(HttpContext http, IBackendStore store, TimeProvider clock, BackendOptions options)
    {
        var (body, error) = await HttpJson.ReadAsync<AnalyticsRequest>(http.Request);
        if (body is null)
        {
            return error!;
        }
        if (body.events.Count > MaxEvents)
        {
            return HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, $"at most {MaxEvents} events per batch");
        }
        // All checks run before the claim, so a rejected batch leaves nothing in the store; one
        // bad event rejects the whole batch.
        foreach (var e in body.events)
        {
            // The parameters are measured as serialised JSON text, in characters and not bytes, so
            // keys, quotes and braces count too.
            if (e.name.Length is 0 or > MaxNameLength || e.parameters.ToJsonString().Length > MaxParametersLength)
            {
                return HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest,
                    $"an event has a name of 1 to {MaxNameLength} characters and parameters of at most {MaxParametersLength}");
            }
        }
        if (body.batchId.Length > MaxBatchIdLength)
        {
            return HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, $"a batch id has at most {MaxBatchIdLength} characters");
        }
        var player = http.PlayerId();
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // A batch without an id is stored every time; one with an id only the first time it arrives.
        if (body.batchId.Length > 0 && !await store.ClaimAnalyticsBatchAsync(player, body.batchId, now, http.RequestAborted))
        {
            // The id is already claimed, so a resend gets the same answer as a stored batch
            // without adding its events twice.
            return HttpJson.Ok(new OkAnswer());
        }
        bool stored;
        try
        {
            // The subtraction gives the start of the current UTC day in milliseconds, from which
            // the allowance counts: 172,805,000 minus its remainder 5,000 is 172,800,000.
            stored = await store.AddAnalyticsWithinAsync(player, body.events, now, now - (now % 86_400_000), options.MaxAnalyticsPerDay, http.RequestAborted);
        }
        catch when (body.batchId.Length > 0)
        {
            // The request's own token may be cancelled already, perhaps the very cause of the
            // failure, so the release runs without it. Otherwise the claim would stay and a retry
            // would be answered as stored.
            await store.ReleaseAnalyticsBatchAsync(player, body.batchId, CancellationToken.None);
            throw;
        }
        if (!stored)
        {
            // Not stored, so the same batch may come again once the day's allowance allows it.
            if (body.batchId.Length > 0)
            {
                await store.ReleaseAnalyticsBatchAsync(player, body.batchId, CancellationToken.None);
            }
            return HttpJson.Error(StatusCodes.Status429TooManyRequests, ErrorCodes.QuotaExceeded,
                $"a player may send {options.MaxAnalyticsPerDay} analytics events a day; this batch was not stored");
        }
        return HttpJson.Ok(new OkAnswer());
    }
}
