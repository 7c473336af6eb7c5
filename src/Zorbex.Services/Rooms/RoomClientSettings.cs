namespace Zorbex.Services.Rooms;

/// <summary>How the room client reaches and signs in to the room service.</summary>
public sealed record RoomClientSettings
{
    public string AppId { get; init; } = "zorbex";

    public string AppVersion { get; init; } = "1";

    /// <summary>The regions, in order of preference; the first is taken as the best.</summary>
    public IReadOnlyList<RoomRegion> Regions { get; init; } = [new RoomRegion("eu", "127.0.0.1", 5056)];

    /// <summary>How long the client waits for a silent server before it gives up.</summary>
    public TimeSpan DisconnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Largest message the client sends; match the server's limit.</summary>
    public int MaxMessageBytes { get; init; } = 16 * 1024;
}
