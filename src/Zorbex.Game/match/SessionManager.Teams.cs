using System.Collections;
using Zorbex.Engine.Scheduling;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Social;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Match;

// Teams and bots: the master client deals the teams once per match and fills the match with bots,
// announcing them to the others so that every client holds the same participants.
public sealed partial class SessionManager
{
    /// <summary>Participants of a full match.</summary>
    public const int MatchSize = 12;

    public int blueTeamMembers;
    public int redTeamMembers;
    public AIDamageCoefTable? enemyAID;
    public AIDamageCoefTable? AllyAID;
    public int enemyAIDLength;
    public int allyAIDLength;

    /// <summary>One squad while teams are dealt.</summary>
    public sealed class TeamGroup
    {
        public string sid = "";
        public byte? roomTeam;
        public int count;
    }

    /// <summary>One bot as "addDummyPlayerOnNet" announces it.</summary>
    public struct DummyPlayerData
    {
        /// <summary>Actor number of the player whose client drives the bot.</summary>
        public int ownerActor;
        public int id;
        public string name;
        public byte teamId;
    }

    /// <summary>The master's clocks as "synchTimes" carries them.</summary>
    public struct SyncTimesData
    {
        public double msgTime;
        public float cTimeA;
        public bool ACount;
        public bool BCount;
        public float cTimeB;
        public float bTime;
    }

    public void prepareAIDs()
    {
        var meta = MetaDataManager.instance;
        var level = MultiConnManager.usr.level;
        enemyAID = pick(meta?.EnemyAIDamageCoefs, level);
        enemyAIDLength = enemyAID?.coefs.Count ?? 0;
        AllyAID = pick(meta?.AllyAIDamageCoefs, level);
        allyAIDLength = AllyAID?.coefs.Count ?? 0;

        static AIDamageCoefTable? pick(List<AIDamageCoefTable>? list, int level) =>
            list is { Count: > 0 } ? list[Math.Clamp(level, 0, list.Count - 1)] : null;
    }

    /// <summary>The damage coefficient of the next bot of the team, from the local player's side: list entries last to first, then the default.</summary>
    public float getAID(byte teamCode)
    {
        var myTeam = SessionPlayerManager.instance?.myPlayer?.teamId;
        if (teamCode == myTeam)
        {
            var coef = AllyAID is null ? 1f : allyAIDLength > 0 ? AllyAID.coefs[allyAIDLength - 1].coef : AllyAID.defaultCoef;
            allyAIDLength--;
            return coef;
        }

        var enemy = enemyAID is null ? 1f : enemyAIDLength > 0 ? enemyAID.coefs[enemyAIDLength - 1].coef : enemyAID.defaultCoef;
        enemyAIDLength--;
        return enemy;
    }

    public byte selectTeamForPlayer()
    {
        if (blueTeamMembers < redTeamMembers)
        {
            blueTeamMembers++;
            return RoomTeams.TeamA;
        }

        redTeamMembers++;
        return RoomTeams.TeamB;
    }

    /// <summary>
    /// Deals teams to players given as (their team, their squad id "si" or none): squads by size, largest
    /// first, balanced by the members given so far (a tie to team B); solo players to the smaller team.
    /// Returns the team each player joins, or none for a player left as it is.
    /// </summary>
    public byte?[] planTeams(IReadOnlyList<(byte? team, string? si)> players)
    {
        blueTeamMembers = redTeamMembers = 0;
        foreach (var (team, _) in players)
        {
            if (team is null) continue;
            if (team == RoomTeams.TeamA) blueTeamMembers++;
            else redTeamMembers++;
        }

        var groups = new List<TeamGroup>();
        foreach (var (_, si) in players)
        {
            if (string.IsNullOrEmpty(si)) continue;
            var group = groups.FirstOrDefault(g => g.sid == si);
            if (group is null) groups.Add(new TeamGroup { sid = si, count = 1 });
            else group.count++;
        }

        if (groups.Count > 0)
        {
            int givenA = 0, givenB = 0;
            // A stable sort: equal sizes keep the order they first appeared in.
            var ordered = groups.OrderByDescending(g => g.count).ToList();
            for (var i = 0; i < ordered.Count; i++)
            {
                var toA = i == 0 || (i > 1 && givenA < givenB);
                ordered[i].roomTeam = toA ? RoomTeams.TeamA : RoomTeams.TeamB;
                if (toA) givenA += ordered[i].count;
                else givenB += ordered[i].count;
            }
        }

        var result = new byte?[players.Count];
        for (var i = 0; i < players.Count; i++)
        {
            var (team, si) = players[i];
            if (team is not null || si is null) continue;
            if (si.Length > 0)
            {
                var code = groups.First(g => g.sid == si).roomTeam!.Value;
                result[i] = code;
                if (code == RoomTeams.TeamA) blueTeamMembers++;
                else redTeamMembers++;
            }
        }

        for (var i = 0; i < players.Count; i++)
        {
            var (team, si) = players[i];
            if (team is null && si is { Length: 0 }) result[i] = selectTeamForPlayer();
        }

        return result;
    }

