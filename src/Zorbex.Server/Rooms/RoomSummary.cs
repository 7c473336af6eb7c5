namespace Zorbex.Server.Rooms;

/// <summary>One room as the operator sees it: its players (active ones and slots held for a return) and its age.</summary>
public sealed record RoomSummary(string Name, long Sequence, int Active, int Occupied, int MaxPlayers, bool IsOpen, bool IsVisible, TimeSpan Age,
    IReadOnlyList<string> Players);
