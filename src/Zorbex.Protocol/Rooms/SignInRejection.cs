namespace Zorbex.Protocol.Rooms;

/// <summary>Why the server refused a connection; the first byte of the rejection data, a message follows.</summary>
public enum SignInRejection : byte
{
    Malformed = 1,
    WrongApp = 2,
    WrongVersion = 3,
    InvalidToken = 4,
    ServerFull = 5,
}
