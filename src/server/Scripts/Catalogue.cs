using Vostrel.Stitch.Server.Events;

namespace Vostrel.Stitch.Server.Scripts;

/// <summary>Questions the scripts ask about the catalogue and the player's albums.</summary>
internal static class Catalogue
{
    /// <summary>The pattern's album has a price and the player does not own it.</summary>
    public static bool IsLocked(ScriptContext context, int patternId) =>
        context.Content.PaidAlbumOf(patternId) is { } albumId && !context.Data.albumsOwned.Contains(albumId);
}
