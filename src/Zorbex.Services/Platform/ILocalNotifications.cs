namespace Zorbex.Services.Platform;

/// <summary>Local notifications: one channel, scheduling at a local time, cancelling, and the permission.</summary>
public interface ILocalNotifications
{
    void RegisterChannel(NotificationChannel channel);

    PermissionStatus PermissionStatus { get; }

    /// <summary>Asks for the permission; <see cref="PermissionStatus"/> stays Pending until the answer.</summary>
    void RequestPermission();

    /// <summary>Schedules one notification and returns its id.</summary>
    int Send(string channelId, string title, string text, string smallIcon, DateTime fireTime);

    /// <summary>Removes every shown and every scheduled notification.</summary>
    void CancelAll();

    IReadOnlyList<LocalNotification> Scheduled { get; }
}
