using System.Globalization;
using Zorbex.Engine;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Match;

// The bots' side of spawning: what a bot is built from, how hard it is, and its respawn.
public sealed partial class SpawnManager
{
    /// <summary>Bots from this level of the strongest player on may be humanoid.</summary>
    public const int HumanoidBotLevel = 60;

    /// <summary>Entries of the hardness tables: the lowest player level picks one, the last from level 9 on.</summary>
    public const int HardnessLevels = 10;

    /// <summary>The weakest a bot's damage or health may be: at 0 it would spawn dead, below 0 heal what it hits.</summary>
    public const float MinBotFactor = 0.1f;

    /// <summary>Seconds (respawn ticks) between a bot's robot going and its next one.</summary>
    public const int BotRespawnTicks = 5;

    /// <summary>The "aiInfo" analytics event has been sent in this match.</summary>
    public bool isSendAiLog;

    /// <summary>Spawned bots get their brain; the firing range and the arena showcase drive their robots themselves.</summary>
    public bool botBrains = true;

    /// <summary>How many times this spawner turned bot control on (at a spawn or when a bot's view came here).</summary>
    public int initAICount;

    /// <summary>Randomness of the bots' designs and factors; tests seed it.</summary>
    public GameRandom random = GameRandom.Shared;

    /// <summary>The designs bots may use when the design data manager has none to offer.</summary>
    public static Func<List<RobotTable>> botDesigns = () => new List<RobotTable>();

    /// <summary>
    /// A bot's record: a design of the strongest player's level (humanoid only past level 59 and after three
    /// others in a row), damage and health factors for the players in the room, and one of the design's bot
    /// gun lists or else its default guns.
    /// </summary>
    public SpawnedRobotTable? getAISpawnRobot(SessionPlayerManager.SessionPlayer owner)
    {
        var meta = MetaDataManager.instance;
        var players = SessionPlayerManager.instance;
        var maxLevel = players?.maxPlayerLevel ?? 0;
        var minLevel = players?.minPlayerLevel ?? 0;
        var useHumanoids = maxLevel >= HumanoidBotLevel && noneHumRbtCnt > 2;
        var candidates = botCandidates(meta, maxLevel, useHumanoids);
        if (candidates.Count == 0) return null;
        var design = candidates[random.Range(0, candidates.Count)];
        var gunList = meta?.getRandomGunListForAI(design.id) ?? [];
        noneHumRbtCnt = design.isHumanoid ? 0 : noneHumRbtCnt + 1;
        // The record of the bot's robot that went is filled again, its gun rows too: a robot coming back makes no record.
        // Only a record made here for a bot: a player's holds the saved record's gun rows.
        SpawnedRobotTable srt;
        if (owner.pControl is null && owner.lastSpawnedRobot is { } last && _botRecords.Contains(last)) srt = last.clearForBot();
        else _botRecords.Add(srt = new SpawnedRobotTable());
        srt.rI = design.id;

        var coef = meta is null || meta.aiExpCoefEnabled ? skillCoef(MultiConnManager.usr, minLevel) : 0f;
        var h = Math.Clamp(minLevel, 0, HardnessLevels - 1);
        var hardD = hardness(meta?.aIDamageHardness, h);
        var hardH = hardness(meta?.aIHealthHardness, h);
        if (isSinglePlayerRoom())
        {
            srt.aD = hardD + coef;
            srt.aH = hardH + coef;
        }
        else
        {
            var humansA = 0;
            var humansB = 0;
            foreach (var p in players?.sessionPlayers ?? [])
            {
                if (p.isDummy) continue;
                if (p.team == 1) humansA++;
                else if (p.team == 2) humansB++;
            }
            (srt.aD, srt.aH) = squadFactors(humansA, humansB, owner.team,
                meta?.AI_Ally_DifficultyForSquad_Min ?? 1f, meta?.AI_Ally_DifficultyForSquad_Max ?? 1f,
                meta?.AI_Enemy_DifficultyForSquad_Min ?? 1f, meta?.AI_Enemy_DifficultyForSquad_Max ?? 1f, random);
        }
        srt.aD = Math.Max(srt.aD, MinBotFactor);
        srt.aH = Math.Max(srt.aH, MinBotFactor);
        // Written for the robots the battle starts with; a bot coming back in battle writes no line.
        if (battleElapsed() <= 0f)
        {
            CsDebug.Log(string.Format(CultureInfo.InvariantCulture, "[ZORBEX] SpawnManager-> bot {0}: design {1}, coef {2:0.00}, hardness {3:0.00}/{4:0.00}, factors {5:0.00}/{6:0.00}",
                owner.id, design.id, coef, hardD, hardH, srt.aD, srt.aH));
        }

        botGuns(design, gunList, srt.gs, _freeGunRows);
        if (battleElapsed() > 0f) claimParts(srt);
        // A record made before the battle takes its gun rows from the free ones: those are made again, so that a battle
        // of more robots than they were made for starts with as many free rows as any other.
        else readyFreeGunRows();

        if (!isSendAiLog)
        {
            isSendAiLog = true;
            LogEventHelper.LogEvent("aiInfo", new Dictionary<string, object> { ["coef"] = coef, ["ad"] = hardD, ["ah"] = hardH });
        }
        return srt;
    }

