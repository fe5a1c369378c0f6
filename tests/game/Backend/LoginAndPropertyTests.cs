/*
 * Exercises login, session reuse, property sets, catalogue reads, promotions and push registration
 * through a GameSide talking to a test service. The service and the folder come from
 * ServiceTestBase, and sides that share a data folder run one after the other to show what is kept
 * between runs. Answers arrive as frames run, so a test waits with Loop.Until for an effect and
 * uses Loop.For to give an unwanted repeat time to appear. Requests are counted by path through
 * each side's own handler.
 */
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Config;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Tests.Backend;

public sealed class LoginAndPropertyTests() : ServiceTestBase("backend-")
{
    [Fact]
    public async Task ANewPlayerIsRecordedWhenTheAccountModuleStartsAfterTheLogin()
    {
        // As in the game: the backend client leads the first group, the account is in the second.
        await using var game = new GameSide(_service.Address, Path.Combine(_folder, "game"), "device-late-account");
        // StartAsync would start the account module first; here the login has to be complete
        // before that module exists to the server.
        game.Server.Init();
        await game.Loop.Until(() => game.Server.Initialized, "login");
        Assert.False(game.Log.Has("first session changed"));

        game.Users.Init();

        // No frame has run since Init, so Init itself must pick up the login that already
        // happened.
        Assert.True(game.Users.IsFirstSession);
        Assert.True(game.Log.Has("first session changed: True"));
    }

    [Fact]
    public async Task FirstLoginMakesANewPlayerAndALaterRunResumesItsSession()
    {
        var data = Path.Combine(_folder, "game");
        string firstId;
        // The block disposes of the first run before the second one opens the same folder.
        await using (var game = new GameSide(_service.Address, data, "device-resume-1"))
        {
            await game.StartAsync();
            Assert.True(game.Users.IsFirstSession);
            Assert.True(game.Log.Has("FirstSession"));
            // The login ends before the account module starts; the account still records it.
            Assert.True(game.Log.Has("first session changed: True"));
            Assert.True(File.Exists(new SessionStore(data).FilePath));
            Assert.Equal(1, game.Http.Count(BackendRoutes.DeviceLogin));
            // Gives a second login event or account request time to show up in the counts below.
            await game.Loop.For(0.3);
            Assert.Equal(1, game.Logins);
            Assert.Equal(1, game.Http.Count(BackendRoutes.Account));
            firstId = game.Users.myInfo.userId;
            Assert.False(string.IsNullOrEmpty(firstId));
        }

        await using var again = new GameSide(_service.Address, data, "device-resume-1");
        await again.StartAsync();
        Assert.False(again.Users.IsFirstSession);
        // The new side counts from zero, so this means the second run never used the device login:
        // it resumed the session stored in the shared folder.
        Assert.Equal(0, again.Http.Count(BackendRoutes.DeviceLogin));
        // Resuming a stored session still raises the login event, once.
        Assert.Equal(1, again.Logins);
        Assert.Equal(firstId, again.Users.myInfo.userId);
        Assert.True(again.Log.Has("authentificated:"));
    }

    [Fact]
    public async Task AForgottenSessionLogsInAgainAsTheSamePlayer()
    {
        var data = Path.Combine(_folder, "game");
        await using var game = new GameSide(_service.Address, data, "device-forged-1");
        await game.StartAsync();
        var id = game.Users.myInfo.userId;
        // Ended by hand so that no running client touches the session file while it is rewritten;
        // the later automatic disposal does nothing.
        await game.DisposeAsync();

        var store = new SessionStore(data);
        var session = store.Load(_service.Address)!;
        // Only the token changes. The rest of the session stays valid for this service address, so
        // the next run still loads it and has to learn from the service that it is unknown.
        session.sessionToken = "forged-" + Guid.NewGuid().ToString("N");
        store.Save(session);

        await using var again = new GameSide(_service.Address, data, "device-forged-1");
        await again.StartAsync();
        // One device login follows the refused session, and the same device id leads back to the
        // same user.
        Assert.Equal(1, again.Http.Count(BackendRoutes.DeviceLogin));
        Assert.Equal(id, again.Users.myInfo.userId);
    }

