/*
 * Guards endpoints with a session check and passes the player found on to the handler through the
 * request's Items, under a key private to this class.
 */
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Http;

namespace Vostrel.Stitch.Server.Auth;

public static class SessionEndpoints
{
    private const string PlayerKey = "vostrel.player";

    /// <summary>Answers 401 unless the request carries a valid session token; the handler then reads <see cref="PlayerId"/>.</summary>
    public static TBuilder RequireSession<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder =>
        builder.AddEndpointFilter(async (invocation, next) =>
        {
            var http = invocation.HttpContext;
            var auth = http.RequestServices.GetRequiredService<SessionAuthenticator>();
            var playerId = await auth.AuthenticateAsync(http);
            if (playerId is null)
            {
                return HttpJson.Error(StatusCodes.Status401Unauthorized, ErrorCodes.Unauthorized, "a valid session token is required");
            }
            // Must be set before next runs, since the handler is called inside it.
            http.Items[PlayerKey] = playerId;
            return await next(invocation);
        });

    /// <summary>
    /// Throws instead of returning null, so a route mapped without RequireSession fails at once
    /// rather than running with no player.
    /// </summary>
    public static string PlayerId(this HttpContext context) =>
        context.Items[PlayerKey] as string ?? throw new InvalidOperationException("the endpoint does not require a session");
}
