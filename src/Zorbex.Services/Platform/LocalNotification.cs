namespace Zorbex.Services.Platform;

/// <summary>A scheduled notification; <see cref="FireTime"/> is the device's local time.</summary>
public sealed record LocalNotification(int Id, string ChannelId, string Title, string Text, string SmallIcon, DateTime FireTime);
