using System.Globalization;
using Vostrel.Stitch.Server.Content;
using Vostrel.Stitch.Server.Events;
using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Stitch.Server.Files;

/// <summary>
/// Which stored files only some players may have: the pattern pictures of an album with a price
/// go to the players who own the album. Album covers (an album's first pattern, or its Iconid),
/// free albums' pictures and content packages are open to every client.
/// </summary>
public static class PictureAccess
{
    /// <summary>The album a player must own to get the file, or null when it is open.</summary>
    public static int? AlbumNeeded(ContentSnapshot content, string shortCode)
    {
        if (!int.TryParse(shortCode, NumberStyles.None, CultureInfo.InvariantCulture, out var patternId)
            || content.PaidAlbumOf(patternId) is not { } albumId)
        {
            return null;
        }
        // The lobby shows an album's first pattern as its cover; a cover named by Iconid is open too.
        var album = content.Albums[albumId];
        return album.PatternsId.Count > 0 && album.PatternsId[0] == patternId || album.Iconid == shortCode ? null : albumId;
    }

    public static async Task<bool> OwnsAsync(IBackendStore store, string playerId, int albumId, CancellationToken ct) =>
        await store.GetPlayerAsync(playerId, ct) is { } player
        && ScriptContext.ReadScriptData(player.ScriptDataJson ?? "{}").albumsOwned.Contains(albumId);
}
