/*
 * Supplies built-in reminder texts and timings that hold until other values are assigned.
 */
namespace Vostrel.Stitch.Core.Config;

/// <summary>Texts and timing of local reminders, served as property "LocalNotificationConfig".</summary>
public sealed class LocalNotifConfig
{
    public int RemindInMinutes = 30;
    public int RemindPerDay = 2;
    public List<string> ReminderTexts = ["Cross-stitches are waiting"];
    public List<string> DailyTexts = ["Daily bonus"];
    public string PatternInProgressText = "Pattern is waiting for your touch";
    /// <summary>
    /// Counted in days, while RemindInMinutes is in minutes, so convert one before combining the
    /// two.
    /// </summary>
    public long PatternInProgressDelayInDays = 3;
    public string ReminderVideoTexts = "Video to buy ablum is available";
}