    [Fact]
    public async Task TwoAssetsReadingOneSetCauseOneRequestAndBothHearIt()
    {
        await using var game = new GameSide(_service.Address, Path.Combine(_folder, "game"));
        await game.StartAsync();
        var sources = new ConfigSources { Backend = game.Server };
        var general = new GeneralGameConfig("GeneralGameConfig", ScriptableSaveOption.ConfigBackend, sources);
        var notes = new LocalNotificationConfig("LocalNotificationConfig", ScriptableSaveOption.ConfigBackend, sources);
        // The first read returns the built-in value at once and asks for the set; the read of the
        // second asset follows with no frame between, so it must join that request.
        var builtIn = general.Value;
        _ = notes.Value;
        var changes = 0;
        // The listener can be attached after the reads because the answer is delivered by frames,
        // and none has run yet.
        general.onChanged = new EventScriptable("general changed");
        general.onChanged.projectListener.AddListener(() => changes++);

        await game.Loop.Until(() => changes > 0, "the set's arrival");

        Assert.Equal(1, game.Http.Count(string.Format(BackendRoutes.PropertySet, "generalset")));
        // A different instance shows that the value from the service took the place of the
        // built-in one.
        Assert.NotSame(builtIn, general.Value);
        Assert.NotNull(game.Server.GetProperty<GeneralConfig>("generalset", "GeneralGameConfig", null));
    }

    [Fact]
    public async Task OnlyTheFirstCallbackForAPropertyIsKept()
    {
        await using var game = new GameSide(_service.Address, Path.Combine(_folder, "game"));
        await game.StartAsync();
        var calls = new List<string>();
        Assert.Null(game.Server.GetProperty<GeneralConfig>("generalset", "GeneralGameConfig", () => calls.Add("first")));
        // The set is still on its way, so this read returns null as well, and its callback is
        // dropped because one is already waiting for the same property.
        Assert.Null(game.Server.GetProperty<GeneralConfig>("generalset", "GeneralGameConfig", () => calls.Add("second")));
        await game.Loop.Until(() => calls.Count > 0, "the callback");
        await game.Loop.For(0.2);
        Assert.Equal(["first"], calls);
    }

    [Fact]
    public async Task AFailedSetStaysUncachedAndTheNextReadAsksAgain()
    {
        await using var game = new GameSide(_service.Address, Path.Combine(_folder, "game"));
        await game.StartAsync();
        var path = string.Format(BackendRoutes.PropertySet, "noSuchSet");
        Assert.Null(game.Server.GetProperty<GeneralConfig>("noSuchSet", "x", null));
        // The failure must be over before the next read; a read made earlier could join the
        // pending request and the count would stay at 1.
        await game.Loop.Until(() => game.Log.Entries.Any(e => e.Type == Engine.Diagnostics.LogType.Exception), "the logged failure");
        Assert.Null(game.Server.GetProperty<GeneralConfig>("noSuchSet", "x", null));
        // If the failure had been cached, no second request would go out and this wait would fail
        // the test.
        await game.Loop.Until(() => game.Http.Count(path) == 2, "a second request");
    }

    [Fact]
    public async Task ADataUpdateWhileTheServiceIsDownKeepsTheCacheAndCompletes()
    {
        await using var game = new GameSide(_service.Address, Path.Combine(_folder, "game"));
        await game.StartAsync();
        var arrived = false;
        game.Server.GetProperty<GeneralConfig>("generalset", "GeneralGameConfig", () => arrived = true);
        await game.Loop.Until(() => arrived, "the set");

        await _service.StopAsync();
        // Reconnect prompts the client to look at the service again. The wait that follows
        // matters, because UpdateData has to meet a client that already knows the service is down.
        game.Client.Reconnect();
        await game.Loop.Until(() => !game.Client.IsAvailable, "the service to be seen down");
        game.Server.UpdateData();

        // Read without running a frame, so the update must complete within the call when there is
        // no service to ask.
        Assert.True(game.Server.IsDone);
        Assert.Contains((BackendServer.ConnectionProblemsText, 2f), game.InfoField.Shown);
        Assert.True(game.Server.HasCachedSet("generalset"));
    }

