using System.Collections.Concurrent;

namespace Vostrel.Stitch.Server.Messages;

/// <summary>
/// Wakes the message streams of a player when a script of this process sent them something.
/// Streams also look again now and then, for messages written by another server on the same store.
/// </summary>
public sealed class MessageHub
{
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _signals = new(StringComparer.Ordinal);

    /// <summary>A task that completes at the player's next <see cref="Notify"/>; take it before looking for messages, so none is missed.</summary>
    public Task NextSignal(string playerId) =>
        _signals.GetOrAdd(playerId, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;

    public void Notify(string playerId)
    {
        if (_signals.TryRemove(playerId, out var signal))
        {
            signal.TrySetResult();
        }
    }
}
