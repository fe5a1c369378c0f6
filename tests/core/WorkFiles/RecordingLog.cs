/*
 * Collects log messages in call order so that tests can check what was reported.
 */
using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Core.Logging;

namespace Vostrel.Stitch.Core.Tests.WorkFiles;

public sealed class RecordingLog : IAppLog
{
    public List<(string Message, LogType Type)> Entries { get; } = [];

    public void Log(string message, LogType type) => Entries.Add((message, type));
}