    /// <summary>The master client deals the room's players into the two teams.</summary>
    public void setTeams()
    {
        if (_client is null || SessionPlayerManager.instance is not { } manager) return;
        var humans = manager.sessionPlayers.Where(p => !p.isDummy && p.roomPlayer is not null).ToList();
        var plan = planTeams(humans.Select(p =>
        {
            var player = p.roomPlayer!;
            string? si = player.CustomProperties.TryGetValue(PlayerPropertyKeys.SquadId, out var value) ? value as string ?? "" : null;
            return (RoomTeams.GetTeam(player), si);
        }).ToList());
        for (var i = 0; i < humans.Count; i++)
        {
            if (plan[i] is byte code) RoomTeams.JoinTeam(humans[i].roomPlayer!, code);
        }

        _client.SendOutgoingCommands();
    }

    public bool IsTeamSettedForAllPlayers() =>
        _client?.CurrentRoom is { } room && room.Players.Where(p => !p.IsInactive).All(p => RoomTeams.GetTeam(p) is not null);

    /// <summary>The master waits for every player's team, then fills the match to 12 with bots and tells the others.</summary>
    public IEnumerator generateDummyPlayers()
    {
        while (!IsTeamSettedForAllPlayers()) yield return new WaitForSeconds(0.15f);
        if (SessionPlayerManager.instance is not { } manager || _client?.CurrentRoom is not { } room) yield break;
        // A client that took over the master's jobs finds the bots made already; they are made once a match.
        if (manager.sessionPlayers.Any(p => p.isDummy)) yield break;
        // A friendly match whose leader switched the bots off is the squad's players alone.
        if (!botsWanted()) yield break;
        var owners = room.Players.Where(p => !p.IsInactive).ToList();
        var missing = MatchSize - manager.sessionPlayers.Count;
        var bots = new List<DummyPlayerData>();
        var ownerIndex = 0;
        for (var i = 0; i < missing; i++)
        {
            bots.Add(addDummyPlayer(owners[ownerIndex]));
            ownerIndex = (ownerIndex + 1) % owners.Count;
        }

        if (!_client.OfflineMode) _view!.Rpc(nameof(addDummyPlayerOnNet), RpcTarget.Others, MatchBytes.write(bots));
    }

    /// <summary>Bots fill every match but a friendly one played without them.</summary>
    public static bool botsWanted() => !SquadMatchManager.isFriendlyMatch || SquadMatchManager.instance!.squadMatchAIEnabled;

    /// <summary>The owners of the bots in creation order: the room's players in turn.</summary>
    public static int[] ownerIndices(int playerCount, int bots) => Enumerable.Range(0, bots).Select(i => i % playerCount).ToArray();

    /// <summary>The team of a new bot: B when B has fewer participants, else A (a tie to A).</summary>
    public static byte teamForBot(IEnumerable<SessionPlayerManager.SessionPlayer> participants)
    {
        int b = 0, a = 0;
        foreach (var p in participants)
        {
            if (p.teamId == RoomTeams.TeamB) b++;
            else a++;
        }

        return b < a ? RoomTeams.TeamB : RoomTeams.TeamA;
    }

    public DummyPlayerData addDummyPlayer(RoomPlayer owner)
    {
        var manager = SessionPlayerManager.instance!;
        var bot = new SessionPlayerManager.SessionPlayer(manager)
        {
            id = manager.dummyPlayerId,
            name = GLUtils.getUniquePilotName(),
            isDummy = true,
            roomPlayer = owner,
            flagIndex = -1,
        };
        bot.teamId = teamForBot(manager.sessionPlayers);
        bot.AIDCoef = getAID(bot.teamId.Value);
        manager.add(bot);
        CsDebug.Log($"[ZORBEX] SessionManager-> {(bot.teamId == manager.myPlayer?.teamId ? "ally" : "enemy")} {bot} coef {bot.AIDCoef}");
        manager.dummyPlayerId++;
        return new DummyPlayerData { ownerActor = owner.ActorNumber, id = bot.id, name = bot.name, teamId = bot.teamId.Value };
    }

    /// <summary>The master's bots, on every other client: the same ids, names, teams and owners.</summary>
    public void addDummyPlayerOnNet(byte[] bytes)
    {
        if (SessionPlayerManager.instance is not { } manager) return;
        if (!MatchBytes.tryReadBots(bytes, out var bots))
        {
            CsDebug.LogWarning("[ZORBEX] SessionManager-> a bot list that cannot be read was dropped");
            return;
        }

        foreach (var data in bots)
        {
            if (manager.getPlayerById(data.id) is not null) continue;
            var bot = new SessionPlayerManager.SessionPlayer(manager)
            {
                id = data.id,
                name = data.name,
                isDummy = true,
                flagIndex = -1,
                teamId = data.teamId,
                roomPlayer = _client?.CurrentRoom?.GetPlayer(data.ownerActor),
            };
            bot.AIDCoef = getAID(data.teamId);
            manager.add(bot);
            // Should this client become master later, its own bots must not reuse these ids.
            manager.dummyPlayerId = Math.Max(manager.dummyPlayerId, data.id + 1);
            CsDebug.Log("[ZORBEX] SessionManager-> bot from the master " + bot);
        }
    }
}
