using Zorbex.Engine.Platform;
using Zorbex.Protocol.Backend;
using Zorbex.Services.Backend;
using Zorbex.Services.RemoteConfig;

namespace Zorbex.Game.Core.Data;

public sealed partial class MetaDataManager
{
    /// <summary>Settings: the game's HTTP back end and the players' chat group, used as defaults and at creation.</summary>
    public static string DefaultAppEngineUrl = $"http://{BackendDefaults.Host}:{BackendDefaults.HttpPort}";

    public static string DefaultDiscordLink = "https://chat.zorbex.invalid/players";

    public static readonly float[] DefaultAwRates = [1.0f, 1.0f, 1.1f, 1.2f, 1.3f, 1.4f, 1.4f, 1.5f];

    /// <summary>The remote configuration; when none is assigned, the run's back end services'.</summary>
    public IRemoteConfig? remoteConfig;

    // rvConf
    public int reduceTimeForGunUpgrade = 10;
    public int reduceTimeForRobotUpgrade = 10;
    public int reduceTimeForGift = 10;
    public float battleVideoBonus = 0.1f;
    public float battleVideoGoldBonus = 0.1f;
    public int rewardedVideoForGold;
    public int rewardedVideoForChest;
    public int rewardedVideoForSilver;

    // rbtPrms
    public int repairStep = 1;
    public int repairMax = 6;
    public float joystickSens = 1f;
    public float aimAssistLocalCoef = 3f;
    public float aimAssistRemoteCoef = 6f;
    public int powerupRefillDamageSpeed = 500;
    public int powerupRefillKillSpeed = 500;
    public float extrapolationCoef = 1f;
    public bool isHiddenEnemies = true;

    public int[] rateUsAskCountArray = [10000, 15000, 20000, 25000, 30000];
    public ChestType[] rwChestTypes = [ChestType.WIN_BRONZE, ChestType.WIN_SILVER, ChestType.WIN_GOLD];
    public bool firebaseEventLogEnabled = true;
    public bool unityEventLogEnabled = true;
    public int[] rvbRnd = [100, 90, 90, 80, 80, 60];
    public float[] mcRatesEasy = [0.5f, 0.6f, 0.6f, 0.7f, 0.8f];
    public float[] mcRatesMedium = [0.5f, 0.6f, 0.6f, 0.7f, 0.8f];
    public float[] mcRatesHard = [0.5f, 0.6f, 0.6f, 0.7f, 0.8f];
    public float[] awRates = (float[])DefaultAwRates.Clone();
    public List<AIDamageCoefTable> AllyAIDamageCoefs = new();
    public List<AIDamageCoefTable> EnemyAIDamageCoefs = new();
    public float gunUpgradeNowCoef = 1f;
    public float robotUpgradeNowCoef = 1f;
    public float skinPriceCoef = 1f;
    public bool aiExpCoefEnabled = true;
    public int minVictoriesForAssaultMode = 15;
    public int[] goldExchange = [150, 500, 1500, 5000, 20000, 25000];

    // connPrms
    public int connWaitHangar = 10;
    public int connWaitInGame = 5;
    public int matchingDivision = 7;
    public string photonRegion = "auto";
    public bool filterBadPing;

    // RtNotif
    public bool RtAlertActive = true;
    public int rtAlertDisplayDuration = 5;
    public int nextRtAlertMinDuration = 5;
    public int maxPlayerForRtAlert = 10;

    public List<ChestBpCoef> chestBpCoefs = new();
    public float robotMaxBpCountCoef = 1f;
    public float gunMaxBpCountCoef = 1f;
    public float bpProductPriceCoef = 1f;
    public int clanCreatePrice = 100;
    public int maxBpLootCount = 50;
    public int csAskDay = 5;
    public float AI_Ally_DifficultyForSquad_Min = 1f;
    public float AI_Ally_DifficultyForSquad_Max = 1f;
    public float AI_Enemy_DifficultyForSquad_Min = 1f;
    public float AI_Enemy_DifficultyForSquad_Max = 1f;
    public string appEngineUrl = DefaultAppEngineUrl;
    public string discordLink = DefaultDiscordLink;
    public string chatRegion = "EU";
    public bool UseFbForAppEngine = true;
    public bool isgoldmain = true;
    public bool isgoldLessMode = true;
    public int bpProduceExtraTime = 1;
    public bool isStore2xBonusActive;
    public int Store2x_WinCount = 2;
    public int Store2x_PlayCount = 2;
    public int tutorialLength = 2;
    public int[] tutorialMapIds = [0, 1, 2, 3];
    public int[] tutorialMapDurations = [2, 3, 3, 4];

