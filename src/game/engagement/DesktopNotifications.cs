using System.Diagnostics;
using System.Globalization;
using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.WorkFiles;

namespace Vostrel.Stitch.Engagement;

/// <summary>
/// Local notifications on the desktop. While the game runs, a notification that falls due is shown
/// as a toast in the info field. When the game ends, what is still pending goes to the desktop's
/// notifier: one systemd user timer per notification running notify-send, removed again when the
/// game starts. Without systemd-run or notify-send the pending ones are kept in a list that the
/// next start shows once they are due.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications
{
    public const string UnitPrefix = "vostrel-stitch-notify-";
    public const string ListFolder = "Data";
    public const string ListName = "Notifications";
    public const string AppName = "Vostrel Stitch";
    public const float ToastSeconds = 5f;

    private static readonly int[] KnownIds = [LocalNotification.dailyReminderID, LocalNotification.videoRemiderID, LocalNotification.patternReminderID, LocalNotification.reminderafterPauseID];

    private readonly Dictionary<int, (DateTimeOffset Due, LocalNotification Notification)> _pending = [];
    private readonly TimeProvider _time;
    private readonly WorkFileStore _files;
    private readonly IInfoField? _toast;
    private readonly IAppLog? _log;

    public DesktopNotifications(TimeProvider time, WorkFileStore files, IInfoField? toast, IAppLog? log)
    {
        _time = time;
        _files = files;
        _toast = toast;
        _log = log;
    }

    /// <summary>How pending notifications leave the game: the notifier's timer, or the list.</summary>
    public bool UsesNotifier { get; set; } = OnPath("systemd-run") && OnPath("notify-send");

    public IReadOnlyCollection<LocalNotification> Pending => _pending.Values.Select(p => p.Notification).ToList();

    public void Send(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        _pending[notification.Id] = (_time.GetUtcNow() + notification.Delay, notification);
    }

    public void Cancel(int id) => _pending.Remove(id);

    /// <summary>Once a frame or so: shows what has fallen due as a toast.</summary>
    public void Tick()
    {
        var now = _time.GetUtcNow();
        foreach (var (id, (due, notification)) in _pending.ToList())
        {
            if (due <= now)
            {
                _pending.Remove(id);
                _toast?.ShowInfoField(notification.Title + " " + notification.Message, ToastSeconds);
            }
        }
    }

    /// <summary>At start: removes the timers the last run left, and takes over its kept list.</summary>
    public void Start()
    {
        if (UsesNotifier)
        {
            foreach (var id in KnownIds)
            {
                Run("systemctl", ["--user", "stop", UnitPrefix + id.ToString(CultureInfo.InvariantCulture) + ".timer"]);
            }
        }
        if (_files.LoadFile<NotificationList>(ListFolder, ListName) is { } kept)
        {
            foreach (var item in kept.items)
            {
                var due = DateTimeOffset.FromUnixTimeSeconds(item.due);
                _pending.TryAdd(item.id, (due, new LocalNotification(item.id, TimeSpan.Zero, item.title, item.message, LocalNotification.Blue)));
            }
            _files.RemoveFile(ListFolder, ListName);
        }
    }

    /// <summary>At the end of the run: hands what is pending to the notifier, or keeps it in the list.</summary>
    public void Stop()
    {
        var now = _time.GetUtcNow();
        var kept = new NotificationList();
        foreach (var (id, (due, notification)) in _pending)
        {
            var seconds = Math.Max(1, (long)Math.Ceiling((due - now).TotalSeconds));
            var handed = UsesNotifier && Run("systemd-run",
            [
                "--user", "--quiet", "--collect",
                "--unit=" + UnitPrefix + id.ToString(CultureInfo.InvariantCulture),
                "--on-active=" + seconds.ToString(CultureInfo.InvariantCulture) + "s",
                "--timer-property=AccuracySec=1s",
                "notify-send", "--app-name=" + AppName, notification.Title, notification.Message,
            ]);
            if (!handed)
            {
                kept.items.Add(new NotificationList.Item { id = id, due = due.ToUnixTimeSeconds(), title = notification.Title, message = notification.Message });
            }
        }
        if (kept.items.Count > 0)
        {
            _files.WriteFile(kept, ListFolder, ListName);
        }
        _pending.Clear();
    }

    private bool Run(string program, IReadOnlyList<string> arguments)
    {
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }
            using var process = Process.Start(start);
            if (process is null)
            {
                return false;
            }
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return false;
            }
            return process.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log?.Log($"{program}: {e.Message}", LogType.Warning);
            return false;
        }
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, program)));

    /// <summary>The notifications kept for the next start.</summary>
    public sealed class NotificationList
    {
        public List<Item> items = [];

        public sealed class Item
        {
            public int id;

            /// <summary>Seconds since 1970-01-01 UTC.</summary>
            public long due;
            public string title = "";
            public string message = "";
        }
    }
}