    /// <summary>The designs a bot may take: the design data's for the level, else <see cref="botDesigns"/>'s.</summary>
    private IReadOnlyList<RobotTable> botCandidates(MetaDataManager? meta, int maxLevel, bool useHumanoids)
    {
        if (meta?.getAIRobotsByLevel(maxLevel, useHumanoids) is { Count: > 0 } fromData) return fromData;
        // Asked of the designs once per list of them, not at each bot's spawn.
        if (_fallbackOf != botDesigns)
        {
            _fallbackOf = botDesigns;
            var designs = botDesigns();
            _fallback = (designs.Where(r => !r.isHumanoid).ToList(), designs);
        }
        return useHumanoids ? _fallback.All : _fallback.NoHumanoids;
    }

    private Func<List<RobotTable>>? _fallbackOf;
    private (List<RobotTable> NoHumanoids, List<RobotTable> All) _fallback = ([], []);

    private readonly HashSet<SpawnedRobotTable> _botRecords = new(ReferenceEqualityComparer.Instance);

    private static float hardness(float[]? table, int h) => table is null ? 1f : h < table.Length ? table[h] : 0f;

    /// <summary>A bot's guns: the list's guns by position, or, for an empty list, the design's default guns by slot.</summary>
    public static List<UsrGunTable> botGuns(RobotTable design, int[] gunList) => botGuns(design, gunList, new List<UsrGunTable>());

    /// <summary>As <see cref="botGuns(RobotTable, int[])"/>, into <paramref name="guns"/>, whose rows are filled again before any is made.</summary>
    /// <remarks>Rows past the design's guns go to <paramref name="freeRows"/>, and rows it lacks come from there first.</remarks>
    public static List<UsrGunTable> botGuns(RobotTable design, int[] gunList, List<UsrGunTable> guns, Stack<UsrGunTable>? freeRows = null)
    {
        var n = 0;
        if (gunList.Length > 0)
        {
            for (var i = 0; i < gunList.Length; i++) botGun(guns, n++, gunList[i], design.id, i, freeRows);
        }
        else if (design.defaultGuns is { } defaults)
        {
            for (var i = 0; i < defaults.Length; i++)
            {
                if (defaults[i] is { } gun) botGun(guns, n++, gun.id, design.id, i, freeRows);
            }
        }
        else if (design.defaultGunIds is { } ids)
        {
            for (var i = 0; i < ids.Length; i++)
            {
                if (ids[i] > 0) botGun(guns, n++, ids[i], design.id, i, freeRows);
            }
        }
        for (var i = guns.Count - 1; i >= n; i--)
        {
            if (freeRows is { Count: < MostFreeRows }) freeRows.Push(guns[i]);
            guns.RemoveAt(i);
        }
        return guns;
    }

