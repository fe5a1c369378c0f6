/*
 * Checks that a MainThreadQueue takes actions from worker threads and runs them only inside Drain,
 * on the thread that calls it. Drain returns how many actions it ran, which the tests use to tell
 * one frame's work from the next.
 */
using Vostrel.Engine.Jobs;

namespace Vostrel.Engine.Tests.Jobs;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void Actions_posted_from_many_threads_all_run_on_the_draining_thread()
    {
        var queue = new MainThreadQueue();
        var mainThread = Environment.CurrentManagedThreadId;
        // Plain counters do because one thread runs the actions; on several threads increments
        // could get lost.
        var ran = 0;
        var wrongThread = 0;
        var jobs = Enumerable.Range(0, 8).Select(_ => Job.Schedule(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                queue.Post(() =>
                {
                    ran++;
                    if (Environment.CurrentManagedThreadId != mainThread)
                    {
                        wrongThread++;
                    }
                });
            }
        })).ToList();

        // Completing the jobs first puts all 8 * 1000 posts in the queue before the single drain
        // that must find them.
        jobs.ForEach(j => j.Complete());
        Assert.Equal(0, ran);

        Assert.Equal(8000, queue.Drain());
        Assert.Equal(8000, ran);
        Assert.Equal(0, wrongThread);
        Assert.Equal(0, queue.Drain());
    }

    [Fact]
    public void Actions_run_in_order_and_ones_posted_while_draining_wait_a_frame()
    {
        var queue = new MainThreadQueue();
        var log = new List<string>();
        queue.Post(() => log.Add("a"));
        queue.Post(() =>
        {
            log.Add("b");
            queue.Post(() => log.Add("c"));
        });

        // Action "c" is queued while "b" runs, so this drain counts 2 and leaves it for the next.
        Assert.Equal(2, queue.Drain());
        Assert.Equal(["a", "b"], log);
        Assert.Equal(1, queue.Drain());
        Assert.Equal(["a", "b", "c"], log);
    }

    [Fact]
    public void A_throwing_action_is_reported_and_the_rest_still_run()
    {
        var queue = new MainThreadQueue();
        var errors = new List<Exception>();
        queue.ActionFailed += errors.Add;
        var after = false;
        queue.Post(() => throw new InvalidOperationException("boom"));
        queue.Post(() => after = true);

        // The exception must reach ActionFailed; if it left Drain, the test would fail here.
        queue.Drain();

        Assert.True(after);
        Assert.Equal("boom", Assert.Single(errors).Message);
    }
}
