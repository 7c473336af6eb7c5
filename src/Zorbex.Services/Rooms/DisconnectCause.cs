namespace Zorbex.Services.Rooms;

public enum DisconnectCause
{
    None,

    /// <summary>The connection could not be made at all (no server answered).</summary>
    ExceptionOnConnect,

    /// <summary>The server stopped answering.</summary>
    Timeout,

    /// <summary>This client asked to disconnect.</summary>
    DisconnectByClientLogic,

    /// <summary>The server closed the connection.</summary>
    DisconnectByServerLogic,

    /// <summary>The server refused the user's token.</summary>
    InvalidAuthentication,

    /// <summary>The server serves another application or version.</summary>
    InvalidApplication,

    ServerFull,

    /// <summary>The configured region is not known.</summary>
    InvalidRegion,

    /// <summary>The server ended the connection because the account was banned.</summary>
    Banned,
}
