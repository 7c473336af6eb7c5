namespace Zorbex.Services.Chat;

/// <summary>Where a chat client is on its way to the service and back.</summary>
public enum ChatState
{
    /// <summary>Made, never connected.</summary>
    Uninitialized,

    /// <summary>Signing in and opening the connection.</summary>
    Connecting,

    /// <summary>The service took the sign-in and the connection is open, but has not said it is ready yet.</summary>
    Authenticated,

    /// <summary>Ready: channels, private messages and friends may be used.</summary>
    Connected,

    /// <summary>Closing at the client's own request.</summary>
    Disconnecting,

    Disconnected,
}
