namespace Vostrel.Engine.Jobs;

/// <summary>A <see cref="Job"/> whose work returns a value.</summary>
public sealed class Job<T>
{
    private T? _result;

    internal Job(Func<T> work)
    {
        Handle = Job.Schedule(() => { _result = work(); });
    }

    /// <summary>The underlying job: poll it, wait on it, or read its exception.</summary>
    public Job Handle { get; }

    public bool IsDone => Handle.IsDone;

    public Exception? Exception => Handle.Exception;

    /// <summary>The value the work returned.</summary>
    /// <exception cref="InvalidOperationException">The job has not finished or it failed.</exception>
    public T Result
    {
        get
        {
            if (!Handle.IsDone)
            {
                throw new InvalidOperationException("The job has not finished.");
            }

            if (Handle.Exception is { } ex)
            {
                throw new InvalidOperationException("The job failed.", ex);
            }

            return _result!;
        }
    }

    /// <summary>Blocks until done (tests and shutdown only) and returns the value, rethrowing a failure.</summary>
    public T Complete()
    {
        Handle.Complete();
        return _result!;
    }

    public static implicit operator Job(Job<T> job)
    {
        ArgumentNullException.ThrowIfNull(job);
        return job.Handle;
    }
}
