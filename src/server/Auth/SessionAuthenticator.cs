using Microsoft.Net.Http.Headers;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Stitch.Server.Auth;

/// <summary>
/// Finds the player of a request's bearer token. Every request reads its session from the store
/// (one lookup by the token's hash), and nothing is remembered between requests: a session ended
/// by any process sharing the store (a newer login trimming it, pruning) is refused by every
/// process from that moment on.
/// </summary>
public sealed class SessionAuthenticator(IBackendStore store, TimeProvider clock)
{
    public async Task<string?> AuthenticateAsync(HttpContext context)
    {
        var header = context.Request.Headers[HeaderNames.Authorization].ToString();
        if (!header.StartsWith(BackendRoutes.BearerPrefix, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        var token = header[BackendRoutes.BearerPrefix.Length..].Trim();
        if (!SessionTokens.LooksValid(token))
        {
            return null;
        }
        var hash = SessionTokens.Hash(token);
        var session = await store.FindSessionAsync(hash, context.RequestAborted);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (session is null || !SqlStore.SameHash(session.TokenHash, hash) || session.ExpiresAt <= now)
        {
            return null;
        }
        return session.PlayerId;
    }
}
