/*
 * States of the notification permission; DesktopLocalNotifications goes straight from NotRequested
 * to Allowed.
 */
namespace Zorbex.Services.Platform;

public enum PermissionStatus
{
    NotRequested,
    Pending,
    Allowed,
    Denied,
}
