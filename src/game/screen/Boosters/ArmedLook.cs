using System.Numerics;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.Core.Stitching;

namespace Vostrel.Stitch.Screen.Boosters;

/// <summary>
/// Shows that a booster is armed: a glow ring behind its button that swells in once and then
/// holds still, and for the bomb a bomb beside the pointer while it is over the board. Nothing
/// moves while the state holds, so an armed screen stays idle between pointer moves.
/// </summary>
public sealed class ArmedLook : Component
{
    /// <summary>Seconds the ring takes to swell in.</summary>
    public const float PulseSeconds = 0.45f;

    private bool _armed;
    private float _elapsed = PulseSeconds;

    public StitchController? Controller { get; set; }

    public BoosterType Type { get; set; }

    /// <summary>The ring behind the button.</summary>
    public SceneObject? Glow { get; set; }

    /// <summary>The button's icon, a little larger while armed.</summary>
    public Image? Icon { get; set; }

    /// <summary>The picture that follows the pointer over <see cref="Board"/> while armed; none for boosters without one.</summary>
    public SceneObject? Cursor { get; set; }

    public SceneObject? Board { get; set; }

    /// <summary>Whether the look shows the booster armed.</summary>
    public bool Armed => _armed;

    /// <summary>Whether the ring is still swelling in.</summary>
    public bool Animating => _armed && _elapsed < PulseSeconds;

    /// <summary>A hidden pointer picture under <paramref name="parent"/>, drawn over everything.</summary>
    public static SceneObject BuildCursor(SceneObject parent, TextureBase picture)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var cursor = parent.AddChild("BombCursor");
        cursor.Rect.Place(Vector2.Zero, new Vector2(110), Vector2.Zero, new Vector2(0, 0));
        var image = cursor.AddComponent<Image>();
        image.Texture = picture;
        image.Color = new Color32(50, 44, 42, 235);
        image.RaycastTarget = false;
        cursor.SetActive(false);
        return cursor;
    }

    protected override void OnDisable()
    {
        _armed = false;
        Glow?.SetActive(false);
        Cursor?.SetActive(false);
    }

    protected override void Update()
    {
        bool armed = Controller?.CurrentBooster == Type;
        if (armed != _armed)
        {
            _armed = armed;
            _elapsed = 0f;
            Glow?.SetActive(armed);
        }

        if (Animating)
        {
            _elapsed = MathF.Min(PulseSeconds, _elapsed + Stage.UnscaledDeltaTime);
        }

        float t = _armed ? _elapsed / PulseSeconds : 0f;

        // Overshoots a little and settles, as a light that has just been switched on.
        float swell = _armed ? 1f + (0.18f * MathF.Sin(t * MathF.PI)) : 1f;
        Glow?.Rect.Scale = new Vector2(swell);
        Icon?.SceneObject.Rect.Scale = new Vector2(_armed ? 1.08f : 1f);
        FollowPointer();
    }

    private void FollowPointer()
    {
        if (Cursor is null)
        {
            return;
        }

        var pointer = Stage.ScreenToWorld(Stage.Input.MousePosition);
        bool over = _armed && Board is { ActiveInHierarchy: true } board && board.Rect.WorldRect.Contains(pointer);
        if (over != Cursor.ActiveSelf)
        {
            Cursor.SetActive(over);
        }

        if (over && Cursor.Parent is { } parent)
        {
            // Beside the pointer, not under it, so the cell aimed at stays in sight.
            Cursor.SetAsLastSibling();
            Cursor.Rect.AnchoredPosition = pointer - parent.Rect.WorldRect.Min + new Vector2(18, 10);
        }
    }
}
