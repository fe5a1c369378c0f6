using System.Globalization;
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Screen;
using Vostrel.Stitch.Screen.Replay;
using Vostrel.Stitch.Tests.Backend;

namespace Vostrel.Stitch.Tests.Screen;

/// <summary>
/// The whole stitching screen on a headless stage with the real account and backend: the boosters
/// bar spends there, and the completion window's replay claims the reward there.
/// </summary>
public sealed class StitchScreenBackendTests : IAsyncLifetime
{
    private const string Bar = "GamePlay/TopBar/BoosterBar/Boosters";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "screen-backend-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new(540, 960);
    private readonly PatternHistory _history = new(8, 8);
    private TestService _service = null!;
    private GameSide _game = null!;
    private StitchController _stitch = null!;
    private StitchScreen _screen = null!;
    private PatternMeta _meta = null!;
    private PatternData _data = null!;
    private ProgressData _progress = null!;

    public async Task InitializeAsync()
    {
        _service = await TestService.StartAsync(Path.Combine(_folder, "service"));
        _game = new GameSide(_service.Address, Path.Combine(_folder, "game"));
        await _game.StartAsync();

        // Pattern 101 of the free album: 8 x 8, colour 0 left, colour 1 right.
        _data = ScreenFixture.Halves(8, 8);
        _meta = new PatternMeta(101, "Free", 8, 8, 2);
        _progress = new ProgressData(8, 8);
        _stitch = new StitchController(_host.Stage.Tasks, NullAppLog.Instance, playerData: _game.Account) { BombBosterSize = 4 };
        _screen = StitchScreen.Build(_host.Root, _stitch, ScreenArt.Load(), new BoardModes(), _game.Account);

        // What the library does with a batch: the history keeps the stitching order.
        _stitch.OnCellDrawn += changes =>
        {
            foreach (var change in changes.Where(c => c.ColorId != -1))
            {
                _history.cellsOrder[change.Id] = _history.counter++;
            }
        };
        _stitch.OnGameComplete += () => _screen.Congratulations!.ShowWindow(_meta, _data, _history);
        _stitch.SetData(_meta, _data, _progress);
        await Frames(() => _stitch.taskCompleted && _screen.Layers.Progress.currentTexture is not null, "the initial count");
    }

