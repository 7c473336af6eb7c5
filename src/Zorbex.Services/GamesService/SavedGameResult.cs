namespace Zorbex.Services.GamesService;

/// <summary>
/// The end of a saved-game operation. After a commit, <see cref="Conflict"/> tells that another copy
/// had been committed meanwhile, and <see cref="KeptLocal"/> whether ours won on played time.
/// </summary>
public sealed record SavedGameResult<T>(SavedGameStatus Status, T? Value, bool Conflict = false, bool KeptLocal = true)
{
    public bool IsSuccess => Status == SavedGameStatus.Success;
}
