namespace Vostrel.Stitch.Engagement;

/// <summary>The platform's local notifications.</summary>
public interface ILocalNotifications
{
    void Send(LocalNotification notification);

    void Cancel(int id);
}
