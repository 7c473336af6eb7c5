/*
 * Sets up a headless game in which "me" sends and receives chat commands, with everything that
 * leaves the game kept in lists. The constructor builds the managers, runs one frame, then points
 * the chat manager's static hooks at recorders and fills the member directory. A test picks a
 * starting squad with AsMember or AsLeader, runs a command and reads Events, Link.Sent, Loaded or
 * the whole Snapshot. The hooks and events are static and outlive the fixture, so the game's
 * statics are reset before anything is built and again in Dispose.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using static Zorbex.Game.Social.SquadMatchManager;

namespace Zorbex.Game.Tests.Social;

/// <summary>A chat link that keeps what was sent, in order.</summary>
internal sealed class RecordingChatLink : IChatLink
{
    public readonly List<string> Sent = [];

    /// <summary>
    /// Starts true so that commands find a link that is up without any connecting; a test assigns
    /// false to play a lost one.
    /// </summary>
    public bool isConnected { get; set; } = true;

    public void publish(string channel, string text) => Sent.Add("#" + channel + " " + text);

    public void sendPrivate(string uid, string text) => Sent.Add("@" + uid + " " + text);

    public void addFriends(IReadOnlyList<string> uids) => Sent.Add("friends " + string.Join(',', uids));
}

/// <summary>
/// The player "me" with the squad manager, a recording chat link, a directory of "lead", "ann" and
/// "bob" (no clan), scenes by name, and every chat event written down.
/// </summary>
internal sealed class ChatFixture : IDisposable
{
    public readonly HeadlessHost Host = new(0.05f) { ThrowOnError = true };
    public readonly RecordingChatLink Link = new();
    public readonly SquadMatchManager Squad;
    public readonly UsrDbManager Db;
    public readonly List<string> Events = [];
    public readonly List<string> Loaded = [];
    public string Scene = ChatManager.HomeScene;

    public ChatFixture()
    {
        GameStatics.Reset();
        var managers = new GameObject("managers");
        Db = managers.AddComponent<UsrDbManager>();
        (Db.usrTable.userNameKey, Db.usrTable.userName, Db.usrTable.level, Db.usrTable.flagId) = ("me", "Me", 10, 1);
        Squad = managers.AddComponent<SquadMatchManager>();
        managers.AddComponent<ChatManager>();
        Host.RunFrames(1);
        ChatManager.link = Link;
        // The lambda reads the Scene field at each call, so a test can move the player to another
        // scene at any time by assigning Scene.
        ChatManager.activeSceneName = () => Scene;
        ChatManager.loadScene = Loaded.Add;
        Squad.generateMembers(true);
        Add("lead", "Lead", 20, 2);
        Add("ann", "Ann", 5, 3);
        Add("bob", "Bob", 7, 4);
        ChatManager.onMatchInviteRecieved += (m, a) => Record("invite", m, a);
        ChatManager.onMatchInviteDeclined += (m, a) => Record("declined", m, a);
        ChatManager.onMatchInviteAccepted += (m, a) => Record("accepted", m, a);
        ChatManager.onMatchLeaved += (m, a) => Record("left", m, a);
        ChatManager.onKickOutFromMatch += (m, a) => Record("kicked", m, a);
        ChatManager.onLeaderChangedForNotif += (m, a) => Record("leaderNotif", m, a);
        ChatManager.onLeaderChanged += (m, a) => Record("leader", m, a);
        ChatManager.onRequestForSquadMembersReceived += (m, a) => Record("request", m, a);
        ChatManager.onSquadMembersReceived += (m, a) => Record("list", m, a);
        ChatManager.onMatchStart += (m, a) => Record("start", m, a);
        ChatManager.onStatusChanged += (m, a) => Record("status", m, a);
        ChatManager.onSquadMessageReceived += (n, t) => Events.Add("squadChat " + n + " " + t);
        ChatManager.onMessageReceived += r => Events.Add("chat " + r.sender + " " + r.body + " " + r.time.Ticks);
    }

    /// <summary>
    /// A missing member is written as "-" and the arguments are joined by commas: a start event
    /// with neither gives "start - []".
    /// </summary>
    private void Record(string what, SquadMember? m, string[] args) => Events.Add(what + " " + (m?.uid ?? "-") + " [" + string.Join(',', args) + "]");

    public SquadMember Add(string uid, string name, int level, int flagId, bool online = true)
    {
        var m = new SquadMember { uid = uid, name = name, level = level, flagId = flagId, isOnline = online };
        Squad.members[uid] = m;
        return m;
    }

    /// <summary>
    /// Fills row i from the directory entry of uid, which must already be in Squad.members or the
    /// lookup throws. The side follows from the index alone: rows from FirstEnemySlot on are
    /// enemies. The online flag is not among init's arguments, so it is copied afterwards.
    /// </summary>
    public void Slot(int i, string uid, SquadMemberRowStatus status, bool inMatch = false)
    {
        var m = Squad.members[uid];
        Squad.squadMembers[i].init(uid, m.name, m.level, m.flagId, status, i >= FirstEnemySlot, inMatch);
        Squad.squadMembers[i].isOnline = m.isOnline;
    }

    /// <summary>The player in a squad led by "lead": lead, me and ann ready, bob invited.</summary>
    public void AsMember()
    {
        Squad.joinSquad("lead", SquadMatchType.SQUAD);
        Slot(0, "lead", SquadMemberRowStatus.ACCEPT);
        Slot(1, "me", SquadMemberRowStatus.ACCEPT);
        Slot(2, "ann", SquadMemberRowStatus.ACCEPT);
        Slot(3, "bob", SquadMemberRowStatus.WAITING);
    }

    /// <summary>The player leading a squad: me ready, ann and bob invited.</summary>
    public void AsLeader()
    {
        Squad.joinSquad("me", SquadMatchType.SQUAD);
        Slot(0, "me", SquadMemberRowStatus.ACCEPT);
        Slot(1, "ann", SquadMemberRowStatus.WAITING);
        Slot(2, "bob", SquadMemberRowStatus.WAITING);
    }

    /// <summary>
    /// Bob invited on the player's own side reads "WAITING:bob:Bob:7:4:T"; an enemy has E in place
    /// of T, and an M follows for a member who is in a match.
    /// </summary>
    public static string Row(SquadMember s) =>
        $"{s.status}:{s.uid}:{s.name}:{s.level}:{s.flagId}:{(s.isEnemy ? "E" : "T")}{(s.isInMatch ? "M" : "")}";

    /// <summary>Everything a command may change, in one text.</summary>
    public string Snapshot() =>
        string.Join(" ", Squad.squadMembers.Select(Row)) + $" leader={Squad.matchLeaderUid} active={Squad.squadMatchActive} type={Squad.matchType}"
        + $" region={Squad.squadMatchRegion} kicked={ChatManager.isKickoutFromMatch} members={string.Join(',', Squad.members.Keys.Order(StringComparer.Ordinal))}"
        + $" states={string.Join(',', Squad.members.Values.Select(m => m.state))} events={string.Join(';', Events)} sent={string.Join(';', Link.Sent)} loaded={string.Join(',', Loaded)}";

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
