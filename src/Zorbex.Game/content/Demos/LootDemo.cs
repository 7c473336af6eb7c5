using Zorbex.Engine.Core;
using Zorbex.Game.Content.Arenas;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// An arena where the player destroys two enemy robots ahead in a squad match: the kill banner, the
/// feed, the blueprints flying back and the loot lying where the robots fell.
/// </summary>
public static class LootDemo
{
    public static void Build()
    {
        if (GLUtils.instance is null) new GameObject("GLUtils").AddComponent<GLUtils>();
        var meta = MetaDataManager.instance ?? new GameObject("MetaDataManager").AddComponent<MetaDataManager>();
        // Every kill drops loot here; the rest is the shipped default.
        meta.parseLootParams("y|101,101|10,20|30|50,10,10,10,10,10|10,5");
        var squad = SquadMatchManager.instance ?? new GameObject("SquadMatchManager").AddComponent<SquadMatchManager>();
        (squad.squadMatchActive, squad.matchType) = (true, SquadMatchManager.SquadMatchType.SQUAD);
        SpawnManager.dropRandom = new Zorbex.Engine.GameRandom(7);

        (MultiLangManager.instance ?? new GameObject("MultiLangManager").AddComponent<MultiLangManager>()).LoadLanguage("English");

        var match = ArenaDemoMatch.start(ArenaScenes.Dunes, 12, gathered: true);
        foreach (var p in match.players) p.name = p.id == 0 ? "You" : "Bot " + p.id;
        BattleUiBuilder.buildJoystickCanvas();
        BattleUiBuilder.buildControls();
        // Enemies 3 and 5 stand 18 m ahead of the player, in the middle and to the right: a double kill.
        new GameObject("LootDemoDriver").AddComponent<LootDemoDriver>().kills = [(3, 40), (5, 80)];
    }
}
