using System.Collections;
using Vostrel.Engine.Jobs;

namespace Vostrel.Engine.Tasks;

/// <summary>
/// A running step-wise task: a handle to poll, stop, or yield from another task to wait for it.
/// </summary>
public sealed class StepTask
{
    private readonly Stack<IEnumerator> _stack = new();

    internal StepTask(StepScheduler scheduler, IEnumerator routine, object? owner)
    {
        Scheduler = scheduler;
        Owner = owner;
        _stack.Push(routine);
    }

    /// <summary>True once the task has run to its end, been stopped, or failed.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when <see cref="Stop"/> (or a stop of its owner) ended the task.</summary>
    public bool IsStopped { get; private set; }

    /// <summary>The exception that ended the task, or null.</summary>
    public Exception? Exception { get; private set; }

    /// <summary>What the task was started for (a screen, a component); used to stop all of its tasks at once.</summary>
    public object? Owner { get; }

    internal StepScheduler Scheduler { get; }

    internal bool IsRunning { get; set; }

    internal WaitKind Wait { get; set; }

    internal double Deadline { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal StepTask? AwaitedTask { get; set; }

    internal Job? AwaitedJob { get; set; }

    internal Stack<IEnumerator> Stack => _stack;

    /// <summary>Ends the task now; <c>finally</c> blocks in its iterators run. Does nothing once done.</summary>
    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsStopped = true;
        Scheduler.Finish(this, null);
    }

    internal void MarkDone(Exception? exception)
    {
        IsDone = true;
        Exception ??= exception;
        Condition = null;
        AwaitedTask = null;
        AwaitedJob = null;
    }

    internal enum WaitKind
    {
        NextFrame,
        Seconds,
        RealSeconds,
        Until,
        While,
        Task,
        Job,
    }
}
