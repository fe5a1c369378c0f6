using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Shell;

namespace Vostrel.Stitch.Account;

/// <summary>
/// The logged-in player's account and wallet. The backend decides every balance: operations send
/// an event and take over the balance its answer carries. Main thread only.
/// </summary>
public sealed class UserManager : Module
{
    private static bool _firstSession;
    private static bool? _firstSessionUnlogged;
    private readonly IAppLog _log;
    private readonly TimeProvider _time;
    private readonly IAccountAnalytics? _analytics;
    private bool _subscribed;

    public UserManager(IAppLog? log = null, TimeProvider? time = null, IAccountAnalytics? analytics = null)
    {
        _log = log ?? NullAppLog.Instance;
        _time = time ?? TimeProvider.System;
        _analytics = analytics;
    }

    public static UserManager? instance { get; private set; }

    /// <summary>Raised after account details or balances were taken over.</summary>
    public static event Action? onDetailsChanged;

    /// <summary>Raised with the album id when an album became owned or its advert progress changed.</summary>
    public static event Action<int>? onAlbumBought;

    /// <summary>This run created the player at the backend.</summary>
    public static bool FirstSession
    {
        get => _firstSession;
        set
        {
            _firstSession = value;
            if (instance is { } account)
            {
                account.LogFirstSession(value);
            }
            else
            {
                // A new player's login is answered before the account module starts; its Init logs it.
                _firstSessionUnlogged = value;
            }
        }
    }

    public UserInfo myInfo { get; } = new();

    public override void Init()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            BackendServer.OnLoginSuccesfull += OnLogin;
        }
        instance = this;
        if (_firstSessionUnlogged is { } firstSession)
        {
            _firstSessionUnlogged = null;
            LogFirstSession(firstSession);
        }
        Initialized = true;
    }

    private void LogFirstSession(bool value) => _log.Log($"first session changed: {(value ? "True" : "False")}", LogType.Log);

    /// <summary>Stops following logins; the module is disabled.</summary>
    public void Disable()
    {
        if (_subscribed)
        {
            _subscribed = false;
            BackendServer.OnLoginSuccesfull -= OnLogin;
        }
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Fetches the account again; <see cref="Module.IsDone"/> stays false until the answer arrives.</summary>
    public override string? UpdateData()
    {
        IsDone = false;
        BackendServer.instance?.GetUserInfo(myInfo, AccountDetatilsUpdate);
        return "CountingCoins";
    }

    public void AccountDetatilsUpdate()
    {
        try
        {
            onDetailsChanged?.Invoke();
        }
        catch (Exception e)
        {
            _log.Log(e.Message, LogType.Error);
        }
        IsDone = true;
    }

    /// <summary>Spends (positive amount) or grants (negative amount) a currency.</summary>
    public static void UseCurrency(string currency, int amount, string reason, Action? success, Action? faild)
    {
        if (Ready() is not { } manager)
        {
            return;
        }
        BackendServer.UseCurrency(currency, amount, reason, (balance, ok) => manager.Finish(balance, ok, success, faild));
    }

    public static void UseBooster(string currency, int amount, Action? success, Action? faild) =>
        UseCurrency(currency, amount, "booster", success, faild);

    /// <summary>Pays for turning a photo into a pattern.</summary>
    public static void ImportAprove(int amount, Action? success, Action? faild) =>
        UseCurrency(Wallet.CoinsKey, amount, "import", success, faild);

    public static void BuyBombs(Action? success, Action? faild)
    {
        if (Ready() is not { } manager)
        {
            return;
        }
        BackendServer.BuyBombs((balance, ok) => manager.Finish(balance, ok, success, faild));
    }

    public static void UseShield(int patternId, int colorId, Action? success, Action? faild)
    {
        if (Ready() is not { } manager)
        {
            return;
        }
        BackendServer.UseShield(patternId, colorId,
            (balance, data) =>
            {
                manager.TakeOver(balance);
                if (data is not null)
                {
                    manager.myInfo.scriptData.patternExtraList = data.patternExtraList;
                }
                manager.AccountDetatilsUpdate();
                success?.Invoke();
            },
            balance =>
            {
                if (manager.TakeOver(balance))
                {
                    manager.AccountDetatilsUpdate();
                }
                faild?.Invoke();
            });
    }

    public static void BuyAlbum(int albumId)
    {
        if (Ready() is not { } manager || manager.myInfo.scriptData.albumsOwned.Contains(albumId))
        {
            return;
        }
        BackendServer.BuyAlbum(albumId,
            (id, coins) =>
            {
                var info = manager.myInfo;
                info.currencies ??= new Wallet();
                info.currencies.Coins = coins;
                if (!info.scriptData.albumsOwned.Contains(id))
                {
                    info.scriptData.albumsOwned.Add(id);
                }
                onAlbumBought?.Invoke(id);
                manager.AccountDetatilsUpdate();
            },
            null);
    }

    public static void PatternComplete(int patternId, Action? success, Action? faild)
    {
        if (Ready() is not { } manager)
        {
            return;
        }
        BackendServer.PatternCompletted(patternId, (ok, balance) =>
        {
            manager.TakeOver(balance);
            var list = manager.myInfo.scriptData.patternExtraList ??= [];
            var state = list.Find(p => p.id == patternId);
            if (state is null)
            {
                state = new PatternExtraState { id = patternId };
                list.Add(state);
            }
            if (ok)
            {
                state.completed = true;
                success?.Invoke();
            }
            else
            {
                faild?.Invoke();
            }
        });
    }

    public static void ShareComplete(Action? success, Action? faild)
    {
        if (Ready() is not { } manager)
        {
            return;
        }
        BackendServer.ShareDone((ok, balance) =>
        {
            manager.TakeOver(balance);
            if (ok)
            {
                manager.myInfo.scriptData.shareRewardGiven = true;
                success?.Invoke();
            }
            else
            {
                faild?.Invoke();
            }
        });
    }

    /// <summary>Reports a watched advert for an album and takes over the progress the backend counts.</summary>
    public static void AdForAlbumWatched(int albumId, string albumName, int cost)
    {
        if (instance is not { } manager)
        {
            return;
        }
        manager._analytics?.AlbumAdWatched(albumName);
        manager._analytics?.CoinEvent("rewarded_video_album", cost);
        BackendServer.AdsAlbumWatched(albumId, (owned, amount) =>
        {
            var data = manager.myInfo.scriptData;
            if (owned)
            {
                if (!data.albumsOwned.Contains(albumId))
                {
                    data.albumsOwned.Add(albumId);
                }
                manager._analytics?.AlbumUnlocked(albumName);
            }
            else
            {
                var part = data.albumsParts.Find(p => p._id == albumId);
                if (part is null)
                {
                    part = new AlbumPart { _id = albumId };
                    data.albumsParts.Add(part);
                }
                part.pieces = amount;
                part.lastWatched = (int)manager._time.GetUtcNow().ToUnixTimeSeconds();
            }
            onAlbumBought?.Invoke(albumId);
        });
    }

    private static UserManager? Ready() => instance is { Initialized: true } manager ? manager : null;

    private void Finish(Wallet? balance, bool ok, Action? success, Action? faild)
    {
        if (TakeOver(balance))
        {
            AccountDetatilsUpdate();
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
        myInfo.currencies = balance;
        return true;
    }

    private void OnLogin() => UpdateData();
}
