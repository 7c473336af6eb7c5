using Zorbex.Game.Core;
using Zorbex.Game.Match;

namespace Zorbex.Game.Tests.Battle.Actors;

/// <summary>One all-bot match from its start to its end, and what came of it.</summary>
internal sealed record BotMatchRun(bool Ended, int Robots, float GameSeconds, int KillsA, int KillsB, GameState State, SessionManager.GameResults Result, string Arena, IReadOnlyList<string> Errors)
{
    public override string ToString() =>
        $"{Arena}: {State} {Result} after {GameSeconds:0.0} s, kills {KillsA}-{KillsB}, {Robots} robots, {Errors.Count} errors {string.Join(" | ", Errors.Take(3))}";

    /// <summary>Plays the match out; a hook exception in any frame fails it (the host rethrows it), and logged errors are kept.</summary>
    public static BotMatchRun Play(int stage, GameMode mode, int seed)
    {
        var errors = new List<string>();
        CsDebug.CsDebugLogActions note = (text, type) =>
        {
            if (type != CsDebug.LogEventType.LOG) errors.Add(text);
        };
        CsDebug.onLogged += note;
        try
        {
            return PlayLogged(stage, mode, seed, errors);
        }
        finally
        {
            CsDebug.onLogged -= note;
        }
    }

    private static BotMatchRun PlayLogged(int stage, GameMode mode, int seed, List<string> errors)
    {
        using var match = new AllBotMatch(stage, mode, seed);
        var limit = (mode == GameMode.ASSAULT ? SessionManager.AssaultLength : SessionManager.SkirmishLength) + 60f;
        var ended = match.RunToEnd(limit);
        var s = match.Session!;
        return new BotMatchRun(ended, match.Players.Count(p => p.pControl is not null || p.lastSpawnedRobot is not null),
            s.baseBattleTime - s.battleTime, s.teamAKillCount, s.teamBKillCount, s.currentGameState, s.currentGameResults,
            MakeMatchSceneControl.StageScenes[stage], errors);
    }
}
