/*
 * Stands in for the online games service in the record tests and answers each call at once with a
 * completed task. A test sets the sign-in state, the stored bytes and the status of each step,
 * then reads the counters and lists to see what the game asked for. All calls share the one Stored
 * array, whatever file name the metadata carries.
 */
using Zorbex.Services.GamesService;

namespace Zorbex.Game.Tests.Core.Record;

/// <summary>An in-memory games service: one saved game, results chosen by the test.</summary>
internal sealed class FakeGamesService : IGamesService
{
    public bool IsAuthenticated { get; set; } = true;

    public string PlayerId => "player-1";

    /// <summary>
    /// Null means that nothing has been saved yet; a test can set it to begin with an existing
    /// save.
    /// </summary>
    public byte[]? Stored { get; set; }

    public SavedGameStatus OpenStatus { get; set; } = SavedGameStatus.Success;

    public SavedGameStatus ReadStatus { get; set; } = SavedGameStatus.Success;

    public SavedGameStatus CommitStatus { get; set; } = SavedGameStatus.Success;

    public int Opens { get; private set; }

    public int Reads { get; private set; }

    /// <summary>
    /// The played time of each commit tried, including those that CommitStatus makes fail.
    /// </summary>
    public List<TimeSpan> Commits { get; } = new();

    /// <summary>
    /// Signing in always succeeds: the assignment sets the property and is also the result.
    /// </summary>
    public Task<bool> AuthenticateAsync() => Task.FromResult(IsAuthenticated = true);

    public void SignOut() => IsAuthenticated = false;

    public Task<SavedGameResult<SavedGameMetadata>> OpenAsync(string filename, DataSource source, ConflictResolutionStrategy strategy)
    {
        Opens++;
        // The name and the conflict strategy are checked in every test that opens the save, so a
        // change of either in the game fails here.
        Assert.Equal("ZorbexProgress", filename);
        Assert.Equal(ConflictResolutionStrategy.UseLongestPlaytime, strategy);
        return Task.FromResult(new SavedGameResult<SavedGameMetadata>(OpenStatus, OpenStatus == SavedGameStatus.Success ? Meta(filename) : null));
    }

    public Task<SavedGameResult<byte[]>> ReadBinaryDataAsync(SavedGameMetadata game)
    {
        Reads++;
        // A successful read with nothing stored gives an empty array, while a failed one gives
        // null, so the caller can be tested on both.
        return Task.FromResult(new SavedGameResult<byte[]>(ReadStatus, ReadStatus == SavedGameStatus.Success ? Stored ?? [] : null));
    }

    public Task<SavedGameResult<SavedGameMetadata>> CommitUpdateAsync(SavedGameMetadata game, TimeSpan totalPlayedTime, byte[] data)
    {
        Commits.Add(totalPlayedTime);
        // A failed commit leaves the earlier save in place, as a later read will show.
        if (CommitStatus == SavedGameStatus.Success) Stored = data;
        return Task.FromResult(new SavedGameResult<SavedGameMetadata>(CommitStatus, Meta(game.Filename)));
    }

    /// <summary>Every achievement unlock asked for, in order.</summary>
    public List<string> Unlocked { get; } = new();

    public Task<bool> UnlockAchievementAsync(string achievementId)
    {
        // Recorded even when signed out; only the returned result tells the caller that the unlock
        // failed.
        Unlocked.Add(achievementId);
        return Task.FromResult(IsAuthenticated);
    }

    /// <summary>
    /// Built from Stored at the time of the call, so after a successful commit it already gives the
    /// new length.
    /// </summary>
    private SavedGameMetadata Meta(string name) => new(name, Stored is null ? 0 : 1, TimeSpan.Zero, DateTime.UnixEpoch, Stored?.Length ?? 0);
}
