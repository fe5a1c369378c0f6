/*
 * Checks easing curves and the tweens that use them: reaching targets, being killed, losing their
 * target object, and delayed calls. Curves are tested directly through Easing.Evaluate, without a
 * host. Tweens start through static Tween methods and advance when a HeadlessHost steps; the host
 * is never passed to them, so those tests create it before starting a tween.
 */
using System.Numerics;
using Vostrel.Engine.Animation;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;

namespace Vostrel.Engine.Tests.Screen;

public class TweenTests
{
    /// <summary>
    /// Built from the enum, so a newly added ease is tested without touching this class.
    /// </summary>
    public static TheoryData<Ease> Eases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_ease_starts_at_zero_and_ends_exactly_at_the_target(Ease ease)
    {
        var host = new HeadlessHost();
        float value = 3f;
        bool done = false;

        Tween.To(() => value, v => value = v, 10f, 0.5f, ease).OnComplete(() => done = true);
        // Steps exactly the tween's duration, so the last frame must both land on the target and
        // run the callback.
        host.StepSeconds(0.5f);

        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.True(done);
        Assert.Equal(10f, value);
    }

    /// <summary>
    /// Worked values: OutQuad is 1 - 0.5² = 0.75, OutCubic is 1 - 0.5³ = 0.875, and the first half
    /// of InOutCubic is 4t³, so 4 × 0.25³ = 0.0625.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    public void Eases_follow_their_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Back_and_elastic_overshoot_before_settling()
    {
        // Results may leave the range 0 to 1, so a tween with these eases passes its target or
        // backs away from its start.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.1f) > 1f);
    }

    [Fact]
    public void Vectors_colours_and_rectangles_reach_their_targets()
    {
        var host = new HeadlessHost();
        var obj = host.Root.AddChild("Thing");
        var image = obj.AddComponent<Engine.UI.Image>();

        Tween.AnchoredPosition(obj.Rect, new Vector2(100, -50), 0.3f, Ease.OutCubic);
        Tween.Scale(obj.Rect, 2f, 0.3f);
        Tween.Color(image, new Color32(10, 20, 30, 40), 0.3f);
        host.StepSeconds(0.15f);
        Assert.InRange(obj.Rect.AnchoredPosition.X, 1, 99);
        // 0.15 + 0.2 seconds runs past the 0.3 second duration, after which the values must equal
        // their targets exactly.
        host.StepSeconds(0.2f);

        Assert.Equal(new Vector2(100, -50), obj.Rect.AnchoredPosition);
        Assert.Equal(new Vector2(2, 2), obj.Rect.Scale);
        Assert.Equal(new Color32(10, 20, 30, 40), image.Color);
    }

    [Fact]
    public void Killing_stops_without_completing_unless_asked_and_a_destroyed_target_ends_its_tweens()
    {
        var host = new HeadlessHost();
        float a = 0;
        float b = 0;
        int completions = 0;
        var ta = Tween.To(() => a, v => a = v, 1f, 1f).OnComplete(() => completions++);
        var tb = Tween.To(() => b, v => b = v, 1f, 1f).OnComplete(() => completions++);
        host.Step(3);
        // A plain Kill leaves the value where it was and skips the callback; with complete set,
        // the value jumps to its target and the callback runs. That is why only one completion is
        // counted.
        ta.Kill();
        tb.Kill(complete: true);
        float frozen = a;
        host.StepSeconds(2);

        Assert.Equal(frozen, a);
        Assert.InRange(a, 0.001f, 0.999f);
        Assert.Equal(1f, b);
        Assert.Equal(1, completions);

        var obj = host.Root.AddChild("Gone");
        var moving = Tween.AnchoredPosition(obj.Rect, new Vector2(500, 0), 1f);
        host.Step();
        obj.Destroy();
        host.Step();
        // Losing the target ends the tween but does not count as completing it.
        Assert.False(moving.IsActive);
        Assert.False(moving.IsComplete);
    }

    [Fact]
    public void A_delayed_call_waits_its_time()
    {
        var host = new HeadlessHost(fixedDelta: 0.1f);
        int calls = 0;
        Tween.Delayed(0.35f, () => calls++);

        // Three frames make 0.3 seconds, short of 0.35. Five make 0.5, enough for the call to run
        // and to show that it does not repeat.
        host.Step(3);
        Assert.Equal(0, calls);
        host.Step(2);
        Assert.Equal(1, calls);
    }
}