    // lootParams
    public bool loot_respin = true;
    public int loot_Visibility_Weight;
    public int loot_Visibility_Weight_Low;
    public lootWeight scrap_MinMax;
    public float loot_Duration = 15f;
    public lootWeight scrap_VisibilityWeight;
    public lootWeight health_VisibilityWeight;
    public lootWeight shield_VisibilityWeight;
    public lootWeight armor_VisibilityWeight;
    public lootWeight bullet_VisibilityWeight;
    public lootWeight drone_VisibilityWeight;
    public int loot_sumWeight;
    public int loot_decStep;
    public int loot_minScrap;

    public float minExtraRewardCent = 3f;
    public string skuPrefix = "";

    private bool _metaUpdateRunning;

    /// <summary>The keys in parsing order with their registered defaults and parsers.</summary>
    internal (string Key, string Default, Action<string> Parse)[] RemoteKeys() =>
    [
        ("variant", "vr1", v => LogEventHelper.setUserProperty("variant", v)),
        ("rvConf", "V,v1_03#GU,15#RU,10#GF,10#BB,20#BBS,50#BBG,50#RW_G,0#RW_C,0#RW_S,0#DMC,50#", parseRvConf),
        ("poLvl", "2,4,10,20,50,100,200,400,800,1000,5000,10000", parsepoLvl),
        ("btLvl", "10,20,50,100,200,400,800,1000,2000,5000,10000,10000", parsebtLvl),
        ("rbtPrms", "1|6#2#4#6#4#50#100#y", parseRobotParams),
        ("rateUsArrayPrm", "10000,15000,20000,25000,30000", parseRateUsCnt),
        ("rwChests", "1,2,3", parseRwChests),
        ("EventLogs", "y,y", parseEventLogs),
        ("rvbRnd", "100|90|90|80|80|60", parseRvbRnd),
        ("mcRatesNew", "100#100#100", parseMcRates),
        ("awRates", "100|100|110|120|130|140|140|150", parseAwRates),
        ("allyAID", "100,2:110,1:90|100|100|110,1:120,2:100", v => parseAID(v, false)),
        ("enemyAID", "100,2:110,1:90|100|100|110,1:120,2:100", v => parseAID(v, true)),
        ("upgrade_ratio", "50|50|100", parseUpgradeRatio),
        ("aiExpCoefEnabled", "y", v => aiExpCoefEnabled = v == "y"),
        ("MinVicForAssault", "15", v => minVictoriesForAssaultMode = I(v)),
        ("goldExChange", "150|500|1500|5000|20000|25000", parseGoldExchange),
        ("connPrms", "10|5|7|auto|n", parseConnPrms),
        ("RtNotif", "y|5|15|10", parseRtNotifPrms),
        ("OfferBundlePOSConsts", "y|3|3|72|5|1", parseOfferBundlePOSConsts),
        ("BpCoefForChest", "1|100#2|100#3|100", parseBpCoefForChest),
        ("BpCoefs", "100|100|1000", parseBpCoefs),
        ("clanPrms", "100|50|5", parseClanPrms),
        ("AISquadDiff", "75|100|190|200", parseAISquadDiff),
        ("app_engine_url", DefaultAppEngineUrl, v => appEngineUrl = WebAddress(v, "app_engine_url")),
        ("discordLink", DefaultDiscordLink, v => discordLink = WebAddress(v, "discordLink")),
        ("chatRegion", "EU", v => chatRegion = v),
        ("UseFbForAppEngine", "y", v => UseFbForAppEngine = v == "y"),
        ("isgoldmain", "y|y|4", parseGoldMain),
        ("store2xBonus", "y|2|10", parseStore2xBonusPrms),
        ("tutorialBattleParams", "2|0,2#1,3#2,4", parseTutorialBattleParams),
        ("lootParams", "y|100,50|10,20|15|50,10,10,10,10,10|10,5", parseLootParams),
        ("min_extra_reward_cent", "300", v => minExtraRewardCent = D(v) / 100f),
    ];

