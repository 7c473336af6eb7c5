using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Ui.Result;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Progress;
using Zorbex.Game.Social;
using Zorbex.Services.Functions;
using Zorbex.Services.Rooms;
using SessionPlayer = Zorbex.Game.Match.SessionPlayerManager.SessionPlayer;

namespace Zorbex.Game.Match;

// The end of a match for the local player: the result of a timed-out match, what it earns, its score
// and the score's submission, the match in the record, and the result screen.
public sealed partial class SessionManager
{
    public const string SubmitScoreFunction = "submitScore";

    public int earnedCredit;
    public int earnedGold;
    public int earnedXP;
    public int victoryGold;
    public int sessionScore;

    /// <summary>The winners' view is on: the battle camera shows the winner robots and their landings shake it.</summary>
    public bool showWinners;

    /// <summary>The winner robots dropped into the arena for the end view.</summary>
    public readonly List<GameObject> winnerRobots = new();

    /// <summary>The result screen of this arena; the battle interface hands it over.</summary>
    public MatchResultPanelControl? matchResultPanel;

    /// <summary>The earnings of one match before they are written to the session.</summary>
    public struct MatchEarnings
    {
        public int credit;
        public int gold;
        public int xp;
        public int victoryGold;
        public int score;
        public bool top1Kill;
        public bool top1Damage;
    }

    /// <summary>Most kills first; equal kills by participant id, so every client ranks alike.</summary>
    public sealed class KillBasedComparer : IComparer<SessionPlayer>
    {
        public int Compare(SessionPlayer? a, SessionPlayer? b) => ranked(a, b, p => p.killCount);
    }

    /// <summary>Most damage first; equal damage by participant id.</summary>
    public sealed class DamageBasedComparer : IComparer<SessionPlayer>
    {
        public int Compare(SessionPlayer? a, SessionPlayer? b) => ranked(a, b, p => p.damage);
    }

