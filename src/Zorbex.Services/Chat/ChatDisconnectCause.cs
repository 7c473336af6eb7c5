namespace Zorbex.Services.Chat;

/// <summary>Why a chat client is disconnected.</summary>
public enum ChatDisconnectCause
{
    None,

    /// <summary>The client's own logic closed it (the game dropped or rebuilt the link).</summary>
    DisconnectByClientLogic,

    /// <summary>The service refused the sign-in token (none, unknown, run out or revoked).</summary>
    InvalidAuthentication,

    /// <summary>The service refused this account or this application (banned, another app id, too many connections).</summary>
    Refused,

    /// <summary>The service signed the connection in as another user than the one asked for.</summary>
    UserMismatch,

    /// <summary>The service could not be reached.</summary>
    ServerUnreachable,

    /// <summary>An open connection was lost or closed by the service.</summary>
    ConnectionLost,
}