    [Fact]
    public async Task ReconnectionLogsInAgainWhenTheServiceComesBack()
    {
        await using var game = new GameSide(_service.Address, Path.Combine(_folder, "game"));
        await game.StartAsync();
        await _service.StopAsync();
        game.Client.Reconnect();
        await game.Loop.Until(() => !game.Client.IsAvailable, "the service to be seen down");
        var before = game.Logins;
        await _service.RestartAsync();
        // The wait is given 15 seconds instead of the usual 10, to leave room for the restarted
        // service to be noticed by the client's retries.
        await game.Loop.Until(() => game.Client.IsAvailable, "the service to be seen up", 15);
        Assert.True(game.Client.IsAuthenticated);
        Assert.True(game.Log.Has("backend available:True"));
        // The client is authenticated again without a new login event, so code listening for
        // logins does not run a second time.
        Assert.Equal(before, game.Logins);
    }

    [Fact]
    public async Task CatalogueRequestsReadTheirRecordsAndSendTheIdsInOrder()
    {
        await using var game = new GameSide(_service.Address, Path.Combine(_folder, "game"));
        await game.StartAsync();
        CategoryAlbumStructure? structure = null;
        game.Server.LoadData<CategoryAlbumStructure>(EventKeys.GetCategories, s => structure = s, f => Assert.Fail(f));
        await game.Loop.Until(() => structure is not null, "the catalogue");
        Assert.Contains(structure!.categories, c => c.Name == "NEW");

        // Reversed to differ from the catalogue's order: patterns 5 and 6 would be asked for as 6,
        // 5, so sorting on the way out or back would be noticed.
        var ids = structure.albums.SelectMany(a => a.PatternsId).Take(2).Reverse().ToList();
        PatternsList? patterns = null;
        game.Server.LoadMissingMeta<PatternsList>(EventKeys.GetActivePatterns, ids, p => patterns = p, f => Assert.Fail(f));
        await game.Loop.Until(() => patterns is not null, "the patterns");
        Assert.Equal(ids, patterns!.patternsMeta.Select(m => m.PatternId));
        // Single also demands that exactly one request carried this event key.
        var sent = game.Http.Requests.Single(r => r.Body.Contains(EventKeys.GetActivePatterns, StringComparison.Ordinal)).Body;
        Assert.Contains($"\"patternsIds\":[{ids[0]},{ids[1]}]", sent, StringComparison.Ordinal);
    }

    [Fact]
    public async Task PromotionsArriveOnceAsOneList()
    {
        await using var game = new GameSide(_service.Address, Path.Combine(_folder, "game"));
        await game.StartAsync();
        var lists = new List<PromoList>();
        game.Server.GetPromos(lists.Add, () => Assert.Fail("promos failed"));
        await game.Loop.Until(() => lists.Count > 0, "the promotions");
        // Further frames would let a second delivery reach the list.
        await game.Loop.For(0.1);
        Assert.Single(lists);
        Assert.All(lists[0].promos, p => Assert.False(string.IsNullOrEmpty(p.Id)));
    }

    [Fact]
    public async Task APushTokenGivenBeforeLoginIsRegisteredAfterIt()
    {
        await using var game = new GameSide(_service.Address, Path.Combine(_folder, "game"));
        game.Server.Init();
        game.Server.PushNotificationKey("push-token-1");
        // Init has run but no frame has, so the login is unfinished and the token has to be kept
        // for later.
        Assert.Equal(0, game.Http.Count(BackendRoutes.PushRegistration));
        await game.Loop.Until(() => game.Log.Has("SSE:"), "the registration answer");
        // The kept token is sent once, neither lost nor repeated.
        Assert.Equal(1, game.Http.Count(BackendRoutes.PushRegistration));
    }
}
