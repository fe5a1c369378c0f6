using System.Numerics;
using Vostrel.Engine.Animation;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Config;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Modules;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Screen;

/// <summary>
/// Turns the pointer on the stitching board into pan, zoom and drawing input. It owns the view
/// geometry: the board container (a child of the viewport, anchored at the viewport's centre) keeps
/// its pivot at the viewport's centre R, so the pivot in board fractions says which board point is
/// shown at R (pan) and the container's uniform scale is the zoom. Positions are canvas (world)
/// units unless a name says pixels; cell positions count columns from the left and rows from the
/// bottom, fractions allowed. It stitches nothing: <see cref="OnTapDone"/> and <see cref="OnDrag"/>
/// go to the stitch controller.
/// </summary>
/// <remarks>
/// Desktop: the left button is one finger; a right or middle drag arrives as two fingers moving
/// together (a two-finger pan); the wheel zooms about the board point under the pointer; + and -
/// zoom in steps; arrow keys pan.
/// </remarks>
public sealed partial class ZoomAndMove : Component
{
    private readonly List<Vector2> _dragCells = [];
    private readonly float[] _stepScales = [1f, 1f, 1f];
    private List<Vector2>? _currentTouches;
    private EventSystem? _raycaster;
    private Vector2 _sizeInCells;
    private InputState _inputState;
    private float _holdTimer;
    private float _baseDistance;
    private float _baseScale = 1f;
    private Vector2 _prevPosition;
    private Vector2[] _corners = [];
    private int _previousTouchCount;
    private int _guard;
    private bool _running;
    private PopUpManager? _windows;
    private Tween? _scaleTween;
    private Tween? _positionTween;

    /// <summary>Whether the current run's board takes input.</summary>
    public static bool CanTouch => RunRoot.Find<ZoomAndMove>() is { TakesInput: true };

    /// <summary>The viewport: the fixed rectangle inside which the board is seen and touched.</summary>
    public SceneObject? Viewport { get; set; }

    /// <summary>The board container that carries the board's layers; a child of <see cref="Viewport"/>.</summary>
    public SceneObject? Container { get; set; }

    public ZoomSettings Settings { get; set; } = ZoomSettings.Default;

    /// <summary>The player's hold-to-draw and restricted options; both off without one.</summary>
    public IBoardModes? Modes { get; set; }

    /// <summary>The last cell worked on, or (-1, -1); none counts as no cell.</summary>
    public Func<CellPosition>? GetLastCellFunc { get; set; }

    /// <summary>A tap that stitches: the fractional cell position.</summary>
    public Vector2Event OnTapDone { get; } = new();

    /// <summary>Drawing input: cell positions in order. The list is reused; read it during the call.</summary>
    public Vector2ListEvent OnDrag { get; } = new();

    /// <summary>Drawing by drag started (true) or ended with every pointer lifted (false).</summary>
    public BoolEvent OnHoldMode { get; } = new();

    /// <summary>The numbers-to-colours transition value after every scale change: 0 at the smallest scale, 1 from the transition scale up.</summary>
    public FloatEvent OnZooming { get; } = new();

    public bool OneHand => Modes?.OneHand ?? false;

    public bool Restricted => Modes?.Restricted ?? false;

    public InputState State => _inputState;

    /// <summary>An animated zoom is running; drawing reports are held back meanwhile.</summary>
    public bool zooming { get; private set; }

    /// <summary>True while at least one overlay blocks board input.</summary>
    public bool Guard => _guard > 0;

    public int GuardCount => _guard;

    /// <summary>A game runs on the board (<see cref="SetRunning"/>); false until the first one starts.</summary>
    public bool Running => _running;

    /// <summary>The board takes input: a game runs on it and nothing guards it (an overlay, a window of the queue).</summary>
    public bool TakesInput => _running && _guard == 0;

    /// <summary>The board's uniform scale (1 = the board just fits the viewport).</summary>
    public float CurrentScale => Container?.Rect.Scale.X ?? 1f;

    /// <summary>The board point shown at the viewport's centre, in board fractions (0, 0 bottom-left).</summary>
    public Vector2 BoardPivot => Container?.Rect.Pivot ?? new Vector2(0.5f);

    public float MaxScale { get; private set; } = 1f;

    public float MaxElasticScale { get; private set; } = 1f;

    public float MinScale { get; private set; } = 1f;

    public float MinElasticScale { get; private set; } = 1f;

    public float TransitionEndScale { get; private set; } = 1f;

    public float TapZoomScale { get; private set; } = 1f;

    /// <summary>Per axis, the scale at or below which the board is centred on that axis.</summary>
    public Vector2 BoundariesScale { get; private set; } = Vector2.One;

    /// <summary>The zoom steps: smallest, tap-zoom and largest scale, in this order.</summary>
    public IReadOnlyList<float> StepScales => _stepScales;

    /// <summary>False until the limits have been computed (a hit tester and a pattern size are needed).</summary>
    public bool HasLimits => _currentTouches is not null;

    /// <summary>The pattern's width and height in cells; setting it recomputes the limits and shows the whole board.</summary>
    public Vector2 SizeInCells
    {
        get => _sizeInCells;
        set
        {
            _sizeInCells = value;
            RecalculateBoundary(true);
            MoveGrid(_prevPosition, true);
        }
    }

    /// <summary>An overlay opened (true) or closed (false); closing more than was opened leaves the count at 0.</summary>
    public void SetGuard(bool status) => _guard = status ? _guard + 1 : Math.Max(0, _guard - 1);

    /// <summary>Guards the board while <paramref name="windows"/> has a window open, from now until the board goes.</summary>
    public void FollowWindows(PopUpManager windows)
    {
        ArgumentNullException.ThrowIfNull(windows);
        if (_windows is not null)
        {
            return;
        }
        _windows = windows;
        windows.BoardBlockedChanged += SetGuard;
        if (windows.BlocksBoard)
        {
            SetGuard(true);
        }
    }

    /// <summary>A game started on the board (true) or the player left it (false).</summary>
    public void SetRunning(bool running) => _running = running;

    /// <summary>Re-clamps the board where it is.</summary>
    public void FixGridPosition() => MoveGrid(_prevPosition, true);

    protected override void OnDestroy()
    {
        if (_windows is not null)
        {
            _windows.BoardBlockedChanged -= SetGuard;
            _windows = null;
        }
    }

    protected override void OnDisable()
    {
        StopAnimation();
        _inputState = InputState.None;
        _currentTouches?.Clear();
    }

    /// <summary>Canvas units for a distance given in window pixels at 96 dpi.</summary>
    private float Pixels(float pixelsAt96Dpi)
    {
        var layout = Stage.Layout;
        return pixelsAt96Dpi * layout.DpiScale / layout.PixelsPerUnit;
    }
}
