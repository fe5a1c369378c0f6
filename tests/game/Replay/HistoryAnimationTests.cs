/*
 * Checks the replay that redraws a finished pattern cell by cell in the order it was stitched.
 * Replay builds a small window in a headless host, StartHistoryAnimation begins the drawing, and
 * the tests step the host until IsPlaying turns false. The static Plan and DrawOrder are also
 * checked alone, since they fix how many frames a replay has and which cell comes when. Later
 * tests add the pieces around the replay: skipping, the completion reward claimed through a local
 * service, and sharing.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Screen.Replay;
using Vostrel.Stitch.Tests.Backend;

namespace Vostrel.Stitch.Tests.Replay;

public sealed class HistoryAnimationTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Makes one colour index per cell, cycling 0, 1, 2 unless a function is given; that function
    /// can return -1 for an empty cell. The indices point into a palette of red, green and blue.
    /// </summary>
    private static PatternData Pattern(int width, int height, Func<int, int>? colour = null)
    {
        var pixels = Enumerable.Range(0, width * height).Select(i => colour?.Invoke(i) ?? i % 3).ToArray();
        return new PatternData(pixels, [new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255)], width, height);
    }

    /// <summary>
    /// Builds the least scene a replay needs. The object names matter: tests look up "Congrats" and
    /// "Congrats/Origin/History" by path, and the capture double finds the replay through the
    /// window's name.
    /// </summary>
    private HistoryAnimation Replay(float duration = 5)
    {
        var window = _host.Root.AddChild("Congrats");
        window.Rect.Stretch();
        var origin = window.AddChild("Origin");
        // Pictures are fitted into this box. A 3 x 2 picture fills its height of 400 and becomes
        // 400 * 3 / 2 = 600 wide.
        origin.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(800, 400), Vector2.Zero);
        var image = origin.AddChild("History").AddComponent<Image>();
        var replay = window.AddComponent<HistoryAnimation>();
        replay._transformOrigin = origin;
        replay._imgHistory = image;
        replay._historyAnimationDuration = duration;
        return replay;
    }

    /// <summary>
    /// The function maps a cell's index to its place in the stitching order; a negative place means
    /// the cell has no stitch to replay.
    /// </summary>
    private static PatternHistory History(int cells, Func<int, int> order) =>
        new() { cellsOrder = Enumerable.Range(0, cells).Select(order).ToList(), counter = cells };

    /// <summary>
    /// The share of stitched cells scales the 5 seconds, at 60 frames a second and not below one
    /// second. 1250 of 2500 cells give 2.5 s or 150 frames, and 1250 / 150 = 8.3 is rounded up to 9
    /// cells a frame. 10 of 2500 would give 0.02 s, so the minimum of 60 frames applies.
    /// </summary>
    [Theory]
    [InlineData(2500, 2500, 300, 9)]
    [InlineData(10, 2500, 60, 1)]
    [InlineData(1250, 2500, 150, 9)]
    public void AReplayLastsBetweenOneSecondAndTheLongestTimeByTheShareOfStitchedCells(int drawn, int cells, int frames, int perFrame) =>
        Assert.Equal((frames, perFrame), HistoryAnimation.Plan(drawn, cells, 5));

    /// <summary>
    /// Rounding the cells per frame up makes the replay end before its plan does: 2500 cells at 9 a
    /// frame take 278 frames, not 300, and 10 cells at 1 a frame take 10, not 60.
    /// </summary>
    [Theory]
    [InlineData(2500, 278)]
    [InlineData(10, 10)]
    public void TheReplayDrawsItsCellsOverTheFramesOfItsPlan(int stitched, int frames)
    {
        var replay = Replay();
        var data = Pattern(50, 50);
        var ended = 0;
        replay.AnimationEndAction = () => ended++;

        // Only the first cells carry an order; the rest had their stitches taken away.
        replay.StartHistoryAnimation(new PatternMeta(1, "", 50, 50, 3), data, History(2500, i => i < stitched ? i : -1));
        var steps = 0;
        // The limit stops a replay that never ends from hanging the run; the frame count below
        // then fails instead.
        while (replay.IsPlaying && steps < 1000)
        {
            _host.Step();
            steps++;
        }

        Assert.Equal(frames, replay.FramesPlayed);
        Assert.Equal(1, ended);
        // A cell not drawn yet is transparent, so counting pixels with some alpha counts the drawn
        // cells.
        var drawn = replay.Picture!.Picture.Pixels.Count(p => p.a != 0);
        Assert.Equal(stitched, drawn);
    }

    [Fact]
    public void EveryFrameOfAReplayIsDrawnAndNoneAfterIt()
    {
        var replay = Replay();
        // The first steps let the new scene draw itself; only after them does an unchanged frame
        // count mean that nothing is redrawn.
        _host.Step(5);
        long idle = _host.FramesDrawn;
        _host.Step(5);
        Assert.Equal(idle, _host.FramesDrawn);

        replay.StartHistoryAnimation(new PatternMeta(1, "", 50, 50, 3), Pattern(50, 50), History(2500, i => i));
        int steps = 0;
        while (replay.IsPlaying && steps < 1000)
        {
            long before = _host.FramesDrawn;
            _host.Step();
            Assert.Equal(before + 1, _host.FramesDrawn);
            steps++;
        }

        Assert.True(Screen.RedrawTests.SettlesWithin(_host, 120));
    }

    [Fact]
    public void CellsAppearInHistoryOrderAndCellZeroIsTheBottomLeftPixel()
    {
        var replay = Replay(duration: 100);
        // 3 x 2 with cell 4 empty; the orders put cell 5 first, then cells 1 and 3 tied (by index), cell 0 removed.
        var data = Pattern(3, 2, i => i == 4 ? -1 : i % 3);
        var seen = new List<int>();

        replay.StartHistoryAnimation(new PatternMeta(1, "", 3, 2, 3), data, new PatternHistory { cellsOrder = [-1, 2, 3, 2, 0, 1] });
        // Cell 0 is out because of its -1, and cell 4 because it is empty, although its order of 0
        // is the lowest. That leaves cell 5 with 1, cells 1 and 3 with 2, and cell 2 with 3.
        Assert.Equal([5, 1, 3, 2], HistoryAnimation.DrawOrder(data, [-1, 2, 3, 2, 0, 1]));
        while (replay.IsPlaying)
        {
            _host.Step();
        }

        var picture = replay.Picture!;
        // Cells count from the bottom row up while picture rows count from the top, so in a 3 x 2
        // picture cell 0 is pixel (0, 1) and cell 5 is pixel (2, 0).
        Assert.Equal(0, picture.GetPixel(0, 1).a);
        Assert.Equal(new Color32(0, 255, 0, 255), picture.GetPixel(1, 1));
        Assert.Equal(new Color32(0, 0, 255, 255), picture.GetPixel(2, 0));
        Assert.Equal(0, picture.GetPixel(1, 0).a);
        // The 3 x 2 picture is fitted into the 800 x 400 origin by its width.
        Assert.Equal(new Vector2(600, 400), _host.Get("Congrats/Origin/History").Rect.Size);
    }

    /// <summary>
    /// An order list must have one entry per cell. Here 3 entries meet 16 cells, so the list is
    /// ignored as a whole instead of being applied to the first three.
    /// </summary>
    [Fact]
    public void AHistoryOfAnotherLengthReplaysEveryNonEmptyCellInIndexOrder()
    {
        var data = Pattern(4, 4, i => i == 7 ? -1 : 0);

        Assert.Equal(Enumerable.Range(0, 16).Where(i => i != 7), HistoryAnimation.DrawOrder(data, [3, 2, 1]));
    }

    [Fact]
    public void SkippingDrawsTheRestAtOnceAndRunsTheEndAction()
    {
        var replay = Replay();
        var ended = false;
        replay.AnimationEndAction = () => ended = true;
        // Without a history, all 2500 cells are replayed.
        replay.StartHistoryAnimation(new PatternMeta(1, "", 50, 50, 3), Pattern(50, 50), null);
        _host.Step(5);
        Assert.True(replay.IsPlaying);
        // At 9 cells a frame, five steps draw only a small part, so the skip below still has work
        // to do.
        Assert.InRange(replay.Picture!.Picture.Pixels.Count(p => p.a != 0), 1, 2499);

        replay.CompleteHistoryAnimation();
        _host.Step();

        Assert.True(ended);
        Assert.False(replay.IsPlaying);
        Assert.Equal(2500, replay.Picture.Picture.Pixels.Count(p => p.a != 0));

        // Hidden and shown again after a skip, the replay is not restarted.
        replay.SceneObject.SetActive(false);
        replay.SceneObject.SetActive(true);
        Assert.False(replay.IsPlaying);
    }

    [Fact]
    public async Task TheCompletionRewardIsClaimedOnceFromTheBackendAndTheCoinsCountUp()
    {
        var folder = Path.Combine(Path.GetTempPath(), "replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both are declared inside the try, so they are disposed, the game before the service,
            // by the time the finally block deletes the folder they use.
            await using var service = await TestService.StartAsync(Path.Combine(folder, "service"));
            await using var game = new GameSide(service.Address, Path.Combine(folder, "game"));
            await game.StartAsync();
            var replay = Replay();
            var award = _host.Get("Congrats").AddChild("Award");
            award.AddChild("Text").AddComponent<Text>();
            var coins = _host.Get("Congrats").AddChild("Coins").AddComponent<Text>();
            replay._objPatternAward = award;
            replay.CoinsLabel = coins;
            replay.Account = game.Account;
            var won = new List<int>();
            replay.RewardClaimed += won.Add;
            var before = game.Users.myInfo.currencies!.Coins;
            var meta = new PatternMeta(101, "Free", 8, 8, 3);

            replay.StartHistoryAnimation(meta, Pattern(8, 8), null);
            Assert.True(award.ActiveSelf);
            // Two loops have to run for the reward to arrive: the game side's for the account and
            // its requests, and the host's for the replay scene.
            await Wait.UntilAsync(() => won.Count > 0, () =>
            {
                game.Loop.Frame();
                _host.Step();
            }, "the reward");

            Assert.Equal([20], won);
            Assert.Equal(before + 20, game.Users.myInfo.currencies!.Coins);
            Assert.Equal("+20", award.GetComponentInChildren<Text>()!.Content);
            Assert.True(game.Users.myInfo.RewardForPatternGiven(101));
            // Gives the coin label time to count up; after that it must show the exact new total.
            _host.StepSeconds(1.2f);
            Assert.Equal((before + 20).ToString(System.Globalization.CultureInfo.InvariantCulture), coins.Content);

            // Shown again (the completed pattern opened from the lobby), nothing more is claimed.
            replay.StartHistoryAnimation(meta, Pattern(8, 8), null);
            Assert.False(award.ActiveSelf);
            // Lets the game loop run for a while, so that a second claim would have been sent
            // before the requests are counted.
            await game.Loop.For(0.3);
            Assert.Equal(1, game.Http.Requests.Count(r => r.Body.Contains("patternCompleted", StringComparison.Ordinal)));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>
    /// The capture answers whether it records a video. If it does, the replay plays through and
    /// ResumeVideo is called once; if not, the replay is told to skip to its end and ResumeVideo is
    /// not called.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AVideoShareEndsTheRecordingAfterTheLastCellAndAStillSkipsToTheEnd(bool video)
    {
        var replay = Replay();
        var capture = new RecordingCapture(video);
        replay._captureAndShare = capture;
        replay.StartHistoryAnimation(new PatternMeta(1, "", 50, 50, 3), Pattern(50, 50), null);

        replay.StartShare(2);
        while (replay.IsPlaying)
        {
            _host.Step();
        }

        Assert.Equal((2, 0.5f), (capture.Type, capture.Length));
        Assert.Equal(video ? 1 : 0, capture.Resumed);
        Assert.Equal(!video, replay._skipToEnd);
    }

    /// <summary>
    /// Notes what the replay asks for and calls the set-up action at once, inside StartCapture, so
    /// the replay knows the kind of share as soon as StartShare returns.
    /// </summary>
    private sealed class RecordingCapture(bool video) : IReplayCapture
    {
        public int Type { get; private set; }

        public float Length { get; private set; }

        public int Resumed { get; private set; }

        public void StartCapture(int type, float videoLength, Action<HistoryAnimation, bool> setUp)
        {
            Type = type;
            Length = videoLength;
            setUp(Stage.Current!.Root.Find("Congrats")!.GetComponent<HistoryAnimation>()!, video);
        }

        public void ResumeVideo() => Resumed++;
    }
}
