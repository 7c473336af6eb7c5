using System.Text.Json;
using Zorbex.Engine.UI;
using Zorbex.Game.Match;
using Zorbex.Game.Social;
using Zorbex.Services.Rooms;
using static Zorbex.Game.Social.SquadMatchManager;

namespace Zorbex.Journey;

// The squad's lobby, the invitation and its banner, the squad chat and the squad's match.
public static partial class SquadScript
{
    // The controls as the squad's screens name them.
    public const string SquadButton = "SquadButton";
    public const string EntrySquadMatch = "CustomMatchPanel/SquadMatch";
    public const string Lobby = "SquadLobbyPanel";
    public const string BannerJoin = "CustomMatchNotifPanel/Content/Join";
    public const string ChatPanel = "SquadLobbyPanel/.../SquadChat";
    public const string ChatBar = ChatPanel + "/Bar";
    public const string ChatInput = ChatPanel + "/Body/Message";
    public const string ChatSend = ChatPanel + "/Body/Send";
    public const string LobbyBattle = "SquadLobbyPanel/.../BattleButton/Button";
    public const string PreBattle = "SquadLobbyPanel/.../PrepareToBattle";

    private static SquadMatchManager squad => SquadMatchManager.instance ?? throw new JourneyException("the squad", "the home made no squad model");

    private static void lead(Journey j, SquadReport r, Func<string, bool> heard)
    {
        j.Tap("the hangar's SQUAD", SquadButton);
        j.Until("the squad entry", () => Journey.Seen(EntrySquadMatch), 30);
        j.Tap("the entry's SQUAD MATCH", EntrySquadMatch);
        j.Until("the squad lobby", () => SquadMatchPanelControl.isActive && Journey.Shown(Lobby) && squad.isMeLeader, 30);

        // The mate's row in the clan's invitation list, named for its member.
        var invite = Lobby + "/.../ClanList/.../Member_" + r.OtherUid + "/Buttons/Invite";
        j.Until("the mate's invitation row", () => Journey.Seen(invite), 30);
        j.Tap("the mate's invitation row: INVITE", invite);
        j.Until("the mate is invited", () => squad.getSquadMemberFromUid(r.OtherUid) is { status: SquadMemberRowStatus.WAITING or SquadMemberRowStatus.ACCEPT }, 30);
        var names = new[] { squad.getMemberFromUid(r.Uid)?.name ?? Journey.Db.usrTable.userName, squad.getMemberFromUid(r.OtherUid)?.name ?? "?" };
        j.Until(LobbyStage, () => squad.getSquadMemberFromUid(r.OtherUid) is { status: SquadMemberRowStatus.ACCEPT } && names.All(teamShows), 120);
        r.InSquad = true;

        chat(j, r, LeaderSays, MateSays, first: false);
        j.Host.Say(LobbyLine);
        j.Until("the word to start the squad's match", () => heard("go"), 900);
        // Two steps: CONTINUE opens the pre-battle settings, where the same button reads BATTLE.
        j.Tap("the lobby's CONTINUE", LobbyBattle);
        j.Until("the pre-battle settings", () => Journey.Shown(PreBattle), 30);
        j.Tap("the pre-battle settings: BATTLE", LobbyBattle);
        r.Match = playMatch(j);
    }

    private static void follow(Journey j, SquadReport r)
    {
        j.Until(BannerStage, () => Journey.Seen(BannerJoin), 180);
        // The banner slides in; a player taps it once it stands still.
        j.Until("the banner stands still", stillFor(BannerJoin, 5), 30);
        j.Tap("the banner's JOIN", BannerJoin);
        j.Until("the leader's lobby", () => SquadMatchPanelControl.isActive && Journey.Shown(Lobby) && squad.matchLeaderUid == r.OtherUid, 60);
        // The leader's slot list follows the acceptance.
        var names = new[] { squad.getMemberFromUid(r.Uid)?.name ?? Journey.Db.usrTable.userName, squad.getMemberFromUid(r.OtherUid)?.name ?? "?" };
        j.Until("the own slot ready in the leader's squad", () => squad.getSquadMemberFromUid(r.Uid) is { status: SquadMemberRowStatus.ACCEPT }
            && names.All(teamShows), 60);
        r.InSquad = true;
        chat(j, r, MateSays, LeaderSays, first: true);
        // The leader's start takes the mate into the squad's room.
        j.Until("the squad's match begins", inMatchMaking, 1800);
        r.Match = playMatch(j);
    }

