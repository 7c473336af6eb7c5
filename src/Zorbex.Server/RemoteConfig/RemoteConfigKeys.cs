/*
 * Holds the server's table of known remote settings, pairing a key's exact name with its default
 * text, the format that judges an operator's value and the wording printed for operators. The
 * shared formats are built first and reused by the table's entries. Find scans that table by name,
 * while RemoteConfigReference.Markdown walks it from top to bottom. An entry's Format does the
 * checking: its Check returns null when the text fits, else the reason. Nothing here changes after
 * the class is initialised, so callers can share the same entries.
 */
using Zorbex.Protocol.Backend;
using F = Zorbex.Server.RemoteConfig.RemoteValueFormat;

namespace Zorbex.Server.RemoteConfig;

/// <summary>
/// Every key the game reads from the remote configuration, in the order it reads them. Percentages
/// are written as whole hundredths (150 = 1.5×). The game's tests check this list against its reader:
/// the same keys and defaults, and no value taken here that the game's reader refuses.
/// </summary>
public static class RemoteConfigKeys
{
    /// <summary>
    /// Static initialisers run in textual order, so these four formats must stay above All; moved
    /// below it, they would still be null when the entries capture them. Whole takes the full int
    /// range, negatives included: "-5" and " 20 " fit, while "1,000", "2.5" and an empty piece are
    /// refused.
    /// </summary>
    private static readonly F Whole = F.Whole();
    /// <summary>
    /// Differs from Whole only in its lower bound: "0" fits, but "-1" is answered with "-1 is
    /// outside 0 to 2147483647". The bound also shows in the reference, as "whole number, at least
    /// 0".
    /// </summary>
    private static readonly F Count = F.Whole(min: 0);
    /// <summary>
    /// Only requires a finite number, with no range of its own: "150", "12.5", "0" and "-10" fit,
    /// while "150%" and "NaN" are refused. An entry that needs a limit must use another format, as
    /// OfferBundlePOSConsts does with a positive Number for its last field.
    /// </summary>
    private static readonly F Percent = F.Number();
    /// <summary>
    /// Splits on "|" into groups, then on "," into items, and each item is either a plain number or
    /// a COUNT:PERCENT pair. In "100,2:110,1:90|100" the first group gives "100", "2:110" and
    /// "1:90": "100" passes as a number, while "2:110" fails as one and passes as two fields, 2
    /// lying in 0 to 1000. "1001:110" fits neither and is refused. An empty group, as in
    /// "100||100", fails too, because splitting it still yields one empty item. The number of
    /// groups is not checked. Percent must be initialised before this field.
    /// </summary>
    private static readonly F AiFactors = F.List('|', F.List(',', F.Either(Percent, F.Fields(':', F.Whole(0, 1000), Percent))));

