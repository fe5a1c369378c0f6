/*
 * Covers how panel animations report their end. AnimatedOpener plays open and close states on a
 * PanelAnimator, and an AnimationEnd attached to the close state runs the pending callback. Window
 * reacts to the back key on the same kind of animator. Time moves only when the headless host is
 * stepped, so the tests can look at a state halfway through.
 */
using Vostrel.Engine.Hosting;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.PopUps;

public sealed class AnimationTests
{
    [Fact]
    public void The_opener_runs_its_callback_when_the_close_state_has_played_through_and_never_after_an_interrupt()
    {
        var host = new HeadlessHost();
        var panel = host.Root.AddChild("Panel");
        var animator = panel.AddComponent<PanelAnimator>();
        animator.Attach(PanelAnimator.CloseState, new AnimationEnd());
        var opener = panel.AddComponent<AnimatedOpener>();
        opener._animatorOpacity = animator;
        opener.SetActive(true, null);
        host.StepSeconds(0.5f);
        Assert.Equal(PanelAnimator.OpenState, animator.CurrentState);

        var closed = 0;
        opener.SetActive(false, () => closed++);
        host.Step();
        // One frame into the close state the callback is still pending.
        Assert.Equal(0, closed);
        host.StepSeconds(0.3f);
        Assert.Equal(1, closed);

        opener.SetActive(true, null);
        host.StepSeconds(0.3f);
        opener.SetActive(false, () => closed++);
        opener.Interrupt();
        host.StepSeconds(0.5f);
        // The count stays at 1 from the first close: the interrupt dropped the second callback,
        // even with 0.5 seconds to play out.
        Assert.Equal(1, closed);
    }

    [Fact]
    public void An_end_action_runs_when_its_state_is_left_only_if_the_state_had_played_through()
    {
        var end = new AnimationEnd();
        var runs = 0;

        end.EndAction = () => runs++;
        end.OnStateExit(0.5f);
        // Leaving at 0.5 is too early, and the later exit at 1 must not run the action belatedly.
        end.OnStateExit(1f);
        Assert.Equal(0, runs);

        end.EndAction = () => runs++;
        end.OnStateUpdate(0.9f);
        end.OnStateExit(1.2f);
        // The exit at 1.2 has used the action up, so a further update must not run it twice.
        end.OnStateUpdate(1.5f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Without_an_animator_the_callback_runs_at_once()
    {
        var host = new HeadlessHost();
        var opener = host.Root.AddChild("Panel").AddComponent<AnimatedOpener>();
        var runs = 0;

        opener.SetActive(false, () => runs++);

        Assert.Equal(1, runs);
    }

    [Fact]
    public void The_back_key_plays_the_close_state_runs_on_close_once_and_hides_the_panel_at_the_end()
    {
        var host = new HeadlessHost();
        var front = host.Root.AddChild("Front");
        var animator = front.AddComponent<PanelAnimator>();
        var closes = 0;
        var window = new Window { animator = animator, onClose = () => closes++ };
        front.AddComponent(window);
        animator.Play(PanelAnimator.OpenState);
        host.StepSeconds(0.3f);

        host.Input.KeyPress(Engine.Input.Key.Escape);
        host.Step();
        Assert.Equal(PanelAnimator.CloseState, animator.CurrentState);
        // onClose runs in the frame of the key press, while the panel is hidden only after the
        // close state has played.
        Assert.Equal(1, closes);
        host.StepSeconds(0.3f);

        Assert.False(front.ActiveSelf);
    }
}
