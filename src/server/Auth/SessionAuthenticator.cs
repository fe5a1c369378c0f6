using System.Collections.Concurrent;
using Microsoft.Net.Http.Headers;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Stitch.Server.Auth;

/// <summary>
/// Finds the player of a request's bearer token. Known sessions are remembered for a minute so
/// that a busy client does not cost a store read per request; a session ended by a login on this
/// process is forgotten at once, one ended on another process within that minute.
/// </summary>
public sealed class SessionAuthenticator(IBackendStore store, TimeProvider clock)
{
    private const int CacheLimit = 100_000;
    private static readonly TimeSpan CacheFor = TimeSpan.FromMinutes(1);

    private readonly ConcurrentDictionary<string, (string PlayerId, long ExpiresAt, long CachedUntil)> _cache = new(StringComparer.Ordinal);

    /// <summary>Forgets ended sessions at once, so their tokens are refused on this process without waiting for the cache.</summary>
    public void Forget(IEnumerable<byte[]> tokenHashes)
    {
        foreach (var hash in tokenHashes)
        {
            _cache.TryRemove(Convert.ToHexStringLower(hash), out _);
        }
    }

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
        var key = Convert.ToHexStringLower(hash);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (_cache.TryGetValue(key, out var cached) && cached.CachedUntil > now)
        {
            return cached.ExpiresAt > now ? cached.PlayerId : null;
        }
        var session = await store.FindSessionAsync(hash, context.RequestAborted);
        if (session is null || !SqlStore.SameHash(session.TokenHash, hash) || session.ExpiresAt <= now)
        {
            return null;
        }
        if (_cache.Count >= CacheLimit)
        {
            _cache.Clear();
        }
        _cache[key] = (session.PlayerId, session.ExpiresAt, now + (long)CacheFor.TotalMilliseconds);
        return session.PlayerId;
    }
}
