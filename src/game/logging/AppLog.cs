using System.Globalization;
using System.Text;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.WorkFiles;

namespace Vostrel.Stitch.Logging;

/// <summary>
/// The application log that the root holds for the whole run: a bounded list of entries for the
/// support team, kept in Data/logs.json. Entries may arrive from worker threads; one lock guards
/// the record. Saving, pausing and building the upload start on the main thread.
/// </summary>
public sealed class AppLog : IAppLog
{
    public const int MaxEntries = 1000;

    /// <summary>The root saves in every frame in which more entries than this are unsaved.</summary>
    public const int SaveAfterChanges = 50;

    public const string PausedEntry = "\nPaused";

    public const string DeviceEntryFormat = "device model:{0}\n os:{1}";

    private readonly Lock _lock = new();
    private readonly WorkFileStore _store;
    private readonly TimeProvider _clock;
    private readonly LogsData _data;

    public AppLog(WorkFileStore store, TimeProvider clock, LogsData? data = null)
    {
        _store = store;
        _clock = clock;
        _data = data ?? new LogsData();
    }

    /// <summary>
    /// Reads Data/logs.json (a missing, empty or unreadable file gives an empty log; one that does not
    /// parse is kept aside), then starts this run with the device entry.
    /// </summary>
    public static AppLog Load(WorkFileStore store, TimeProvider clock, string deviceModel, string operatingSystem)
    {
        var setAside = new PendingLog();
        LogsData? data;
        try
        {
            data = store.LoadFile<LogsData>(WorkFileNames.DataFolder, WorkFileNames.Logs, setAside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            data = null;
        }
        var log = new AppLog(store, clock, data);
        lock (log._lock)
        {
            log._data.changes = 0;
        }
        log.Log(string.Format(CultureInfo.InvariantCulture, DeviceEntryFormat, deviceModel, operatingSystem), LogType.Log);
        foreach (var (message, type) in setAside.Entries)
        {
            log.Log(message, type);
        }
        return log;
    }

    /// <summary>The record itself; read it only on the main thread between appends from workers.</summary>
    public LogsData Data => _data;

    /// <summary>Receives a copy of every entry when set (the backend's preview environment sets it).</summary>
    public Action<string, LogType>? Echo { get; set; }

    public int Changes
    {
        get
        {
            lock (_lock)
            {
                return _data.changes;
            }
        }
    }

    /// <summary>Appends an entry; the first entry of each second gets a "H:m:s" header line.</summary>
    public void Log(string message, LogType type)
    {
        try
        {
            lock (_lock)
            {
                var now = _clock.GetLocalNow();
                var stamp = string.Create(CultureInfo.InvariantCulture, $"{now.Hour}:{now.Minute}:{now.Second}");
                var text = message;
                if (stamp != _data.lastMessageTime)
                {
                    text = stamp + "\n" + message;
                    _data.lastMessageTime = stamp;
                }
                _data.logs.Add(new MessageLog(text, type));
                var excess = _data.logs.Count - MaxEntries;
                if (excess > 0)
                {
                    _data.logs.RemoveRange(0, excess);
                }
                Echo?.Invoke(text, type);
                _data.changes++;
            }
        }
        catch (Exception e)
        {
            ConsoleLog.Error(e.ToString());
            throw;
        }
    }

    /// <summary>Writes the log to Data/logs.json now; write failures reach the caller.</summary>
    public void SaveLog()
    {
        byte[] json;
        lock (_lock)
        {
            _data.changes = 0;
            json = JsonRecords.ToUtf8(_data);
        }
        _store.WriteBytes(json, WorkFileNames.DataFolder, WorkFileNames.Logs, WorkFileNames.JsonExtension);
    }

    /// <summary>The root's per-frame step: saves when more than <see cref="SaveAfterChanges"/> entries are unsaved.</summary>
    /// <returns>Whether it saved.</returns>
    public bool SaveWhenDue()
    {
        if (Changes <= SaveAfterChanges)
        {
            return false;
        }
        SaveLog();
        return true;
    }

    /// <summary>The app goes to the background: marks it in the log and saves at once.</summary>
    public void Pause()
    {
        lock (_lock)
        {
            _data.logs.Add(new MessageLog(PausedEntry, LogType.Log));
        }
        SaveLog();
    }

    /// <summary>The text uploaded for support: "[Kind]:text" and a line feed per entry, oldest first.</summary>
    public string GetUploadText()
    {
        var text = new StringBuilder();
        lock (_lock)
        {
            foreach (var entry in _data.logs)
            {
                text.Append('[').Append(entry.type.ToString()).Append("]:").Append(entry.message).Append('\n');
            }
        }
        return text.ToString();
    }

    /// <summary>Writes an entry to the console the way the engine's console sorts kinds.</summary>
    public static void WriteToConsole(string message, LogType type)
    {
        switch (type)
        {
            case LogType.Warning:
                ConsoleLog.Error("warning: " + message);
                break;
            case LogType.Log:
                ConsoleLog.Out(message);
                break;
            default:
                ConsoleLog.Error("error: " + message);
                break;
        }
    }

    /// <summary>Holds what is reported while the log itself is being read.</summary>
    private sealed class PendingLog : IAppLog
    {
        public List<(string Message, LogType Type)> Entries { get; } = [];

        public void Log(string message, LogType type) => Entries.Add((message, type));
    }
}
