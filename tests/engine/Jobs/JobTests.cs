/*
 * Checks that work given to Job.Schedule runs on another thread and that its outcome, a value or
 * an exception, comes back through IsDone, Succeeded, Exception, Complete and Result. Jobs that
 * must still be running when looked at wait on an event that the test sets later. Limit bounds
 * those waits, so a broken job fails a test sooner than it hangs it.
 */
using Vostrel.Engine.Jobs;

namespace Vostrel.Engine.Tests.Jobs;

public sealed class JobTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    [Fact]
    public void Arrays_filled_on_a_worker_are_visible_once_the_flag_is_set()
    {
        var cells = new int[100_000];
        var workerThread = -1;
        var job = Job.Schedule(() =>
        {
            workerThread = Environment.CurrentManagedThreadId;
            for (var i = 0; i < cells.Length; i++)
            {
                cells[i] = i * 3;
            }
        });

        // Waits on the flag alone, not on Complete, because the claim is that a true IsDone makes
        // the worker's plain writes visible here.
        SpinWait.SpinUntil(() => job.IsDone, Limit);

        Assert.True(job.IsDone);
        Assert.True(job.Succeeded);
        Assert.Null(job.Exception);
        Assert.NotEqual(Environment.CurrentManagedThreadId, workerThread);
        // The last index is 99,999, and 99,999 * 3 = 299,997.
        Assert.Equal(299_997, cells[^1]);
        Assert.All(Enumerable.Range(0, cells.Length), i => Assert.Equal(i * 3, cells[i]));
    }

    [Fact]
    public void A_failing_job_carries_its_exception_and_Complete_rethrows_it()
    {
        var job = Job.Schedule(() => throw new InvalidDataException("bad cells"));

        var thrown = Assert.Throws<InvalidDataException>(job.Complete);
        Assert.Equal("bad cells", thrown.Message);
        Assert.True(job.IsDone);
        Assert.False(job.Succeeded);
        Assert.IsType<InvalidDataException>(job.Exception);
    }

    [Fact]
    public void Complete_with_a_limit_reports_a_job_still_running()
    {
        using var release = new ManualResetEventSlim();
        var job = Job.Schedule(() => { release.Wait(Limit); });

        // The job is blocked on the event, so the 20 ms run out and Complete answers false,
        // without throwing.
        Assert.False(job.Complete(TimeSpan.FromMilliseconds(20)));
        Assert.False(job.IsDone);

        release.Set();
        Assert.True(job.Complete(Limit));
    }

    [Fact]
    public void A_value_job_returns_its_result_and_refuses_it_early_or_after_failure()
    {
        using var release = new ManualResetEventSlim();
        var job = Job.Schedule(() =>
        {
            release.Wait(Limit);
            return 42;
        });

        Assert.Throws<InvalidOperationException>(() => job.Result);
        release.Set();
        Assert.Equal(42, job.Complete());
        Assert.Equal(42, job.Result);

        var failed = Job.Schedule<int>(() => throw new FormatException());
        Assert.Throws<FormatException>(() => failed.Complete());
        // Complete rethrows the job's own exception, while Result wraps it as the inner one.
        var wrapped = Assert.Throws<InvalidOperationException>(() => failed.Result);
        Assert.IsType<FormatException>(wrapped.InnerException);
    }
}
