/*
 * Answers health probes by pinging the store on each request, with 200 or 503 and a JSON body
 * either way.
 */
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Stitch.Server.Hosting;

public static class HealthApi
{
    public static IEndpointRouteBuilder MapHealthApi(this IEndpointRouteBuilder app)
    {
        app.MapGet(BackendRoutes.Health, async (IBackendStore store, HttpContext http) =>
        {
            var ok = await store.PingAsync(http.RequestAborted);
            // Any kind other than Sqlite is reported as "postgres", so a new StoreKind needs its
            // own case here.
            var answer = new HealthAnswer { status = ok ? "ok" : "unavailable", store = store.Kind == StoreKind.Sqlite ? "sqlite" : "postgres" };
            return Results.Json(answer, JsonRecords.Options, statusCode: ok ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
        });
        return app;
    }
}
