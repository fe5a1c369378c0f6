using Vostrel.Stitch.Server.Hosting;

namespace Vostrel.Stitch.Server.Messages;

/// <summary>
/// The message streams open on this process, per player: at most
/// <see cref="BackendOptions.MaxStreamsPerPlayer"/>; opening one more closes the oldest, which is
/// the one a client most likely left behind.
/// </summary>
public sealed class StreamSlots(BackendOptions options)
{
    private readonly Dictionary<string, LinkedList<CancellationTokenSource>> _open = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    /// <summary>Takes a slot; its token is cancelled when a newer stream of the player pushes it out. Dispose to give it back.</summary>
    public Slot Open(string playerId)
    {
        var slot = new Slot(this, playerId);
        CancellationTokenSource? closed = null;
        lock (_lock)
        {
            if (!_open.TryGetValue(playerId, out var list))
            {
                list = new LinkedList<CancellationTokenSource>();
                _open[playerId] = list;
            }
            list.AddLast(slot.Source);
            if (list.Count > Math.Max(1, options.MaxStreamsPerPlayer))
            {
                closed = list.First!.Value;
                list.RemoveFirst();
            }
        }
        closed?.Cancel();
        return slot;
    }

    /// <summary>Open streams of a player on this process.</summary>
    public int Count(string playerId)
    {
        lock (_lock)
        {
            return _open.TryGetValue(playerId, out var list) ? list.Count : 0;
        }
    }

    private void Release(string playerId, CancellationTokenSource source)
    {
        lock (_lock)
        {
            if (_open.TryGetValue(playerId, out var list) && list.Remove(source) && list.Count == 0)
            {
                _open.Remove(playerId);
            }
        }
    }

    public sealed class Slot(StreamSlots owner, string playerId) : IDisposable
    {
        internal CancellationTokenSource Source { get; } = new();

        public CancellationToken Closed => Source.Token;

        public void Dispose()
        {
            owner.Release(playerId, Source);
            Source.Dispose();
        }
    }
}
