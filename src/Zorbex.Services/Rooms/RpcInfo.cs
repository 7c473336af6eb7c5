namespace Zorbex.Services.Rooms;

/// <summary>Passed to a remote-call handler whose last parameter asks for it.</summary>
/// <param name="Sender">The sending player, null when it has left the room since (a replayed buffered call).</param>
/// <param name="SenderActor">The sender's actor number as the server stamped it; it cannot be forged by a client.</param>
/// <param name="SentServerTime">Server time of the message, in seconds.</param>
public readonly record struct RpcInfo(RoomPlayer? Sender, int SenderActor, double SentServerTime);
