using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Robots;
using Ability = Zorbex.Game.Core.Data.RobotTable.RobotAbilityType;

namespace Zorbex.Game.Content.Arenas;

/// <summary>
/// The firing range with the player in a robot that has one ability, used once the robots stand: a
/// scene to watch each ability at work.
/// </summary>
public sealed class AbilityRange : Behaviour
{
    /// <summary>Frames after the start at which the ability is used.</summary>
    public const int UseFrame = 90;

    public Ability ability;
    private int _frame;

    /// <summary>The first design with <paramref name="ability"/>, in the range with an enemy 14 m ahead.</summary>
    public static void start(Ability ability)
    {
        var design = RobotModelBuilder.designRows().FirstOrDefault(r => r.abilities?.Contains(ability) == true)
            ?? throw new ArgumentException($"no robot design has {ability}", nameof(ability));
        GunRangeMatch.start(["fire"], range: 14f, playerDesign: design.id);
        GameObject.FindObjectOfType<GunRangeDriver>()!.holdFire = false;
        new GameObject("AbilityRange").AddComponent<AbilityRange>().ability = ability;
    }

    protected override void Update()
    {
        var match = RobotMatch.current;
        var me = match?.myPlayer?.pControl;
        if (me is null) return;
        _frame++;
        switch (ability)
        {
            case Ability.SMASH:
                // A smash comes down from the air: jump first.
                if (_frame == UseFrame - 25) me.applyAbility(Ability.JUMP, true);
                if (_frame == UseFrame) me.applyAbility(Ability.SMASH, true);
                break;
            case Ability.VULTURE:
                // The vulture feeds on kills: the enemy falls to the player's robot.
                if (_frame == UseFrame && match!.sessionPlayers.Count > 1 && match.sessionPlayers[1].pControl is { } enemy)
                {
                    GameObject.FindObjectOfType<GunRangeDriver>()!.Enabled = false;
                    me.usedHealth = me.healthCapacity * 0.5f;
                    enemy.LastHittedPlayerId = me.owner?.id ?? 0;
                    enemy.usedHealth = enemy.healthCapacity;
                }
                break;
            default:
                if (_frame == UseFrame) me.applyAbility(ability, true);
                break;
        }
    }
}
