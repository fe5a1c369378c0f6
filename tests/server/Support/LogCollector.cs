using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Vostrel.Stitch.Server.Tests.Support;

/// <summary>Keeps every log line of a host, so tests can look for what must never be logged.</summary>
public sealed class LogCollector : ILoggerProvider
{
    public ConcurrentQueue<string> Lines { get; } = new();

    /// <summary>Lines of level Error or Critical: the service logs none for anything a client sends.</summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.StartsWith(nameof(LogLevel.Error) + " ", StringComparison.Ordinal)
        || l.StartsWith(nameof(LogLevel.Critical) + " ", StringComparison.Ordinal));

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(LogCollector owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}
