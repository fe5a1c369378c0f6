/*
 * Runs the boosters bar on a headless stage and checks that wallet, labels and pattern state move
 * together when a booster is used. InitializeAsync starts the test service, then a game side on
 * its address, then a stitch controller with a small pattern, and builds the bar last because it
 * takes both the controller and the account. Tests stock the wallet through Grant, press buttons
 * by scene path, and wait through Frames, which steps the game loop and the host until a condition
 * holds. DisposeAsync closes things in the opposite order.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Scene;
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Screen.Boosters;
using Vostrel.Stitch.Tests.Backend;

namespace Vostrel.Stitch.Tests.Boosters;

/// <summary>The boosters bar on a headless stage, spending through the real account and backend.</summary>
public sealed class BoosterBarTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "boosters-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();
    private TestService _service = null!;
    private GameSide _game = null!;
    private StitchController _stitch = null!;
    private BoosterController _bar = null!;
    private PatternMeta _meta = null!;

    public async Task InitializeAsync()
    {
        _service = await TestService.StartAsync(Path.Combine(_folder, "service"));
        _game = new GameSide(_service.Address, Path.Combine(_folder, "game"));
        await _game.StartAsync();

        // Pattern 101 of the free album: 8 x 8, colour 0 left, colour 1 right.
        var pixels = Enumerable.Range(0, 64).Select(i => i % 8 < 4 ? 0 : 1).ToArray();
        var data = new PatternData(pixels, [new Color32(200, 0, 0, 255), new Color32(0, 0, 200, 255)], 8, 8);
        _meta = new PatternMeta(101, "Free", 8, 8, 2);
        _stitch = new StitchController(_host.Stage.Tasks, NullAppLog.Instance, playerData: _game.Account);
        _stitch.SetData(_meta, data, new ProgressData(8, 8));
        // The controller was given the stage's task runner, so the count finishes only while
        // frames are stepped; the bar is built after it so that no test starts on a half-counted
        // pattern.
        await Frames(() => _stitch.taskCompleted, "the initial count");
        var screen = _host.Root.AddChild("Screen");
        screen.Rect.Stretch();
        // The names "Screen" and "Bottom" are the start of each path the tests click or read, so
        // renaming either breaks those lookups.
        var bottom = screen.AddChild("Bottom");
        bottom.Rect.AnchorMin = Vector2.Zero;
        bottom.Rect.AnchorMax = new Vector2(1, 0.1f);
        _bar = BoosterController.Build(bottom, _stitch, account: _game.Account);
        _host.Step();
    }

    public async Task DisposeAsync()
    {
        // The game side goes before the service it talks to, and the folder last, since both keep
        // their data inside it.
        await _game.DisposeAsync();
        await _service.DisposeAsync();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// One pass is a game loop frame followed by a host step, so both the account side and the
    /// scene advance while a test waits.
    /// </summary>
    private Task Frames(Func<bool> until, string what) => Wait.UntilAsync(until, () =>
    {
        _game.Loop.Frame();
        _host.Step();
    }, what);

    /// <summary>
    /// Adds stock by spending a negative amount: granting 2 spends -2. Returns only after the
    /// success callback has run; a refusal fails the test instead of leaving it to wait.
    /// </summary>
    private async Task Grant(string currency, int amount)
    {
        var done = false;
        _game.Account.UseCurrency(currency, -amount, "Ad", () => done = true, () => Assert.Fail("grant refused"));
        await Frames(() => done, "grant");
    }

    /// <summary>
    /// Looks the wallet up again on each use, so a check made after an answer sees the account's
    /// current record.
    /// </summary>
    private Wallet Wallet => _game.Users.myInfo.currencies!;

    private string Label(string button) => _host.TextOf($"Screen/Bottom/Boosters/{button}/Amount")!;

    [Fact]
    public async Task ABombBoughtOnTheBackendIsArmedByAClickFiredByATapAndPaidThere()
    {
        Assert.Equal("+", Label("Bombs"));
        Assert.Equal("AD", Label("Tips"));
        await Grant("Bombs", 1);
        Assert.Equal("1", Label("Bombs"));

        _host.Click("Screen/Bottom/Boosters/Bombs");
        Assert.Equal(BoosterType.Bombs, _stitch.CurrentBooster);

        // Coordinates are in cells, so 4.5, 4.5 is the middle of column 4, row 4. Each colour has
        // 4 x 8 = 32 pixels, so more than 40 correct ones proves that the blast filled cells of
        // both colours.
        _stitch.DrawPixel(new Vector2(4.5f, 4.5f));
        Assert.True(_stitch.CorrectPixels > 40);
        // No frame has been stepped since the tap, so the bomb leaves the local wallet at once,
        // before any answer is waited for.
        Assert.Equal(0, Wallet.Bombs);
        Assert.Equal(BoosterType.None, _stitch.CurrentBooster);
        Assert.Equal(1, _meta.boostersUsed.Bombs);

        // The backend's answer agrees, and the bombs window (not built yet) opens nothing.
        await Frames(() => _game.Http.Requests.Count(r => r.Body.Contains("\"booster\"", StringComparison.Ordinal)) == 1, "bomb spent");
        _host.StepSeconds(0.5f);
        // A recorded request does not mean that its reply has been handled; IsDone is awaited so
        // the wallet is compared after the exchange.
        await Frames(() => _game.Users.IsDone, "answer");
        Assert.Equal(0, Wallet.Bombs);
        Assert.Equal("+", Label("Bombs"));
        // Four children are the four booster buttons; a purchase window would be added under the
        // same parent and make it five.
        Assert.Equal(4, _host.Get("Screen/Bottom/Boosters").Children.Count);
    }

    [Fact]
    public async Task AShieldIsSpentOnTheBackendAndProtectsTheColour()
    {
        await Grant("Shields", 2);
        // A shield covers the colour in hand, so colour 1 is chosen first; the check on pattern
        // 101 and colour 1 below relies on it.
        _stitch.SetCurrentColor(1);
        _stitch.UpdateColorSafe();
        Assert.True(_host.Get("Screen/Bottom/Boosters/ColorProtection").GetComponent<Engine.UI.Button>()!.Interactable);

        _host.Click("Screen/Bottom/Boosters/ColorProtection");
        await Frames(() => _stitch.ColorIsSafe, "shield");

        Assert.Equal(1, Wallet.Shields);
        Assert.True(_game.Users.myInfo.ColorProtected(101, 1));
        Assert.Equal(1, _meta.boostersUsed.Shields);
        Assert.False(_host.Get("Screen/Bottom/Boosters/ColorProtection").GetComponent<Engine.UI.Button>()!.Interactable);
        // This cell belongs to colour 0 and colour 1 is in hand, which counts as a mistake when
        // the colour is unprotected, as the cleaner test shows.
        _stitch.DrawPixel(new Vector2(0.5f, 0.5f));
        Assert.Equal(0, _stitch.TotalMistakes);
    }

    [Fact]
    public async Task ACleanerTakesAwayEveryMistakeForOneCleanerAndAnEmptyStockPressDoesNothing()
    {
        _stitch.SetCurrentColor(1);
        // Columns 0 to 2 lie in the colour 0 half, so drawing them with colour 1 gives exactly
        // three mistakes.
        foreach (var x in new[] { 0, 1, 2 })
        {
            _stitch.DrawPixel(new Vector2(x + 0.5f, 0.5f));
        }
        Assert.Equal(3, _stitch.TotalMistakes);

        _host.Click("Screen/Bottom/Boosters/Cleaners");
        // Nothing is expected to happen, so there is no condition to wait for; the loop runs for a
        // fixed span before the mistakes are counted again.
        await _game.Loop.For(0.2);
        Assert.Equal(3, _stitch.TotalMistakes);

        await Grant("Cleaners", 2);
        _host.Click("Screen/Bottom/Boosters/Cleaners");
        await Frames(() => _stitch.TotalMistakes == 0, "cleaning");
        Assert.Equal(1, Wallet.Cleaners);
        Assert.Equal("1", Label("Cleaners"));
        // One cleaner is still in stock, so the button is off because no mistakes are left.
        Assert.False(_host.Get("Screen/Bottom/Boosters/Cleaners").GetComponent<Engine.UI.Button>()!.Interactable);
    }

    [Fact]
    public void APurchaseWindowTemplateIsCreatedOnceAndGivenTheMistakes()
    {
        var inits = new List<int>();
        // Templates is shared by the whole process, so the finally block must take the entry out
        // again or other tests would get this window.
        Templates.Register("Boosters/Cleaners", () =>
        {
            var window = new SceneObject("CleanersWindow");
            window.AddComponent(new RecordingWindow(inits));
            return window;
        });
        try
        {
            _stitch.SetCurrentColor(1);
            _stitch.DrawPixel(new Vector2(0.5f, 0.5f));
            _stitch.DrawPixel(new Vector2(1.5f, 0.5f));

            _bar.SelectBooster(_bar._boosterButtons.Single(b => b.boosterType == BoosterType.Cleaners));
            _bar.SelectBooster(_bar._boosterButtons.Single(b => b.boosterType == BoosterType.Cleaners));

            // Both presses reach Init with the two mistakes drawn above, while the scene holds a
            // single window: the second press reuses the first one's object.
            Assert.Equal([2, 2], inits);
            Assert.Single(_host.Root.FindDeep("Boosters")!.Children, c => c.Name == "CleanersWindow");
        }
        finally
        {
            Templates.Unregister("Boosters/Cleaners");
        }
    }

    private sealed class RecordingWindow(List<int> inits) : Component, IBoosterPurchaseWindow
    {
        public void Init(StitchController stitch, int amount, Action<BoosterType, bool, int> bought) => inits.Add(amount);
    }
}
