/*
 * Checks a scheduler that runs iterator methods as tasks, one step at a time. Start runs a task up
 * to its first yield, and each Tick then resumes the tasks whose wait is over; what a step yields
 * decides how long it waits. The tests write local iterators that add words to a shared log, call
 * Tick by hand with a chosen frame length, and compare the log. Between them they cover waits,
 * nesting, stopping, failures, owners and background jobs.
 */
using System.Collections;
using Vostrel.Engine.Jobs;
using Vostrel.Engine.Tasks;
using Vostrel.Engine.Time;

namespace Vostrel.Engine.Tests.Tasks;

public sealed class StepSchedulerTests
{
    /// <summary>
    /// xUnit makes a new instance per test, so the scheduler and the log start empty each time.
    /// </summary>
    private readonly StepScheduler _scheduler = new();
    private readonly List<string> _log = [];

    [Fact]
    public void A_task_runs_to_its_first_yield_at_start_then_one_step_per_frame()
    {
        IEnumerator Steps()
        {
            _log.Add("a");
            yield return null;
            _log.Add("b");
            // Waits one frame, just as yielding null does.
            yield return NextFrame.Instance;
            _log.Add("c");
        }

        var task = _scheduler.Start(Steps());
        Assert.Equal(["a"], _log);

        _scheduler.Tick(0.016);
        Assert.Equal(["a", "b"], _log);
        Assert.False(task.IsDone);

        _scheduler.Tick(0.016);
        Assert.Equal(["a", "b", "c"], _log);
        Assert.True(task.IsDone);
        // A finished task has already left the scheduler when the Tick that ended it returns.
        Assert.Equal(0, _scheduler.Count);
    }

