using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Services.Backend;
using static Zorbex.Game.Social.SquadMatchManager;
using static Zorbex.Game.Social.SquadMatchManager.SquadMemberRowStatus;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The home past the tutorial with the squad lobby open, the player in the demo clan of eight with two
/// friends outside it: as leader with one ready team mate and one still to answer ("SquadLobby"), as a
/// member waiting for the leader ("SquadLobbyMember"), leading a friendly match with both sides
/// ("SquadLobbyFriendly"), at the leader's second step ("SquadLobbyPrepare", "SquadLobbyPrepareFriendly"), or with a few lines of
/// squad chat ("SquadChat"). Presence is set by the demo, as the chat service would report it.
/// </summary>
public sealed class SquadLobbyDemo : HomeStageDemo<SquadLobbyDemo.Stage>
{
    public enum Stage
    {
        Lobby,
        Member,
        Friendly,
        Prepare,
        PrepareFriendly,
        Chat,
    }

    public static IEnumerable<(string Name, Action Build)> scenes() =>
        Enum.GetValues<Stage>().Select(s => (s == Stage.Chat ? "SquadChat" : s == Stage.Lobby ? "SquadLobby" : "SquadLobby" + s, (Action)(() => start<SquadLobbyDemo>(s))));

    private string _own = "";

    protected override void prepare(UsrDbManager db, MainMenuManager home, NistDate clock)
    {
        var u = db.usrTable;
        DemoHomes.pastTutorial(u);
        (u.level, u.flagId, u.lootedBpCount) = (18, 37, 7);
        _own = u.userNameKey;
        u.friends.Add(new UsrFriendTable { uid = "f1", name = "Sky Hammer", level = 21, flagId = 90, state = 1 });
        u.friends.Add(new UsrFriendTable { uid = "f2", name = "Rust Bucket", level = 8, flagId = 12, state = 1 });
        GLUtils.cloudFunctions = new ClanDemo.DemoFunctions(BackendServices.Current?.Functions, u.userNameKey, u.userName, ClanDataManager.CLAN_ROLE.MEMBER, clock.UtcNow);
        ClanDataManager.instance?.getUserClan();
        // The demo shows the lobby, not a room connection.
        SquadMatchPanelControl.multiplayerBusy = () => true;
        framesToOpen = 30;
    }

    protected override void open(MainMenuManager home)
    {
        if (SquadMatchManager.instance is not { } s || home.squadMatchPanel is not { } lobby) return;
        s.generateMembers(true);
        presence(s, "d1", MemberState.SQUADMATCH);
        presence(s, "d2", MemberState.SQUADMATCH);
        presence(s, "d3", MemberState.READY);
        presence(s, "d5", MemberState.INGAME);
        presence(s, "f1", MemberState.READY);
        switch (stage)
        {
            case Stage.Member:
                lobby.show("d1", SquadMatchType.SQUAD);
                slot(s, 0, "d1", ACCEPT);
                slot(s, 1, _own, ACCEPT);
                slot(s, 2, "d2", WAITING);
                break;
            case Stage.Friendly or Stage.PrepareFriendly:
                lobby.show(_own, SquadMatchType.FRIENDLY);
                slot(s, 1, "d2", ACCEPT);
                slot(s, 6, "d1", ACCEPT);
                slot(s, 7, "f1", WAITING);
                break;
            default:
                lobby.show(_own, SquadMatchType.SQUAD);
                slot(s, 1, "d2", ACCEPT);
                if (stage != Stage.Prepare) slot(s, 2, "d1", WAITING);
                break;
        }
        lobby.prepareFriendList();
        lobby.prepareSquadRows();
        if (stage is Stage.Prepare or Stage.PrepareFriendly)
        {
            if (stage == Stage.PrepareFriendly) slot(s, 7, "f1", ACCEPT);
            lobby.prepareSquadRows();
            lobby.startSquadMatch();
        }
        if (stage == Stage.Chat && lobby.squadChatPanelControl is { } chat)
        {
            chat.addChatRow("Nova Strike", "ready when you are", false);
            chat.addChatRow(s.myMember.name, "one more minute, fitting the shield", false);
            chat.addChatRow("IronFang", "I'll take the left flank", false);
            chat.addChatRow("Nova Strike", "ok, go go go", false);
        }
    }

    private static void presence(SquadMatchManager s, string uid, MemberState state)
    {
        if (s.getMemberFromUid(uid) is not { } m) return;
        (m.isOnline, m.state) = (true, state);
    }

    private static void slot(SquadMatchManager s, int i, string uid, SquadMemberRowStatus status)
    {
        if (s.getMemberFromUid(uid) is not { } m) return;
        s.squadMembers[i].init(uid, m.name, m.level, m.flagId, status, i >= FirstEnemySlot, false);
        s.squadMembers[i].isOnline = m.isOnline || uid == s.myMember.uid;
    }
}
