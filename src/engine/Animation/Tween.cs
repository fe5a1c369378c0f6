using System.Numerics;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Engine.Animation;

/// <summary>
/// A value animated over time on the frame loop (after the component updates). The last step sets
/// the target value exactly. Create with the static helpers, which run on the stage of the current
/// frame (<see cref="Stage.Current"/>), or with <see cref="TweenRunner.Add"/>.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private readonly Action _finish;

    internal Tween(float seconds, Ease ease, Action<float> apply, Action finish)
    {
        Duration = MathF.Max(0f, seconds);
        Ease = ease;
        _apply = apply;
        _finish = finish;
    }

    /// <summary>Length in seconds.</summary>
    public float Duration { get; }

    public Ease Ease { get; private set; }

    /// <summary>Seconds run so far (without the delay).</summary>
    public float Elapsed { get; private set; }

    /// <summary>Seconds to wait before starting.</summary>
    public float Delay { get; private set; }

    /// <summary>Runs on real frame time, ignoring the stage's time scale.</summary>
    public bool IgnoreTimeScale { get; private set; }

    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>An object the tween belongs to: a destroyed target ends the tween without completing it.</summary>
    public SceneObject? Target { get; private set; }

    public event Action? Completed;

    public event Action? Killed;

    public Tween OnComplete(Action callback)
    {
        Completed += callback;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0, seconds);
        return this;
    }

    public Tween SetTarget(SceneObject? target)
    {
        Target = target;
        return this;
    }

    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoreTimeScale = ignore;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Finish();
            return;
        }

        IsActive = false;
        Killed?.Invoke();
    }

    /// <summary>Advances by a frame; false once the tween is over.</summary>
    internal bool Step(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive)
        {
            return false;
        }

        if (Target is { IsDestroyed: true })
        {
            IsActive = false;
            return false;
        }

        float dt = IgnoreTimeScale ? unscaledDelta : scaledDelta;
        if (Delay > 0)
        {
            Delay -= dt;
            if (Delay > 0)
            {
                return true;
            }

            dt = -Delay;
            Delay = 0;
        }

        Elapsed += dt;
        if (Elapsed >= Duration)
        {
            Finish();
            return false;
        }

        _apply(Easing.Evaluate(Ease, Elapsed / Duration));
        return true;
    }

    private void Finish()
    {
        Elapsed = Duration;
        _finish();
        IsActive = false;
        IsComplete = true;
        Completed?.Invoke();
    }

    public static Tween To(Func<float> getter, Action<float> setter, float target, float seconds, Ease ease = Ease.OutQuad) =>
        TweenRunner.CurrentOrThrow.To(getter, setter, target, seconds, ease);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 target, float seconds, Ease ease = Ease.OutQuad) =>
        TweenRunner.CurrentOrThrow.To(getter, setter, target, seconds, ease);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 target, float seconds, Ease ease = Ease.OutQuad) =>
        TweenRunner.CurrentOrThrow.To(getter, setter, target, seconds, ease);

    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 target, float seconds, Ease ease = Ease.OutQuad) =>
        TweenRunner.CurrentOrThrow.To(getter, setter, target, seconds, ease);

    public static Tween To(Func<Color32> getter, Action<Color32> setter, Color32 target, float seconds, Ease ease = Ease.OutQuad) =>
        TweenRunner.CurrentOrThrow.To(getter, setter, target, seconds, ease);

    /// <summary>Moves the rectangle's anchored position.</summary>
    public static Tween AnchoredPosition(RectTransform rect, Vector2 target, float seconds, Ease ease = Ease.OutQuad) =>
        To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, target, seconds, ease).SetTarget(rect.Owner);

    public static Tween Scale(RectTransform rect, Vector2 target, float seconds, Ease ease = Ease.OutQuad) =>
        To(() => rect.Scale, v => rect.Scale = v, target, seconds, ease).SetTarget(rect.Owner);

    public static Tween Scale(RectTransform rect, float target, float seconds, Ease ease = Ease.OutQuad) =>
        Scale(rect, new Vector2(target), seconds, ease);

    public static Tween SizeDelta(RectTransform rect, Vector2 target, float seconds, Ease ease = Ease.OutQuad) =>
        To(() => rect.SizeDelta, v => rect.SizeDelta = v, target, seconds, ease).SetTarget(rect.Owner);

    public static Tween Pivot(RectTransform rect, Vector2 target, float seconds, Ease ease = Ease.OutQuad) =>
        To(() => rect.Pivot, v => rect.Pivot = v, target, seconds, ease).SetTarget(rect.Owner);

    public static Tween Fade(CanvasGroup group, float target, float seconds, Ease ease = Ease.OutQuad) =>
        To(() => group.Alpha, v => group.Alpha = v, target, seconds, ease).SetTarget(group.SceneObject);

    public static Tween Fade(Graphic graphic, float target, float seconds, Ease ease = Ease.OutQuad) =>
        To(() => graphic.Alpha, v => graphic.Alpha = v, target, seconds, ease).SetTarget(graphic.SceneObject);

    public static Tween Color(Graphic graphic, Color32 target, float seconds, Ease ease = Ease.OutQuad) =>
        To(() => graphic.Color, v => graphic.Color = v, target, seconds, ease).SetTarget(graphic.SceneObject);

    /// <summary>Calls back after a number of seconds (a delayed call).</summary>
    public static Tween Delayed(float seconds, Action callback) => TweenRunner.CurrentOrThrow.Delayed(seconds, callback);

    /// <summary>Kills every tween whose target is the object.</summary>
    public static int KillTweensOf(SceneObject target, bool complete = false) => TweenRunner.CurrentOrThrow.KillTweensOf(target, complete);

    internal static Tween Create(float seconds, Ease ease, Action<float> apply, Action finish) => new(seconds, ease, apply, finish);

    internal static Color32 LerpColor(Color32 a, Color32 b, float t) => Colors.FromVector(Vector4.Lerp(Colors.ToVector(a), Colors.ToVector(b), t));
}
