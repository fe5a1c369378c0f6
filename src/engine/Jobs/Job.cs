using System.Runtime.ExceptionServices;

namespace Vostrel.Engine.Jobs;

/// <summary>
/// A piece of work run on the thread pool (typically filling arrays the main thread reads later).
/// The main thread polls <see cref="IsDone"/> once per frame, or a step-wise task yields
/// <c>new WaitForJob(job)</c>; whatever the work wrote is visible once <see cref="IsDone"/> is true.
/// </summary>
public sealed class Job
{
    private readonly ManualResetEventSlim _finished = new(false);
    private readonly Action _work;
    private Exception? _exception;
    private int _done;
    private int _started;

    private Job(Action work)
    {
        _work = work;
    }

    /// <summary>True once the work has ended, successfully or not. Reads with acquire semantics.</summary>
    public bool IsDone => Volatile.Read(ref _done) != 0;

    /// <summary>True once done without an exception.</summary>
    public bool Succeeded => IsDone && _exception is null;

    /// <summary>The exception the work threw, or null; meaningful once <see cref="IsDone"/> is true.</summary>
    public Exception? Exception => IsDone ? _exception : null;

    /// <summary>Queues the work on the thread pool and returns its handle.</summary>
    public static Job Schedule(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var job = new Job(work);
        job.Start();
        return job;
    }

    /// <summary>Queues work that produces a value; the value is read from the returned job once done.</summary>
    public static Job<T> Schedule<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return new Job<T>(work);
    }

    /// <summary>
    /// Blocks the calling thread until the work ends, then rethrows its exception if it failed.
    /// Meant for tests and shutdown; the frame loop polls <see cref="IsDone"/> instead.
    /// </summary>
    public void Complete()
    {
        _finished.Wait();
        if (_exception is not null)
        {
            ExceptionDispatchInfo.Capture(_exception).Throw();
        }
    }

    /// <summary>Like <see cref="Complete()"/> with a limit; false when the work is still running.</summary>
    public bool Complete(TimeSpan timeout)
    {
        if (!_finished.Wait(timeout))
        {
            return false;
        }

        Complete();
        return true;
    }

    private void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0)
        {
            throw new InvalidOperationException("The job has already been started.");
        }

        ThreadPool.UnsafeQueueUserWorkItem(static job => job.Run(), this, preferLocal: false);
    }

    private void Run()
    {
        try
        {
            _work();
        }
        catch (Exception ex)
        {
            _exception = ex;
        }
        finally
        {
            // Release publishes everything the work wrote before the flag flips.
            Volatile.Write(ref _done, 1);
            _finished.Set();
        }
    }
}
