/*
 * Drives ClanDataManager through a fake ICloudFunctions and compares the events it raises, in
 * order, with a recorded list. The constructor resets the static state, installs the fake and the
 * user id "me", subscribes a recorder to the manager's static events and runs one frame. Load sets
 * the reply to the clan query and starts a reload; the fake returns finished tasks, so the tests
 * assert straight afterwards. With Hold set, replies wait in call order until Release settles one
 * by its index, which lets a test answer reloads out of order.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Services;
using Zorbex.Services.Functions;
using static Zorbex.Game.Social.ClanDataManager;
using static Zorbex.Game.Tests.Social.ClanFormatsTests;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// The clan client over answers the test gives: the reload's branches and their events, a late reply
/// of an older reload, the hand-over, the joins' answers, what operations do without a clan, and who
/// may be invited.
/// </summary>
public sealed class ClanDataManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f) { ThrowOnError = true };
    private readonly ClanFunctions _functions = new();
    private readonly FakeAnalytics _analytics = new();
    private readonly ClanDataManager _clans;
    /// <summary>
    /// Event names in the order they were raised. Tests compare the whole sequence, so they clear
    /// this list after a preparatory load.
    /// </summary>
    private readonly List<string> _events = [];

    /// <summary>
    /// xUnit builds a new instance for each test, but the handlers, cloud functions and analytics
    /// assigned here are static and outlive it. That is why the statics are reset before anything
    /// is set up, and again in Dispose.
    /// </summary>
    public ClanDataManagerTests()
    {
        GameStatics.Reset();
        var managers = new GameObject("managers");
        managers.AddComponent<GLUtils>();
        var db = managers.AddComponent<UsrDbManager>();
        db.usrTable.userNameKey = "me";
        LogEventHelper.cloudAnalytics = _analytics;
        GLUtils.cloudFunctions = _functions;
        _clans = new GameObject("clans").AddComponent<ClanDataManager>();
        onGetClanDataStart += () => _events.Add("start");
        onGetClanDataEnd += () => _events.Add("end");
        onGetClanDataSuccess += () => _events.Add("success");
        onOperationStart += () => _events.Add("opStart");
        onOperationEnd += () => _events.Add("opEnd");
        // A failure becomes one entry of operation name and reason, such as "failed
        // changeUserClanRole taskFailed".
        onOperationFailed += (op, why) => _events.Add("failed " + op + " " + why);
        onJoinUserClanFull += () => _events.Add("full");
        onUserLeave += () => _events.Add("left");
        _host.RunFrames(1);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Counts from the start of the test, because the list of calls is not cleared. A reload made
    /// by Load is therefore included in the number.
    /// </summary>
    private int Calls(string name) => _functions.Calls.Count(c => c.Name == name);

    private List<string> ClanActions() => [.. _analytics.Events.Where(e => e.Name == "clan_action").Select(e => (string)e.Parameters!["action"])];

    /// <summary>
    /// The reply stays installed, so a reload that an operation triggers later gets the same map
    /// until the test replaces it. An empty map is the answer for a player without a clan.
    /// </summary>
    private void Load(Dictionary<string, object?> clan)
    {
        _functions.Answer[GetUserClanFunction] = _ => clan;
        _clans.getUserClan();
    }

    [Fact]
    public void AReloadThatFindsAClanKeepsItsRecordsAndNotesItsId()
    {
        // The player's own member record is the one whose uid equals the user id "me", and the
        // names come from the nicknames that Member makes, "N" plus the uid.
        Load(ClanMap("c1", Member("boss", CLAN_ROLE.LEADER), Member("me", CLAN_ROLE.WISER)));
        Assert.Equal(["start", "end", "success"], _events);
        Assert.Equal("c1", _clans.myClan!.clanId);
        Assert.Equal((CLAN_ROLE.WISER, "boss"), (_clans.myMember!.role, _clans.myClan.leader!.uid));
        Assert.Equal("Nboss", _clans.getUserNameFromUid("boss"));
        // A uid outside the clan gives an empty string, not null.
        Assert.Equal("", _clans.getUserNameFromUid("stranger"));
        Assert.Equal("c1", Prefs.GetString(ClanIdKey, ""));
        Assert.Equal("me", _functions.Calls.Single().Payload["uid"]);
        Assert.False(_clans.isClanInfoLoadInProgress);
    }

    [Fact]
    public void AReloadThatFindsAClanRenewsTheSquadDirectory()
    {
        var squad = new GameObject("squad").AddComponent<SquadMatchManager>();
        _host.RunFrames(1);
        // This entry is not in the reply. The exact two-entry list expected below shows that a
        // load replaces the directory and does not merge into it.
        squad.members["gone"] = new SquadMatchManager.SquadMember { uid = "gone" };
        Load(ClanMap("c1", Member("boss", CLAN_ROLE.LEADER), Member("me", CLAN_ROLE.WISER)));
        Assert.Equal(["boss:Nboss", "me:Nme"], squad.members.Values.Select(m => m.uid + ":" + m.name));
        Assert.All(squad.members.Values, m => Assert.True(m.fromClan));
    }

    /// <summary>
    /// An empty map counts as a successful load. The stored id becomes "-", which differs from the
    /// "" that the lookup returns when nothing is stored, so "known to have no clan" can be told
    /// from "never loaded".
    /// </summary>
    [Fact]
    public void AReloadThatFindsNoClanSaysSoAndMarksThePlayer()
    {
        Load(ClanMap("c1", Member("me", CLAN_ROLE.LEADER)));
        _events.Clear();
        Load([]);
        Assert.Equal(["start", "end", "success"], _events);
        Assert.Null(_clans.myClan);
        Assert.Equal("-", Prefs.GetString(ClanIdKey, ""));
        Assert.True(UsrDbManager.instance!.usrTable.isNotClanMember);
    }

    /// <summary>
    /// A null reply makes the fake return a failed result, hence TaskFailed. The other replies
    /// arrive with a succeeded status but cannot be read as a clan, hence ServerResultFailed.
    /// </summary>
    public static TheoryData<string, object?, string> Broken => new()
    {
        { "a list for a map", new List<object?>(), ServerResultFailed },
        { "a text", "SUCCESS", ServerResultFailed },
        { "a member's level as text", ClanMap("c1", Member("me", CLAN_ROLE.LEADER, m => m["level"] = "3")), ServerResultFailed },
        { "a member twice", ClanMap("c1", Member("me", CLAN_ROLE.LEADER), Member("me", CLAN_ROLE.MEMBER)), ServerResultFailed },
        { "the call failed", null, TaskFailed },
    };

    /// <summary>
    /// A failure drops the clan from memory but keeps the stored id "old", unlike the answer "no
    /// clan", which overwrites it with "-". The text in why only labels the assertion message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void AnUnreadableOrFailedReloadIsAFailureAndLeavesNoClan(string why, object? reply, string reason)
    {
        Load(ClanMap("old", Member("me", CLAN_ROLE.LEADER)));
        _events.Clear();
        _functions.Answer[GetUserClanFunction] = _ => reply;
        _clans.getUserClan();
        Assert.True(_events.SequenceEqual(["start", "end", "failed getUserClan " + reason]), why + ": " + string.Join(", ", _events));
        Assert.Null(_clans.myClan);
        Assert.Equal("old", Prefs.GetString(ClanIdKey, ""));
    }

    /// <summary>
    /// Two conditions stop a reload before any event or call, with different results: an active
    /// squad match keeps the loaded clan, an empty user id clears it. The single call counted at
    /// the end is the one made by Load.
    /// </summary>
    [Fact]
    public void WithoutAnIdOrInASquadMatchNothingIsAsked()
    {
        Load(ClanMap("c1", Member("me", CLAN_ROLE.LEADER)));
        _events.Clear();
        var squad = new GameObject("squad").AddComponent<SquadMatchManager>();
        // No frame runs after the component is added, so the test assigns the instance itself.
        SquadMatchManager.instance = squad;
        squad.squadMatchActive = true;
        _clans.getUserClan();
        Assert.Equal("c1", _clans.myClan?.clanId);
        // The match must be over before the empty id is tried, or the first condition could hide
        // the second.
        squad.squadMatchActive = false;
        UsrDbManager.instance!.usrTable.userNameKey = "";
        _clans.getUserClan();
        Assert.Null(_clans.myClan);
        Assert.Empty(_events);
        Assert.Equal(1, Calls(GetUserClanFunction));
    }

    [Fact]
    public void ALateReplyOfAnOlderReloadDoesNotOverwriteTheNewerOne()
    {
        _functions.Hold = true;
        _clans.getUserClan();
        _clans.getUserClan();
        _functions.Release(1, ClanMap("new", Member("me", CLAN_ROLE.MEMBER)));
        Assert.Equal("new", _clans.myClan!.clanId);
        // Index 0 is the older reload, answered last. It adds only an "end": its map is dropped
        // and no "success" follows.
        _functions.Release(0, ClanMap("old", Member("me", CLAN_ROLE.LEADER)));
        Assert.Equal(("new", CLAN_ROLE.MEMBER), (_clans.myClan!.clanId, _clans.myMember!.role));
        // Each reply still ends its own start, so a busy screen that counts them closes.
        Assert.Equal(["start", "start", "end", "success", "end"], _events);
    }

    [Fact]
    public void AReloadBegunWhileAnotherWaitsStillKnowsTheClanItReplaces()
    {
        // Counts the requests for suggestions. The first load of a clan makes one by the next
        // frame; a second would mean that a reload took itself for a first load because it had
        // lost sight of the previous clan.
        var asked = 0;
        fetchSuggestions = _ =>
        {
            asked++;
            return null;
        };
        var squad = new GameObject("squad").AddComponent<SquadMatchManager>();
        _host.RunFrames(1);
        Load(ClanMap("c1", Member("me", CLAN_ROLE.LEADER), Member("u2", CLAN_ROLE.MEMBER)));
        _host.RunFrames(1);
        Assert.Equal(1, asked);

        // A kick's own reload and the leave notice's arrive together: no first load, so no new offer.
        _functions.Hold = true;
        _clans.getUserClan();
        _clans.getUserClan();
        _functions.Release(0, ClanMap("c1", Member("me", CLAN_ROLE.LEADER)));
        _functions.Release(1, ClanMap("c1", Member("me", CLAN_ROLE.LEADER)));
        _host.RunFrames(1);
        Assert.Equal(1, asked);
        Assert.Contains("me", squad.members.Keys);

        // Two reloads that find the clan gone still take its mates out of the squad directory.
        _clans.getUserClan();
        _clans.getUserClan();
        // Indexes keep counting across the test because released entries stay in the held list: 0
        // and 1 were the first pair of reloads, 2 and 3 are this pair.
        _functions.Release(2, new Dictionary<string, object?>());
        _functions.Release(3, new Dictionary<string, object?>());
        Assert.DoesNotContain(squad.members.Values, m => m.fromClan);
    }

    /// <summary>
    /// The held calls are 0 the join, 1 the chat line, 2 and 3 the two reloads; the load before
    /// Hold was answered at once. Operations and clan loads are counted in separate families, and
    /// both must return to zero.
    /// </summary>
    [Fact]
    public void TheBusyScreenCountsEveryStartToItsEnd()
    {
        var busy = new GameObject("busy").AddComponent<Zorbex.Game.Home.ProgressPanelControl>();
        _host.RunFrames(1);
        Load(ClanMap("c1", Member("me", CLAN_ROLE.LEADER)));
        _functions.Hold = true;
        _clans.joinUserToClan("u5", "c1", isMe: false);
        _clans.submitClanChatMessage("me", "c1", chatLine("hi", "me", 1, 1, CLAN_ROLE.LEADER), timeStr());
        _clans.getUserClan();
        _clans.getUserClan();
        // The chat line is stored quietly: its answer does not end the join's wait.
        _functions.Release(1, new Dictionary<string, object?>());
        Assert.Equal(1, busy.running(Zorbex.Game.Home.ProgressPanelControl.Family.Clan));
        // A full clan ends the join without starting another reload, so indexes 2 and 3 still mean
        // the two reloads above.
        _functions.Release(0, "CLAN_FULL");
        Assert.Equal(0, busy.running(Zorbex.Game.Home.ProgressPanelControl.Family.Clan));
        // The newer reload is answered first, so the reply to index 2 is outdated when it comes.
        // It must still lower the count, or the busy screen would stay open.
        _functions.Release(3, ClanMap("c1", Member("me", CLAN_ROLE.LEADER)));
        _functions.Release(2, ClanMap("c1", Member("me", CLAN_ROLE.LEADER)));
        Assert.Equal(0, busy.running(Zorbex.Game.Home.ProgressPanelControl.Family.GetClanInfo));
        Assert.False(busy.isWanted());
    }

    [Fact]
    public void HandingOverTheLeadIsOneCallAndTheOldLeaderIsWhatTheBackEndAnswers()
    {
        Load(ClanMap("c1", Member("me", CLAN_ROLE.LEADER), Member("u2", CLAN_ROLE.MEMBER)));
        _functions.Answer[ChangeRoleFunction] = _ => "SUCCESS";
        // The back end made the hand-over in one step: u2 leads, the old leader is a co-leader.
        _functions.Answer[GetUserClanFunction] = _ => ClanMap("c1", Member("u2", CLAN_ROLE.LEADER), Member("me", CLAN_ROLE.CO_LEADER));
        // The reply to the clan query was changed first because a successful change reloads at
        // once, and the new roles are read from that reload. The role travels as its number in
        // text, "2" for LEADER.
        _clans.changeUserClanRole("u2", CLAN_ROLE.LEADER);
        var change = _functions.Calls.Single(c => c.Name == ChangeRoleFunction).Payload;
        Assert.Equal(("u2", "c1", "2"), ((string?)change["uid"], (string?)change["cid"], (string?)change["role"]));
        Assert.Equal(2, Calls(GetUserClanFunction));
        Assert.Equal((CLAN_ROLE.CO_LEADER, "u2"), (_clans.myMember!.role, _clans.myClan!.leader!.uid));
        Assert.Equal(["CR"], ClanActions());

        // A refused change reloads nothing and says why.
        _functions.Answer[ChangeRoleFunction] = _ => null;
        _clans.changeUserClanRole("u2", CLAN_ROLE.MEMBER);
        Assert.Equal("failed changeUserClanRole taskFailed", _events[^1]);
        // The count stays at the two earlier loads, and lastRefusal holds the error message of the
        // failed result.
        Assert.Equal((2, "refused"), (Calls(GetUserClanFunction), _clans.lastRefusal));
    }

    /// <summary>
    /// SUCCESS logs the action and reloads; the map is still empty, which is a success too.
    /// CLAN_FULL has its own event and is not reported as a failure, while an unknown text is an
    /// unreadable server result. Only SUCCESS reaches the analytics.
    /// </summary>
    [Theory]
    [InlineData("SUCCESS", "opStart opEnd start end success", "join")]
    [InlineData("CLAN_FULL", "opStart opEnd full", null)]
    [InlineData("MAYBE", "opStart opEnd failed joinUserToClan serverResultFailed", null)]
    public void AJoinActsOnItsAnswer(string answer, string events, string? action)
    {
        Load([]);
        _events.Clear();
        _functions.Answer[JoinFunction] = _ => answer;
        _clans.joinUserToClan("", "c9", isMe: true);
        Assert.Equal(events, string.Join(" ", _events));
        Assert.Equal(action is null ? [] : [action], ClanActions());
    }

    [Fact]
    public void LeavingReloadsWithoutWritingAChatLineAndOperationsNeedAClan()
    {
        Load(ClanMap("c1", Member("boss", CLAN_ROLE.LEADER), Member("me", CLAN_ROLE.MEMBER)));
        _functions.Answer[LeaveFunction] = _ => "SUCCESS";
        _clans.LeaveUserFromClan("me", isMe: true);
        Assert.Contains("left", _events);
        Assert.Equal(["left"], ClanActions());
        Assert.Equal(0, Calls(ChatFunction));
        // Only the uid was passed in, so the clan id "c1" in the payload comes from the loaded
        // clan.
        Assert.Equal(("me", "c1"), ((string?)_functions.Calls.Single(c => c.Name == LeaveFunction).Payload["uid"], (string?)_functions.Calls.Single(c => c.Name == LeaveFunction).Payload["cid"]));

        Load([]);
        // Taken after the load, so that the load's own query is not counted. None of the five
        // operations below may send anything, even those that are handed a clan id.
        var asked = _functions.Calls.Count;
        _clans.LeaveUserFromClan("boss", isMe: false);
        _clans.changeUserClanRole("boss", CLAN_ROLE.MEMBER);
        _clans.submitClanLeaderMessage("c1", "me|hi", timeStr());
        _clans.submitClanChatMessage("me", "c1", "hi|me|1|1|1", timeStr());
        _clans.InviteUser("c1", "u7");
        Assert.Equal(asked, _functions.Calls.Count);
    }

    public static TheoryData<CLAN_ROLE, string, bool> Invites => new()
    {
        { CLAN_ROLE.LEADER, "outsider", true },
        { CLAN_ROLE.CO_LEADER, "outsider", true },
        { CLAN_ROLE.WISER, "outsider", true },
        { CLAN_ROLE.MEMBER, "outsider", false },
        { CLAN_ROLE.LEADER, "mate", false },
        { CLAN_ROLE.LEADER, "me", false },
    };

    /// <summary>
    /// The first assertion runs before any load: without a clan nobody can be invited, whatever the
    /// uid. The mate's role is chosen so that the clan has exactly one leader, either the player or
    /// the mate.
    /// </summary>
    [Theory]
    [MemberData(nameof(Invites))]
    public void APlayerIsInvitedByARoleThatInvitesAndOnlyFromOutside(CLAN_ROLE role, string uid, bool shown)
    {
        Assert.False(PlayerProfileDisplayPanelControl.canInvite(uid));
        Load(ClanMap("c1", Member("me", role), Member("mate", role == CLAN_ROLE.LEADER ? CLAN_ROLE.MEMBER : CLAN_ROLE.LEADER)));
        Assert.Equal(shown, PlayerProfileDisplayPanelControl.canInvite(uid));
    }

    /// <summary>Clan functions answered by the test: a reply by name (null fails), or held until released.</summary>
    private sealed class ClanFunctions : ICloudFunctions
    {
        public readonly List<(string Name, IReadOnlyDictionary<string, object?> Payload)> Calls = [];
        public readonly Dictionary<string, Func<IReadOnlyDictionary<string, object?>, object?>> Answer = [];
        public bool Hold;
        /// <summary>
        /// A position here counts held calls only and is not an index into Calls.
        /// </summary>
        private readonly List<TaskCompletionSource<FunctionResult>> _held = [];

        public Task<FunctionResult> CallAsync(string name, IReadOnlyDictionary<string, object?>? payload = null, CancellationToken cancellationToken = default)
        {
            // The payload is copied, so a caller that changes its dictionary later cannot alter
            // the record. A missing payload is recorded as an empty map.
            var p = new Dictionary<string, object?>(payload ?? new Dictionary<string, object?>());
            Calls.Add((name, p));
            if (Hold)
            {
                // Created with the default options, so the waiting code can continue inside
                // SetResult. The tests rely on this when they assert right after Release without
                // running a frame.
                var held = new TaskCompletionSource<FunctionResult>();
                _held.Add(held);
                return held.Task;
            }
            // A name without an answer is treated like an answer of null: the call fails with the
            // message "refused".
            var data = Answer.TryGetValue(name, out var answer) ? answer(p) : null;
            return Task.FromResult(data is null ? FunctionResult.Fail("permission-denied", "refused") : new FunctionResult(ServiceStatus.Succeeded, data, null, null));
        }

        /// <summary>
        /// The status is succeeded whatever the data, so a held call cannot be made to fail this
        /// way. Releasing the same index twice throws, because a task completes only once.
        /// </summary>
        public void Release(int index, object? data) => _held[index].SetResult(new FunctionResult(ServiceStatus.Succeeded, data, null, null));
    }
}
