using System.Collections;
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Scheduling;
using Zorbex.Game.Battle.Loot;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Social;

namespace Zorbex.Game.Match;

public sealed partial class SpawnManager
{
    /// <summary>The content addresses of the loot item and of the blueprint that flies to the player's robot.</summary>
    public const string LootItemTemplateAddress = "Loot/LootItem";
    public const string BpCollectItemTemplateAddress = "Loot/BpCollectItem";

    /// <summary>The level at which the loot chance has moved all the way to its low value.</summary>
    public const float lootChanceTopLevel = 103f;

    public delegate void BpCollectActions();

    /// <summary>A blueprint pick-up reached the player's robot (the match panel listens).</summary>
    public static BpCollectActions? onBpCollected;

    /// <summary>The match is a squad match of type SQUAD: only then do kills drop blueprints.</summary>
    public static Func<bool> isSquadMatch = () =>
        SquadMatchManager.isSquadMatch;

    /// <summary>The dice of the drops and of the loot items; the shared source when unset.</summary>
    public static GameRandom? dropRandom;

    public List<BpCollectTable> bpCollectList = new();
    public int collectBpCountForDisplay;
    public GameObject? lootItemTemplate;
    public GameObject? bpCollectItemTemplate;

    private static GameRandom dice => dropRandom ?? GameRandom.Shared;

    /// <summary>
    /// Asks the catalogue for the loot item once the arena is up; the drop keeps what came. The kept loot items,
    /// power-ups and models are made then, and each kind brought back once a frame later.
    /// </summary>
    private IEnumerator loadLootTemplate()
    {
        yield return null;
        lootItemTemplate ??= Zorbex.Engine.Content.Exists(LootItemTemplateAddress) ? Zorbex.Engine.Content.Load(LootItemTemplateAddress) : null;
        makePickupsAhead(lootItemTemplate);
        yield return null;
        bringPickupsBackAhead();
    }

    /// <summary>One more blueprint of a design: a stack of the same kind and id grows, otherwise a new one starts.</summary>
    public void addToBpCollectList(Chest.CardType cardType, int cardId)
    {
        foreach (var entry in bpCollectList)
        {
            if (entry.type != cardType || entry.id != cardId) continue;
            entry.count++;
            return;
        }
        bpCollectList.Add(new BpCollectTable { type = cardType, id = cardId, count = 1 });
    }

    /// <summary>A blueprint pick-up arrived at the player's robot.</summary>
    public void incCollectBpCountForDisplay()
    {
        collectBpCountForDisplay++;
        onBpCollected?.Invoke();
    }

    /// <summary>The player's chance in 101 that a kill drops loot: from the high weight at level 0 to the low one at the top level.</summary>
    public static int lootChance(int level, int weight, int weightLow)
    {
        var t = Math.Clamp(level / lootChanceTopLevel, 0f, 1f);
        return (int)(weight + (weightLow - weight) * t);
    }

    // The report of a kill that drops nothing: always the same, so one table for all (the analytics read it as it is sent).
    private static readonly Dictionary<string, object> s_noLoot = new() { ["type"] = "none", ["count"] = 0 };

    // The log line of a loot roll, one for each roll of the player's chance, made as the arena loads: the player's kill
    // logs its roll without building a text then. A chance other than the one made for builds its line as it comes.
    // The thread's own, as its player is: battles run on several threads at once in tests.
    [ThreadStatic] private static string?[]? t_lootLines;
    [ThreadStatic] private static int t_lootLinesChance;

    private const int LootRolls = 101;

    /// <summary>"[ZORBEX] loot chance C, roll R": the line a loot roll logs.</summary>
    public static string lootLine(int chance, int roll)
    {
        if (t_lootLines is not { } lines || chance != t_lootLinesChance || (uint)roll >= (uint)lines.Length)
            return "[ZORBEX] loot chance " + chance + ", roll " + roll;
        return lines[roll] ??= "[ZORBEX] loot chance " + chance + ", roll " + roll;
    }

    // The lines of every roll of the player's chance now (the player's level and the design data's weights).
    private static void prepareLootLines()
    {
        var meta = MetaDataManager.instance;
        var weight = meta?.loot_Visibility_Weight ?? -1;
        var chance = lootChance(MultiConnManager.usr.level, weight, meta?.loot_Visibility_Weight_Low ?? weight);
        if (t_lootLines is not null && chance == t_lootLinesChance) return;
        var lines = t_lootLines ??= new string?[LootRolls];
        t_lootLinesChance = chance;
        for (var roll = 0; roll < lines.Length; roll++) lines[roll] = "[ZORBEX] loot chance " + chance + ", roll " + roll;
    }

