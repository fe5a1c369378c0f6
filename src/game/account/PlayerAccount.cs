/*
 * Reads the player's wallet and records out of the manager's UserInfo and sends purchases, claims
 * and advert reports to the backend. Reads go through Info, so they show whatever the last answer
 * stored. Tips, boosters and photo imports all pass through UseCurrency, whose answer ends in
 * Finish; the other operations have callbacks of their own that store the wallet or the album and
 * pattern records. State is changed before listeners and callers are told, so they can read the
 * new values straight away.
 */
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;

namespace Vostrel.Stitch.Account;

/// <summary>
/// The one port over a run's <see cref="UserManager"/>: what the lobby, the stitching screen, the
/// boosters and the replay read of the account, and the wallet operations. The backend decides
/// every balance: an operation sends an event and takes over the balance its answer carries.
/// Operations before the module is initialised do nothing and call nothing. Main thread only.
/// </summary>
public sealed class PlayerAccount : ILobbyAccount, IStitchAccount, Engagement.IBoosterShop, IImportAccount, IPlayerScriptDataSource
{
    public const string TipsUsedReason = "tipsUsed";

    private readonly UserManager _manager;
    private readonly BackendServer _backend;
    private readonly TimeProvider _time;
    private readonly IAccountAnalytics? _analytics;

    /// <summary>
    /// UserManager calls this from its own constructor, so the manager may only be stored here, not
    /// used.
    /// </summary>
    internal PlayerAccount(UserManager manager, BackendServer backend, TimeProvider time, IAccountAnalytics? analytics)
    {
        _manager = manager;
        _backend = backend;
        _time = time;
        _analytics = analytics;
    }

    /// <summary>Raised after the account's details or balances changed.</summary>
    public event Action? DetailsChanged
    {
        add => _manager.DetailsChanged += value;
        remove => _manager.DetailsChanged -= value;
    }

    /// <summary>
    /// Forwards to the same manager event as DetailsChanged, so a handler added through both names
    /// runs twice per change. The manager holds the handlers.
    /// </summary>
    event Action? IStitchAccount.Changed
    {
        add => _manager.DetailsChanged += value;
        remove => _manager.DetailsChanged -= value;
    }

    public UserInfo Info => _manager.myInfo;

    public int Coins => Info.currencies?.Coins ?? 0;

    /// <summary>
    /// Tells a missing wallet from an empty one; Coins and Tips give 0 for both.
    /// </summary>
    public bool HasDetails => Info.currencies is not null;

    public int Tips => Info.currencies?.Tips ?? 0;

    public Wallet? Wallet => Info.currencies;

    public PlayerScriptData? ScriptData => Info.scriptData;

    public bool OwnsAlbum(int albumId) => Info.scriptData.albumsOwned.Contains(albumId);

    /// <summary>
    /// An album gets its entry from the first advert answer that leaves it unowned, so no entry
    /// counts as 0 pieces.
    /// </summary>
    public int AlbumPieces(int albumId) => Info.scriptData.albumsParts.Find(p => p._id == albumId)?.pieces ?? 0;

    public int Stock(BoosterType type) => BoosterCurrencies.Amount(Info.currencies, type);

    /// <summary>
    /// Lowers the local count without asking the backend or raising DetailsChanged. The next answer
    /// with a wallet replaces the count: 3 bombs become 2 here, and an answer saying 3 makes them 3
    /// again.
    /// </summary>
    public void TakeOne(BoosterType type)
    {
        if (Info.currencies is not { } wallet)
        {
            return;
        }
        switch (type)
        {
            case BoosterType.ColorProtection:
                wallet.Shields--;
                break;
            case BoosterType.Cleaners:
                wallet.Cleaners--;
                break;
            case BoosterType.Bombs:
                wallet.Bombs--;
                break;
            case BoosterType.Tips:
                wallet.Tips--;
                break;
            default:
                break;
        }
    }

    public void Refresh() => _manager.UpdateData();

    public void UseTip(Action? success, Action? failed) => UseCurrency(Wallet.TipsKey, 1, TipsUsedReason, success, failed);

    /// <summary>Spends (positive amount) or grants (negative amount) a currency.</summary>
    public void UseCurrency(string currency, int amount, string reason, Action? success, Action? faild)
    {
        if (_manager.Initialized)
        {
            _backend.UseCurrency(currency, amount, reason, (balance, ok) => Finish(balance, ok, success, faild));
        }
    }

    public void UseBooster(string currency, int amount, Action? success, Action? failed) =>
        UseCurrency(currency, amount, "booster", success, failed);

    /// <summary>Pays for turning a photo into a pattern.</summary>
    public void ImportAprove(int amount, Action? success, Action? faild) =>
        UseCurrency(Wallet.CoinsKey, amount, "import", success, faild);

    public void BuyBombs(Action? success, Action? faild)
    {
        if (_manager.Initialized)
        {
            _backend.BuyBombs((balance, ok) => Finish(balance, ok, success, faild));
        }
    }

