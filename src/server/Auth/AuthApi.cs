/*
 * Logs a device in and hands out a session token. LoginAsync checks the device id and display
 * name, has the store find or create the player together with the new session, then trims that
 * player's older sessions. The store receives hashes of the device id and the token, while the
 * token itself leaves only in the answer.
 */
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Content;
using Vostrel.Stitch.Server.Hosting;
using Vostrel.Stitch.Server.Http;
using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Stitch.Server.Auth;

public static class AuthApi
{
    /// <summary>
    /// Names a rate limiting policy: the limiter must register one under this same name, or
    /// requests to the login route fail.
    /// </summary>
    public const string LoginRateLimit = "login";
    public const int MinDeviceIdLength = 8;
    public const int MaxDeviceIdLength = 128;
    public const int MaxDisplayNameLength = 64;

    public static IEndpointRouteBuilder MapAuthApi(this IEndpointRouteBuilder app)
    {
        app.MapPost(BackendRoutes.DeviceLogin, LoginAsync).RequireRateLimiting(LoginRateLimit);
        return app;
    }

    private static async Task<IResult> LoginAsync(
        HttpRequest request, IBackendStore store, ContentState content, TimeProvider clock, BackendOptions options, ILoggerFactory logs)
    {
        var (body, error) = await HttpJson.ReadAsync<DeviceLoginRequest>(request);
        if (body is null)
        {
            return error!;
        }
        if (!IsPrintable(body.deviceId, MinDeviceIdLength, MaxDeviceIdLength))
        {
            return HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest,
                $"deviceId must be {MinDeviceIdLength} to {MaxDeviceIdLength} printable characters");
        }
        // The device id is the player's only login secret: it is never kept or shown as a name.
        var name = body.displayName == body.deviceId ? "" : body.displayName;
        if (name.Length > MaxDisplayNameLength)
        {
            return HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, $"displayName must have at most {MaxDisplayNameLength} characters");
        }

        var rules = content.Current.Rules;
        // A single clock reading serves both the login time and the expiry, so the session's
        // length is exact.
        var now = clock.GetUtcNow();
        var (token, tokenHash) = SessionTokens.Create();
        // A session lasts at least one day: sessionDays of 30 gives 30 days, while 0 or a negative
        // value gives 1.
        var expires = now.AddDays(Math.Max(1, rules.sessionDays)).ToUnixTimeMilliseconds();
        // Built on every login, like the start wallet and default script data passed below,
        // because only the outcome tells whether the player is new.
        var welcome = new NewMessage(Guid.NewGuid().ToString("N"), "Welcome", null);
        var outcome = await store.LoginDeviceAsync(SessionTokens.DeviceHash(body.deviceId), name, tokenHash, now.ToUnixTimeMilliseconds(), expires,
            rules.startWallet, JsonRecords.ToJson(new PlayerScriptData()), welcome, request.HttpContext.RequestAborted);
        // A player keeps a few sessions (devices, reinstalls); logging in again and again ends the oldest.
        var ended = await store.TrimSessionsAsync(outcome.PlayerId, options.MaxSessionsPerPlayer, request.HttpContext.RequestAborted);
        logs.CreateLogger(typeof(AuthApi)).LogInformation("Device login of player {PlayerId} (new: {NewPlayer}, sessions ended: {Ended})",
            outcome.PlayerId, outcome.NewPlayer, ended.Count);
        // The display name comes from the store's outcome, which need not be the name sent in this
        // request.
        return HttpJson.Ok(new DeviceLoginAnswer
        {
            playerId = outcome.PlayerId,
            sessionToken = token,
            newPlayer = outcome.NewPlayer,
            displayName = outcome.DisplayName,
        });
    }

    /// <summary>
    /// Both bounds are inclusive, so with 8 and 128 a text of 7 characters fails and one of 8
    /// passes. Null fails as well. Only control characters are refused; spaces and non-ASCII
    /// letters pass.
    /// </summary>
    private static bool IsPrintable(string? text, int min, int max)
    {
        if (text is null || text.Length < min || text.Length > max)
        {
            return false;
        }
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                return false;
            }
        }
        return true;
    }
}
