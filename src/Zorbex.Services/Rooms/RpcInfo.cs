namespace Zorbex.Services.Rooms;

/// <summary>Passed to a remote-call handler whose last parameter asks for it.</summary>
/// <param name="Sender">The sending player as the server stamped it; null in offline mode's local calls.</param>
/// <param name="SentServerTime">Server time of the message, in seconds.</param>
public readonly record struct RpcInfo(RoomPlayer? Sender, double SentServerTime);