    // Gun rows bots' records let go when their next design carried fewer guns, for the next record that carries more.
    private readonly Stack<UsrGunTable> _freeGunRows = new(MostFreeRows);
    private const int MostFreeRows = 64;

    private void readyFreeGunRows()
    {
        while (_freeGunRows.Count < MostFreeRows) _freeGunRows.Push(new UsrGunTable());
    }

    // The most guns one robot carries (its slots).
    private const int MostGunsPerRobot = 8;

    private static void botGun(List<UsrGunTable> guns, int at, int gunId, int designId, int slot, Stack<UsrGunTable>? freeRows)
    {
        if (at == guns.Count)
        {
            // Room for the most guns a robot carries, made once per record.
            if (guns.Capacity < MostGunsPerRobot) guns.Capacity = MostGunsPerRobot;
            guns.Add(freeRows is { Count: > 0 } ? freeRows.Pop() : new UsrGunTable());
        }
        var row = guns[at];
        (row.i, row.gI, row.rI, row.mI, row.uV, row.uD, row.ib) = (0, gunId, designId, slot, 0, 0, false);
    }

    /// <summary>
    /// The local player's skill as the bots see it: the record's win, damage and kill statistics. The damage and
    /// kill "averages" divide the totals by all matches played, not by the wins or the losses.
    /// </summary>
    public static float skillCoef(UsrTable u, int level)
    {
        var played = u.totalPlayCount;
        var n = Math.Clamp(played, 0, 5);
        int fiveWins = 0, fiveDamage = 0, fiveKills = 0;
        for (var i = 0; i < n; i++)
        {
            fiveWins += at(u.last5WinCount, i);
            fiveDamage += at(u.last5DamageCount, i);
            fiveKills += at(u.last5KillCount, i);
        }
        if (n > 0)
        {
            fiveDamage /= n;
            fiveKills /= n;
        }
        var c = Math.Max(played, 1);
        return ZorbexUtils.calculateExperienceCoef(level, u.totalWinCount, played - u.totalWinCount, (int)(u.totalWinDamage / c), (int)(u.totalLoseDamage / c),
            u.totalWinKillCount / c, u.totalLoseKillCount / c, fiveWins, fiveDamage, fiveKills);

        static int at(int[]? values, int i) => values is not null && i < values.Length ? values[i] : 0;
    }

    /// <summary>
    /// Factors of a bot of <paramref name="botTeam"/> with humans on both teams: 1 for even teams; otherwise the
    /// side with more humans draws from the ally range and the other from the enemy range, moved toward 1 by
    /// the difference in humans over 6.
    /// </summary>
    public static (float aD, float aH) squadFactors(int humansA, int humansB, int botTeam, float allyMin, float allyMax, float enemyMin, float enemyMax, GameRandom random)
    {
        if (humansA == humansB) return (1f, 1f);
        var botHumans = botTeam == 1 ? humansA : humansB;
        var otherHumans = botTeam == 1 ? humansB : humansA;
        if (botHumans > otherHumans) return (random.Range(allyMin, allyMax), random.Range(allyMin, allyMax));
        var d = Math.Abs(humansA - humansB);
        var drawnD = random.Range(enemyMin, enemyMax);
        var drawnH = random.Range(enemyMin, enemyMax);
        return (1f + d / 6f * (drawnD - 1f), 1f + d / 6f * (drawnH - 1f));
    }

    private bool isSinglePlayerRoom() => client is not { OfflineMode: false, CurrentRoom: { } room } || room.PlayerCount <= 1;