    /// <summary>The player's kill of <paramref name="dead"/>: blueprints in a squad match, then maybe loot.</summary>
    public void decideDrops(PlayerControl dead)
    {
        if (isSquadMatch()) dropBlueprints(dead);
        dropLoot(dead);
    }

    /// <summary>
    /// The kill's blueprints: one roll picks both kinds, only the gun's or only the robot's, each kept under
    /// the match's limit of looted blueprints. The stacks are counted at once; the shown count follows the flights.
    /// </summary>
    public void dropBlueprints(PlayerControl dead)
    {
        var r = dice.Range(0, 3);
        var c = 0;
        foreach (var entry in bpCollectList) c += entry.count;
        collectBpCountForDisplay = c;
        var max = MetaDataManager.instance?.maxBpLootCount ?? 0;
        var looted = MultiConnManager.usr.lootedBpCount;
        // The head goes with the wreck; a late flight starts where it was at the kill.
        var from = (dead.headTrans ?? dead.Transform).Position;

        if (dead.robotTable.hasBluePrints && (r is 0 or 2) && c + 1 + looted <= max)
        {
            addToBpCollectList(Chest.CardType.ROBOT, dead.robotTable.id);
            StartCoroutine(flyBlueprint(from, 0f));
            c++;
        }
        var guns = dead.bpGunTableList;
        var gun = guns.Count > 0 ? guns[dice.Range(0, guns.Count)] : null;
        if ((r is 0 or 1) && gun is not null && c + looted + 1 <= max)
        {
            addToBpCollectList(Chest.CardType.GUN, gun.id);
            StartCoroutine(flyBlueprint(from, 0.25f));
        }
    }

    private IEnumerator flyBlueprint(Vector3 from, float wait)
    {
        if (wait > 0f) yield return new WaitForSeconds(wait);
        var target = pControl is { IsDestroyed: false } pc ? pc.targetTrans : null;
        if (target is null || target.GameObject.IsDestroyed) yield break;
        var template = bpCollectItemTemplate ??= Zorbex.Engine.Content.Exists(BpCollectItemTemplateAddress) ? Zorbex.Engine.Content.Load(BpCollectItemTemplateAddress) : null;
        if (template is null)
        {
            CsDebug.LogWarning("SpawnManager: no blueprint pick-up at " + BpCollectItemTemplateAddress);
            yield break;
        }
        var item = takeBpItem(template, from)?.GetComponent<BpCollectItemControl>();
        if (item is null) yield break;
        item.fromKeptCopies = true;
        item.targetTrans = target;
    }

    /// <summary>The kill's loot: rolled against the player's chance, then laid on the ground under the wreck.</summary>
    public LootItemControl? dropLoot(PlayerControl dead)
    {
        if (RobotMatch.current?.myPlayer?.pControl is null) return null;
        var meta = MetaDataManager.instance;
        var weight = meta?.loot_Visibility_Weight ?? -1;
        var roll = dice.Range(0, 101);
        var chance = lootChance(MultiConnManager.usr.level, weight, meta?.loot_Visibility_Weight_Low ?? weight);
        CsDebug.Log(lootLine(chance, roll));
        if (weight < 0 || roll >= chance)
        {
            LogEventHelper.LogEvent("loot_decide", s_noLoot, 1f);
            return null;
        }
        var start = dead.Transform.Position + new Vector3(0f, 5f, 0f);
        if (!Physics.Raycast(start, -Vector3.UnitY, out var hit, 100f, simpleGroundMask, QueryTriggerInteraction.Ignore)) return null;
        var template = lootItemTemplate ??= Zorbex.Engine.Content.Exists(LootItemTemplateAddress) ? Zorbex.Engine.Content.Load(LootItemTemplateAddress) : null;
        if (template is null)
        {
            CsDebug.LogWarning("SpawnManager: no loot item at " + LootItemTemplateAddress);
            return null;
        }
        var item = takeLootItem(template, hit.Point + new Vector3(0f, 2f, 0f))?.GetComponent<LootItemControl>();
        if (item is null) return null;
        item.fromKeptCopies = true;
        item.init();
        return item;
    }
}
