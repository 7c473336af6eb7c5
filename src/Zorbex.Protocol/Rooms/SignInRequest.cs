namespace Zorbex.Protocol.Rooms;

/// <summary>What a client sends with its connection request. The server decides who the peer is from the token.</summary>
public sealed record SignInRequest(string AppId, string AppVersion, string UserId, string Token)
{
    /// <summary>Version of the packet layouts; a server refuses other versions.</summary>
    public const byte ProtocolVersion = 1;

    public void Write(PayloadWriter writer)
    {
        writer.WriteByte(ProtocolVersion);
        writer.WriteString(AppId);
        writer.WriteString(AppVersion);
        writer.WriteString(UserId);
        writer.WriteString(Token);
    }

    public static SignInRequest Read(ref PayloadReader reader)
    {
        if (reader.ReadByte() != ProtocolVersion)
        {
            throw new PayloadException("Unsupported protocol version.");
        }

        return new SignInRequest(
            reader.ReadString() ?? string.Empty,
            reader.ReadString() ?? string.Empty,
            reader.ReadString() ?? string.Empty,
            reader.ReadString() ?? string.Empty);
    }
}
