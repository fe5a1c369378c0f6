using Vostrel.Stitch.Server.Events;

namespace Vostrel.Stitch.Server.Scripts;

/// <summary>Questions the scripts ask about the catalogue and the player's albums.</summary>
internal static class Catalogue
{
    /// <summary>The pattern's album has a price and the player does not own it.</summary>
    public static bool IsLocked(ScriptContext context, int patternId) =>
        context.Content.PatternAlbums.TryGetValue(patternId, out var albumId)
        && context.Content.Albums.TryGetValue(albumId, out var album)
        && album.Price > 0
        && !context.Data.albumsOwned.Contains(albumId);
}
