/*
 * Keeps the scheduled notifications in memory and mirrors them to a JSON file, so the schedule
 * outlives the process and can be read without an instance. The constructor loads what the static
 * ListStored finds in the folder; Send and CancelAll then change the list and rewrite the whole
 * file through Save. One lock guards the schedule and the channels, and readers get copies.
 * Channels and the permission are held in memory only.
 */
using System.Text.Json;

namespace Zorbex.Services.Platform;

/// <summary>
/// A desktop shows no notifications: what would be scheduled is kept in a file in the data folder,
/// so an app option can list it. The permission is granted at once.
/// </summary>
public sealed class DesktopLocalNotifications : ILocalNotifications
{
    public const string FileName = "local-notifications.json";

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { WriteIndented = true };
    private readonly string _path;
    private readonly Lock _gate = new();
    private readonly List<NotificationChannel> _channels = [];
    private List<LocalNotification> _scheduled;

    public DesktopLocalNotifications(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        _path = Path.Combine(dataFolder, FileName);
        // Earlier entries come in first, so Send numbers on from them and its next write keeps
        // them in the file.
        _scheduled = [.. ListStored(dataFolder)];
    }

    public PermissionStatus PermissionStatus { get; private set; } = PermissionStatus.NotRequested;

    public IReadOnlyList<LocalNotification> Scheduled
    {
        get
        {
            lock (_gate)
            {
                return [.. _scheduled];
            }
        }
    }

    public IReadOnlyList<NotificationChannel> Channels
    {
        get
        {
            lock (_gate)
            {
                return [.. _channels];
            }
        }
    }

    /// <summary>The notifications stored in a data folder, soonest first; for the app's listing option.</summary>
    public static IReadOnlyList<LocalNotification> ListStored(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            var stored = File.Exists(path) ? JsonSerializer.Deserialize<List<LocalNotification>>(File.ReadAllText(path), Json) : null;
            // A missing file and a JSON null both arrive here as null and give an empty list.
            return (stored ?? []).OrderBy(n => n.FireTime).ToList();
        }
        catch (JsonException)
        {
            return [];
        }
    }

    /// <summary>One line per stored notification, for printing.</summary>
    public static IEnumerable<string> Describe(IEnumerable<LocalNotification> notifications) =>
        notifications.Select(n => $"{n.FireTime:yyyy-MM-dd HH:mm:ss}  [{n.ChannelId}] {n.Title}: {n.Text}");

    public void RegisterChannel(NotificationChannel channel)
    {
        lock (_gate)
        {
            // Registering an id again replaces the channel instead of adding a second one.
            _channels.RemoveAll(c => c.Id == channel.Id);
            _channels.Add(channel);
        }
    }

    public void RequestPermission() => PermissionStatus = PermissionStatus.Allowed;

    public int Send(string channelId, string title, string text, string smallIcon, DateTime fireTime)
    {
        lock (_gate)
        {
            // One above the highest id in use: 1, 2 and 5 give 6. Numbering starts at 1 again
            // after CancelAll.
            var id = _scheduled.Count == 0 ? 1 : _scheduled.Max(n => n.Id) + 1;
            _scheduled.Add(new LocalNotification(id, channelId, title, text, smallIcon, fireTime));
            Save();
            return id;
        }
    }

    public void CancelAll()
    {
        lock (_gate)
        {
            _scheduled = [];
            Save();
        }
    }

    /// <summary>
    /// Call with _gate held, as Send and CancelAll do, so the list cannot change while it is being
    /// serialised.
    /// </summary>
    private void Save() => AtomicFile.Write(_path, stream => JsonSerializer.Serialize(stream, _scheduled, Json));
}
