using System.Numerics;

namespace Vostrel.Stitch.Screen;

/// <summary>
/// Every tuning value of the board's zoom and pan, in one place. Physical sizes are inches of one
/// cell on the screen; distances are window pixels at 96 dpi (scaled by the screen's DPI and turned
/// into canvas units when used); times are seconds.
/// </summary>
/// <remarks>
/// The values were chosen by trying the board with a mouse at 96 dpi on 20 to 300 cell patterns:
/// a first click on the whole board zooms to where cells are big enough to hit, numbers are readable
/// from about a quarter inch, and no zoom or move takes longer than about half a second.
/// </remarks>
public sealed class ZoomSettings
{
    /// <summary>The shipped values.</summary>
    public static ZoomSettings Default { get; } = new();

    /// <summary>
    /// Largest zoom: a cell about 0.6 in (58 px) wide, as big as a fingertip and far bigger than
    /// a mouse needs; more only shows fewer cells.
    /// </summary>
    public float CellPhysicalSize { get; init; } = 0.6f;

    /// <summary>How far a pinch may overshoot the largest zoom before it springs back (0.75 in).</summary>
    public float CellElasticPhysicalSize { get; init; } = 0.75f;

    /// <summary>
    /// Smallest zoom. Large on purpose: the smallest scale is capped at 1 (the whole board fits the
    /// view), so in practice the smallest zoom always shows the whole pattern.
    /// </summary>
    public float CellMinimumPhysicalSize { get; init; } = 1.0f;

    /// <summary>How far a pinch may undershoot the smallest zoom (the scale cap of 0.8 decides in practice).</summary>
    public float CellMinimumElasticPhysicalSize { get; init; } = 0.8f;

    /// <summary>
    /// Where a click on the zoomed-out board takes the player: cells of 0.35 in (34 px), large enough
    /// to stitch with a mouse and showing plenty of the pattern around.
    /// </summary>
    public float TapZoomPhysicalSize { get; init; } = 0.35f;

    /// <summary>
    /// Cell size at which the numbers have fully replaced the coloured overview: 0.25 in (24 px),
    /// where a two-digit number is still legible.
    /// </summary>
    public float TransitionEndSize { get; init; } = 0.25f;

    /// <summary>
    /// A click zooms in instead of stitching while the scale is within the lowest tenth of its range
    /// (and zooming in would make cells bigger); above that a click stitches.
    /// </summary>
    public float TapZoomStart { get; init; } = 0.1f;

    /// <summary>Duration of the click zoom: quick enough not to feel like a wait.</summary>
    public float TapZoomTime { get; init; } = 0.35f;

    /// <summary>
    /// Hold-to-draw mode: how long a still pointer must stay down before it draws. Long enough that
    /// a pan that starts slowly is not taken for drawing.
    /// </summary>
    public float HoldDelay { get; init; } = 0.35f;

    /// <summary>Share of an overshoot removed each frame: at 30 frames a second a pinch settles in about half a second.</summary>
    public float ScaleElasticity { get; init; } = 0.25f;

    /// <summary>One wheel notch zooms by 15 %; seven notches double the scale.</summary>
    public float ScaleWheelDelta { get; init; } = 0.15f;

    /// <summary>Time constant of the wheel's easing in seconds: most of a notch's zoom is done in twice this.</summary>
    public float WheelEaseTime { get; init; } = 0.06f;

    /// <summary>
    /// Movement (px) after which a press is no longer a click. Mouse clicks barely move; a touch
    /// wobbles more, but 8 px still separates a tap from the start of a stroke.
    /// </summary>
    public float MinDistanceMovePixels { get; init; } = 8f;

    /// <summary>Movement (px) of a drawing pointer before it reports new cells.</summary>
    public float MinDistanceHoldPixels { get; init; } = 2f;

    /// <summary>
    /// Largest gap (px at the largest zoom) between a board edge and the view's edge, so the board
    /// can be pulled a little past its edge to reach border cells but never lost off screen.
    /// </summary>
    public float MaxZoomBorderPixels { get; init; } = 60f;

    /// <summary>
    /// Speed of step zooms and of animated zooms without a duration, in scale units per second;
    /// with <see cref="StepZoomTimeMax"/> a step takes 0.15 to 0.45 s on common pattern sizes.
    /// </summary>
    public float StepZoomSpeed { get; init; } = 8f;

    /// <summary>Upper bound of a step zoom, in seconds.</summary>
    public float StepZoomTimeMax { get; init; } = 0.45f;

    /// <summary>Speed of an animated move to a cell, in board widths per second.</summary>
    public float MoveSpeed { get; init; } = 1.5f;

    /// <summary>Upper bound of a move to a cell, and the duration of the full-view toggle, in seconds.</summary>
    public float MoveTimeMax { get; init; } = 0.6f;

    /// <summary>Arrow keys pan the view by this many pixels per second while held.</summary>
    public float KeyPanPixelsPerSecond { get; init; } = 700f;

    /// <summary>Movement (px, per axis) that decides whether a drag in a nested list belongs to the list or to its container.</summary>
    public Vector2 DragResenderMinDistancePixels { get; init; } = new(20f, 20f);
}
