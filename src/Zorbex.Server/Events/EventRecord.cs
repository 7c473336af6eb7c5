namespace Zorbex.Server.Events;

/// <summary>
/// One timed event as the operator made it. The window runs from <see cref="StartMs"/> to
/// <see cref="EndMs"/> on the back end's clock, both ends included: a match scored in it counts for the
/// event, whatever event the game named.
/// </summary>
public sealed record EventRecord(
    string Id,
    string Title,
    string Description,
    string IconSrc,
    string BgImgSrc,
    long StartMs,
    long EndMs,
    string TargetType,
    int MinTarget,
    string AwardType,
    int AwardCount,
    int TopLba,
    double MGold,
    double MSilver,
    double MXp,
    int VipDay)
{
    public const string Leaderboard = "leaderboard";

    /// <summary>The goals the game knows.</summary>
    public static readonly IReadOnlyList<string> TargetTypes =
        ["none", Leaderboard, "solo_kill", "solo_match", "solo_win", "squad_kill", "squad_match", "squad_win"];

    /// <summary>The item rewards the game knows; "none" pays no item.</summary>
    public static readonly IReadOnlyList<string> AwardTypes = ["none", "chest_silver", "chest_gold", "gold"];

    public bool IsLeaderboard => TargetType == Leaderboard;

    public bool IsRunning(long nowMs) => StartMs <= nowMs && nowMs <= EndMs;

    public int DurationMinutes => (int)((EndMs - StartMs) / 60_000);
}
