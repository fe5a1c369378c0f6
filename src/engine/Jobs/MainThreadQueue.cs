using System.Collections.Concurrent;

namespace Vostrel.Engine.Jobs;

/// <summary>
/// The one way work crosses onto the main thread: any thread posts an action, the frame loop runs
/// the queued actions once per frame with <see cref="Drain"/>.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _actions = new();

    /// <summary>Raised on the main thread when a posted action throws; the rest of the queue still runs.</summary>
    public event Action<Exception>? ActionFailed;

    /// <summary>Actions posted and not yet run.</summary>
    public int Count => _actions.Count;

    /// <summary>Queues an action for the next drain. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _actions.Enqueue(action);
    }

    /// <summary>
    /// Runs the actions queued before this call, in posting order, and returns how many ran.
    /// Actions posted while draining wait for the next frame, so a self-reposting action cannot
    /// stall the frame.
    /// </summary>
    public int Drain()
    {
        var budget = _actions.Count;
        var ran = 0;
        while (ran < budget && _actions.TryDequeue(out var action))
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception ex)
            {
                if (ActionFailed is null)
                {
                    throw;
                }

                ActionFailed(ex);
            }
        }

        return ran;
    }
}
