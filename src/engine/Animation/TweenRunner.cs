/*
 * Keeps a stage's tweens and moves them forward frame by frame. New tweens wait in a second list,
 * which Update merges into the main one before it steps a copy of that list and drops the inactive
 * tweens. The To overloads and Delayed all build a Tween from a per-step action and a closing
 * action, then queue it through Add. Killing covers both lists, so a tween can be stopped before
 * its first step.
 */
using System.Numerics;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Scene;

namespace Vostrel.Engine.Animation;

/// <summary>The stage's running tweens, stepped once per frame after the component updates.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = [];
    private readonly List<Tween> _added = [];

    /// <summary>The runner of the stage whose frame is running (or that was made last on this flow).</summary>
    public static TweenRunner? Current => Stage.Current?.Tweens;

    internal static TweenRunner CurrentOrThrow => Current ?? throw new InvalidOperationException("No stage is running: create a host first.");

    /// <summary>
    /// Killed tweens stay listed until the next Update removes them, so both lists are filtered by
    /// IsActive.
    /// </summary>
    public int Count => _tweens.Count(t => t.IsActive) + _added.Count(t => t.IsActive);

    public Tween Add(Tween tween)
    {
        _added.Add(tween);
        return tween;
    }

    public Tween To(Func<float> getter, Action<float> setter, float target, float seconds, Ease ease = Ease.OutQuad)
    {
        bool started = false;
        float from = 0;
        return Add(Tween.Create(seconds, ease, t =>
        {
            // The start value is read on the first step, not when To is called, so changes made in
            // between are respected. From 10 to 20, t = 0.25 sets 12.5.
            if (!started)
            {
                from = getter();
                started = true;
            }

            setter(from + ((target - from) * t));
        }, () => setter(target)));
    }

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 target, float seconds, Ease ease = Ease.OutQuad) =>
        Generic(getter, setter, target, seconds, ease, (a, b, t) => a + ((b - a) * t));

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 target, float seconds, Ease ease = Ease.OutQuad) =>
        Generic(getter, setter, target, seconds, ease, (a, b, t) => a + ((b - a) * t));

    public Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 target, float seconds, Ease ease = Ease.OutQuad) =>
        Generic(getter, setter, target, seconds, ease, (a, b, t) => a + ((b - a) * t));

    public Tween To(Func<Color32> getter, Action<Color32> setter, Color32 target, float seconds, Ease ease = Ease.OutQuad) =>
        Generic(getter, setter, target, seconds, ease, Tween.LerpColor);

    public Tween Delayed(float seconds, Action callback) => Add(Tween.Create(seconds, Ease.Linear, _ => { }, callback));

    /// <summary>
    /// No method here passes a SceneObject to Tween.Create, so a tween matches only once its Target
    /// has been set elsewhere.
    /// </summary>
    public int KillTweensOf(SceneObject target, bool complete = false)
    {
        int n = 0;
        foreach (var t in _tweens.Concat(_added).ToArray())
        {
            if (t.Target == target && t.IsActive)
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    public void KillAll()
    {
        foreach (var t in _tweens.Concat(_added).ToArray())
        {
            t.Kill();
        }

        _tweens.Clear();
        _added.Clear();
    }

    /// <summary>Steps every tween; tweens created during the step start in the next frame.</summary>
    public void Update(float scaledDelta, float unscaledDelta)
    {
        _tweens.AddRange(_added);
        _added.Clear();
        // The copy keeps this loop valid if a callback calls KillAll, which clears the list;
        // tweens killed earlier in the pass still get their Step call.
        foreach (var t in _tweens.ToArray())
        {
            t.Step(scaledDelta, unscaledDelta);
        }

        _tweens.RemoveAll(t => !t.IsActive);
    }

    /// <summary>
    /// T has no arithmetic of its own here, so the caller supplies the blend.
    /// </summary>
    private Tween Generic<T>(Func<T> getter, Action<T> setter, T target, float seconds, Ease ease, Func<T, T, float, T> lerp)
    {
        bool started = false;
        T from = default!;
        return Add(Tween.Create(seconds, ease, t =>
        {
            if (!started)
            {
                from = getter();
                started = true;
            }

            setter(lerp(from, target, t));
        }, () => setter(target)));
    }
}