    private static int ranked(SessionPlayer? a, SessionPlayer? b, Func<SessionPlayer, int> value)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a is null) return 1;
        if (b is null) return -1;
        var byValue = value(b).CompareTo(value(a));
        return byValue != 0 ? byValue : a.id.CompareTo(b.id);
    }

    // ---- Result ---------------------------------------------------------------------------------

    /// <summary>A timed-out match: a draw in assault; in skirmish the side with more kills wins.</summary>
    public static GameResults timeoutResult(GameMode mode, bool myTeamIsA, int teamAKills, int teamBKills)
    {
        if (mode == GameMode.ASSAULT) return GameResults.TIMEOUT_DRAW;
        var (mine, theirs) = myTeamIsA ? (teamAKills, teamBKills) : (teamBKills, teamAKills);
        return mine < theirs ? GameResults.TIMEOUT_OPPONENT : mine > theirs ? GameResults.TIMEOUT_FRIEND : GameResults.TIMEOUT_DRAW;
    }

    public static bool isVictoryResult(GameResults result) =>
        result is GameResults.TIMEOUT_FRIEND or GameResults.CAPTURED_ENEMY or GameResults.OPPONENT_EMPTY or GameResults.MORE_CAPTURE_FRIEND;

    /// <summary>The result step, in order: the result, earnings and score, the record, the robots gone, the screen.</summary>
    private void openMatchResults()
    {
        var me = SessionPlayerManager.instance?.myPlayer;
        if (battleTime <= 0f)
            currentGameResults = timeoutResult(gameMode, me?.teamId == RoomTeams.TeamA, teamAKillCount, teamBKillCount);
        calcMatchEarnings();
        lastMatchIsVictory = isVictory;
        saveIstatistics(false, true);
        destroyRobots();
        showMatchResultPanel();
    }

    private void destroyRobots()
    {
        if (SessionPlayerManager.instance is not { } players) return;
        foreach (var p in players.sessionPlayers)
        {
            if (p.pControl is { } robot && !robot.IsDestroyed) Destroy(robot.GameObject);
            p.pControl = null;
        }
        if (SpawnManager.instance is { } spawner) spawner.pControl = null;
    }

    private void showMatchResultPanel()
    {
        var panel = matchResultPanel ?? GameObject.FindObjectOfType<MatchResultPanelControl>(true);
        if (panel is null)
        {
            CsDebug.LogError("[ZORBEX] SessionManager-> the arena has no match result panel");
            return;
        }
        // The battle's controls would sit over the winners and the results.
        foreach (var name in s_battleCanvases) GameObject.Find(name)?.SetActive(false);
        panel.GameObject.SetActive(true);
    }

    private static readonly string[] s_battleCanvases = ["BattleControls", "JoystickCanvas"];

    // ---- Earnings and score ---------------------------------------------------------------------

    public void calcMatchEarnings()
    {
        isVictory = isVictoryResult(currentGameResults);
        earnedCredit = earnedGold = earnedXP = victoryGold = sessionScore = 0;
        if (SquadMatchManager.isFriendlyMatch) return;
        var players = SessionPlayerManager.instance;
        if (players?.myPlayer is not { } me) return;
        var meta = MetaDataManager.instance;
        var team = players.sessionPlayers.Where(p => p.teamId == me.teamId).ToList();
        var e = computeEarnings(meta?.goldAwardTable ?? s_noAward, meta?.silverAwardTable ?? s_noAward, meta?.xpAwardTable ?? s_noAward,
            meta?.isgoldLessMode ?? false, isVictory, me, me.GetDieCount(), team, TournamentReward.getBattleRewards(MultiConnManager.usr.leagueId));
        earnedCredit = e.credit;
        earnedGold = e.gold;
        earnedXP = e.xp;
        victoryGold = e.victoryGold;
        sessionScore = e.score;
        var db = UsrDbManager.instance;
        if (e.top1Kill)
        {
            db?.addMissionValue(UsrMissionTable.MissionTypes.SINGLE_BATTLE_MOST_KILL, 1);
            db?.addTaskValue(ChallengeManager.ChallengeTask.TaskType.SINGLE_BATTLE_MOST_KILL, 1, -2);
            CsDebug.Log("My Player is Top1 Kill");
        }
        if (e.top1Damage)
        {
            db?.addMissionValue(UsrMissionTable.MissionTypes.SINGLE_BATTLE_MOST_DAMAGE, 1);
            db?.addTaskValue(ChallengeManager.ChallengeTask.TaskType.SINGLE_BATTLE_MOST_DAMAGE, 1, -2);
            CsDebug.Log("My Player is Top1 Damage");
        }
        SubmitScore(me);
    }

    private static AwardTable s_noAward => new(0f, 0f, 0f, 0f, 0f, 0f, 0f);

    /// <summary>What the local participant earns: its performance, the victory and completion parts, the team's top bonuses, the league's coefficients, and its score.</summary>
    public static MatchEarnings computeEarnings(AwardTable gold, AwardTable silver, AwardTable xp, bool goldLessMode, bool victory,
        SessionPlayer me, int deaths, IReadOnlyList<SessionPlayer> team, TournamentReward.BattleRewards league)
    {
        var goldLessDefeat = goldLessMode && !victory;
        var e = new MatchEarnings
        {
            credit = getEarnedCredit(silver, me, goldLessDefeat),
            gold = getEarnedGold(gold, me, goldLessDefeat),
            xp = getEarnedXP(xp, me),
        };
        if (victory)
        {
            e.victoryGold = floor(gold.Victory);
            e.gold += e.victoryGold;
            e.xp += floor(xp.Victory);
            e.credit += floor(silver.Victory);
        }
        e.credit += floor(silver.Complete);
        e.gold += floor(gold.Complete);
        e.xp += floor(xp.Complete);
        e.top1Kill = isTop1Kill(team, me.id);
        if (e.top1Kill)
        {
            e.credit += floor(silver.Top1Kill);
            e.gold += floor(gold.Top1Kill);
            e.xp += floor(xp.Top1Kill);
        }
        e.top1Damage = isTop1Damage(team, me.id);
        if (e.top1Damage)
        {
            e.credit += floor(silver.Top1Damage);
            e.gold += floor(gold.Top1Damage);
            e.xp += floor(xp.Top1Damage);
        }
        e.gold = floor(league.goldCoef * e.gold);
        e.credit = floor(league.silverCoef * e.credit);
        e.score = scoreOf(me.killAssistCount, me.killCount, me.damage, me.captureTime, deaths, victory, goldLessMode);
        return e;
    }

    /// <summary>The session score: assists, kills, damage and capture time, less deaths; +30 on a victory, 0 on a gold-less defeat, never below 0.</summary>
    public static int scoreOf(int assists, int kills, int damage, float captureSeconds, int deaths, bool victory, bool goldLessMode)
    {
        long score = assists + 10L * kills + floor(damage * 0.00001f) + floor(captureSeconds * 0.1f) - 5L * deaths;
        if (!victory && goldLessMode) score = 0;
        else if (victory) score += 30;
        return (int)Math.Clamp(score, 0, int.MaxValue);
    }

    public static int getEarnedCredit(AwardTable silver, SessionPlayer p, bool goldLessDefeat)
    {
        var sum = floor(silver.Damage * p.damage) + floor(silver.Kill * p.killCount) + floor(silver.Kill * p.killAssistCount * 0.5f)
            + floor(p.captureTime * silver.Attack);
        return goldLessDefeat && sum > 0 ? floor(sum * 0.3f) : sum;
    }

    public static int getEarnedGold(AwardTable gold, SessionPlayer p, bool goldLessDefeat) => goldLessDefeat
        ? 0
        : floor(gold.Damage * p.damage) + floor(gold.Kill * p.killCount) + floor(gold.Kill * p.killAssistCount * 0.1f) + floor(p.captureTime * gold.Attack);

    /// <summary>Assists earn no experience.</summary>
    public static int getEarnedXP(AwardTable xp, SessionPlayer p) =>
        floor(xp.Damage * p.damage) + floor(xp.Kill * p.killCount) + floor(p.captureTime * xp.Attack);

    public static bool isTop1Kill(IReadOnlyList<SessionPlayer> list, int myId) => first(list, new KillBasedComparer())?.id == myId;

    public static bool isTop1Damage(IReadOnlyList<SessionPlayer> list, int myId) => first(list, new DamageBasedComparer())?.id == myId;

    /// <summary>Whether the local participant is among the first <paramref name="x"/> by damage.</summary>
    public static bool isTopXDamage(IReadOnlyList<SessionPlayer> list, int x, int myId)
    {
        if (list.Count == 0 || x <= 0) return false;
        var sorted = list.ToList();
        sorted.Sort(new DamageBasedComparer());
        for (var i = 0; i < Math.Min(x, sorted.Count); i++)
            if (sorted[i].id == myId) return true;
        return false;
    }

    private static SessionPlayer? first(IReadOnlyList<SessionPlayer> list, IComparer<SessionPlayer> comparer)
    {
        SessionPlayer? best = null;
        foreach (var p in list)
            if (best is null || comparer.Compare(p, best) < 0) best = p;
        return best;
    }

    // Single-precision products rounded down, held to the int range.
    private static int floor(float value) => value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)MathF.Floor(value);

    // ---- Score submission -----------------------------------------------------------------------

    /// <summary>The "submitScore" payload, or none when nothing may be sent (tournament closed, profile not sent, no uid).</summary>
    public static Dictionary<string, object?>? submitScorePayload(UsrTable u, SessionPlayer p, int score, string eventId, string matchId)
    {
        if (TournamentChangePanelControl.accessState > 0 || !TournamentChangePanelControl.isSendProfile || string.IsNullOrEmpty(u.userNameKey)) return null;
        string text(int v) => v.ToString(CultureInfo.InvariantCulture);
        return new Dictionary<string, object?>
        {
            ["uid"] = u.userNameKey,
            ["nickName"] = u.userName,
            ["level"] = text(u.level),
            ["flagId"] = text(u.flagId),
            ["leagueId"] = text(u.leagueId),
            ["tournamentId"] = text(u.tournamentId),
            ["killCount"] = text(p.killCount),
            ["score"] = text(score),
            ["eventId"] = eventId,
            // The room server's id of the match: the back end keeps one score per player and match it saw.
            ["matchId"] = matchId,
        };
    }

    public void SubmitScore(SessionPlayer p)
    {
        // The back end keeps only scores of matches its room server ran, under the room's id. An
        // offline match has none: its score stays in the record alone.
        if (_client is not { OfflineMode: false, CurrentRoom: { } room } client)
        {
            CsDebug.Log("[ZORBEX] SessionManager-> an offline match: its score stays in the record");
            return;
        }
        var payload = submitScorePayload(MultiConnManager.usr, p, sessionScore, EventManager.GetActiveEvent()?.event_id ?? "", room.Name);
        if (payload is null || GLUtils.Functions is not { } functions) return;
        sendScoreOnceLeft(client, functions, payload);
    }

    /// <summary>
    /// Sends the score when the player has left the match's room (the way home disconnects): the room
    /// server tells the back end a match is over for a player as the player leaves it.
    /// </summary>
    public static void sendScoreOnceLeft(RoomClient client, ICloudFunctions functions, Dictionary<string, object?> payload)
    {
        if (!client.InRoom)
        {
            sendScore(functions, payload);
            return;
        }
        var sent = false;
        Action? left = null;
        Action<DisconnectCause>? lost = null;
        left = () =>
        {
            client.LeftRoom -= left;
            client.Disconnected -= lost;
            if (sent) return;
            sent = true;
            sendScore(functions, payload);
        };
        lost = _ => left();
        client.LeftRoom += left;
        client.Disconnected += lost;
    }

    private static void sendScore(ICloudFunctions functions, Dictionary<string, object?> payload)
    {
        var started = Time.GameTime;
        functions.CallAsync(SubmitScoreFunction, payload).ContinueWith(t =>
        {
            // The reply is only logged; no game state is touched here.
#pragma warning disable RS0030 // A continuation: the task has ended, so Result does not block.
            var result = t.IsCompletedSuccessfully ? t.Result : null;
#pragma warning restore RS0030
            LogEventHelper.LogEvent("fbSyncTime", new Dictionary<string, object> { ["funcName"] = SubmitScoreFunction, ["duration"] = Time.GameTime - started });
            if (result is not { IsSuccess: true })
            {
                CsDebug.LogError($"[ZORBEX] SessionManager-> submitScore failed: {result?.ErrorCode} {result?.ErrorMessage}");
                return;
            }
            CsDebug.Log("[ZORBEX] SessionManager-> submitScore: " + (result.Map is { } map ? string.Join(",", map.Select(kv => kv.Key + "=" + kv.Value)) : result.Data));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    // ---- The record -----------------------------------------------------------------------------

    /// <summary>Writes the match into the record once; <paramref name="isMatchFinished"/> is off when the player left early.</summary>
    public void saveIstatistics(bool isSave, bool isMatchFinished)
    {
        var players = SessionPlayerManager.instance;
        var me = players?.myPlayer;
        var region = _client?.CurrentRegion ?? "";
        var result = isMatchFinished ? isVictory ? "y" : "n" : "l";
        if (SquadMatchManager.isFriendlyMatch)
        {
            LogEventHelper.LogEvent("MatchResult", new Dictionary<string, object>
            {
                ["MatchId"] = sessionId, ["MatchType"] = gameMode == GameMode.ASSAULT ? "A" : "D", ["pingValue"] = currentPing,
                ["pRegion"] = region, ["pCluster"] = "", ["IsVictory"] = result, ["TimeLeft"] = battleTime,
                ["KillCount"] = 0, ["silver"] = 0, ["gold"] = 0, ["sp"] = 0, ["type"] = "friendly",
            });
            UsrDbManager.attribution?.TrackEvent(MatchStatisticsToken);
            return;
        }

        var db = UsrDbManager.instance;
        if (db is null || me is null) return;
        var e = EventManager.GetActiveEvent();
        var u = db.usrTable;
        db.writeMatch(new MatchOutcome
        {
            isMatchFinished = isMatchFinished,
            isVictory = isVictory,
            isSquadMatch = SquadMatchManager.isSquadMatch,
            isAssault = gameMode == GameMode.ASSAULT,
            isTop3Damage = isTopXDamage(players!.sessionPlayers, 3, me.id),
            isFirstMatchOfRun = sessionTotalPlayCount == 0,
            isBadPing = totalPingCounter_GT_151 > totalPingCounter_0_100 && totalPingCounter_GT_151 > totalPingCounter_101_150,
            damage = me.damage,
            kills = me.killCount,
            assists = me.killAssistCount,
            deaths = me.GetDieCount(),
            captureTime = me.captureTime,
            walkDistance = me.walkDistance,
            flyDistance = me.flyDistance,
            usedPuCount = me.usedPuCount,
            collectedBpCount = collectedBlueprintCount(),
            earnedGold = earnedGold,
            earnedCredit = earnedCredit,
            sessionScore = sessionScore,
            hoursSinceFirstStart = GLUtils.GetTotalHours(GLUtils.GetFirstStartTime()),
            robotClass = playedRobotClass(db),
            damageTaken = me.damageTaken,
            powerupUses = new Dictionary<int, int>(me.powerupUses),
            doubleKillBadges = me.killBadges[0],
            tripleKillBadges = me.killBadges[1],
            hunterBadges = me.killBadges[2],
            destroyerBadges = me.killBadges[3],
            unstoppableBadges = me.killBadges[4],
            activeEvent = e,
        });
        if (isMatchFinished) sessionTotalPlayCount++;

        var matchType = u.totalPlayCount is >= 1 and <= 3 && isMatchFinished ? "t" + u.totalPlayCount.ToString(CultureInfo.InvariantCulture)
            : gameMode == GameMode.ASSAULT ? "A" : "D";
        LogEventHelper.LogEvent("MatchResult", new Dictionary<string, object>
        {
            ["MatchId"] = sessionId, ["MatchType"] = matchType, ["pingValue"] = currentPing, ["pRegion"] = region,
            ["IsVictory"] = result, ["TimeLeft"] = battleTime, ["KillCount"] = me.killCount, ["silver"] = earnedCredit,
            ["gold"] = earnedGold, ["sp"] = sessionScore, ["type"] = SquadMatchManager.isSquadMatch ? "squad" : "solo", ["eventId"] = e?.event_id ?? "",
        });
        if (me.roomPlayer is null || _client?.IsMasterClient == true) sendOnlinesEvent();
        UsrDbManager.attribution?.TrackEvent(MatchStatisticsToken);
        if (isSave) db.Save();
    }

    /// <summary>The attribution token of a written match.</summary>
    public static string MatchStatisticsToken = "zmst01";

    /// <summary>Blueprints picked up in this match (the spawner keeps the list).</summary>
    private static int collectedBlueprintCount() => SpawnManager.instance?.bpCollectList.Sum(b => b.count) ?? 0;

    /// <summary>The human players of the match by team, for analytics.</summary>
    public void sendOnlinesEvent()
    {
        var players = SessionPlayerManager.instance;
        if (players is null) return;
        int aCount = 0, bCount = 0, aKills = 0, bKills = 0;
        var aUids = new System.Text.StringBuilder();
        var bUids = new System.Text.StringBuilder();
        foreach (var p in players.sessionPlayers)
        {
            if (p.isDummy) continue;
            if (p.teamId == RoomTeams.TeamA)
            {
                aCount++;
                aKills += p.killCount;
                aUids.Append(p.uid).Append(',');
            }
            else
            {
                bCount++;
                bKills += p.killCount;
                bUids.Append(p.uid).Append(',');
            }
        }
        var mineIsA = players.myPlayer?.teamId == RoomTeams.TeamA;
        LogEventHelper.LogEvent("MatchOnlinesInfo", new Dictionary<string, object>
        {
            ["MatchId"] = sessionId, ["teamACount"] = aCount, ["teamBCount"] = bCount, ["teamAKillCount"] = aKills, ["teamBKillCount"] = bKills,
            ["teamAUids"] = aUids.ToString(), ["teamBUids"] = bUids.ToString(), ["winner"] = mineIsA == isVictory ? "a" : "b",
        });
    }

    /// <summary>The level progress of the match's gold and experience (the result screen adds it when it credits them).</summary>
    public bool updatePlayerLevel(int gold, int xp)
    {
        var e = EventManager.GetActiveEvent();
        return UsrDbManager.instance?.updatePlayerLevel(gold, xp, e?.m_xp is { } m && m != 0f ? m : 1f) ?? false;
    }

    public void resetLevelIstatistics() => UsrDbManager.instance?.resetLevelIstatistics();

    /// <summary>The room's integer for a participant's key ("d_" + id and the like); 0 when absent.</summary>
    public int roomStat(string prefix, int id)
    {
        var props = _client?.CurrentRoom?.CustomProperties;
        if (props is null || !props.TryGetValue(prefix + id.ToString(CultureInfo.InvariantCulture), out var v)) return 0;
        return v switch { int i => i, float f => (int)f, long l => (int)l, _ => 0 };
    }

    /// <summary>The room's capture time of a participant; 0 when absent.</summary>
    public float roomCaptureTime(int id)
    {
        var props = _client?.CurrentRoom?.CustomProperties;
        if (props is null || !props.TryGetValue(RoomPropertyKeys.CaptureTimePrefix + id.ToString(CultureInfo.InvariantCulture), out var v)) return 0f;
        return v switch { float f => f, int i => i, double d => (float)d, _ => 0f };
    }

    /// <summary>The size class of the robot the player took into the match; -1 when its design is unknown.</summary>
    private static int playedRobotClass(UsrDbManager db)
    {
        var robotId = db.getUsrRobotTableByCurrentId()?.robotId;
        var design = robotId is null ? null : MetaDataManager.instance?.robots.FirstOrDefault(r => r.id == robotId);
        return design is null ? -1 : (int)design.robotType;
    }
}
