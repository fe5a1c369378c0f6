/*
 * Turns a list of keyframes into a value for a given time. The constructor sorts the keys once and
 * rejects an empty list, so Length and Evaluate can index the first and last key unchecked;
 * Animator calls Evaluate with its state time.
 */
using System.Numerics;

namespace Vostrel.Engine.Animation;

/// <summary>One property of one object (a path below the animator's object, "" for itself) over time.</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property, IEnumerable<Keyframe> keys, Ease ease = Ease.Linear)
    {
        Path = path;
        Property = property;
        // The sort is stable: of keys sharing a time, the first given ends the segment before it
        // and the last given starts the next, making a jump.
        Keys = keys.OrderBy(k => k.Time).ToArray();
        Ease = ease;
        if (Keys.Count == 0)
        {
            throw new ArgumentException("A track needs at least one key.", nameof(keys));
        }
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public IReadOnlyList<Keyframe> Keys { get; }

    /// <summary>Easing between each pair of keys.</summary>
    public Ease Ease { get; }

    public float Length => Keys[^1].Time;

    public Vector4 Evaluate(float time)
    {
        if (time <= Keys[0].Time)
        {
            return Keys[0].Value;
        }

        for (int i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (time <= b.Time)
            {
                var a = Keys[i - 1];
                float span = b.Time - a.Time;
                float t = span <= 0 ? 1 : (time - a.Time) / span;
                // Lerp does not clamp, so an eased value above 1 overshoots b.
                return Vector4.Lerp(a.Value, b.Value, Easing.Evaluate(Ease, t));
            }
        }

        return Keys[^1].Value;
    }
}
