using Zorbex.Engine.Core;
using Zorbex.Engine.Diagnostics;
using Zorbex.Game.Battle.Robot;

namespace Zorbex.Game.Content.Demos;

/// <summary>Destroys the enemy robots straight ahead one after the other, as kills of the player.</summary>
public sealed class LootDemoDriver : Behaviour
{
    /// <summary>Participants to destroy and the frame of each kill.</summary>
    public (int victim, int frame)[] kills = [];

    private int _frame;

    protected override void Update()
    {
        var match = RobotMatch.current;
        if (match?.myPlayer is not { pControl: not null } me) return;
        foreach (var (victim, frame) in kills)
        {
            if (frame != _frame || match.getPlayerById(victim)?.pControl is not { } robot) continue;
            robot.applyDamageFrom(me.id, robot.healthCapacity * 2f);
            robot.healthControl();
            EngineLog.Info($"loot demo frame {_frame}: participant {victim} destroyed by the player");
        }
        _frame++;
    }
}
