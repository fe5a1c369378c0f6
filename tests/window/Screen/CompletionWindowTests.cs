using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Raylib;
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Screen;
using Vostrel.Stitch.Window.Tests.Support;

namespace Vostrel.Stitch.Window.Tests.Screen;

/// <summary>
/// The stitching screen in a real window with the embedded backend seeded from the shipped
/// catalogue: a bomb bought with a rewarded advert is pressed on the bar and fired on the board
/// with real clicks, and the completed pattern's replay claims its reward.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CompletionWindowTests : IDisposable
{
    /// <summary>The first pattern of the free starter album.</summary>
    private const int PatternId = 1001;

    /// <summary>Where the screenshots go: the folder named by VOSTREL_SCREENSHOTS, or one under the temporary folder.</summary>
    private static readonly string Shots = Environment.GetEnvironmentVariable("VOSTREL_SCREENSHOTS")
        ?? Path.Combine(Path.GetTempPath(), "vostrel-screenshots", "completion");

    private readonly string _folder = Directory.CreateTempSubdirectory("vostrel-window-completion-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public async Task The_bar_spends_a_bomb_on_the_backend_and_the_completion_window_replays_and_rewards()
    {
        var data = Path.Combine(_folder, "game");
        await using var connection = await BackendConnection.OpenAsync(new SettingsStore(data), data, Content());
        BackendClient? client = null;
        try
        {
            InWindow(connection, data, c => client = c);
        }
        finally
        {
            if (client is not null)
            {
                await client.DisposeAsync();
            }
        }
    }

    /// <summary>Everything that touches the window runs here, on one thread; the client is handed out to be disposed.</summary>
    private static void InWindow(BackendConnection connection, string data, Action<BackendClient> created)
    {
        var title = "completion window " + Guid.NewGuid().ToString("N")[..8];
        using var host = new RaylibHost(new HostOptions { Title = title, Width = 1280, Height = 1024, Audio = false });
        host.Open();
        var client = connection.CreateClient(data, host.Stage.MainThread, NullAppLog.Instance);
        created(client);
        var server = new BackendServer(new BackendServerOptions
        {
            Client = client,
            Scheduler = host.Stage.Tasks,
            DataFolder = data,
            DeviceId = "window-" + Guid.NewGuid().ToString("N"),
        });
        var users = new UserManager(server);
        try
        {
            // Frames wait for the backend's answers; the client delivers them on the stage's main-thread queue.
            void Until(Func<bool> condition, string what) => Wait.Until(condition, () => host.RunFrame(), what, 20);

            users.Init();
            server.Init();
            Until(() => server.Initialized && users.IsDone && users.myInfo.currencies is not null, "login and account");

            var pattern = Heart();
            var meta = new PatternMeta(PatternId, "Starter Stitches", pattern.Width, pattern.Height, pattern.Palette.Length);
            var progress = new ProgressData(pattern.Width, pattern.Height);
            var history = new PatternHistory(pattern.Width, pattern.Height);
            var stitch = new StitchController(host.Stage.Tasks, NullAppLog.Instance, playerData: users.Account) { BombBosterSize = 5 };
            var screen = StitchScreen.Build(host.Stage.Root, stitch, ScreenArt.Load(), new BoardModes(), users.Account);
            stitch.OnCellDrawn += changes =>
            {
                foreach (var change in changes.Where(c => c.ColorId != -1))
                {
                    history.cellsOrder[change.Id] = history.counter++;
                }
            };
            stitch.OnGameComplete += () =>
            {
                screen.Zoom.SetGuard(true);
                screen.Congratulations!.ShowWindow(meta, pattern, history);
            };
            stitch.SetData(meta, pattern, progress);
            Until(() => stitch.taskCompleted, "the initial count");

            // The starting wallet comes from the shipped configuration, so counts are taken relative to it.
            var bombsAtStart = users.myInfo.currencies?.Bombs ?? 0;
            var labelAfterSpending = bombsAtStart == 0 ? "+" : bombsAtStart.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var granted = false;
            users.Account.UseCurrency("Bombs", -1, "Ad", () => granted = true, () => Assert.Fail("the advert's bomb was refused"));
            Until(() => granted, "a bomb");
            host.RunFrames(3);
            var bar = screen.Boosters;
            Assert.Equal((bombsAtStart + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), bar._boosterButtons.Single(b => b.boosterType == BoosterType.Bombs).AmountLabel!.Content);
            Directory.CreateDirectory(Shots);
            host.Screenshot(Path.Combine(Shots, "1-bar-with-a-bomb.png"));

            // Real clicks: the bomb on the bar, then a cell of the board.
            var xdo = new XDo(host, title);
            var bomb = bar._boosterButtons.Single(b => b.boosterType == BoosterType.Bombs).SceneObject;
            xdo.Click(host.Stage.WorldToScreen(bomb.Rect.WorldRect.Center));
            Assert.Equal(BoosterType.Bombs, stitch.CurrentBooster);
            xdo.Click(host.Stage.WorldToScreen(screen.Zoom.GetPositionByCell(8, 8)));
            Assert.True(progress.pixels.Count(p => p != -1) >= 13, "the bomb stitched no disc");
            Assert.Equal(0, stitch.TotalMistakes);
            Until(() => users.myInfo.currencies!.Bombs == bombsAtStart && bar._boosterButtons.Single(b => b.boosterType == BoosterType.Bombs).AmountLabel!.Content == labelAfterSpending, "the bomb spent");
            host.RunFrames(20);
            host.Screenshot(Path.Combine(Shots, "2-after-the-bomb.png"));

            // The rest row by row from the top, so the replay visibly follows the stitching order.
            var coinsBefore = users.myInfo.currencies!.Coins;
            var won = 0;
            var replay = screen.Congratulations!.Replay!;
            replay.RewardClaimed += coins => won = coins;
            for (var cell = pattern.Pixels.Length - 1; cell >= 0; cell--)
            {
                if (pattern.Pixels[cell] != -1 && progress.pixels[cell] != pattern.Pixels[cell])
                {
                    stitch.SetCurrentColor(pattern.Pixels[cell]);
                    stitch.DrawPixel(new Vector2((cell % pattern.Width) + 0.5f, (cell / pattern.Width) + 0.5f));
                }
            }
            Assert.True(screen.Congratulations!.SceneObject.ActiveSelf);
            host.RunFrames(12);
            host.Screenshot(Path.Combine(Shots, "3-confetti.png"));
            host.RunFrames(48);
            Assert.True(replay.IsPlaying);
            host.Screenshot(Path.Combine(Shots, "4-replay-half-way.png"));

            Until(() => !replay.IsPlaying && won > 0, "the replay and the reward");
            host.RunFrames(40);
            Assert.Equal(coinsBefore + won, users.myInfo.currencies!.Coins);
            Assert.Equal((coinsBefore + won).ToString(System.Globalization.CultureInfo.InvariantCulture), replay.CoinsLabel!.Content);
            host.Screenshot(Path.Combine(Shots, "5-replay-done-reward.png"));

            // The finished replay in the window shows the pattern's colours where it has cells, as
            // stitches: the cross of the middle cell in the colour, its corner in the fabric.
            var shot = host.Capture();
            var rect = host.Stage.Root.FindDeep("History")!.Rect.WorldRect;
            var side = new Vector2(rect.Width / pattern.Width, rect.Height / pattern.Height);
            var middle = rect.Min + (new Vector2(pattern.Width / 2, pattern.Height / 2) * side);
            var centre = host.Stage.WorldToScreen(middle + (side * 0.5f));
            var c = shot.GetPixel((int)centre.X, (int)centre.Y);
            Assert.True(c.r > 150 && c.g < 120, $"the heart's middle shows {c}");
            var corner = host.Stage.WorldToScreen(middle + new Vector2(side.X * 0.5f, side.Y * 0.06f));
            var f = shot.GetPixel((int)corner.X, (int)corner.Y);
            Assert.True(f.g > 150 && f.b > 150, $"the fabric between the strands shows {f}");

            var closed = false;
            screen.Congratulations!.onClose += () => closed = true;
            xdo.Click(host.Stage.WorldToScreen(host.Stage.Root.FindDeep("Close")!.Rect.WorldRect.Center));
            Assert.True(closed);
        }
        finally
        {
            users.Disable();
            server.Shutdown();
        }
    }

    /// <summary>A 16 x 16 heart: red with a pink highlight, on a cream ground.</summary>
    private static PatternData Heart()
    {
        const int size = 16;
        var pixels = new int[size * size];
        for (var i = 0; i < pixels.Length; i++)
        {
            // Cell rows count from the bottom: the heart's point is at the bottom.
            float x = ((i % size) - 7.5f) / 7f, y = ((i / size) - 8f) / 7f;
            var inside = MathF.Pow((x * x) + (y * y) - 0.6f, 3) - (x * x * y * y * y) <= 0;
            pixels[i] = !inside ? 0 : (x < -0.2f && y > 0.2f && y < 0.6f) ? 2 : 1;
        }
        return new PatternData(pixels, [new Color32(250, 246, 240, 255), new Color32(214, 40, 57, 255), new Color32(255, 150, 170, 255)], size, size);
    }

    /// <summary>The shipped catalogue with a configuration that lets a rewarded advert grant a bomb.</summary>
    private string Content()
    {
        var shipped = Path.Combine(RepoRoot(), "content");
        var content = Path.Combine(_folder, "content");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Directory.CreateDirectory(Path.Combine(content, "config"));
        File.WriteAllText(Path.Combine(content, "config", "generalset.json"), """
            {"GeneralGameConfig":{"CompleteReward":20},
             "AdsGameConfig":{"RewardedLimits":{"Coins":5,"AlbumBuy":5,"Boosters":5,"Tips":5,"Share":5,"Import":5,"Total":20}}}
            """);
        return content;
    }

    private static string RepoRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !Directory.Exists(Path.Combine(folder.FullName, "content", "catalogue")))
        {
            folder = folder.Parent;
        }
        return folder?.FullName ?? throw new InvalidOperationException("no content folder above the test's output");
    }
}
