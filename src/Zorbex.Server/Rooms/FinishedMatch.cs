namespace Zorbex.Server.Rooms;

/// <summary>
/// A match as the room server saw it end for a player: the room's id (the match id its clients know),
/// everyone who held a slot in it then, and how long the room had been open.
/// </summary>
public sealed record FinishedMatch(string MatchId, IReadOnlyList<string> Members, TimeSpan Length);
