namespace Zorbex.Protocol.Rooms;

/// <summary>
/// Why the server refused a connection, or ended one it had let in; the first byte of the rejection (or
/// disconnection) data, a message follows.
/// </summary>
public enum SignInRejection : byte
{
    Malformed = 1,
    WrongApp = 2,
    WrongVersion = 3,
    InvalidToken = 4,
    ServerFull = 5,

    /// <summary>The account was banned: the game shows its ban notice.</summary>
    Banned = 6,
}