    /// <summary>The largest factor a bot of this design data can have: the hardest hardness plus the largest skill, or the squad ranges.</summary>
    public static float maxBotFactor(MetaDataManager? meta)
    {
        if (meta is null) return 4f;
        var hardest = Math.Max(meta.aIDamageHardness.DefaultIfEmpty(1f).Max(), meta.aIHealthHardness.DefaultIfEmpty(1f).Max()) + 0.5f;
        // Squads bigger than a team can put more than six humans between the sides.
        var enemy = 1f + 2f * (meta.AI_Enemy_DifficultyForSquad_Max - 1f);
        return Math.Max(Math.Max(1f, hardest), Math.Max(meta.AI_Ally_DifficultyForSquad_Max, enemy));
    }

    /// <summary>
    /// Another client's record brought into the ranges its sender could make: a player's robot has factors of 1
    /// and upgrades of 0 to 10, a bot has none and factors from <see cref="MinBotFactor"/> to <see cref="maxBotFactor"/>.
    /// </summary>
    public static void boundReceivedRecord(SpawnedRobotTable srt, bool isAI, int senderActor)
    {
        var before = (srt.aD, srt.aH, srt.hUpd, srt.rUpd, srt.fUpd, srt.cfUpd, srt.rpUpd);
        var maxUpgrade = isAI ? 0 : SpawnedRobotTable.MaxUpgradeLevel;
        srt.hUpd = Math.Clamp(srt.hUpd, 0, maxUpgrade);
        srt.rUpd = Math.Clamp(srt.rUpd, 0, maxUpgrade);
        srt.fUpd = Math.Clamp(srt.fUpd, 0, maxUpgrade);
        srt.cfUpd = Math.Clamp(srt.cfUpd, 0, maxUpgrade);
        srt.rpUpd = Math.Clamp(srt.rpUpd, 0, maxUpgrade);
        if (isAI)
        {
            var max = maxBotFactor(MetaDataManager.instance);
            srt.aD = float.IsFinite(srt.aD) ? Math.Clamp(srt.aD, MinBotFactor, max) : 1f;
            srt.aH = float.IsFinite(srt.aH) ? Math.Clamp(srt.aH, MinBotFactor, max) : 1f;
        }
        else
        {
            srt.aD = 1f;
            srt.aH = 1f;
        }
        if (before != (srt.aD, srt.aH, srt.hUpd, srt.rUpd, srt.fUpd, srt.cfUpd, srt.rpUpd))
            CsDebug.LogWarning($"[ZORBEX] SpawnManager-> actor {senderActor} sent a spawn record out of range {before}; bounded");
    }

    /// <summary>Every second: bots of this client without a robot count down and respawn.</summary>
    private readonly List<SessionPlayerManager.SessionPlayer> _spawnScan = new();

    public void spawnAIRobots()
    {
        var match = RobotMatch.current;
        if (match is null) return;
        if (match.currentGameState == RobotMatchState.SESSION_END)
        {
            CancelInvoke(nameof(spawnAIRobots));
            return;
        }
        var c = client;
        // A copy, as before, but into a kept list: this runs every second of the match.
        _spawnScan.Clear();
        _spawnScan.AddRange(match.sessionPlayers);
        foreach (var p in _spawnScan)
        {
            if (!p.isAI || p.team == 0 || p.pControl is not null) continue;
            var ownedHere = c is null || c.OfflineMode || (p.roomPlayer is { } rp && rp.ActorNumber == c.LocalPlayer?.ActorNumber);
            if (!ownedHere) continue;
            p.spawnDuration--;
            if (p.spawnDuration <= 0)
            {
                p.spawnDuration = BotRespawnTicks;
                SpawnRobot(-1, p.id, true);
            }
        }
    }

    /// <summary>Turns on a bot's control; the robot runs its brain only where its view is owned.</summary>
    private void startAI(PlayerControl pc)
    {
        if (!botBrains) return;
        initAICount++;
        pc.initAI();
    }
}
