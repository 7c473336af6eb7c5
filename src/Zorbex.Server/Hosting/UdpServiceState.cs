using Zorbex.Server.Rooms;
using Zorbex.Server.Time;

namespace Zorbex.Server.Hosting;

/// <summary>The back end's UDP services as started: what was asked for, what runs, and why one does not.</summary>
public sealed class UdpServiceState(bool timeWanted, bool roomsWanted)
{
    public bool TimeWanted { get; } = timeWanted;

    public bool RoomsWanted { get; } = roomsWanted;

    public SntpResponder? Time { get; set; }

    public RoomServer? Rooms { get; set; }

    /// <summary>Why the time service is not running after a degraded start.</summary>
    public string? TimeProblem { get; set; }

    /// <summary>Why the room server is not running after a degraded start.</summary>
    public string? RoomProblem { get; set; }
}
