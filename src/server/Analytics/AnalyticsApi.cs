using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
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
        foreach (var e in body.events)
        {
            if (e.name.Length is 0 or > MaxNameLength || e.parameters.ToJsonString().Length > MaxParametersLength)
            {
                return HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest,
                    $"an event has a name of 1 to {MaxNameLength} characters and parameters of at most {MaxParametersLength}");
            }
        }
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (!await store.AddAnalyticsWithinAsync(http.PlayerId(), body.events, now, now - (now % 86_400_000), options.MaxAnalyticsPerDay, http.RequestAborted))
        {
            return HttpJson.Error(StatusCodes.Status429TooManyRequests, ErrorCodes.QuotaExceeded,
                $"a player may send {options.MaxAnalyticsPerDay} analytics events a day; this batch was not stored");
        }
        return HttpJson.Ok(new OkAnswer());
    }
}
