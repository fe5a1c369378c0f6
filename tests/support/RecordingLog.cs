using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Core.Logging;

namespace Vostrel.Testing;

/// <summary>An application log that keeps every entry, for tests to read; any thread may write to it.</summary>
public sealed class RecordingLog : IAppLog
{
    private readonly List<(string Message, LogType Type)> _entries = [];

    /// <summary>The entries so far, oldest first (a copy).</summary>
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

    /// <summary>Some entry contains <paramref name="part"/>.</summary>
    public bool Has(string part) => Entries.Any(e => e.Message.Contains(part, StringComparison.Ordinal));
}
