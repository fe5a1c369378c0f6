/*
 * Exercises wallet, pattern and album operations through a game side connected to a service that
 * is started anew for each test. An operation returns before its answer is there, so a test sends
 * it, lets the game loop run until a callback or a state shows the result, and then reads the
 * account info. The recorded requests and the log show what was or was not sent. Balances are
 * compared with the value read at the start of the test, not with fixed numbers.
 */
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Tests.Backend;

namespace Vostrel.Stitch.Tests.Account;

public sealed class WalletTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit creates an instance per test, so the Guid gives each test its own folder for service
    /// and game data.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wallet-" + Guid.NewGuid().ToString("N"));
    private TestService _service = null!;
    private GameSide _game = null!;

    public async Task InitializeAsync()
    {
        // The service has to be up first, because the game side is built with its address.
        _service = await TestService.StartAsync(Path.Combine(_folder, "service"));
        _game = new GameSide(_service.Address, Path.Combine(_folder, "game"));
        await _game.StartAsync();
    }

    public async Task DisposeAsync()
    {
        // Torn down in reverse order of the start; the folder goes last, once both sides that keep
        // data in it have been disposed.
        await _game.DisposeAsync();
        await _service.DisposeAsync();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public async Task TheStaticNamesForwardToTheAccountOfTheCurrentRun()
    {
        var host = new Vostrel.Engine.Hosting.HeadlessHost();
        var rootObject = new Vostrel.Engine.Scene.SceneObject("GLOBAL");
        var root = rootObject.AddComponent<Vostrel.Stitch.Shell.GLOBAL>();
        root.generalModules.Add(_game.Server);
        root.extraModules.Add(_game.Users);
        // The module lists are filled before the root joins the host's scene; the static instances
        // are checked only after that.
        rootObject.SetParent(host.Root, 0);
        Assert.Same(_game.Users, UserManager.instance);
        Assert.Same(_game.Server, Vostrel.Stitch.Backend.BackendServer.instance);

        var changed = 0;
        void OnChanged() => changed++;
        UserManager.onDetailsChanged += OnChanged;
        var granted = false;
        // A negative amount is a grant: -5 adds five coins.
        UserManager.UseCurrency(Wallet.CoinsKey, -5, "AdsWatched", () => granted = true, null);
        await _game.Loop.Until(() => granted, "the grant");
        UserManager.onDetailsChanged -= OnChanged;
        // The handler was removed through the static event, so the count must still be 1 after
        // this update. A removal that did not reach the account's own event could be counted here.
        _game.Users.AccountDetatilsUpdate();
        Assert.Equal(1, changed);
    }

    [Fact]
    public async Task BalancesFollowTheAnswersAndDetailsChangedIsRaised()
    {
        var changed = 0;
        void OnChanged() => changed++;
        _game.Users.DetailsChanged += OnChanged;
        try
        {
            var coins = _game.Users.myInfo.currencies!.Coins;
            var done = new List<bool>();
            _game.Account.UseCurrency(Wallet.CoinsKey, -10, "AdsWatched", () => done.Add(true), () => done.Add(false));
            await _game.Loop.Until(() => done.Count > 0, "the grant");
            Assert.Equal([true], done);
            Assert.Equal(coins + 10, _game.Users.myInfo.currencies!.Coins);
            Assert.Equal(1, changed);

            var coinsNow = _game.Users.myInfo.currencies.Coins;
            // Asks for one tip more than the account holds, so the spend is refused whatever the
            // starting balance is.
            _game.Account.UseCurrency(Wallet.TipsKey, _game.Users.myInfo.currencies.Tips + 1, "tipsUsed", () => done.Add(true), () => done.Add(false));
            await _game.Loop.Until(() => done.Count > 1, "the refused spend");
            // The list holds one entry per answer: index 0 is the grant, index 1 this refusal.
            Assert.False(done[1]);
            Assert.Equal(coinsNow, _game.Users.myInfo.currencies.Coins);
        }
        finally
        {
            _game.Users.DetailsChanged -= OnChanged;
        }
    }

    [Fact]
    public async Task AnAnswerThatArrivesAfterALaterOneDoesNotBringBackItsOlderBalance()
    {
        var coins = _game.Users.myInfo.currencies!.Coins;
        // With this option SetResult does not run the waiting continuation inline, so the held
        // answer proceeds separately from the test's own call.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Holds back the answer to a request whose body names the currency event; the returned
        // task completes once the service has handled that request, while the game still waits.
        var held = _game.Http.HoldAnswer(body => body.Contains(EventKeys.UseCurrency, StringComparison.Ordinal), release.Task);
        var done = new List<string>();

        // The first grant is applied by the service first, but its answer is held back.
        _game.Account.UseCurrency(Wallet.CoinsKey, -10, "AdsWatched", () => done.Add("first"), null);
        await _game.Loop.Until(() => held.IsCompleted, "the first grant applied");
        _game.Account.UseCurrency(Wallet.CoinsKey, -20, "AdsWatched", () => done.Add("second"), null);
        await _game.Loop.Until(() => done.Count == 1, "the second answer");
        // The second answer already contains both grants: 10 + 20 = 30.
        Assert.Equal(coins + 30, _game.Users.myInfo.currencies!.Coins);
        release.SetResult();
        await _game.Loop.Until(() => done.Count == 2, "the held answer");

        Assert.Equal(["second", "first"], done);
        // The late answer carries the balance after the first grant only, coins + 10. Its callback
        // still runs, but its older balance must not replace the newer one.
        Assert.Equal(coins + 30, _game.Users.myInfo.currencies!.Coins);
        // The account details, which show the same wallet, are taken over as before.
        _game.Users.UpdateData();
        await _game.Loop.Until(() => _game.Users.IsDone, "the account");
        Assert.Equal(coins + 30, _game.Users.myInfo.currencies!.Coins);
    }

    [Fact]
    public void AnswersWithoutAWalletVersionAreTakenAsBefore()
    {
        // Builds an answer with a coin balance in the script data and, if given, the wallet
        // version in the body; null leaves the version out altogether.
        static BackendResponse Answer(int coins, long? version)
        {
            var body = new System.Text.Json.Nodes.JsonObject();
            if (version is { } v)
            {
                body["walletVersion"] = v;
            }
            var data = new System.Text.Json.Nodes.JsonObject { ["balance"] = new System.Text.Json.Nodes.JsonObject { ["Coins"] = coins } };
            return new BackendResponse { Body = body, ScriptData = data };
        }

        // ReadBalance remembers the version it has seen, so the order matters, and ToList runs the
        // calls in sequence. Version 50 is taken, 40 is older and gives null, an answer without a
        // version is taken, 50 again is equal and still taken, and 51 is newer.
        var taken = new[] { Answer(10, 50), Answer(30, 40), Answer(20, null), Answer(40, 50), Answer(60, 51) }
            .Select(a => _game.Server.ReadBalance(a)?.Coins).ToList();

        Assert.Equal([10, null, 20, 40, 60], taken);
    }

    [Fact]
    public async Task ARefusedCompletionLeavesTheStateNotCompletedAndCanBeSentAgain()
    {
        var outcome = new List<string>();
        // The largest int serves as a pattern id that the service refuses.
        _game.Account.PatternComplete(int.MaxValue, () => outcome.Add("ok"), () => outcome.Add("failed"));
        await _game.Loop.Until(() => outcome.Count > 0, "the refusal");
        Assert.Equal(["failed"], outcome);
        // The attempt leaves exactly one state entry for the pattern, but the refusal keeps it not
        // completed, so no reward counts as given.
        var state = _game.Users.myInfo.scriptData.patternExtraList.Single(p => p.id == int.MaxValue);
        Assert.False(state.completed);
        Assert.False(_game.Users.myInfo.RewardForPatternGiven(int.MaxValue));

        _game.Account.PatternComplete(int.MaxValue, () => outcome.Add("ok"), () => outcome.Add("failed"));
        await _game.Loop.Until(() => outcome.Count > 1, "the second answer");
        // Two recorded requests show that the refused attempt did not block the second one on the
        // game's side.
        Assert.Equal(2, _game.Http.Requests.Count(r => r.Body.Contains(EventKeys.PatternCompleted, StringComparison.Ordinal)));
    }

    [Fact]
    public async Task ACompletionIsRewardedOnce()
    {
        var patternId = await FirstPatternId();
        var coins = _game.Users.myInfo.currencies!.Coins;
        var outcome = new List<string>();
        _game.Account.PatternComplete(patternId, () => outcome.Add("ok"), () => outcome.Add("failed"));
        await _game.Loop.Until(() => outcome.Count > 0, "the reward");
        Assert.Equal(["ok"], outcome);
        Assert.True(_game.Users.myInfo.RewardForPatternGiven(patternId));
        Assert.True(_game.Users.myInfo.currencies!.Coins > coins);

        // Completing the same pattern again ends in the failure callback, so the caller cannot
        // take it for a second reward.
        _game.Account.PatternComplete(patternId, () => outcome.Add("ok"), () => outcome.Add("failed"));
        await _game.Loop.Until(() => outcome.Count > 1, "the second answer");
        Assert.Equal("failed", outcome[1]);
    }

    [Fact]
    public async Task BuyingAnOwnedAlbumSendsNothing()
    {
        // Ownership is set only in the local account info; the purchase has to be stopped by that
        // alone, before a request goes out.
        _game.Users.myInfo.scriptData.albumsOwned.Add(5);
        _game.Account.BuyAlbum(5);
        // There is no answer to wait for, so the loop runs for a fixed time in which an unwanted
        // request would show up.
        await _game.Loop.For(0.2);
        Assert.DoesNotContain(_game.Http.Requests, r => r.Body.Contains(EventKeys.BuyAlbum, StringComparison.Ordinal));
    }

    [Fact]
    public async Task AFailedAccountRequestLeavesIsDoneFalse()
    {
        // With the service stopped, the account request fails. The log entry is the signal to wait
        // for, since IsDone is expected to stay false.
        await _service.StopAsync();
        _game.Users.UpdateData();
        await _game.Loop.Until(() => _game.Log.Has("GetUserInfo:"), "the failure");
        Assert.False(_game.Users.IsDone);
        Assert.Contains((BackendServer.ConnectionProblemsText, 2f), _game.InfoField.Shown);
    }

    [Fact]
    public async Task AnAlbumAdvertCountCreatesTheAlbumProgress()
    {
        var albumId = await AdvertAlbumId();
        var bought = new List<int>();
        void OnBought(int id) => bought.Add(id);
        // Despite its name, this event is also raised when only the advert count of an album
        // changes, which is what the test waits for.
        _game.Users.AlbumBought += OnBought;
        try
        {
            _game.Account.AdForAlbumWatched(albumId, "album", 0);
            await _game.Loop.Until(() => bought.Count > 0, "the advert count");
            // Single also proves that one progress entry was created for the album, not several.
            var part = _game.Users.myInfo.scriptData.albumsParts.Single(p => p._id == albumId);
            Assert.Equal(1, part.pieces);
            // The time of the last advert is stored in Unix seconds and comes from the game's time
            // provider.
            Assert.Equal(_game.Time.GetUtcNow().ToUnixTimeSeconds(), part.lastWatched);
        }
        finally
        {
            _game.Users.AlbumBought -= OnBought;
        }
    }

    [Fact]
    public async Task OperationsBeforeInitDoNothing()
    {
        // Init is not called on this manager, so its operations must neither send a request nor
        // run either callback.
        var idle = new UserManager(_game.Server, _game.Log);
        var called = false;
        idle.Account.UseCurrency(Wallet.CoinsKey, 1, "booster", () => called = true, () => called = true);
        idle.Account.PatternComplete(101, () => called = true, () => called = true);
        await _game.Loop.For(0.2);
        Assert.False(called);
        Assert.DoesNotContain(_game.Http.Requests, r => r.Body.Contains(EventKeys.UseCurrency, StringComparison.Ordinal));
    }

    /// <summary>
    /// Loads the categories through the game's server and waits for them. No failure callback is
    /// passed, so a failed load shows up only as the wait not being fulfilled.
    /// </summary>
    private async Task<CategoryAlbumStructure> Catalogue()
    {
        CategoryAlbumStructure? structure = null;
        _game.Server.LoadData<CategoryAlbumStructure>(EventKeys.GetCategories, s => structure = s, null);
        await _game.Loop.Until(() => structure is not null, "the catalogue");
        return structure!;
    }

    /// <summary>
    /// Skips albums without patterns, so indexing the first pattern id cannot fail; First throws if
    /// the seeded catalogue has no suitable album.
    /// </summary>
    private async Task<int> FirstPatternId() => (await Catalogue()).albums.First(a => a.PatternsId.Count > 0).PatternsId[0];

    /// <summary>
    /// An amount above 1 means that a single watched advert does not yet make up the album's full
    /// count.
    /// </summary>
    private async Task<int> AdvertAlbumId() => (await Catalogue()).albums.First(a => a.AdsAvailable && a.AdsAmount > 1).Id;
}
