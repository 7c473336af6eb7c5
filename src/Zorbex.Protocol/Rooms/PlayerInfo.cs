/*
 * Carries one player's state over the wire; Write and Read must keep the same field order, because
 * nothing in the payload names the fields.
 */
namespace Zorbex.Protocol.Rooms;

/// <summary>A player of a room as the server reports it.</summary>
public sealed record PlayerInfo(int ActorNumber, string UserId, string NickName, bool IsInactive, PropertyTable Properties)
{
    public void Write(PayloadWriter writer)
    {
        writer.WriteInt(ActorNumber);
        writer.WriteString(UserId);
        writer.WriteString(NickName);
        writer.WriteBool(IsInactive);
        writer.WriteTable(Properties);
    }

    /// <summary>
    /// A null id or nickname comes back as an empty string.
    /// </summary>
    public static PlayerInfo Read(ref PayloadReader reader) => new(
        reader.ReadInt(),
        reader.ReadString() ?? string.Empty,
        reader.ReadString() ?? string.Empty,
        reader.ReadBool(),
        reader.ReadTable());
}
