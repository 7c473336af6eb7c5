namespace Zorbex.Services.GamesService;

/// <summary>
/// The games service: sign-in to this device's back end account, its saved games and its
/// achievements. Tasks complete on the game thread and never fault.
/// </summary>
public interface IGamesService
{
    bool IsAuthenticated { get; }

    /// <summary>The signed-in player's id, the same account every other service uses; empty when signed out.</summary>
    string PlayerId { get; }

    Task<bool> AuthenticateAsync();

    void SignOut();

    Task<SavedGameResult<SavedGameMetadata>> OpenAsync(string filename, DataSource source, ConflictResolutionStrategy strategy);

    Task<SavedGameResult<byte[]>> ReadBinaryDataAsync(SavedGameMetadata game);

    /// <summary>Commits <paramref name="data"/> with the total played time as its metadata.</summary>
    Task<SavedGameResult<SavedGameMetadata>> CommitUpdateAsync(SavedGameMetadata game, TimeSpan totalPlayedTime, byte[] data);

    /// <summary>Unlocks one of the game's achievements for the signed-in player; true once it is unlocked (also when it already was).</summary>
    Task<bool> UnlockAchievementAsync(string achievementId);
}