    /// <summary>
    /// Frame lengths add up until they reach the wait: four frames of 0.25 make 1.0. Thirty
    /// additions of 1/60 carry rounding errors, yet must still give 30 frames and not 31. Zero and
    /// negative waits cost one frame, because only a Tick can resume a task after its yield.
    /// </summary>
    [Theory]
    [InlineData(0.1, 0.3, 3)]
    [InlineData(0.25, 1.0, 4)]
    [InlineData(1.0 / 60.0, 0.5, 30)]
    [InlineData(0.5, 0.0, 1)]
    [InlineData(0.5, -2.0, 1)]
    public void WaitForSeconds_resumes_on_the_first_frame_the_time_has_passed(double frame, double wait, int expectedFrames)
    {
        IEnumerator Steps()
        {
            yield return new WaitForSeconds(wait);
            _log.Add("done");
        }

        _scheduler.Start(Steps());
        var frames = 0;
        // The limit turns a wait that never ends into a failed assertion instead of an endless
        // loop.
        while (_log.Count == 0 && frames < 1000)
        {
            _scheduler.Tick(frame);
            frames++;
        }

        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void Scaled_waits_follow_the_game_clock_and_realtime_waits_ignore_the_scale()
    {
        var time = new ManualTimeProvider();
        // At scale 0 game time stands still while real time goes on.
        var clock = new GameClock(time) { TimeScale = 0 };
        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(0.2);
            _log.Add("scaled");
        }

        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.2);
            _log.Add("real");
        }

        _scheduler.Start(Scaled());
        _scheduler.Start(Real());
        for (var i = 0; i < 3; i++)
        {
            // The order matters: time moves first, BeginFrame takes it into the clock, and Tick
            // then reads the clock. Three rounds give 0.3 real seconds, past the 0.2 wait, and no
            // scaled time.
            time.AdvanceSeconds(0.1);
            clock.BeginFrame();
            _scheduler.Tick(clock);
        }

        Assert.Equal(["real"], _log);

        clock.TimeScale = 1;
        // The scaled wait has gathered nothing so far, so this one frame of 0.2 has to cover all
        // of it.
        time.AdvanceSeconds(0.2);
        clock.BeginFrame();
        _scheduler.Tick(clock);
        Assert.Equal(["real", "scaled"], _log);
    }

    [Fact]
    public void WaitUntil_and_WaitWhile_are_checked_each_frame_from_the_next_frame()
    {
        var open = true;
        var checks = 0;
        IEnumerator Steps()
        {
            yield return new WaitUntil(() => { checks++; return open; });
            _log.Add("until");
            yield return new WaitWhile(() => open);
            _log.Add("while");
        }

        _scheduler.Start(Steps());
        // The condition already holds, but Start does not evaluate it; the first check belongs to
        // the next Tick.
        Assert.Equal(0, checks);

        _scheduler.Tick(0.1);
        Assert.Equal(["until"], _log);

        _scheduler.Tick(0.1);
        _scheduler.Tick(0.1);
        Assert.Equal(["until"], _log);

        open = false;
        _scheduler.Tick(0.1);
        Assert.Equal(["until", "while"], _log);
    }

    [Fact]
    public void A_nested_iterator_runs_inline_and_the_caller_continues_in_the_same_frame()
    {
        IEnumerator Inner()
        {
            _log.Add("inner 1");
            yield return null;
            _log.Add("inner 2");
        }

        IEnumerator Outer()
        {
            _log.Add("outer start");
            yield return Inner();
            _log.Add("outer end");
        }

        _scheduler.Start(Outer());
        // Start enters the nested iterator too, so Inner's first step has run before Start
        // returns.
        Assert.Equal(["outer start", "inner 1"], _log);

        _scheduler.Tick(0.1);
        // When Inner ends, Outer goes on within the same Tick, so nesting costs no extra frame.
        Assert.Equal(["outer start", "inner 1", "inner 2", "outer end"], _log);
    }

    [Fact]
    public void Yielding_a_task_handle_waits_until_that_task_ends_or_is_stopped()
    {
        IEnumerator Slow()
        {
            yield return new WaitForSeconds(1);
            _log.Add("slow done");
        }

        IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
            }
        }

        IEnumerator Waiter(StepTask other, string name)
        {
            yield return other;
            _log.Add(name);
        }

        var slow = _scheduler.Start(Slow());
        var forever = _scheduler.Start(Forever());
        _scheduler.Start(Waiter(slow, "after slow"));
        _scheduler.Start(Waiter(forever, "after forever"));

        // Five frames make 1.25 seconds. The slow task is due at 1.0, and the fifth frame gives
        // its waiter time to resume, so the test does not depend on both happening in one frame.
        for (var i = 0; i < 5; i++)
        {
            _scheduler.Tick(0.25);
        }

        Assert.Equal(["slow done", "after slow"], _log);

        // Being stopped counts as ending, so the waiter on a task that would run forever is
        // released by the next Tick.
        forever.Stop();
        _scheduler.Tick(0.25);
        Assert.True(forever.IsStopped);
        Assert.Equal(["slow done", "after slow", "after forever"], _log);
    }

    [Fact]
    public void Stop_ends_the_task_and_runs_finally_blocks_of_nested_steps()
    {
        IEnumerator Inner()
        {
            try
            {
                yield return new WaitForSeconds(10);
                _log.Add("never");
            }
            finally
            {
                _log.Add("inner finally");
            }
        }

        IEnumerator Outer()
        {
            try
            {
                yield return Inner();
            }
            finally
            {
                _log.Add("outer finally");
            }
        }

        var task = _scheduler.Start(Outer());
        _scheduler.Tick(1);
        task.Stop();
        // A second Stop must have no effect: each finally block appears in the log once.
        task.Stop();

        Assert.True(task.IsDone);
        Assert.True(task.IsStopped);
        // Stopping is not a failure, so no exception is recorded.
        Assert.Null(task.Exception);
        // The innermost iterator is unwound first, as with ordinary nested calls.
        Assert.Equal(["inner finally", "outer finally"], _log);
        // 20 seconds exceed the 10 second wait, so a task still alive would now log "never".
        _scheduler.Tick(20);
        Assert.DoesNotContain("never", _log);
    }

    [Fact]
    public void A_task_that_stops_itself_mid_step_goes_no_further()
    {
        StepTask? self = null;
        IEnumerator Steps()
        {
            // This yield is needed: the first step runs inside Start, before its result is
            // assigned to self, which would still be null.
            yield return null;
            self!.Stop();
            // Stop does not interrupt code that is already running. The step carries on to its
            // next yield, and only what follows is dropped.
            _log.Add("after stop in same step");
            yield return null;
            _log.Add("never");
        }

        self = _scheduler.Start(Steps());
        _scheduler.Tick(0.1);
        _scheduler.Tick(0.1);

        Assert.True(self.IsStopped);
        Assert.Equal(["after stop in same step"], _log);
    }

    [Fact]
    public void An_exception_ends_only_its_own_task_and_is_reported()
    {
        var failures = new List<(StepTask Task, Exception Error)>();
        _scheduler.TaskFailed += (task, error) => failures.Add((task, error));
        IEnumerator Broken()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }

        IEnumerator BrokenCondition()
        {
            // This exception comes from the condition rather than from the iterator's own body,
            // yet it is charged to the task that waits on it.
            yield return new WaitUntil(() => throw new FormatException("bad condition"));
        }

        IEnumerator Healthy()
        {
            for (var i = 0; i < 3; i++)
            {
                yield return null;
                _log.Add($"healthy {i}");
            }
        }

        var broken = _scheduler.Start(Broken());
        var badCondition = _scheduler.Start(BrokenCondition());
        var healthy = _scheduler.Start(Healthy());
        for (var i = 0; i < 3; i++)
        {
            // Tick itself must not throw, or the healthy task would miss its steps.
            _scheduler.Tick(0.1);
        }

        Assert.Equal(["healthy 0", "healthy 1", "healthy 2"], _log);
        Assert.True(healthy.IsDone);
        Assert.Null(healthy.Exception);
        Assert.Equal(2, failures.Count);
        // Both failures fall in the first Tick and are reported in the order the tasks were
        // started.
        Assert.Same(broken, failures[0].Task);
        Assert.IsType<InvalidOperationException>(broken.Exception);
        Assert.IsType<FormatException>(badCondition.Exception);
    }

    [Fact]
    public void An_exception_in_a_nested_step_fails_the_whole_task_and_unwinds_it()
    {
        Exception? reported = null;
        _scheduler.TaskFailed += (_, error) => reported = error;
        IEnumerator Inner()
        {
            yield return null;
            throw new InvalidDataException("inner");
        }

        IEnumerator Outer()
        {
            try
            {
                // Inner fails in the first Tick. Outer does not continue past this line, but its
                // finally block still runs, and the event reports Inner's own exception.
                yield return Inner();
                _log.Add("never");
            }
            finally
            {
                _log.Add("outer finally");
            }
        }

        var task = _scheduler.Start(Outer());
        _scheduler.Tick(0.1);

        Assert.True(task.IsDone);
        Assert.IsType<InvalidDataException>(reported);
        Assert.Equal(["outer finally"], _log);
    }

    [Fact]
    public void A_task_started_during_a_frame_takes_its_second_step_on_the_next_frame()
    {
        IEnumerator Child()
        {
            _log.Add("child 1");
            yield return null;
            _log.Add("child 2");
        }

        IEnumerator Parent()
        {
            yield return null;
            // Runs inside a Tick. The child takes its first step at once, but the current frame
            // does not resume it a second time.
            _scheduler.Start(Child());
        }

        _scheduler.Start(Parent());
        _scheduler.Tick(0.1);
        Assert.Equal(["child 1"], _log);
        _scheduler.Tick(0.1);
        Assert.Equal(["child 1", "child 2"], _log);
    }

    [Fact]
    public void Invoke_calls_once_after_the_delay_and_repeating_calls_until_stopped()
    {
        var once = 0;
        var repeated = 0;
        _scheduler.Invoke(() => once++, 0.5);
        // The first number is the delay before the first call, the second the gap between calls.
        // Ten ticks reach 1.0 second, and a fourth call would be due at 1.1.
        var repeating = _scheduler.InvokeRepeating(() => repeated++, 0.2, 0.3);

        for (var i = 0; i < 10; i++)
        {
            _scheduler.Tick(0.1);
        }

        // Repeats at 0.2, 0.5, 0.8 seconds.
        Assert.Equal(1, once);
        Assert.Equal(3, repeated);

        repeating.Stop();
        // A full second would cover several more repeats if the task were still alive.
        _scheduler.Tick(1);
        Assert.Equal(3, repeated);
    }

    [Fact]
    public void StopAll_for_an_owner_leaves_other_tasks_running()
    {
        var screen = new object();
        IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
            }
        }

        var mine = _scheduler.Start(Forever(), screen);
        var other = _scheduler.Start(Forever());
        // Matches only tasks started with this owner; the call without an argument below stops the
        // rest, including those that have none.
        _scheduler.StopAll(screen);

        Assert.True(mine.IsStopped);
        Assert.False(other.IsDone);
        _scheduler.StopAll();
        Assert.True(other.IsStopped);
        Assert.Equal(0, _scheduler.Count);
    }

    [Fact]
    public void A_task_waiting_on_a_job_resumes_on_the_frame_after_it_ends_and_reads_its_results()
    {
        // Holds the job back, so the first two ticks are certain to find it unfinished.
        using var release = new ManualResetEventSlim();
        var cells = new int[4];
        var job = Job.Schedule(() =>
        {
            // The time limit keeps a worker from blocking forever if the test fails before setting
            // the event.
            release.Wait(TimeSpan.FromSeconds(10));
            cells.AsSpan().Fill(7);
        });
        var failing = Job.Schedule(() => throw new InvalidDataException("worker"));
        IEnumerator Steps()
        {
            yield return new WaitForJob(job);
            _log.Add($"cells {cells.Sum()}");
            // A job can be yielded directly as well. Its failure ends the wait without being
            // thrown into the iterator, which reads the error from the job instead.
            yield return failing;
            _log.Add($"failed with {failing.Exception!.Message}");
        }

        _scheduler.Start(Steps());
        _scheduler.Tick(0.1);
        _scheduler.Tick(0.1);
        Assert.Empty(_log);

        release.Set();
        // Both Complete calls come before the next Tick, so the jobs have ended by then. On the
        // failed job, Complete throws the worker's exception.
        job.Complete();
        Assert.Throws<InvalidDataException>(failing.Complete);
        // One tick for each of the two waits: the first logs the sum, 4 × 7 = 28, and the second
        // the failure.
        _scheduler.Tick(0.1);
        _scheduler.Tick(0.1);
        Assert.Equal(["cells 28", "failed with worker"], _log);
    }
}
