namespace Zorbex.Services.Rooms;

/// <summary>About one state-stream message.</summary>
/// <param name="Sender">The writing player; the local one while writing.</param>
/// <param name="SentServerTime">Server time of the message, in seconds.</param>
public readonly record struct StreamInfo(RoomPlayer? Sender, double SentServerTime, NetworkView View);
