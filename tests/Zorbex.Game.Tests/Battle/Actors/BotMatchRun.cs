using Zorbex.Game.Core;
using Zorbex.Game.Match;

namespace Zorbex.Game.Tests.Battle.Actors;

/// <summary>One all-bot match from its start to its end, and what came of it.</summary>
internal sealed record BotMatchRun(bool Ended, int Robots, float GameSeconds, int KillsA, int KillsB, GameState State, SessionManager.GameResults Result, string Arena, IReadOnlyList<string> Errors)
{
    public override string ToString() =>
        $"{Arena}: {State} {Result} after {GameSeconds:0.0} s, kills {KillsA}-{KillsB}, {Robots} robots, {Errors.Count} errors {string.Join(" | ", Errors.Take(3))}";

    /// <summary>
    /// Plays the match out; a hook exception in any frame fails it (the host rethrows it), and logged errors are kept.
    /// <paramref name="still"/>, when given, watches every frame for robots standing on one spot; <paramref name="captureTime"/>,
    /// when given, is what both bases start the battle with.
    /// </summary>
    public static BotMatchRun Play(int stage, GameMode mode, int seed, StillWatch? still = null, float? captureTime = null)
    {
        var errors = new List<string>();
        CsDebug.CsDebugLogActions note = (text, type) =>
        {
            if (type != CsDebug.LogEventType.LOG) errors.Add(text);
        };
        CsDebug.onLogged += note;
        try
        {
            return PlayLogged(stage, mode, seed, errors, still, captureTime);
        }
        finally
        {
            CsDebug.onLogged -= note;
        }
    }

    private static BotMatchRun PlayLogged(int stage, GameMode mode, int seed, List<string> errors, StillWatch? still, float? captureTime)
    {
        using var match = new AllBotMatch(stage, mode, seed);
        if (captureTime is { } start)
        {
            while (match.State == GameState.WAIT_FOR_PLAY) match.Step();
            foreach (var b in new[] { match.Session!.baseStationA, match.Session.baseStationB })
                if (b is not null) b.captureTime = start;
        }
        var limit = (mode == GameMode.ASSAULT ? SessionManager.AssaultLength : SessionManager.SkirmishLength) + 60f;
        var frames = (int)(limit * AllBotMatch.FramesPerSecond);
        for (var i = 0; i < frames && !match.Ended; i++)
        {
            match.Step();
            still?.Note(match);
        }
        var ended = match.Ended;
        var s = match.Session!;
        return new BotMatchRun(ended, match.Players.Count(p => p.pControl is not null || p.lastSpawnedRobot is not null),
            s.baseBattleTime - s.battleTime, s.teamAKillCount, s.teamBKillCount, s.currentGameState, s.currentGameResults,
            MakeMatchSceneControl.StageScenes[stage], errors);
    }
}
