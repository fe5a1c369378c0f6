/*
 * Collects log entries in order under a lock, so other threads may log while a test reads; Entries
 * returns a copy that later logging cannot change during enumeration.
 */
using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Core.Logging;

namespace Vostrel.Stitch.Core.Tests.Analysis;

internal sealed class RecordingLog : IAppLog
{
    private readonly List<(string Message, LogType Type)> _entries = [];

    public IReadOnlyList<(string Message, LogType Type)> Entries
    {
        get
        {
            lock (_entries)
            {
                return _entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public void Log(string message, LogType type)
    {
        lock (_entries)
        {
            _entries.Add((message, type));
        }
    }
}
