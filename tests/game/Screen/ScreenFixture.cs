using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Screen;
using Vostrel.Stitch.Account;

namespace Vostrel.Stitch.Tests.Screen;

/// <summary>The whole stitching screen on a headless stage, playing a pattern given cell by cell.</summary>
internal sealed class ScreenFixture
{
    public static readonly Color32[] TwoColors = [new(220, 60, 50, 255), new(40, 90, 200, 255)];

    public ScreenFixture(PatternData pattern, int width = 540, int height = 960, ProgressData? progress = null, PatternMeta? meta = null, Func<PatternMeta, PatternPicture?>? previews = null)
    {
        Host = new HeadlessHost(width, height);
        Art = SharedArt.Value;
        Controller = new StitchController(Host.Stage.Tasks, NullAppLog.Instance);
        Screen = StitchScreen.Build(Host.Root, Controller, Art, Modes, new OfflineAccount(), previews);
        Meta = meta ?? new PatternMeta(7, "Test", pattern.Width, pattern.Height, pattern.Palette.Length);
        Pattern = pattern;
        Progress = progress ?? new ProgressData(pattern.Width, pattern.Height);
        Open(Meta, pattern, Progress);
    }

    private static readonly Lazy<ScreenArt> SharedArt = new(() => ScreenArt.Load());

    public HeadlessHost Host { get; }

    public ScreenArt Art { get; }

    public BoardModes Modes { get; } = new();

    public StitchController Controller { get; }

    public StitchScreen Screen { get; }

    public StitchView View => Screen.View;

    public ZoomAndMove Zoom => Screen.Zoom;

    public PatternMeta Meta { get; }

    public PatternData Pattern { get; }

    public ProgressData Progress { get; }

    /// <summary>A pattern whose left half is colour 0 and right half colour 1.</summary>
    public static PatternData Halves(int width, int height)
    {
        var pixels = new int[width * height];
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = i % width < width / 2 ? 0 : 1;
        }

        return new PatternData(pixels, TwoColors, width, height);
    }

    /// <summary>Shows the screen and starts a game on it, as the lobby does, and waits until every layer is built.</summary>
    public void Open(PatternMeta meta, PatternData pattern, ProgressData? progress = null)
    {
        Screen.Root.SetActive(true);
        Controller.SetData(meta, pattern, progress ?? new ProgressData(pattern.Width, pattern.Height));
        var layers = Screen.Layers;
        Assert.True(Wait.TryUntil(() => Controller.taskCompleted && layers.Progress.currentTexture is not null && !layers.Progress.IsBuilding
            && !layers.Numbers.IsBuilding && !layers.Color.IsBuilding, () => Host.Step()));
        Host.Step();
    }

    /// <summary>Leaves the game for the lobby: the screen is hidden and kept.</summary>
    public void Leave()
    {
        View.OnExit();
        Screen.Root.SetActive(false);
        Host.Step();
    }

    /// <summary>The window point over a cell's centre as the board is now.</summary>
    public Vector2 ScreenOfCell(int x, int y) => Host.Stage.WorldToScreen(Zoom.GetPositionByCell(x, y));

    public int ActiveEffects() =>
        View.EffectsParent!.Children.Count(c => c.ActiveInHierarchy);
}
