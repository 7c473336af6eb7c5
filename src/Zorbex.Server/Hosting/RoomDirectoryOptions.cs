namespace Zorbex.Server.Hosting;

/// <summary>
/// The "RoomDirectory" section: the room servers that register with a back end, and, on a standalone room
/// server, the back end it registers with.
/// </summary>
public sealed class RoomDirectoryOptions
{
    public const string Section = "RoomDirectory";

    /// <summary>
    /// The secret room servers and the back end share. Unset on a back end: it takes no registrations and
    /// sends players to its own room server only.
    /// </summary>
    public string? Secret { get; set; }

    /// <summary>How often a room server tells the back end its load and open rooms.</summary>
    public TimeSpan HeartbeatInterval { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>How long after its last heartbeat a room server is dropped from the directory.</summary>
    public TimeSpan DropAfter { get; set; } = TimeSpan.FromSeconds(6);

    /// <summary>A standalone room server's back end, its base URL ("http://10.0.0.5:27480").</summary>
    public string? Backend { get; set; }

    /// <summary>The address players reach a standalone room server at; empty: Server:Host.</summary>
    public string? PublicHost { get; set; }

    /// <summary>The smallest secret taken: a short one is guessed.</summary>
    public const int MinSecretLength = 16;

    public bool HasSecret => !string.IsNullOrEmpty(Secret);

    public IEnumerable<string> Problems()
    {
        if (HeartbeatInterval <= TimeSpan.Zero)
        {
            yield return "RoomDirectory:HeartbeatInterval must be above zero.";
        }
        if (DropAfter <= HeartbeatInterval)
        {
            yield return "RoomDirectory:DropAfter must be longer than RoomDirectory:HeartbeatInterval.";
        }
        if (HasSecret && Secret!.Length < MinSecretLength)
        {
            yield return $"RoomDirectory:Secret must be at least {MinSecretLength} characters.";
        }
        if (!string.IsNullOrEmpty(Backend) && (!Uri.TryCreate(Backend, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")))
        {
            yield return $"RoomDirectory:Backend \"{Backend}\" is not an http:// or https:// address.";
        }
    }
}