    /// <summary>Every registered default: the keys' defaults plus the three keys that are registered but not parsed here.</summary>
    public Dictionary<string, object> remoteDefaults()
    {
        var defaults = RemoteKeys().ToDictionary(k => k.Key, k => (object)k.Default, StringComparer.Ordinal);
        defaults["metaList"] = "metalist1.txt";
        defaults["lastVersion"] = Application.Version;
        defaults["sku_prefix"] = "-";
        return defaults;
    }

    /// <summary>
    /// Once per launch: register the defaults, fetch and activate, parse every key, then the design
    /// text, then raise <see cref="OnUpdatedMetaFromFirebase"/>. Every path ends with the event. Without
    /// fetched values no key is parsed: the fields keep their values at creation, which are not the
    /// registered defaults (those are the server's fallbacks for keys it lacks).
    /// </summary>
    public async void updateMetaFromFirebase()
    {
        if (_metaUpdateRunning) return;
        _metaUpdateRunning = true;
        try
        {
            var config = remoteConfig ?? BackendServices.Current?.RemoteConfig;
            var fetched = false;
            if (config is null)
            {
                CsDebug.LogError("[ZORBEX] MetaDataManager: no remote configuration; the values at creation stay");
            }
            else
            {
                fetched = await fetchAndActivate(config);
            }
            if (fetched)
            {
                parseRemoteKeys(config!);
                skuPrefix = "";
            }
            UpdateContentOfMeta(getLocalMetaContent());
            CsDebug.Log((fetched ? "[ZORBEX] updateMetaFromFirebase (From Local) MetaVersion :" : "[ZORBEX] updateMetaFromFirebase MetaVersion :") + metaVersion);
        }
        catch (Exception e)
        {
            CsDebug.LogError("[ZORBEX] updateMetaFromFirebase failed: " + e.Message + " " + e.StackTrace);
        }
        finally
        {
            _metaUpdateRunning = false;
        }
        OnUpdatedMetaFromFirebase?.Invoke();
    }

    private async Task<bool> fetchAndActivate(IRemoteConfig config)
    {
        try
        {
            await config.SetDefaultsAsync(remoteDefaults());
            var fetch = await config.FetchAsync(TimeSpan.Zero);
            if (!fetch.IsSuccess)
            {
                SendAppLaunchEvent("updateMetaFF", "fail2");
                LogEventHelper.logCloudEvent("RemoteConfigFetchException");
                CsDebug.Log("[ZORBEX] RemoteConfigFetchException :" + fetch.Error);
                return false;
            }
        }
        catch (Exception e)
        {
            SendAppLaunchEvent("updateMetaFF", "fail2");
            LogEventHelper.logCloudEvent("RemoteConfigFetchException");
            CsDebug.Log("[ZORBEX] RemoteConfigFetchException :" + e.Message);
            return false;
        }
        try
        {
            await config.ActivateAsync();
        }
        catch (Exception e)
        {
            SendAppLaunchEvent("updateMetaFF", "fail1");
            CsDebug.LogError("[ZORBEX] RemoteConfig activation failed :" + e.Message);
            return false;
        }
        SendAppLaunchEvent("updateMetaFF", "success");
        CsDebug.Log("[ZORBEX] meta name receive success!!!");
        return true;
    }

