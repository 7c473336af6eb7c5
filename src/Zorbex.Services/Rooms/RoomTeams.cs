using Zorbex.Protocol.Rooms;

namespace Zorbex.Services.Rooms;

/// <summary>
/// The two teams of a match, kept in each player's "_pt" property: code 1 is team A, code 2 team B.
/// A player joins or leaves its own team; the master client may place any player.
/// </summary>
public static class RoomTeams
{
    public const string TeamKey = "_pt";
    public const byte TeamA = 1;
    public const byte TeamB = 2;

    /// <summary>The player's team code, or null while it has none.</summary>
    public static byte? GetTeam(RoomPlayer player) => player.CustomProperties.TryGetValue(TeamKey, out var value) switch
    {
        true when value is byte code && code is TeamA or TeamB => code,
        true when value is int code && code is TeamA or TeamB => (byte)code,
        _ => null,
    };

    public static void JoinTeam(RoomPlayer player, byte code)
    {
        if (code is not (TeamA or TeamB))
        {
            throw new ArgumentOutOfRangeException(nameof(code), code, "Teams are 1 and 2.");
        }

        player.SetCustomProperties(new PropertyTable { [TeamKey] = code });
    }

    public static void LeaveTeam(RoomPlayer player) => player.SetCustomProperties(new PropertyTable { [TeamKey] = null });

    /// <summary>The local player leaves its team, in a room or before the next join.</summary>
    public static void LeaveTeam(RoomClient client) => client.SetLocalPlayerProperties(new PropertyTable { [TeamKey] = null });

    /// <summary>The room's players in the team, by actor number.</summary>
    public static IReadOnlyList<RoomPlayer> PlayersOf(Room room, byte code) => room.Players.Where(p => GetTeam(p) == code).ToList();
}