    // Whether one of the lobby's slots of the own team shows the name.
    private static bool teamShows(string name) =>
        Journey.FindAll(Lobby + "/.../TeamA/.../Name").Any(n => n.GetComponent<Text>()?.Value == name);

    // True once the control's place on the screen has not moved for that many frames in a row.
    private static Func<bool> stillFor(string path, int frames)
    {
        System.Numerics.Vector2? last = null;
        var still = 0;
        return () =>
        {
            var at = Journey.Find(path)?.GetComponent<RectTransform>()?.ScreenCenter;
            still = at is not null && at == last ? still + 1 : 0;
            last = at;
            return still >= frames;
        };
    }

    // The squad chat as the lobby shows it: the mate writes first, the leader answers once the mate's line shows.
    private static void chat(Journey j, SquadReport r, string mine, string theirs, bool first)
    {
        if (!Journey.Shown(ChatInput)) j.Tap("the squad chat's bar", ChatBar);
        j.Until("the squad chat open", () => Journey.Seen(ChatInput), 10);
        if (!first) j.Until("the other's squad chat line shows", () => chatShown().Contains(theirs), 120);
        j.Type("the squad chat line typed", ChatInput, mine);
        j.Tap("the squad chat: SEND", ChatSend);
        bool both() => chatShown() is var shown && shown.Contains(mine) && shown.Contains(theirs);
        // Told before the stage is reached, as a run may end at that stage.
        if (j.RunUntil(both, 120))
        {
            r.ChatShown = chatShown();
            foreach (var line in r.ChatShown) j.Host.Say(ChatLine + JsonSerializer.Serialize(line));
        }
        j.Until(ChatStage, both, 0);
    }

    private static List<string> chatShown() =>
        [.. (Journey.Find(ChatPanel)?.GetComponentsInChildren<Text>() ?? []).Select(t => t.Value)
            .SelectMany(v => new[] { LeaderSays, MateSays }.Where(l => v.EndsWith(l, StringComparison.Ordinal)))];

    private static bool inMatchMaking() => Journey.InScene(MakeMatchSceneControl.SceneName) || SessionManager.instance is not null;

    // From the squad's start to the match's end and home again; what this player saw of it.
    private static OnlineBattleScript.MatchReport playMatch(Journey j)
    {
        var plays = Journey.Db.usrTable.totalPlayCount;
        j.Until("in the squad's room", () => MultiConnManager.instance?.client is { InRoom: true, OfflineMode: false, CurrentRoom: not null }, 600);
        var room = MultiConnManager.instance!.client.CurrentRoom!.Name;
        j.Host.Say(OnlineBattleScript.RoomLine + room);
        j.Until("the squad's battle plays", () => SessionManager.instance is { currentGameState: GameState.PLAY }, 600);
        j.Host.Say(PlayingLine);
        j.Tap("the battle hangar's BATTLE", "BattleButton");
        j.Until("the robot is in the arena", () => SessionPlayerManager.instance?.myPlayer?.pControl is { isDead: false } && !Journey.Shown("InGameHangar"), 300);
        j.Until("the squad's battle ends", () => SessionManager.instance is { matchResultsShown: true }, SessionManager.AssaultLength + 600);
        var report = matchReport(room);
        j.Host.Say(OnlineBattleScript.MatchLine + JsonSerializer.Serialize(report));
        j.Result("the squad's result");
        OnlineBattleScript.onwardsToHome(j);
        j.Equal(plays + 1, Journey.Db.usrTable.totalPlayCount, "battles played");
        return report;
    }

    private static OnlineBattleScript.MatchReport matchReport(string room)
    {
        var s = SessionManager.instance!;
        var players = SessionPlayerManager.instance!;
        var mine = (int)(players.myPlayer?.teamId ?? 0);
        var other = mine == RoomTeams.TeamA ? RoomTeams.TeamB : RoomTeams.TeamA;
        var winner = s.isVictory ? mine : s.currentGameResults == SessionManager.GameResults.TIMEOUT_DRAW ? 0 : other;
        return new OnlineBattleScript.MatchReport(room, SessionManager.sessionId, s.gameMode.ToString(), mine, s.teamAKillCount, s.teamBKillCount,
            s.currentGameResults.ToString(), s.isVictory, winner, players.sessionPlayers.Count, players.sessionPlayers.Count(p => !p.isDummy));
    }
}
