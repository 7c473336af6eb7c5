namespace Zorbex.Services.GamesService;

public enum ConflictResolutionStrategy
{
    /// <summary>Of two conflicting copies, the one played for longer is kept.</summary>
    UseLongestPlaytime,
}
