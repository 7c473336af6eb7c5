/*
 * Rebuilds the whole list in one text each time the panel is enabled, from the spawner's collected
 * blueprint stacks; without the text or a spawner it leaves the content untouched.
 */
using Zorbex.Game.Cards;
using System.Globalization;
using System.Text;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;

namespace Zorbex.Game.Battle.Ui.Result;

/// <summary>The result screen's list of the blueprints picked up in the match, one line per stack.</summary>
public sealed class LootBpPanel : Behaviour
{
    public Text? listText;

    protected override void OnEnable()
    {
        if (!listText || SpawnManager.instance is not { } spawner) return;
        var meta = MetaDataManager.instance;
        var lines = new StringBuilder();
        foreach (var stack in spawner.bpCollectList)
        {
            // Every type but ROBOT is looked up as a gun; with no metadata the type's name stands
            // in, so the stack keeps its line.
            var name = stack.type == Chest.CardType.ROBOT ? meta?.getRobotMetadata(stack.id)?.ResName : meta?.getGunMetadata(stack.id)?.ResName;
            lines.Append(name ?? stack.type.ToString()).Append("  x").Append(stack.count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        listText!.Value = lines.ToString().TrimEnd('\n');
    }
}
