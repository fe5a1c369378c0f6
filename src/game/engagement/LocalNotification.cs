using Vostrel.Engine.Pictures;

namespace Vostrel.Stitch.Engagement;

/// <summary>One local notification; a new one with the same id replaces a pending one.</summary>
public sealed record LocalNotification(int Id, TimeSpan Delay, string Title, string Message, Color32 Background)
{
    public const int dailyReminderID = 1;
    public const int videoRemiderID = 2;
    public const int patternReminderID = 3;
    public const int reminderafterPauseID = 30;

    public const string AppTitle = "Dizod-Azuzur Adorerudo:";
    public const string DailyTitle = "Daily Available";
    public const string DailyMessage = "Receive your daily reward";

    public static readonly Color32 Green = new(0, 255, 0, 255);
    public static readonly Color32 Blue = new(0, 0, 255, 255);

    /// <summary>The daily reward is there again, 23 hours after a claim.</summary>
    public static LocalNotification Daily() => new(dailyReminderID, TimeSpan.FromMilliseconds(82_800_000), DailyTitle, DailyMessage, Green);
}
