/*
 * Plays one seeded assault match headless and prints the state of robots that stop moving, to show
 * why they are stuck. After each step it compares every living robot's position with the spot
 * noted for it, and once the robot has stayed near that spot long enough, prints its navigation,
 * movement and AI state.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Battle.Actors;

namespace Zorbex.Bench.BotMatch;

internal static class Probe
{
    public static void Run(int stage, int seed)
    {
        Runtime.Current = new Runtime();
        using var match = new AllBotMatch(stage, GameMode.ASSAULT, seed);
        var spots = new Dictionary<PlayerControl, (Vector3 at, float since)>();
        // A cap on steps, countdown included: the loop ends here even if the match has not.
        var frames = (int)((SessionManager.AssaultLength + 60f) * AllBotMatch.FramesPerSecond);
        for (var i = 0; i < frames && !match.Ended; i++)
        {
            match.Step();
            if (i % 900 == 0) Console.WriteLine("ys " + string.Join(" ", match.Players.Where(p => p.pControl is { IsDestroyed: false }).Select(p => $"{p.pControl!.trans.Position.Y:0.00}")));
            foreach (var p in match.Players)
            {
                if (p.pControl is not { IsDestroyed: false } r) continue;
                var pos = r.trans.Position;
                // The distance is from the noted spot, not the last frame, so slow creeping still
                // counts as moving: at 0.1 m a frame the spot and its time renew after about
                // eleven frames, while circling within 1 m never renews them.
                if (!spots.TryGetValue(r, out var s) || Vector3.Distance(s.at, pos) > 1f) { spots[r] = (pos, Time.GameTime); continue; }
                var still = Time.GameTime - s.since;
                // At 30 frames a second this repeats every 2 s, so a robot's first line comes 12
                // to 14 s after it stopped.
                if (still > 12f && i % 60 == 0)
                {
                    var a = r.nmAgent!;
                    var c = r.aiStateController!;
                    Console.WriteLine($"t {Time.GameTime:0.0} {p.name} still {still:0} pos ({pos.X:0.0},{pos.Y:0.0},{pos.Z:0.0}) agent next ({a.NextPosition.X:0.0},{a.NextPosition.Y:0.0},{a.NextPosition.Z:0.0}) onMesh {a.IsOnNavMesh} stopped {a.IsStopped} path {a.HasPath} pending {a.PathPending} dest ({a.Destination.X:0},{a.Destination.Z:0}) "
                        + $"joy {r.joystickDistance:0.00} move {r.isMovementEnabled} hp {r.usedHealth:0}/{r.healthCapacity:0} air {r.isInAir} fly {r.flyActive} fire {r.gunFireButtonPressed} state {c.currentState?.name} detour {c.detourUntil:0.0} stillSince {c.stillSince:0.0} held {c.isHeld} enabled {c.Enabled} active {c.isAIActive} mine {r.isMine}");
                }
            }
        }
    }
}
