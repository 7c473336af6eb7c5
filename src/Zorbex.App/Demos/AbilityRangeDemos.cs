using Zorbex.Engine;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Arenas;
using Zorbex.Game.Core;
using Ability = Zorbex.Game.Core.Data.RobotTable.RobotAbilityType;

namespace Zorbex.App.Demos;

/// <summary>One range scene per ability, <c>--scene AbilityDash</c> and so on: the player's robot uses it in front of an enemy.</summary>
public sealed class AbilityRangeDemos : IDemoSceneSet
{
    public IEnumerable<IDemoScene> Scenes => Enum.GetValues<Ability>().Select(a => (IDemoScene)new Scene(a));

    private sealed class Scene(Ability ability) : IDemoScene
    {
        public string Name => "Ability" + ability.ToString()[0] + ability.ToString()[1..].ToLowerInvariant();

        public void Build()
        {
            if (GLUtils.instance is null) new GameObject("GLUtils").AddComponent<GLUtils>();
            AbilityRange.start(ability);
            BattleUiBuilder.buildJoystickCanvas();
            BattleUiBuilder.buildControls();
        }
    }
}
