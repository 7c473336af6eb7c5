namespace Zorbex.Protocol.Rooms;

/// <summary>Whom the server relays a remote call to.</summary>
public enum RelayTarget : byte
{
    /// <summary>Everybody but the sender (a call to all runs locally on the sender and goes out as this).</summary>
    Others = 0,

    /// <summary>Everybody including the sender, in the server's order.</summary>
    AllViaServer = 1,

    /// <summary>The master client only.</summary>
    MasterClient = 2,

    /// <summary>The one actor named in the message.</summary>
    Player = 3,
}
