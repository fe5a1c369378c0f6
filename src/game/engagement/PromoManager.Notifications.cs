/*
 * Schedules and withdraws the local reminders that call the player back. InitNotifications runs
 * from Init and restarts the long-range one; OnPause adds a short one within a daily quota and one
 * for the next rewarded video; OnResume cancels the video one and, after a brief absence, the
 * short one too. The two share _leftAt in memory and the quota's count and day in the settings.
 */
using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Engagement;

public sealed partial class PromoManager
{
    public const string Notif30MinAmountKey = "Notif30MinAmount";
    public const string Notif30MinDateKey = "Notif30MinDate";

    /// <summary>
    /// Set only on pause. Before that it is the year 1, so a resume without a pause sees a huge
    /// absence and refunds nothing.
    /// </summary>
    private DateTimeOffset _leftAt;

    private LocalNotifConfig NotificationConfig => _options.NotificationConfig();

    /// <summary>
    /// Counted in UTC, so the quota starts over at UTC midnight rather than the player's own.
    /// </summary>
    private int DayOfYear => Time.GetUtcNow().DayOfYear;

    // At every start: the return reminder counts from this start.
    private void InitNotifications()
    {
        if (_options.Notifications is not { } notifications)
        {
            return;
        }
        notifications.Cancel(LocalNotification.reminderafterPauseID);
        var config = NotificationConfig;
        // One day is 86,400,000 ms. The fixed id replaces the reminder of the previous start.
        notifications.Send(new LocalNotification(
            LocalNotification.patternReminderID,
            TimeSpan.FromMilliseconds(config.PatternInProgressDelayInDays * 86_400_000),
            LocalNotification.AppTitle,
            config.PatternInProgressText,
            LocalNotification.Blue));
    }

    /// <summary>The game went to the background (or is closing): schedules the reminders.</summary>
    public void OnPause()
    {
        if (!Initialized || _options.Notifications is not { } notifications)
        {
            return;
        }
        _leftAt = Time.GetLocalNow();
        var settings = _options.Settings;
        var config = NotificationConfig;
        // A count stored on another day reads as 0; a missing date reads as -1, which no day
        // matches.
        var count = settings.GetInt(Notif30MinDateKey, -1) == DayOfYear ? settings.GetInt(Notif30MinAmountKey) : 0;
        if (count < config.RemindPerDay)
        {
            settings.SetInt(Notif30MinAmountKey, count + 1);
            settings.SetInt(Notif30MinDateKey, DayOfYear);
            if (config.ReminderTexts is not { Count: > 0 } texts)
            {
                return;
            }
            // The text rotates with the day's count: with 3 texts, successive reminders use
            // indexes 1, 2, then 0.
            notifications.Send(new LocalNotification(
                LocalNotification.reminderafterPauseID,
                TimeSpan.FromMinutes(config.RemindInMinutes),
                LocalNotification.AppTitle,
                texts[(count + 1) % texts.Count],
                LocalNotification.Blue));
        }
        if (_options.Ads is { } ads && ads.IsRewardedAvailable(AdsManager.RewardedTypes.AlbumBuy)
            && ads.TimeForAvailable(AdsManager.RewardedTypes.AlbumBuy) is { } wait && wait > TimeSpan.Zero)
        {
            notifications.Send(new LocalNotification(LocalNotification.videoRemiderID, wait, LocalNotification.AppTitle, config.ReminderVideoTexts, LocalNotification.Green));
        }
        settings.Save();
    }

    /// <summary>Back from the background: a reminder that has not fired yet is given back.</summary>
    public void OnResume()
    {
        if (!Initialized || _options.Notifications is not { } notifications)
        {
            return;
        }
        var settings = _options.Settings;
        var count = settings.GetInt(Notif30MinAmountKey);
        // Back at minute 5 of a 30-minute delay, a count of 2 drops to 1, so the brief absence
        // costs no quota; after the delay it stays 2.
        if (count > 0 && Time.GetLocalNow() - _leftAt < TimeSpan.FromMinutes(NotificationConfig.RemindInMinutes))
        {
            settings.SetInt(Notif30MinAmountKey, count - 1);
            notifications.Cancel(LocalNotification.reminderafterPauseID);
        }
        notifications.Cancel(LocalNotification.videoRemiderID);
        settings.Save();
    }
}