    public async Task DisposeAsync()
    {
        await _game.DisposeAsync();
        await _service.DisposeAsync();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private Task Frames(Func<bool> until, string what) => Wait.UntilAsync(until, () =>
    {
        _game.Loop.Frame();
        _host.Step();
    }, what);

    private Vector2 ScreenOfCell(int x, int y) => _host.Stage.WorldToScreen(_screen.Zoom.GetPositionByCell(x, y));

    private int Requests(string body) => _game.Http.Requests.Count(r => r.Body.Contains(body, StringComparison.Ordinal));

    [Fact]
    public async Task ABombPressedOnTheBarThenATapStitchesADiscAndSpendsOneBombOnTheBackend()
    {
        // The bar: shield, cleaner and bomb above the board, clear of the board and the palette.
        Assert.Equal(["ColorProtection", "Cleaners", "Bombs"], _host.Get(Bar).Children.Select(c => c.Name));
        var bomb = _host.Get(Bar + "/Bombs");
        Assert.False(bomb.Rect.WorldRect.Overlaps(_screen.Viewport.Rect.WorldRect));
        Assert.False(bomb.Rect.WorldRect.Overlaps(_screen.View.BottomPanel!.Rect.WorldRect));
        Assert.Equal("+", _host.TextOf(Bar + "/Bombs/Amount"));

        // Two rewarded adverts, a bomb each, one after the other: answers to requests in flight
        // together may arrive in either order, and each carries the balance after its own change.
        var granted = 0;
        _game.Account.UseCurrency("Bombs", -1, "Ad", () => granted++, () => Assert.Fail("grant refused"));
        await Frames(() => granted == 1, "the first bomb");
        _game.Account.UseCurrency("Bombs", -1, "Ad", () => granted++, () => Assert.Fail("grant refused"));
        await Frames(() => granted == 2, "two bombs");
        Assert.Equal("2", _host.TextOf(Bar + "/Bombs/Amount"));
        var answers = 0;
        _game.Users.DetailsChanged += () => answers++;

        _host.Click(Bar + "/Bombs");
        Assert.Equal(BoosterType.Bombs, _stitch.CurrentBooster);
        _host.Click(ScreenOfCell(3, 3));

        // A disc around the tapped cell, every cell in its own colour, for one bomb; with one left, the bomb stays armed.
        var disc = Enumerable.Range(0, 64).Where(i => Math.Pow((i % 8) - 3, 2) + Math.Pow((i / 8) - 3, 2) <= 4).ToArray();
        Assert.Equal(13, disc.Length);
        Assert.Equal(disc, Enumerable.Range(0, 64).Where(i => _progress.pixels[i] != -1));
        Assert.All(disc, i => Assert.Equal(_data.Pixels[i], _progress.pixels[i]));
        Assert.Equal(0, _stitch.TotalMistakes);
        Assert.Equal(1, _meta.boostersUsed.Bombs);
        Assert.Equal(BoosterType.Bombs, _stitch.CurrentBooster);
        Assert.Equal(1, _game.Users.myInfo.currencies!.Bombs);
        // The spend's answer is awaited, so the account read below cannot overtake it.
        await Frames(() => Requests("\"booster\"") == 1 && answers > 0, "the bomb spent");

        // The backend's own count agrees when the account is read again.
        _game.Users.UpdateData();
        await Frames(() => _game.Users.IsDone, "account details");
        Assert.Equal(1, _game.Users.myInfo.currencies!.Bombs);
        Assert.Equal("1", _host.TextOf(Bar + "/Bombs/Amount"));
    }

    [Fact]
    public async Task CompletingThePatternOpensTheWindowWhoseReplayFollowsTheHistoryAndClaimsTheRewardOnce()
    {
        var coinsBefore = _game.Users.myInfo.currencies!.Coins;
        var won = new List<int>();
        var replay = _screen.Root.FindDeep("Congrats")!.GetComponent<HistoryAnimation>()!;
        replay.RewardClaimed += won.Add;

        // Stitched from the top row down, right to left, so the history is not the index order.
        var order = Enumerable.Range(0, 64).OrderByDescending(i => i / 8).ThenByDescending(i => i % 8).ToArray();
        foreach (var cell in order)
        {
            _stitch.SetCurrentColor(_data.Pixels[cell]);
            _host.Click(ScreenOfCell(cell % 8, cell / 8));
        }
        Assert.True(_screen.Congratulations!.SceneObject.ActiveSelf);
        Assert.True(replay.IsPlaying);
        Assert.True(_host.Get("GamePlay/Congrats/Panel/Origin/Skip").ActiveSelf);
        Assert.Contains("+\u2026", _host.VisibleTexts());

        // 64 of 64 cells over the longest replay of 3 s: one cell a frame, in the order they were stitched.
        Assert.Equal((180, 1), HistoryAnimation.Plan(64, 64, replay._historyAnimationDuration));
        var appeared = new List<int>();
        var coinTexts = new List<string>();
        var coins = _host.Get("GamePlay/Congrats/Panel/Coins/Value").GetComponent<Engine.UI.Text>()!;
        await Frames(() =>
        {
            var picture = replay.Picture!;
            appeared.AddRange(Enumerable.Range(0, 64).Where(c => !appeared.Contains(c) && picture.GetPixel(c % 8, 7 - (c / 8)).a != 0));
            coinTexts.Add(coins.Content);
            return !replay.IsPlaying && won.Count == 1 && coins.Content == (coinsBefore + 20).ToString(CultureInfo.InvariantCulture);
        }, "the replay and the reward");

        Assert.Equal(order, appeared);
        Assert.Equal(64, replay.FramesPlayed);
        Assert.Equal([20], won);
        Assert.Equal(coinsBefore + 20, _game.Users.myInfo.currencies!.Coins);
        Assert.Contains("+20", _host.VisibleTexts());
        var counted = coinTexts.Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(coinsBefore, counted[0]);
        Assert.Contains(counted, c => c > coinsBefore && c < coinsBefore + 20);
        Assert.Equal(counted.Order(), counted);
        Assert.False(_host.Get("GamePlay/Congrats/Panel/Origin/Skip").ActiveSelf);

        // Continue closes the window; shown again, nothing more is claimed.
        var closed = 0;
        _screen.Congratulations!.onClose += () => closed++;
        _host.Click("GamePlay/Congrats/Panel/Close");
        Assert.Equal(1, closed);
        Assert.False(_screen.Congratulations!.SceneObject.ActiveSelf);
        _screen.Congratulations!.ShowWindow(_meta, _data, _history);
        Assert.False(_host.Get("GamePlay/Congrats/Panel/Award").ActiveSelf);
        await _game.Loop.For(0.3);
        Assert.Equal(1, Requests("patternCompleted"));
    }
}
