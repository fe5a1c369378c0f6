using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Auth;
using Vostrel.Stitch.Server.Http;
using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Stitch.Server.Push;

public static class PushApi
{
    public static IEndpointRouteBuilder MapPushApi(this IEndpointRouteBuilder app)
    {
        app.MapPost(BackendRoutes.PushRegistration, RegisterAsync).RequireSession();
        return app;
    }

    private static async Task<IResult> RegisterAsync(HttpContext http, IBackendStore store, TimeProvider clock, ILoggerFactory logs)
    {
        var (body, error) = await HttpJson.ReadAsync<PushRegistrationRequest>(http.Request);
        if (body is null)
        {
            return error!;
        }
        if (body.deviceOS.Length is 0 or > 16 || body.pushId.Length is 0 or > 4096)
        {
            return HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, "deviceOS (1 to 16 characters) and pushId (1 to 4096) are required");
        }
        await store.RegisterPushAsync(http.PlayerId(), body.deviceOS, body.pushId, clock.GetUtcNow().ToUnixTimeMilliseconds(), http.RequestAborted);
        // The push id addresses the device, so it stays out of the log.
        logs.CreateLogger(typeof(PushApi)).LogInformation("Push registration of player {PlayerId} for {DeviceOs}", http.PlayerId(), body.deviceOS);
        return HttpJson.Ok(new OkAnswer());
    }
}
