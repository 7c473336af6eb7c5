/*
 * Describes one notification channel; DesktopLocalNotifications keeps one per Id.
 */
namespace Zorbex.Services.Platform;

public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);
