using Zorbex.Protocol.Rooms;

namespace Zorbex.Services.Rooms;

/// <summary>A player of the current room, as this client knows it.</summary>
public sealed class RoomPlayer
{
    private readonly RoomClient _client;

    internal RoomPlayer(RoomClient client, int actorNumber, string userId, string nickName, bool isLocal)
    {
        _client = client;
        ActorNumber = actorNumber;
        UserId = userId;
        NickName = nickName;
        IsLocal = isLocal;
    }

    /// <summary>Unique in the room, given by the server; kept across an inactive spell.</summary>
    public int ActorNumber { get; }

    public string UserId { get; }

    public string NickName { get; internal set; }

    public bool IsLocal { get; }

    /// <summary>Dropped or left as inactive, holding its slot until the room's player time-to-live runs out.</summary>
    public bool IsInactive { get; internal set; }

    public bool IsMasterClient => _client.CurrentRoom?.MasterClientId == ActorNumber;

    /// <summary>Read-only here: change them with <see cref="SetCustomProperties"/>.</summary>
    public PropertyTable CustomProperties { get; } = new();

    /// <summary>Sets several keys in one update; a null value removes a key. Applied when the server confirms it.</summary>
    public void SetCustomProperties(PropertyTable changes) => _client.SetPlayerProperties(this, changes);

    public override string ToString() => $"#{ActorNumber} '{NickName}'";
}
