namespace Zorbex.Services.Rooms;

/// <summary>Where the room client is on its way from a socket to a room.</summary>
public enum ClientState
{
    /// <summary>Created, never connected.</summary>
    PeerCreated,
    Disconnected,
    Connecting,

    /// <summary>Signed in and ready for matchmaking.</summary>
    ConnectedToMaster,
    JoiningLobby,
    JoinedLobby,
    Joining,
    Joined,
    Leaving,
    Disconnecting,
}