    /// <summary>
    /// Built once; the order here is also the order of the written reference. Nested formats need a
    /// different separator at each level: lootParams is cut on "|" into six fields, and only then
    /// is its fifth cut on "," into exactly six weights. A number straight after the separator in
    /// F.Fields counts the trailing fields that may be missing, so upgrade_ratio takes "50|50" as
    /// well as "50|50|100". In rvConf, names missing from its list, such as BB and DMC, pass
    /// unchecked, as does the empty record after the last "#". Names must be unique, since Find
    /// returns the first match.
    /// </summary>
    public static IReadOnlyList<RemoteConfigKey> All { get; } =
    [
        new("variant", "vr1", F.Text, "The experiment variant this player is in, recorded as a user property for analytics."),
        new("rvConf", "V,v1_03#GU,15#RU,10#GF,10#BB,20#BBS,50#BBG,50#RW_G,0#RW_C,0#RW_S,0#DMC,50#",
            F.Named('#', ',', [("GU", Whole), ("RU", Whole), ("GF", Whole), ("BBS", Percent), ("BBG", Percent), ("RW_G", Whole), ("RW_C", Whole), ("RW_S", Whole)]),
            "Rewarded videos: minutes a video takes off a gun upgrade (GU), a robot upgrade (RU) and a gift (GF); the battle bonus of a video in percent (BBS silver, BBG gold); the videos for gold, chests and silver (RW_G, RW_C, RW_S)."),
        new("poLvl", "2,4,10,20,50,100,200,400,800,1000,5000,10000", F.List(',', Whole, 1, 12),
            "The power-up footprint levels, lowest first; fewer than 12 replace the first ones only."),
        new("btLvl", "10,20,50,100,200,400,800,1000,2000,5000,10000,10000", F.List(',', Whole, 1, 12),
            "The equipment footprint levels, lowest first; fewer than 12 replace the first ones only."),
        new("rbtPrms", "1|6#2#4#6#4#50#100#y",
            F.Fields('#', F.Fields('|', Whole, Whole), Percent, Percent, Percent, Whole, Whole, Percent, F.Flag),
            "Robot handling: repair step|repair maximum, joystick sensitivity, local and remote aim assist, power-up refill speed on damage and on kills, extrapolation in percent, hidden enemies (y/n)."),
        new("rateUsArrayPrm", "10000,15000,20000,25000,30000", F.List(',', Whole), "The played-match totals at which the game asks the player for a rating."),
        new("rwChests", "1,2,3", F.List(',', Whole), "The chest types whose opening the player may double by watching a video."),
        new("EventLogs", "y,y", F.Fields(',', F.Flag, F.Flag), "Whether analytics events go to the back end's analytics (first) and the engine's (second)."),
        new("rvbRnd", "100|90|90|80|80|60", F.List('|', Whole), "The chance in percent that a match result offers the video bonus, by player level (the last for higher levels)."),
        new("mcRatesNew", "100#100#100", F.Fields('#', F.List('|', Percent), F.List('|', Percent), F.List('|', Percent)),
            "Daily mission reward rates in percent for easy, medium and hard missions: a list each."),
        new("awRates", "100|100|110|120|130|140|140|150", F.List('|', Percent), "Match reward factors in percent by player level (the last for higher levels)."),
        new("allyAID", "100,2:110,1:90|100|100|110,1:120,2:100", AiFactors,
            "Damage factors of allied bots in percent, one group per difficulty: a plain number is the group's default, COUNT:PERCENT gives that many bots the factor (COUNT up to 1000)."),
        new("enemyAID", "100,2:110,1:90|100|100|110,1:120,2:100", AiFactors, "Damage factors of enemy bots, as allyAID."),
        new("upgrade_ratio", "50|50|100", F.Fields('|', 1, Percent, Percent, Percent),
            "Price factors in percent of finishing a gun upgrade now, a robot upgrade now, and of skins (1× when left out)."),
        new("aiExpCoefEnabled", "y", F.Flag, "Whether bots' skill follows the player's experience (n: bots at their base skill)."),
        new("MinVicForAssault", "15", Whole, "Victories a player needs before the assault mode opens."),
        new("goldExChange", "150|500|1500|5000|20000|25000", F.List('|', Whole), "The gold exchange amounts; registered by the game, this version does not show them."),
        new("connPrms", "10|5|7|auto|n", F.Fields('|', Whole, Whole, Whole, F.Text, F.Flag),
            "Connection: seconds to wait in the hangar and in a match, the matching division, the room region (auto picks), whether to filter bad pings."),
        new("RtNotif", "y|5|15|10", F.Fields('|', F.Flag, Whole, Whole, Whole),
            "Live notices: on or off, seconds one is shown, least seconds before the next, most players for which they are shown."),
        new("OfferBundlePOSConsts", "y|3|3|72|5|1", F.Fields('|', F.Flag, Whole, Whole, Count, F.Whole(min: 1), F.Number(positive: true)),
            "Offer suggestions: on or off, least wins and losses before one, least hours between them, the play-count unit (at least 1) and the price unit in dollars (more than 0)."),
        new("BpCoefForChest", "1|100#2|100#3|100", F.List('#', F.Fields('|', Whole, Percent)), "Blueprint factors in percent by chest type: CHEST|PERCENT records."),
        new("BpCoefs", "100|100|1000", F.Fields('|', Percent, Percent, Percent),
            "Blueprint factors in percent: most robot blueprints, most gun blueprints, blueprint product prices."),
        new("clanPrms", "100|50|5", F.Fields('|', 1, Whole, Whole, Whole),
            "Clans: the gold a new clan costs, the most blueprints a loot gives, days between asks to join a clan (kept when left out)."),
        new("AISquadDiff", "75|100|190|200", F.Fields('|', Whole, Whole, Whole, Whole),
            "Bot difficulty in squad matches in percent: allies' least and most, enemies' least and most."),
        new("app_engine_url", $"http://{BackendDefaults.Host}:{BackendDefaults.HttpPort}", F.WebAddress, "The back end's address the game calls."),
        new("discordLink", "https://chat.zorbex.invalid/players", F.WebAddress, "The players' chat group the settings link opens."),
        new("chatRegion", "EU", F.Text, "The region of the chat service."),
        new("UseFbForAppEngine", "y", F.Flag, "Registered by the game; this version does not use it."),
        new("isgoldmain", "y|y|4", F.Fields('|', F.Flag, F.Flag, Whole),
            "Gold: gold is the main currency, the gold-less mode (a lost match earns no gold and scores 0; the server reads it too), extra hours of blueprint production."),
        new("store2xBonus", "y|2|10", F.Fields('|', F.Flag, Whole, Whole), "The store's double bonus: on or off, the wins and the matches it needs."),
        new("tutorialBattleParams", "2|0,2#1,3#2,4", F.Fields('|', Whole, F.List('#', F.Fields(',', Whole, Whole))),
            "The tutorial: its length in battles, then MAP,MINUTES for each battle separated by \"#\"."),
        new("lootParams", "y|100,50|10,20|15|50,10,10,10,10,10|10,5",
            F.Fields('|', F.Flag, F.List(',', Whole, 1, 2), F.Fields(',', Whole, Whole), Whole, F.List(',', Whole, 6, 6), F.Fields(',', Whole, Whole)),
            "Battle loot: respin (y/n), the visibility weight and its low value, least and most scrap, seconds a loot lasts, the weights of scrap, health, shield, armour, bullets and drones, the decrease step and least scrap."),
        new("min_extra_reward_cent", "300", Percent, "The least extra reward, in hundredths of a dollar."),
        new("metaList", "metalist1.txt", F.Text, "The design list file; registered by the game, which reads its shipped list."),
        new("lastVersion", "", F.Text, "The newest version of the game; an older game asks the player to update. Empty or unset: the game's own version."),
        new("sku_prefix", "-", F.Text, "A store product prefix; registered by the game, which uses none."),
        new("challengeJSON", "", F.Json, "The challenge set as JSON (regularChallenges, sequentialChallenges); unset or empty: the shipped set."),
        new("expMarker", "", F.Text, "The experiment marker, recorded once per installation as a user property."),
    ];

    /// <summary>The key named <paramref name="name"/>, or null for a key the game does not read.</summary>
    public static RemoteConfigKey? Find(string name) => All.FirstOrDefault(k => k.Name == name);
}