    /// <summary>
    /// Parses every key in order. A value that does not parse whole changes nothing: it is logged and the
    /// key's registered default is parsed instead, and the keys after it are still read.
    /// </summary>
    internal void parseRemoteKeys(IRemoteConfig config)
    {
        foreach (var (key, fallback, parse) in RemoteKeys())
        {
            var value = fallback;
            var v = config.GetValue(key);
            if (v.Source != ConfigValueSource.Static) value = v.StringValue;
            try
            {
                parse(value);
            }
            catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ArgumentException)
            {
                CsDebug.LogError($"[ZORBEX] Parse remoteconfig exception:{key}=\"{value}\": {e.Message} {e.StackTrace}");
                if (value != fallback) parse(fallback);
            }
        }
    }

    private static void SendAppLaunchEvent(string key, string value) =>
        LogEventHelper.LogEvent("AppLaunch", new Dictionary<string, object> { ["key"] = key, ["value"] = value });

    // ---- Parsers -------------------------------------------------------------------------------
    // Each reads its whole text into locals first and assigns only at the end.

    public void parseRvConf(string text)
    {
        int gu = reduceTimeForGunUpgrade, ru = reduceTimeForRobotUpgrade, gf = reduceTimeForGift;
        int rwG = rewardedVideoForGold, rwC = rewardedVideoForChest, rwS = rewardedVideoForSilver;
        float bbs = battleVideoBonus, bbg = battleVideoGoldBonus;
        foreach (var record in text.Split('#'))
        {
            var f = record.Split(',');
            string Val() => f.Length > 1 ? f[1].Trim() : throw new FormatException($"rvConf \"{f[0]}\" has no value");
            switch (f[0])
            {
                case "GU": gu = I(Val()); break;
                case "RU": ru = I(Val()); break;
                case "GF": gf = I(Val()); break;
                case "BBS": bbs = D(Val()) / 100f; break;
                case "BBG": bbg = D(Val()) / 100f; break;
                case "RW_G": rwG = I(Val()); break;
                case "RW_C": rwC = I(Val()); break;
                case "RW_S": rwS = I(Val()); break;
            }
        }
        (reduceTimeForGunUpgrade, reduceTimeForRobotUpgrade, reduceTimeForGift) = (gu, ru, gf);
        (battleVideoBonus, battleVideoGoldBonus) = (bbs, bbg);
        (rewardedVideoForGold, rewardedVideoForChest, rewardedVideoForSilver) = (rwG, rwC, rwS);
    }

    public void parsepoLvl(string text) => FillInPlace(text, ChestFootprintLevels.POWERUP_FOOTPRINT_LEVEL, "poLvl");

    public void parsebtLvl(string text) => FillInPlace(text, ChestFootprintLevels.EQUIP_FOOTPRINT_LEVEL, "btLvl");

    private static void FillInPlace(string text, int[] table, string key)
    {
        var values = text.Split(',').Select(I).ToArray();
        if (values.Length > table.Length) throw new FormatException($"{key} has {values.Length} values for a table of {table.Length}");
        values.CopyTo(table, 0);
    }

    public void parseRobotParams(string text)
    {
        var f = text.Split('#');
        var repair = At(f, 0).Split('|');
        var step = I(At(repair, 0));
        var max = I(At(repair, 1));
        var sens = D(At(f, 1));
        var local = D(At(f, 2));
        var remote = D(At(f, 3));
        var refillDamage = I(At(f, 4));
        var refillKill = I(At(f, 5));
        var extrapolation = D(At(f, 6)) / 100f;
        var hidden = At(f, 7) == "y";
        (repairStep, repairMax, joystickSens, aimAssistLocalCoef, aimAssistRemoteCoef) = (step, max, sens, local, remote);
        (powerupRefillDamageSpeed, powerupRefillKillSpeed, extrapolationCoef, isHiddenEnemies) = (refillDamage, refillKill, extrapolation, hidden);
    }

    public void parseRateUsCnt(string text) => rateUsAskCountArray = text.Split(',').Select(I).ToArray();

    public void parseRwChests(string text) => rwChestTypes = text.Split(',').Select(v => (ChestType)I(v)).ToArray();

    public void parseEventLogs(string text)
    {
        var f = text.Split(',');
        var firebase = At(f, 0) == "y";
        var unity = At(f, 1) == "y";
        (firebaseEventLogEnabled, unityEventLogEnabled) = (firebase, unity);
    }

    public void parseRvbRnd(string text) => rvbRnd = text.Split('|').Select(I).ToArray();

    public void parseMcRates(string text)
    {
        var f = text.Split('#');
        float[] Rates(string list) => list.Split('|').Select(v => D(v) / 100f).ToArray();
        var easy = Rates(At(f, 0));
        var medium = Rates(At(f, 1));
        var hard = Rates(At(f, 2));
        (mcRatesEasy, mcRatesMedium, mcRatesHard) = (easy, medium, hard);
    }

    public void parseAwRates(string text)
    {
        var rates = text.Split('|').Select(v => D(v) / 100f).ToArray();
        if (rates.Length == 0) throw new FormatException("awRates needs at least one rate");
        awRates = rates;
    }

    /// <summary>Bot hardness groups: "|" groups, "," items, an item "v" sets the default, "n:v" adds n factors v.</summary>
    public void parseAID(string text, bool isEnemy)
    {
        var groups = new List<AIDamageCoefTable>();
        foreach (var group in text.Split('|'))
        {
            var table = new AIDamageCoefTable();
            foreach (var item in group.Split(','))
            {
                var pieces = item.Split(':');
                if (pieces.Length == 1)
                {
                    table.defaultCoef = D(pieces[0]) / 100f;
                }
                else if (pieces.Length == 2)
                {
                    var n = I(pieces[0]);
                    if (n < 0 || n > 1000) throw new FormatException($"bot factor count {n} is out of range");
                    var v = D(pieces[1]) / 100f;
                    for (var k = 0; k < n; k++) table.coefs.Add(new AIDamageCoef(v));
                }
                else
                {
                    throw new FormatException($"bot factor item \"{item}\" has more than two pieces");
                }
            }
            groups.Add(table);
        }
        var target = isEnemy ? EnemyAIDamageCoefs : AllyAIDamageCoefs;
        target.Clear();
        target.AddRange(groups);
    }

    public void parseUpgradeRatio(string text)
    {
        var f = text.Split('|');
        var gun = D(At(f, 0)) / 100f;
        var robot = D(At(f, 1)) / 100f;
        var skin = f.Length > 2 ? D(f[2]) / 100f : 1f;
        (gunUpgradeNowCoef, robotUpgradeNowCoef, skinPriceCoef) = (gun, robot, skin);
    }

    public void parseGoldExchange(string text) => goldExchange = text.Split('|').Select(I).ToArray();

    public void parseConnPrms(string text)
    {
        var f = text.Split('|');
        var hangar = I(At(f, 0));
        var inGame = I(At(f, 1));
        var division = I(At(f, 2));
        var region = At(f, 3);
        var badPing = At(f, 4) is "y" or "Y";
        (connWaitHangar, connWaitInGame, matchingDivision, photonRegion, filterBadPing) = (hangar, inGame, division, region, badPing);
    }

    public void parseRtNotifPrms(string text)
    {
        var f = text.Split('|');
        var active = At(f, 0) == "y";
        var display = I(At(f, 1));
        var next = I(At(f, 2));
        var max = I(At(f, 3));
        (RtAlertActive, rtAlertDisplayDuration, nextRtAlertMinDuration, maxPlayerForRtAlert) = (active, display, next, max);
    }

    public void parseOfferBundlePOSConsts(string text)
    {
        var f = text.Split('|');
        var enabled = At(f, 0) == "y";
        var win = I(At(f, 1));
        var loose = I(At(f, 2));
        var cap = I(At(f, 3));
        var playCount = I(At(f, 4));
        var price = D(At(f, 5));
        // A unit of 0 would put every player in the first activity class and every payer in the dearest tier.
        if (playCount < 1 || price <= 0f || cap < 0) throw new FormatException("the play-count and price units must be positive, the hour cap not negative");
        OfferBundlePOSConsts.IS_OFFER_SUGGESTION_ENABLED = enabled;
        OfferBundlePOSConsts.MIN_WIN_COUNT = win;
        OfferBundlePOSConsts.MIN_LOOSE_COUNT = loose;
        OfferBundlePOSConsts.MIN_OFFER_HOUR_CAP = cap;
        OfferBundlePOSConsts.BASE_MULTIPLIER_FOR_PLAY_COUNT = playCount;
        OfferBundlePOSConsts.BASE_MULTIPLIER_FOR_PRICE_USD = price;
    }

    public void parseBpCoefForChest(string text)
    {
        var coefs = new List<ChestBpCoef>();
        foreach (var record in text.Split('#'))
        {
            var f = record.Split('|');
            if (f.Length < 2) continue;
            coefs.Add(new ChestBpCoef((ChestType)I(f[0]), D(f[1]) / 100f));
        }
        chestBpCoefs = coefs;
    }

    public void parseBpCoefs(string text)
    {
        var f = text.Split('|');
        var robot = D(At(f, 0)) / 100f;
        var gun = D(At(f, 1)) / 100f;
        var price = D(At(f, 2)) / 100f;
        (robotMaxBpCountCoef, gunMaxBpCountCoef, bpProductPriceCoef) = (robot, gun, price);
    }

    public void parseClanPrms(string text)
    {
        CsDebug.Log("[ZORBEX] parseClanPrms :" + text);
        var f = text.Split('|');
        var price = I(At(f, 0));
        var loot = I(At(f, 1));
        var days = f.Length > 2 ? I(f[2]) : csAskDay;
        (clanCreatePrice, maxBpLootCount, csAskDay) = (price, loot, days);
    }

    public void parseAISquadDiff(string text)
    {
        var f = text.Split('|');
        var a = I(At(f, 0)) / 100f;
        var b = I(At(f, 1)) / 100f;
        var c = I(At(f, 2)) / 100f;
        var d = I(At(f, 3)) / 100f;
        (AI_Ally_DifficultyForSquad_Min, AI_Ally_DifficultyForSquad_Max, AI_Enemy_DifficultyForSquad_Min, AI_Enemy_DifficultyForSquad_Max) = (a, b, c, d);
    }

    public void parseGoldMain(string text)
    {
        var f = text.Split('|');
        var main = At(f, 0) == "y";
        var less = At(f, 1) == "y";
        var extra = I(At(f, 2));
        (isgoldmain, isgoldLessMode, bpProduceExtraTime) = (main, less, extra);
    }

    public void parseStore2xBonusPrms(string text)
    {
        var f = text.Split('|');
        var active = At(f, 0) == "y";
        var win = I(At(f, 1));
        var play = I(At(f, 2));
        (isStore2xBonusActive, Store2x_WinCount, Store2x_PlayCount) = (active, win, play);
    }

    public void parseTutorialBattleParams(string text)
    {
        var f = text.Split('|');
        var length = I(At(f, 0).Trim());
        var battles = At(f, 1).Split('#');
        var ids = new int[battles.Length];
        var durations = new int[battles.Length];
        for (var k = 0; k < battles.Length; k++)
        {
            var pair = battles[k].Split(',');
            ids[k] = I(At(pair, 0).Trim());
            durations[k] = I(At(pair, 1).Trim());
        }
        (tutorialLength, tutorialMapIds, tutorialMapDurations) = (length, ids, durations);
    }

    public void parseLootParams(string text)
    {
        CsDebug.Log("[ZORBEX] parseLootPrms :" + text);
        var f = text.Split('|');
        var respin = At(f, 0) is "y" or "Y";
        var vis = At(f, 1).Split(',');
        var weight = I(At(vis, 0));
        var weightLow = vis.Length > 1 ? I(vis[1]) : weight;
        var scrap = At(f, 2).Split(',');
        var scrapRange = new lootWeight(I(At(scrap, 0)), I(At(scrap, 1)));
        var duration = (float)I(At(f, 3));
        var w = At(f, 4).Split(',');
        var weights = Enumerable.Range(0, 6).Select(k => I(At(w, k))).ToArray();
        var steps = At(f, 5).Split(',');
        var decStep = I(At(steps, 0));
        var minScrap = I(At(steps, 1));

        var ranges = new lootWeight[6];
        ranges[0] = new lootWeight(0, weights[0]);
        var sum = weights[0];
        for (var k = 1; k < 6; k++)
        {
            ranges[k] = new lootWeight(sum + 1, sum + weights[k]);
            sum += weights[k];
        }
        (loot_respin, loot_Visibility_Weight, loot_Visibility_Weight_Low, scrap_MinMax, loot_Duration) = (respin, weight, weightLow, scrapRange, duration);
        // Weights come in the order scrap, health, shield, armour, bullet, drone.
        (scrap_VisibilityWeight, health_VisibilityWeight, shield_VisibilityWeight) = (ranges[0], ranges[1], ranges[2]);
        (armor_VisibilityWeight, bullet_VisibilityWeight, drone_VisibilityWeight) = (ranges[3], ranges[4], ranges[5]);
        (loot_sumWeight, loot_decStep, loot_minScrap) = (sum + 1, decStep, minScrap);
    }

    // ---- Helpers -------------------------------------------------------------------------------

    private static string At(string[] fields, int k) =>
        k < fields.Length ? fields[k] : throw new FormatException($"field {k} is missing");

    private static int I(string text) => Int(text, "value");

    private static float D(string text) => Dec(text, "value");

    /// <summary>Only an absolute http or https address is taken; anything else is refused.</summary>
    private static string WebAddress(string text, string key)
    {
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            return text;
        throw new FormatException($"{key} \"{text}\" is not an http or https address");
    }

}
