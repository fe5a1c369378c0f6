using System.Collections;
using Vostrel.Engine.Jobs;
using Vostrel.Engine.Time;

namespace Vostrel.Engine.Tasks;

/// <summary>
/// Runs step-wise tasks: C# iterators that yield what to wait for between steps. The frame loop
/// calls <see cref="Tick(GameClock)"/> once per frame; tests call <see cref="Tick(double)"/> with
/// the frame lengths they want. Runs on the main thread only.
/// </summary>
/// <remarks>
/// A task may yield: null or <see cref="NextFrame"/> (next frame); <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>;
/// another <see cref="IEnumerator"/> (run inline as a nested step, the caller continues when it
/// ends); a <see cref="StepTask"/> (waits for that task to end); a <see cref="Job"/> or
/// <see cref="WaitForJob"/> (waits for the worker job). Any other value waits one frame.
/// </remarks>
public sealed class StepScheduler
{
    // Sums of float-sized deltas drift; a wait due within this many seconds counts as due.
    private const double DueTolerance = 1e-9;
    private const int MaxNesting = 256;

    private readonly List<StepTask> _tasks = [];
    private readonly List<StepTask> _frame = [];
    private bool _ticking;

    /// <summary>
    /// Raised when a task throws (from its body or a wait condition). The task has ended; all
    /// other tasks go on. The application log records these.
    /// </summary>
    public event Action<StepTask, Exception>? TaskFailed;

    /// <summary>Scaled seconds summed over all ticks: the clock <see cref="WaitForSeconds"/> counts.</summary>
    public double TimeSeconds { get; private set; }

    /// <summary>Unscaled seconds summed over all ticks: the clock <see cref="WaitForSecondsRealtime"/> counts.</summary>
    public double UnscaledTimeSeconds { get; private set; }

    /// <summary>Ticks run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Tasks started and not yet done.</summary>
    public int Count => _tasks.Count;

    /// <summary>Starts a task and runs it up to its first yield, now.</summary>
    public StepTask Start(IEnumerator routine, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var task = new StepTask(this, routine, owner);
        _tasks.Add(task);
        Advance(task);
        return task;
    }

    /// <summary>Calls an action once, after this many scaled seconds (on the next frame when 0).</summary>
    public StepTask Invoke(Action action, double delaySeconds, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Start(Delayed(action, delaySeconds), owner);
    }

    /// <summary>Calls an action after a first delay and then every interval (scaled seconds) until stopped.</summary>
    public StepTask InvokeRepeating(Action action, double delaySeconds, double intervalSeconds, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Start(Repeating(action, delaySeconds, intervalSeconds), owner);
    }

    /// <summary>Steps every waiting task whose wait is over, after moving both clocks by the clock's frame delta.</summary>
    public void Tick(GameClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        Tick(clock.DeltaSeconds, clock.UnscaledDeltaSeconds);
    }

    /// <summary>Runs one frame of the given length in seconds (scaled and unscaled alike).</summary>
    public void Tick(double deltaSeconds) => Tick(deltaSeconds, deltaSeconds);

    /// <summary>Runs one frame: moves the clocks, then steps every task whose wait is over, in start order.</summary>
    public void Tick(double deltaSeconds, double unscaledDeltaSeconds)
    {
        if (_ticking)
        {
            throw new InvalidOperationException("Tick was called from inside a task.");
        }

        TimeSeconds += Sanitize(deltaSeconds);
        UnscaledTimeSeconds += Sanitize(unscaledDeltaSeconds);
        FrameCount++;

        // Tasks started during this frame have already run their first step; they wait for the next.
        _frame.Clear();
        _frame.AddRange(_tasks);
        _ticking = true;
        try
        {
            foreach (var task in _frame)
            {
                if (!task.IsDone && IsReady(task))
                {
                    Advance(task);
                }
            }
        }
        finally
        {
            _ticking = false;
            _frame.Clear();
        }
    }

    /// <summary>Stops every task.</summary>
    public void StopAll()
    {
        foreach (var task in _tasks.ToArray())
        {
            task.Stop();
        }
    }

    /// <summary>Stops every task started for this owner.</summary>
    public void StopAll(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        foreach (var task in _tasks.ToArray())
        {
            if (ReferenceEquals(task.Owner, owner))
            {
                task.Stop();
            }
        }
    }

    internal void Finish(StepTask task, Exception? exception)
    {
        if (task.IsDone)
        {
            return;
        }

        task.MarkDone(exception);
        _tasks.Remove(task);

        // A task stopping itself from inside its body is disposed once that step returns.
        if (!task.IsRunning)
        {
            DisposeIterators(task);
        }

        if (exception is not null)
        {
            TaskFailed?.Invoke(task, exception);
        }
    }

