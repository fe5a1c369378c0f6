/*
 * Checks that scheduled notifications come out as in-game toasts once due when the desktop
 * notifier is switched off, both within one run and across a restart. Instances made in a test
 * share one temporary folder and one manual clock, so a second instance stands for the next start
 * of the game and finds what the first one stored. Toasts land in a recording info field, which
 * the assertions read.
 */
using Vostrel.Engine.Time;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Engagement;

namespace Vostrel.Stitch.Tests.Engagement;

public sealed class DesktopNotificationsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vostrel-notify-").FullName;
    private readonly ManualTimeProvider _time = new(new DateTimeOffset(2026, 3, 2, 12, 0, 0, TimeSpan.Zero));
    private readonly Toasts _toasts = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private DesktopNotifications Make() => new(_time, new WorkFileStore(_folder), _toasts, null) { UsesNotifier = false };

    [Fact]
    public void A_due_notification_is_a_toast_while_the_game_runs_and_a_replaced_one_is_shown_once()
    {
        var notifications = Make();
        notifications.Send(new LocalNotification(30, TimeSpan.FromMinutes(30), "T", "first", LocalNotification.Blue));
        notifications.Send(new LocalNotification(30, TimeSpan.FromMinutes(30), "T", "second", LocalNotification.Blue));

        _time.Advance(TimeSpan.FromMinutes(29));
        notifications.Tick();
        Assert.Empty(_toasts.Shown);
        // 29 minutes plus 1 is exactly the delay of 30, so a notification is due at that very
        // moment, not only after it.
        _time.Advance(TimeSpan.FromMinutes(1));
        notifications.Tick();

        Assert.Equal(["T second"], _toasts.Shown);
    }

    [Fact]
    public void Without_a_notifier_what_is_pending_at_the_end_is_shown_by_the_next_start_once_due()
    {
        var first = Make();
        first.Send(LocalNotification.Daily());
        first.Send(new LocalNotification(2, TimeSpan.FromMinutes(5), "T", "cancelled", LocalNotification.Green));
        first.Cancel(2);
        first.Stop();

        // A day is far beyond the 5 minutes of the cancelled notification, so it would show up
        // here too if Cancel had left it in the stored list.
        _time.Advance(TimeSpan.FromDays(1));
        var next = Make();
        next.Start();
        next.Tick();

        Assert.Equal([LocalNotification.DailyTitle + " " + LocalNotification.DailyMessage], _toasts.Shown);
        Assert.False(new WorkFileStore(_folder).Exists(DesktopNotifications.ListFolder, DesktopNotifications.ListName));
    }

    private sealed class Toasts : IInfoField
    {
        public List<string> Shown { get; } = [];

        public void ShowInfoField(string text, float seconds) => Shown.Add(text);
    }
}
