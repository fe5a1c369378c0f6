using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Screen;

namespace Vostrel.Stitch.Tests.Screen;

/// <summary>
/// A viewport with a board container and a button over its top-right corner, in a 540 x 960 window
/// (canvas 1080 x 1920, half a pixel per unit), with every event of the board input recorded.
/// </summary>
internal sealed class ZoomFixture
{
    public ZoomFixture(int cellsX, int cellsY, BoardModes? modes = null)
    {
        Host = new HeadlessHost(540, 960);
        var screen = Host.Root.AddChild("Screen");
        screen.Rect.Stretch();
        Viewport = screen.AddChild("Viewport");
        Viewport.Rect.Stretch(0, 400, 0, 0);
        Viewport.AddComponent<Image>().Color = Colors.Clear;
        Viewport.AddComponent<Mask>();
        Container = Viewport.AddChild("Board");
        Container.Rect.Place(new Vector2(0.5f), new Vector2(100, 100), Vector2.Zero, new Vector2(0.5f));
        Container.AddComponent<Image>().RaycastTarget = false;
        Button = screen.AddChild("Button");
        Button.Rect.Place(new Vector2(1, 1), new Vector2(160, 160), new Vector2(-20, -20), new Vector2(1, 1));
        Button.AddComponent<Image>();
        Button.AddComponent<Button>();

        Modes = modes ?? new BoardModes();
        Zoom = Viewport.AddComponent<ZoomAndMove>();
        Zoom.Viewport = Viewport;
        Zoom.Container = Container;
        Zoom.Modes = Modes;
        Zoom.OnTapDone.AddListener(p => Taps.Add(p));
        Zoom.OnDrag.AddListener(cells => Drags.Add([.. cells]));
        Zoom.OnHoldMode.AddListener(h => Holds.Add(h));
        Zoom.OnZooming.AddListener(t => Zooms.Add(t));
        Zoom.SetRunning(true);
        Host.Step();
        Zoom.SizeInCells = new Vector2(cellsX, cellsY);
        Zooms.Clear();
    }

    public HeadlessHost Host { get; }

    public ZoomAndMove Zoom { get; }

    public BoardModes Modes { get; }

    public SceneObject Viewport { get; }

    public SceneObject Container { get; }

    public SceneObject Button { get; }

    public List<Vector2> Taps { get; } = [];

    public List<List<Vector2>> Drags { get; } = [];

    public List<bool> Holds { get; } = [];

    public List<float> Zooms { get; } = [];

    public Vector2 ViewCentre => Host.Stage.WorldToScreen(Viewport.Rect.WorldRect.Center);

    /// <summary>The window point over a fractional cell position of the board as it is now.</summary>
    public Vector2 ScreenOf(float cellX, float cellY)
    {
        var board = Zoom.BoardRect;
        var world = new Vector2(
            board.XMin + (cellX / Zoom.SizeInCells.X * board.Width),
            board.YMin + (cellY / Zoom.SizeInCells.Y * board.Height));
        return Host.Stage.WorldToScreen(world);
    }

    /// <summary>Jumps to a scale at once, showing the given cell at the centre.</summary>
    public void ShowAt(float scale, float cellX, float cellY)
    {
        Zoom.PointZoom(Host.Stage.ScreenToWorld(ScreenOf(cellX, cellY)), scale, 0.01f);
        Host.Step(3);
    }

    public void Settle(int frames = 40) => Host.Step(frames);

    public static CellPosition NoCell => new(-1, -1);
}
