using System.Globalization;
using System.Text;
using Zorbex.Engine.Core;
using Zorbex.Game.Match;

namespace Zorbex.Game.Tests.Battle.Actors;

/// <summary>What an all-bot skirmish did, frame by frame from the battle's start: the kills, and each robot's damage, kills, deaths and place.</summary>
internal static class BotMatchTrace
{
    /// <summary>One line per frame of the first <paramref name="battleSeconds"/> of battle, the game time first.</summary>
    public static List<string> Record(int stage, int seed, float battleSeconds)
    {
        var lines = new List<string>();
        using var match = new AllBotMatch(stage, GameMode.SKIRMISH, seed);
        while (match.State == GameState.WAIT_FOR_PLAY) match.Step();
        var frames = (int)(battleSeconds * AllBotMatch.FramesPerSecond);
        var line = new StringBuilder();
        for (var frame = 0; frame < frames && !match.Ended; frame++)
        {
            match.Step();
            var session = match.Session!;
            line.Clear();
            line.Append(CultureInfo.InvariantCulture, $"{Time.GameTimeAsDouble:R} s, kills {session.teamAKillCount}-{session.teamBKillCount}");
            foreach (var p in match.Players)
            {
                line.Append(CultureInfo.InvariantCulture, $" | {p.id}: damage {p.damage} kills {p.killCount} deaths {p.dieCount}");
                if (p.pControl is { } robot)
                {
                    var at = robot.Transform.Position;
                    line.Append(CultureInfo.InvariantCulture, $" at {at.X:R},{at.Y:R},{at.Z:R}");
                }
            }
            lines.Add(line.ToString());
        }
        return lines;
    }

    /// <summary>The first frame where the two differ, or -1 when they are the same.</summary>
    public static int FirstDifference(IReadOnlyList<string> a, IReadOnlyList<string> b)
    {
        for (var i = 0; i < Math.Min(a.Count, b.Count); i++)
            if (a[i] != b[i]) return i;
        return a.Count == b.Count ? -1 : Math.Min(a.Count, b.Count);
    }
}