    public void UseShield(int patternId, int colorId, Action? success, Action? failed)
    {
        if (!_manager.Initialized)
        {
            return;
        }
        // The first callback handles a placed shield, the second a refusal.
        _backend.UseShield(patternId, colorId,
            (balance, data) =>
            {
                // The result is ignored because DetailsChanged must be raised even without a
                // wallet: the protected colours may have changed.
                TakeOver(balance);
                if (data is not null)
                {
                    // Replaces the whole list instead of merging, so a PatternExtraState kept from
                    // before is no longer the account's. ColorProtected reads this list.
                    Info.scriptData.patternExtraList = data.patternExtraList;
                }
                _manager.AccountDetatilsUpdate();
                success?.Invoke();
            },
            balance =>
            {
                // A refusal can still carry a wallet; listeners are told only if it did.
                if (TakeOver(balance))
                {
                    _manager.AccountDetatilsUpdate();
                }
                failed?.Invoke();
            });
    }

    public void BuyAlbum(int albumId)
    {
        if (!_manager.Initialized || Info.scriptData.albumsOwned.Contains(albumId))
        {
            return;
        }
        _backend.BuyAlbum(albumId,
            (id, coins) =>
            {
                // This answer brings a coin count, not a wallet, so one is created if none has
                // arrived yet.
                Info.currencies ??= new Wallet();
                Info.currencies.Coins = coins;
                // Checked again because two requests may be sent before the first answer adds the
                // album.
                if (!Info.scriptData.albumsOwned.Contains(id))
                {
                    Info.scriptData.albumsOwned.Add(id);
                }
                _manager.RaiseAlbumBought(id);
                _manager.AccountDetatilsUpdate();
            },
            null);
    }

    public void PatternComplete(int patternId, Action? success, Action? faild)
    {
        if (!_manager.Initialized)
        {
            return;
        }
        _backend.PatternCompletted(patternId, (ok, balance) =>
        {
            // Taken over before looking at ok, so a refused claim also updates the balances.
            TakeOver(balance);
            var list = Info.scriptData.patternExtraList ??= [];
            var state = list.Find(p => p.id == patternId);
            // The entry is added even when the claim is refused, but its completed flag is not set
            // then, and a flag set earlier is not cleared.
            if (state is null)
            {
                state = new PatternExtraState { id = patternId };
                list.Add(state);
            }
            if (ok)
            {
                // Set before the callback, so RewardForPatternGiven is already true when success
                // runs.
                state.completed = true;
                success?.Invoke();
            }
            else
            {
                faild?.Invoke();
            }
        });
    }

    public void ShareComplete(Action? success, Action? faild)
    {
        if (!_manager.Initialized)
        {
            return;
        }
        _backend.ShareDone((ok, balance) =>
        {
            TakeOver(balance);
            if (ok)
            {
                Info.scriptData.shareRewardGiven = true;
                success?.Invoke();
            }
            else
            {
                faild?.Invoke();
            }
        });
    }

    /// <summary>Reports a watched advert for an album and takes over the progress the backend counts.</summary>
    public void AdForAlbumWatched(int albumId, string albumName, int cost)
    {
        // Both events are reported before the backend is asked, so they do not depend on its
        // answer.
        _analytics?.AlbumAdWatched(albumName);
        _analytics?.CoinEvent("rewarded_video_album", cost);
        // For an owned album the amount is ignored and the old pieces entry stays.
        _backend.AdsAlbumWatched(albumId, (owned, amount) =>
        {
            var data = Info.scriptData;
            if (owned)
            {
                if (!data.albumsOwned.Contains(albumId))
                {
                    data.albumsOwned.Add(albumId);
                }
                _analytics?.AlbumUnlocked(albumName);
            }
            else
            {
                var part = data.albumsParts.Find(p => p._id == albumId);
                if (part is null)
                {
                    part = new AlbumPart { _id = albumId };
                    data.albumsParts.Add(part);
                }
                // The amount is the new total, not an increment: with 2 pieces stored, an answer
                // of 3 gives 3, not 5.
                part.pieces = amount;
                part.lastWatched = (int)_time.GetUtcNow().ToUnixTimeSeconds();
            }
            // Raised for new progress as well as for ownership, after the records are updated.
            _manager.RaiseAlbumBought(albumId);
        });
    }

    /// <summary>
    /// Stores the wallet, tells listeners, then runs one callback. With no wallet and ok false, no
    /// event is raised and only faild runs. An exception in a DetailsChanged listener is logged by
    /// the manager, so the callback still runs.
    /// </summary>
    private void Finish(Wallet? balance, bool ok, Action? success, Action? faild)
    {
        if (TakeOver(balance))
        {
            _manager.AccountDetatilsUpdate();
        }
        if (ok)
        {
            success?.Invoke();
        }
        else
        {
            faild?.Invoke();
        }
    }

    // An answer without a wallet leaves the balances as they were.
    private bool TakeOver(Wallet? balance)
    {
        if (balance is null)
        {
            return false;
        }
        // Swaps the whole object, so a Wallet reference kept by a caller goes stale; read it
        // through the property each time.
        Info.currencies = balance;
        return true;
    }
}
