namespace Zorbex.Services.GamesService;

/// <summary>A saved game as last opened or committed; its version lets the back end tell a conflicting commit.</summary>
public sealed record SavedGameMetadata(string Filename, long Version, TimeSpan TotalTimePlayed, DateTime LastModifiedTimestamp, long Length)
{
    /// <summary>Whether anything was ever committed under this name.</summary>
    public bool Exists => Version > 0;
}
