/*
 * Queues log entries in arrival order; the concurrent queue lets other threads log while a test
 * searches the messages by case-sensitive substring.
 */
using System.Collections.Concurrent;
using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Core.Logging;

namespace Vostrel.Stitch.Tests.Backend;

public sealed class RecordingLog : IAppLog
{
    public ConcurrentQueue<(string Message, LogType Type)> Entries { get; } = new();

    public void Log(string message, LogType type) => Entries.Enqueue((message, type));

    public bool Has(string part) => Entries.Any(e => e.Message.Contains(part, StringComparison.Ordinal));
}
