using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Robot;

namespace Zorbex.Game.Content.Arenas;

/// <summary>Holds every robot's fire on the range and keeps the robots standing.</summary>
public sealed class GunRangeDriver : Behaviour
{
    public bool holdFire = true;
    public int lanes = 1;

    protected override void Update()
    {
        var match = RobotMatch.current;
        if (match is null) return;
        var players = match.sessionPlayers;
        for (var k = 0; k < players.Count; k++)
        {
            var pc = players[k].pControl;
            if (pc is null) continue;
            // Range robots repair themselves before they fall.
            if (pc.usedHealth > pc.healthCapacity * 0.8f) pc.usedHealth = 0;
            for (var i = 0; i < pc.isGunFired.Length; i++) pc.isGunFired[i] = holdFire;
        }
    }
}