    private bool IsReady(StepTask task)
    {
        try
        {
            return task.Wait switch
            {
                StepTask.WaitKind.Seconds => TimeSeconds + DueTolerance >= task.Deadline,
                StepTask.WaitKind.RealSeconds => UnscaledTimeSeconds + DueTolerance >= task.Deadline,
                StepTask.WaitKind.Until => task.Condition!(),
                StepTask.WaitKind.While => !task.Condition!(),
                StepTask.WaitKind.Task => task.AwaitedTask!.IsDone,
                StepTask.WaitKind.Job => task.AwaitedJob!.IsDone,
                _ => true,
            };
        }
        catch (Exception ex)
        {
            Finish(task, ex);
            return false;
        }
    }

    private void Advance(StepTask task)
    {
        while (!task.IsDone)
        {
            var top = task.Stack.Peek();
            bool moved;
            task.IsRunning = true;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                task.IsRunning = false;
                Finish(task, ex);
                return;
            }

            task.IsRunning = false;
            if (task.IsDone)
            {
                DisposeIterators(task);
                return;
            }

            if (!moved)
            {
                task.Stack.Pop();
                if (!TryDispose(task, top))
                {
                    return;
                }

                if (task.Stack.Count == 0)
                {
                    Finish(task, null);
                    return;
                }

                continue;
            }

            if (!BeginWait(task, top.Current))
            {
                return;
            }
        }
    }

    // Sets the task's wait from what it yielded; true when it should step again at once (a nested iterator).
    private bool BeginWait(StepTask task, object? yielded)
    {
        task.Condition = null;
        task.AwaitedTask = null;
        task.AwaitedJob = null;
        task.Wait = StepTask.WaitKind.NextFrame;
        switch (yielded)
        {
            case WaitForSeconds wait:
                task.Wait = StepTask.WaitKind.Seconds;
                task.Deadline = TimeSeconds + wait.Seconds;
                return false;
            case WaitForSecondsRealtime wait:
                task.Wait = StepTask.WaitKind.RealSeconds;
                task.Deadline = UnscaledTimeSeconds + wait.Seconds;
                return false;
            case WaitUntil wait:
                task.Wait = StepTask.WaitKind.Until;
                task.Condition = wait.Condition;
                return false;
            case WaitWhile wait:
                task.Wait = StepTask.WaitKind.While;
                task.Condition = wait.Condition;
                return false;
            case StepTask other:
                if (ReferenceEquals(other, task))
                {
                    Finish(task, new InvalidOperationException("A task cannot wait for itself."));
                    return false;
                }

                task.Wait = StepTask.WaitKind.Task;
                task.AwaitedTask = other;
                return false;
            case Job job:
                task.Wait = StepTask.WaitKind.Job;
                task.AwaitedJob = job;
                return false;
            case WaitForJob wait:
                task.Wait = StepTask.WaitKind.Job;
                task.AwaitedJob = wait.Job;
                return false;
            case IEnumerator nested:
                if (task.Stack.Count >= MaxNesting || task.Stack.Contains(nested))
                {
                    Finish(task, new InvalidOperationException($"Nested steps go deeper than {MaxNesting} levels or yield an iterator already running."));
                    return false;
                }

                task.Stack.Push(nested);
                return true;
            default:
                return false;
        }
    }

    private bool TryDispose(StepTask task, IEnumerator iterator)
    {
        try
        {
            (iterator as IDisposable)?.Dispose();
            return true;
        }
        catch (Exception ex)
        {
            Finish(task, ex);
            return false;
        }
    }

    private void DisposeIterators(StepTask task)
    {
        Exception? failure = null;
        while (task.Stack.Count > 0)
        {
            try
            {
                (task.Stack.Pop() as IDisposable)?.Dispose();
            }
            catch (Exception ex)
            {
                failure ??= ex;
            }
        }

        // A finally block that throws while a stopped task unwinds is still reported.
        if (failure is not null && task.Exception is null)
        {
            task.MarkDone(failure);
            TaskFailed?.Invoke(task, failure);
        }
    }

    private static IEnumerator Delayed(Action action, double delaySeconds)
    {
        yield return new WaitForSeconds(delaySeconds);
        action();
    }

    private static IEnumerator Repeating(Action action, double delaySeconds, double intervalSeconds)
    {
        yield return new WaitForSeconds(delaySeconds);
        var interval = new WaitForSeconds(intervalSeconds);
        while (true)
        {
            action();
            yield return interval;
        }
    }

    private static double Sanitize(double seconds) => double.IsFinite(seconds) && seconds > 0 ? seconds : 0;
}
