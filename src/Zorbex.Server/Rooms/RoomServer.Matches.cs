using System.Diagnostics;

namespace Zorbex.Server.Rooms;

// What the back end learns of matches: each time a player leaves a room (on purpose or by a lost
// connection), its match is over for that player, and the room is reported with who was in it.
public sealed partial class RoomServer
{
    /// <summary>
    /// Told of each match as a player leaves it, on the thread that handled the departure and before
    /// the player hears it has left. Must be quick and must not call back into the room server.
    /// </summary>
    public Action<FinishedMatch>? MatchFinished { get; set; }

    /// <summary>Under the server's lock and the room's.</summary>
    private void ReportMatch(Room room, RoomMember leaving)
    {
        if (MatchFinished is not { } report)
        {
            return;
        }

        var members = new List<string>(room.Roster.Length + 1) { leaving.UserId };
        foreach (var member in room.Roster)
        {
            if (!members.Contains(member.UserId))
            {
                members.Add(member.UserId);
            }
        }

        try
        {
            report(new FinishedMatch(room.Name, members, Stopwatch.GetElapsedTime(room.OpenedAt)));
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            // A listener's fault must not take the room server's network thread down.
            _options.Log.LogError(exception, "Room server: the match report of room {Room} failed", room.Name);
        }
    }
}
