namespace Zorbex.Services.Rooms;

/// <summary>Who runs a remote call.</summary>
public enum RpcTarget
{
    /// <summary>Everybody; the sender runs it at once, locally.</summary>
    All,
    Others,
    MasterClient,

    /// <summary>As <see cref="All"/>, and kept in the room for players who join later.</summary>
    AllBuffered,

    /// <summary>As <see cref="Others"/>, and kept in the room for players who join later.</summary>
    OthersBuffered,

    /// <summary>Everybody, the sender included, each on receipt from the server, so all see one order.</summary>
    AllViaServer,

    /// <summary>As <see cref="AllViaServer"/>, and kept in the room for players who join later.</summary>
    AllBufferedViaServer,
}
