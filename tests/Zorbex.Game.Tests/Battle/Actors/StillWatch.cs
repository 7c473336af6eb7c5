using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Robot;

namespace Zorbex.Game.Tests.Battle.Actors;

/// <summary>
/// Watches every robot of an all-bot match, frame by frame, for the longest time one stood on a spot (never more
/// than <see cref="Reach"/> from where the stretch began), with the state its brain was in and whether it fired.
/// A robot that dies or leaves ends its stretch; so does one held by an area power-up (a team-mate's area shield
/// holds the bots in it where they stand while it lasts), whose longest hold is kept apart.
/// Used by the bot match tests and the benchmark.
/// </summary>
public sealed class StillWatch
{
    /// <summary>How far a robot may drift and still count as standing where it was.</summary>
    public const float Reach = 1f;

    private readonly Dictionary<PlayerControl, (Vector3 at, float since, bool fired)> _spots = new();
    private readonly List<PlayerControl> _gone = new();
    private readonly Dictionary<PlayerControl, float> _held = new();

    /// <summary>The longest time a robot was held by an area power-up, in game seconds.</summary>
    public float LongestHeld { get; private set; }

    /// <summary>The longest still stretch seen so far, in game seconds.</summary>
    public float Longest { get; private set; }

    /// <summary>What the longest stretch's robot was: its name, its state then, and whether it fired during it.</summary>
    public string Who { get; private set; } = "";

    /// <summary>The longest stretch in which the robot never fired.</summary>
    public float LongestSilent { get; private set; }

    /// <summary>After a frame of the match.</summary>
    public void Note(AllBotMatch match)
    {
        var now = Time.GameTime;
        foreach (var p in match.Players)
        {
            if (p.pControl is not { IsDestroyed: false } robot) continue;
            var pos = robot.trans.Position;
            var firing = robot.gunFireButtonPressed;
            if (robot.movableAITime > now)
            {
                if (!_held.TryGetValue(robot, out var since)) _held[robot] = since = now;
                LongestHeld = Math.Max(LongestHeld, now - since);
                _spots[robot] = (pos, now, firing);
                continue;
            }
            _held.Remove(robot);
            if (!_spots.TryGetValue(robot, out var spot) || Vector3.Distance(spot.at, pos) > Reach)
            {
                _spots[robot] = (pos, now, firing);
                continue;
            }
            spot.fired |= firing;
            _spots[robot] = spot;
            var stretch = now - spot.since;
            if (stretch > Longest)
            {
                Longest = stretch;
                var agent = robot.nmAgent;
                var target = robot.aiStateController?.targetPlayer?.pControl;
                Who = $"{p.name} ({(p.isMyPlayer ? "seat" : "bot")}, team {p.team}, {robot.wayPointType}) in {robot.aiStateController?.currentState?.name ?? "no brain"}{(spot.fired ? ", firing" : "")}"
                    + (agent is null ? "" : $"; agent {(agent.IsStopped ? "stopped" : "on")}, path {agent.HasPath}, {Vector3.Distance(agent.Destination, pos):0} m to go")
                    + (target is { IsDestroyed: false } ? $", target {Vector3.Distance(target.trans.Position, pos):0} m" : ", no target")
                    + $" at ({pos.X:0},{pos.Z:0})";
            }
            if (!spot.fired && stretch > LongestSilent) LongestSilent = stretch;
        }
        foreach (var robot in _spots.Keys)
            if (robot.IsDestroyed) _gone.Add(robot);
        foreach (var robot in _gone)
        {
            _spots.Remove(robot);
            _held.Remove(robot);
        }
        _gone.Clear();
    }
}
