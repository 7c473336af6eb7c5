/*
 * Plays assaults between bots, one per stage and seed, and prints a line for each match, each
 * stage and the whole set. A match is stepped until it ends or its frame limit is reached, with
 * StillWatch noting the robots after each step. The winner is then read from the two bases'
 * remaining capture times, and the totals are carried in local variables across the loops.
 */
using Zorbex.Engine.Core;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Battle.Actors;

namespace Zorbex.Bench.BotMatch;

/// <summary>Whole 6-v-6 assaults per seed and arena: how they end, who wins, and how long any robot stood still.</summary>
internal static class Assault
{
    /// <summary>
    /// Seeds run from 1 up to and including the given number, so 5 plays seeds 1 to 5 in each
    /// stage.
    /// </summary>
    public static void Run(int seeds, int[] stages)
    {
        int captures = 0, winsA = 0, winsB = 0, draws = 0, matches = 0;
        float longest = 0f, longestSilent = 0f, longestHeld = 0f;
        int powerUps = 0, answers = 0, lootSeen = 0, lootTaken = 0;
        var longestWhere = "";
        foreach (var stage in stages)
        {
            int stageCaptures = 0, stageA = 0, stageB = 0;
            for (var seed = 1; seed <= seeds; seed++)
            {
                // Set before the match is built, so that each match starts on a fresh runtime.
                Runtime.Current = new Runtime();
                var still = new StillWatch();
                using var match = new AllBotMatch(stage, GameMode.ASSAULT, seed);
                // A minute beyond the assault's length, as a bound for a match that does not end
                // by itself.
                var frames = (int)((SessionManager.AssaultLength + 60f) * AllBotMatch.FramesPerSecond);
                for (var i = 0; i < frames && !match.Ended; i++)
                {
                    match.Step();
                    still.Note(match);
                }
                var s = match.Session!;
                // Below, 1 means team A won, 2 team B and 0 neither. A missing base does not match
                // the pattern and so counts as standing; base A is tested first.
                var a = s.baseStationA;
                var b = s.baseStationB;
                // A base at 0 fell: the team that owns it lost.
                var winner = a is { captureTime: <= 0f } ? 2 : b is { captureTime: <= 0f } ? 1 : 0;
                matches++;
                if (winner != 0)
                {
                    captures++;
                    stageCaptures++;
                }
                if (winner == 1) { winsA++; stageA++; }
                else if (winner == 2) { winsB++; stageB++; }
                else draws++;
                // Strictly greater, so on a tie the earlier match keeps its place in the summary.
                if (still.Longest > longest)
                {
                    longest = still.Longest;
                    longestWhere = $"{MakeMatchSceneControl.StageScenes[stage]} seed {seed}: {still.Who}";
                }
                // These two maxima are kept apart from the one above and may come from other
                // matches than the one named with it.
                longestSilent = Math.Max(longestSilent, still.LongestSilent);
                longestHeld = Math.Max(longestHeld, still.LongestHeld);
                (powerUps, answers, lootSeen, lootTaken) = (powerUps + match.Seat.PowerUpsUsed, answers + match.Seat.AnswersUsed, lootSeen + match.Seat.LootSeen, lootTaken + match.Seat.LootTaken);
                Console.WriteLine($"{MakeMatchSceneControl.StageScenes[stage]} seed {seed}: {s.currentGameResults} after {s.baseBattleTime - s.battleTime:0.0} s, "
                    + $"base A {a?.captureTime ?? 0:0.0} s, base B {b?.captureTime ?? 0:0.0} s, kills {s.teamAKillCount}-{s.teamBKillCount}, "
                    + $"still at most {still.Longest:0.0} s ({still.Who}), without firing {still.LongestSilent:0.0} s");
            }
            Console.WriteLine($"{MakeMatchSceneControl.StageScenes[stage]}: {stageCaptures} of {seeds} captured; team A won {stageA}, team B won {stageB}");
        }
        // Matches without a capture are left out: 6 wins for A and 4 for B give 60 % and 40 %,
        // however many ran to the clock. With no capture that part of the line is dropped, which
        // avoids dividing by zero.
        var decided = winsA + winsB;
        Console.WriteLine();
        Console.WriteLine($"{matches} assaults: {captures} ended by a capture ({100.0 * captures / Math.Max(matches, 1):0} %); "
            + $"team A won {winsA}, team B won {winsB}, {draws} ran to the clock"
            + (decided > 0 ? $" (of the captures: A {100.0 * winsA / decided:0} %, B {100.0 * winsB / decided:0} %)" : ""));
        Console.WriteLine($"longest still stretch {longest:0.0} s ({longestWhere}); without firing {longestSilent:0.0} s; "
            + $"apart from those, the longest hold by a team-mate's area power-up {longestHeld:0.0} s");
        Console.WriteLine($"the player's seat: {powerUps} power-ups used, {answers} answers used by the bots, loot seen {lootSeen}, taken {lootTaken}");
    }
}
