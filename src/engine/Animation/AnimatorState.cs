/*
 * Describes one animator state as a set of tracks and a playing time. The helper methods all build
 * a track through Animate and return the state, so calls chain. Animator reads Tracks to set
 * properties, and EffectiveLength to wrap a loop or detect the end.
 */
using System.Numerics;

namespace Vostrel.Engine.Animation;

/// <summary>A named state: tracks played over its length, once or looping.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimationTrack> _tracks = [];

    public AnimatorState(string name, float length = 0, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds; the longest track when 0.</summary>
    public float Length { get; set; }

    public bool Loop { get; set; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>
    /// A positive Length wins even over longer tracks: with Length 0.5 and a 2-second track, a loop
    /// wraps at 0.5. It is worked out on each read, so tracks added later count.
    /// </summary>
    public float EffectiveLength => Length > 0 ? Length : _tracks.Count == 0 ? 0 : _tracks.Max(t => t.Length);

    public AnimatorState Add(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    /// <summary>
    /// Keys may come in any order, since the track sorts them; passing none throws.
    /// </summary>
    public AnimatorState Animate(string path, AnimatedProperty property, Ease ease, params (float Time, Vector4 Value)[] keys) =>
        Add(new AnimationTrack(path, property, keys.Select(k => new Keyframe(k.Time, k.Value)), ease));

    public AnimatorState Scale(string path, float from, float to, float seconds, Ease ease = Ease.OutQuad) =>
        Animate(path, AnimatedProperty.Scale, ease, (0, new Vector4(from, from, 0, 0)), (seconds, new Vector4(to, to, 0, 0)));

    /// <summary>
    /// Only X carries the opacity, the one component Animator reads for this property.
    /// </summary>
    public AnimatorState Opacity(string path, float from, float to, float seconds, Ease ease = Ease.Linear) =>
        Animate(path, AnimatedProperty.Opacity, ease, (0, new Vector4(from, 0, 0, 0)), (seconds, new Vector4(to, 0, 0, 0)));

    public AnimatorState Move(string path, Vector2 from, Vector2 to, float seconds, Ease ease = Ease.OutQuad) =>
        Animate(path, AnimatedProperty.AnchoredPosition, ease, (0, new Vector4(from, 0, 0)), (seconds, new Vector4(to, 0, 0)));

    /// <summary>
    /// 1 and 0 fall on either side of the 0.5 threshold Animator tests.
    /// </summary>
    public AnimatorState SetActive(string path, bool active, float at = 0) =>
        Animate(path, AnimatedProperty.Active, Ease.Linear, (at, new Vector4(active ? 1 : 0, 0, 0, 0)));
}
