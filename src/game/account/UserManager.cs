using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Modules;

namespace Vostrel.Stitch.Account;

/// <summary>
/// The logged-in player's account: the module that fetches it at every login and data update and
/// announces each change. The wallet operations are on <see cref="Account"/>; the static names
/// forward to the current run's module. Main thread only.
/// </summary>
public sealed class UserManager : Module
{
    private readonly BackendServer _backend;
    private readonly IAppLog _log;
    private bool _firstSession;
    private bool _subscribed;

    public UserManager(BackendServer backend, IAppLog? log = null, TimeProvider? time = null, IAccountAnalytics? analytics = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        _backend = backend;
        _log = log ?? NullAppLog.Instance;
        Account = new PlayerAccount(this, backend, time ?? TimeProvider.System, analytics);
    }

    /// <summary>The current run's account module.</summary>
    public static UserManager? instance => RunRoot.Find<UserManager>();

    /// <summary>
    /// Raised after the current run's account details or balances were taken over (its module's
    /// <see cref="DetailsChanged"/>); a listener added while no run has an account is not kept.
    /// </summary>
    public static event Action? onDetailsChanged
    {
        add => instance?.DetailsChanged += value;
        remove => instance?.DetailsChanged -= value;
    }

    /// <summary>Raised with the album id when an album of the current run's player became owned or its advert progress changed.</summary>
    public static event Action<int>? onAlbumBought
    {
        add => instance?.AlbumBought += value;
        remove => instance?.AlbumBought -= value;
    }

    /// <summary>The current run created the player at the backend.</summary>
    public static bool FirstSession
    {
        get => instance?.IsFirstSession ?? false;
        set => instance?.IsFirstSession = value;
    }

    /// <summary>Raised after account details or balances were taken over.</summary>
    public event Action? DetailsChanged;

    /// <summary>Raised with the album id when an album became owned or its advert progress changed.</summary>
    public event Action<int>? AlbumBought;

    public UserInfo myInfo { get; } = new();

    /// <summary>The account's one port: the wallet operations and what the screens read.</summary>
    public PlayerAccount Account { get; }

    /// <summary>This run created the player at the backend; storing it is recorded in the log.</summary>
    public bool IsFirstSession
    {
        get => _firstSession;
        set
        {
            _firstSession = value;
            _log.Log($"first session changed: {(value ? "True" : "False")}", LogType.Log);
        }
    }

    public override void Init()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            _backend.OnLoginSuccesfull += OnLogin;
        }
        // The first login usually ends before this module starts, in the first group.
        TakeNewPlayer();
        Initialized = true;
    }

    /// <summary>Stops following logins; the module is disabled.</summary>
    public void Disable()
    {
        if (_subscribed)
        {
            _subscribed = false;
            _backend.OnLoginSuccesfull -= OnLogin;
        }
    }

    /// <summary>Fetches the account again; <see cref="Module.IsDone"/> stays false until the answer arrives.</summary>
    public override string? UpdateData()
    {
        IsDone = false;
        _backend.GetUserInfo(myInfo, AccountDetatilsUpdate);
        return "CountingCoins";
    }

    public void AccountDetatilsUpdate()
    {
        try
        {
            DetailsChanged?.Invoke();
        }
        catch (Exception e)
        {
            _log.Log(e.Message, LogType.Error);
        }
        IsDone = true;
    }

    /// <summary>Spends (positive amount) or grants (negative amount) a currency of the current run's player.</summary>
    public static void UseCurrency(string currency, int amount, string reason, Action? success, Action? faild) =>
        instance?.Account.UseCurrency(currency, amount, reason, success, faild);

    public static void UseBooster(string currency, int amount, Action? success, Action? faild) =>
        instance?.Account.UseBooster(currency, amount, success, faild);

    public static void ImportAprove(int amount, Action? success, Action? faild) => instance?.Account.ImportAprove(amount, success, faild);

    public static void BuyBombs(Action? success, Action? faild) => instance?.Account.BuyBombs(success, faild);

    public static void UseShield(int patternId, int colorId, Action? success, Action? faild) =>
        instance?.Account.UseShield(patternId, colorId, success, faild);

    public static void BuyAlbum(int albumId) => instance?.Account.BuyAlbum(albumId);

    public static void PatternComplete(int patternId, Action? success, Action? faild) => instance?.Account.PatternComplete(patternId, success, faild);

    public static void ShareComplete(Action? success, Action? faild) => instance?.Account.ShareComplete(success, faild);

    public static void AdForAlbumWatched(int albumId, string albumName, int cost) => instance?.Account.AdForAlbumWatched(albumId, albumName, cost);

    internal void RaiseAlbumBought(int albumId) => AlbumBought?.Invoke(albumId);

    private void TakeNewPlayer()
    {
        if (_backend.NewPlayer && !_firstSession)
        {
            IsFirstSession = true;
        }
    }

    private void OnLogin()
    {
        TakeNewPlayer();
        UpdateData();
    }
}
