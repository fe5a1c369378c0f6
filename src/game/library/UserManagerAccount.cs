/*
 * Presents the static UserManager to the lobby as an ILobbyAccount, keeping no account data
 * itself. The constructor subscribes to a static event, which keeps this object alive and relaying
 * until Dispose is called.
 */
using Vostrel.Stitch.Account;

namespace Vostrel.Stitch.Library;

/// <summary>The lobby's view of the account module (<see cref="UserManager"/>).</summary>
public sealed class UserManagerAccount : ILobbyAccount, IDisposable
{
    public UserManagerAccount() => UserManager.onDetailsChanged += Raise;

    public event Action? DetailsChanged;

    public int Coins => UserManager.instance?.myInfo.currencies?.Coins ?? 0;

    public bool OwnsAlbum(int albumId) => UserManager.instance?.myInfo.scriptData.albumsOwned.Contains(albumId) ?? false;

    /// <summary>
    /// Zero when the album has no entry, and also while there is no user instance.
    /// </summary>
    public int AlbumPieces(int albumId) =>
        UserManager.instance?.myInfo.scriptData.albumsParts.Find(p => p._id == albumId)?.pieces ?? 0;

    public void BuyAlbum(int albumId) => UserManager.BuyAlbum(albumId);

    public void AdForAlbumWatched(int albumId, string albumName, int cost) => UserManager.AdForAlbumWatched(albumId, albumName, cost);

    public void Dispose() => UserManager.onDetailsChanged -= Raise;

    private void Raise() => DetailsChanged?.Invoke();
}
