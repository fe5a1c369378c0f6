/*
 * Checks how an Animator plays the states, transitions and tracks of an AnimatorController. Build
 * puts one on an entry with a Mark child inside a headless host whose step is 0.125 seconds, so
 * time is counted in steps. The step that enters a state already counts towards its time, which
 * the expected values below depend on.
 */
using System.Numerics;
using Vostrel.Engine.Animation;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.UI;

namespace Vostrel.Engine.Tests.Screen;

public class AnimatorTests
{
    private static AnimatorController PaletteEntry()
    {
        var c = new AnimatorController();
        // Idle holds the scale at 1, which undoes what Selected or Pop left behind.
        c.AddState("Idle", 1f, loop: true).Scale("", 1f, 1f, 0.01f);
        c.AddState("Selected", 0.3f).Scale("", 1f, 1.2f, 0.3f);
        c.AddState("Pop", 0.5f).Scale("", 1.2f, 0f, 0.5f).Opacity("Mark", 0f, 1f, 0.5f);
        c.AddState("Spin", 0.4f, loop: true).Scale("", 1f, 2f, 0.4f);
        c.AddTransition("Idle", "Selected").WhenBool("selected", true);
        c.AddTransition("Selected", "Idle").WhenBool("selected", false);
        // No source state is named, so the trigger needs no transition written for Idle in
        // particular.
        c.AddTransition(null, "Pop").WhenTrigger("done");
        c.AddTransition("Pop", "Idle").AfterEnd();
        c.AddTransition(null, "Spin").WhenTrigger("spin");
        return c;
    }

    private static (HeadlessHost Host, Animator Animator) Build()
    {
        var host = new HeadlessHost(fixedDelta: 0.125f);
        var entry = host.Root.AddChild("Entry");
        entry.AddChild("Mark").AddComponent<Image>();
        var animator = entry.AddComponent<Animator>();
        animator.Controller = PaletteEntry();
        animator.Play("Idle");
        return (host, animator);
    }

    [Fact]
    public void A_bool_moves_between_states_and_the_tracks_animate_the_object()
    {
        var (host, animator) = Build();
        animator.SetBool("selected", true);
        host.Step();
        Assert.Equal("Selected", animator.CurrentState);
        host.Step(2);
        // Three steps make 0.375 seconds, past the state's 0.3; without looping, the scale stays
        // at its last value, 1.2.
        Assert.Equal(1.2f, animator.SceneObject.Rect.Scale.X, 4);

        animator.SetBool("selected", false);
        host.Step();
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(Vector2.One, animator.SceneObject.Rect.Scale);
    }

    [Fact]
    public void A_trigger_is_used_once_and_the_end_of_a_state_is_announced_once()
    {
        var (host, animator) = Build();
        var ended = new List<string>();
        animator.AnimationEnded += ended.Add;

        animator.SetTrigger("done");
        host.Step();
        Assert.Equal("Pop", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("done"));
        host.Step();
        // Two steps are 0.25 of Pop's 0.5 seconds, so the opacity is halfway.
        Assert.Equal(0.5f, animator.SceneObject.Find("Mark")!.GetComponent<Image>()!.Alpha, 2);

        host.Step(2);
        // Four steps reach 0.5 seconds exactly: the end is announced while Pop is still current,
        // and the transition follows a step later.
        Assert.Equal(["Pop"], ended);
        Assert.Equal(0f, animator.SceneObject.Rect.Scale.X, 4);

        // After its end the state hands over to Idle, and a looping state never ends.
        host.Step();
        Assert.Equal("Idle", animator.CurrentState);
        animator.SetTrigger("spin");
        // 20 steps are 2.5 seconds, more than six rounds of 0.4.
        host.Step(20);
        Assert.Equal("Spin", animator.CurrentState);
        Assert.Equal(["Pop"], ended);
    }

    [Fact]
    public void Unknown_states_in_transitions_are_refused()
    {
        var c = new AnimatorController();
        c.AddState("A");
        // State "A" exists, so the refusal is down to "B", and it comes when the transition is
        // added, before anything plays.
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "B"));
    }
}
