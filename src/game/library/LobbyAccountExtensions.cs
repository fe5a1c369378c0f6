using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Account;

namespace Vostrel.Stitch.Library;

public static class LobbyAccountExtensions
{
    /// <summary>
    /// True when the player may open the album's patterns: a free album (price 0 or less) is open
    /// to everyone, though the account only lists the albums bought.
    /// </summary>
    public static bool HasAlbum(this ILobbyAccount? account, Album album)
    {
        ArgumentNullException.ThrowIfNull(album);
        return album.Price <= 0 || account?.OwnsAlbum(album.Id) == true;
    }

    /// <summary>As <see cref="HasAlbum"/> with the account of the lobby's services (a free album only without one).</summary>
    public static bool HasAlbumOf(this LobbyServices? services, Album album)
    {
        ArgumentNullException.ThrowIfNull(album);
        return services?.Account is { } account ? account.HasAlbum(album) : album.Price <= 0;
    }
}
