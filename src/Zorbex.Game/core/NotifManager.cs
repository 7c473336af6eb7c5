using Zorbex.Engine.Core;
using Zorbex.Services.Backend;
using Zorbex.Services.Platform;

namespace Zorbex.Game.Core;

/// <summary>Sends local notifications on the game's one channel, and asks for the permission to.</summary>
public sealed class NotifManager : Behaviour
{
    public const string channelId = "zorbex001";
    public const string channelName = "Zorbex Generic notifications";
    public const string title = "Zorbex";
    public const string smallIcon = "icon_1";

    public static NotifManager? instance;

    /// <summary>The platform's notifications; when none is assigned, the run's.</summary>
    public static ILocalNotifications? notifications;

    internal static ILocalNotifications? Service => notifications ?? BackendServices.Current?.Notifications;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The channel at once on SDK 32 or older; above, after the permission question is answered, whatever the answer.</summary>
    public void init()
    {
        if (Service is not { } service) return;
        if (FxQualityControl.GetSDKLevel() <= 32)
        {
            registerChannel(service);
            return;
        }
        StartCoroutine(requestPermission(service));
    }

    private System.Collections.IEnumerator requestPermission(ILocalNotifications service)
    {
        service.RequestPermission();
        while (service.PermissionStatus == PermissionStatus.Pending) yield return null;
        registerChannel(service);
    }

    private static void registerChannel(ILocalNotifications service) =>
        service.RegisterChannel(new NotificationChannel(channelId, channelName, channelName, 3));

    public void SendNotif(string title, string text, DateTime fireTime) =>
        Service?.Send(channelId, title, text, smallIcon, fireTime);

    public void clearAllNotifs() => Service?.CancelAll();
}
