using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.BattlePanel;
using Zorbex.Game.Match;
using static Zorbex.Game.Social.SquadMatchManager;
using static Zorbex.Game.Social.SquadMatchManager.SquadMemberRowStatus;

namespace Zorbex.Game.Social;

/// <summary>
/// The squad lobby of the home: the squad's twelve slots, the clan mates and friends to invite, the
/// squad chat, the pre-battle settings and the start. The leader invites, removes and starts; the
/// others follow the leader's slot list and wait. Every change the leader sees goes out to the squad.
/// </summary>
public sealed partial class SquadMatchPanelControl : Behaviour, IPowerupMenuSelectionOperations
{
    public const string CreateMatchScene = "CreateMatchScene";

    /// <summary>Game time between two looks at the loot window.</summary>
    public const float LootRefreshInterval = 0.5f;

    /// <summary>The lobby is shown.</summary>
    public static bool isActive;

    /// <summary>Whether the room client is connected or on its way; replaceable, like the connect below, so the lobby runs without a room server.</summary>
    public static Func<bool> multiplayerBusy = () => MultiConnManager.instance is { } c && (c.isConnected || c.isConnecting);

    public static Action connectMultiplayer = () => MultiConnManager.instance?.Connect();

    /// <summary>The region the room client is in; invitations carry it so the squad meets on one server.</summary>
    public static Func<string> multiplayerRegion = () => MultiConnManager.instance?.client.CurrentRegion ?? "";

    public SquadChatPanelControl? squadChatPanelControl;
    public BattlePanelControl? battlePanelControl;
    public Func<RectTransform, MemberForMatchingRow>? friendRowPrefab;
    public Func<RectTransform, PowerupSelectButtonControl>? powerupSelectPrefab;
    public GameObject? enemyRowsContainer, rowHeader, progressPanel, prepareToBattlePanel, backButton, leaveButton, battleBtnAnim;
    public GameObject? mapTitle, mapList, aiEnabledObj, lootInfoPanel, memberList, friendList, powerupList, contentOfChatPanel, AddFriendBtn;

    /// <summary>What a squad match is, where a friendly match shows its arena and bots instead.</summary>
    public GameObject? prepareHintObj;
    public RectTransform? friendsContent, memberContent, powerupLeftContainer, powerupRightContainer;
    public Text? battleBtnText, titleText, bpCountText, bpTimeoutText, noFriendsFoundText, noMemberFoundText;
    public Button? battleBtn;
    public Toggle? friendToggle, memberToggle, AIEnabledToggle;
    public ScrollRect? friendScrollRect, memberScrollRect;
    public CanvasGroup? battleBtnCG;
    public HorizontalLayoutGroup? teamAHorzLGroup;
    public readonly List<SquadMemberRowControl> squadMembers = new();
    public Toggle?[] gameModeToggles = new Toggle?[3];
    public Toggle?[] mapToggles = new Toggle?[3];
    public PowerUpSlotButtonControl?[] powerUpSlotButtons = new PowerUpSlotButtonControl?[PowerUpLoadout.SlotCount];

    public readonly List<MemberForMatchingRow> friendRows = new();
    public readonly List<PowerupSelectButtonControl> powerupChoices = new();
    public int memberCount, friendCount;
    public float refreshDelay = 9999f;

    /// <summary>Room connection failures seen since the leader's start began.</summary>
    public int retryCount;

    private bool _powerupsPrepared;
    private bool _listening;

    private static SquadMatchManager? squad => SquadMatchManager.instance;

    private static string ownUid => UsrDbManager.instance?.usrTable.userNameKey ?? "";

    private static string text(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;

    private static void message(string key) => MessageDialog.instance?.show(text(key), MessageDialog.Type.MESSAGE);

    // ---- Showing ---------------------------------------------------------------------------------

    /// <summary>Opens the lobby for a new squad led by <paramref name="matchLeaderUid"/>.</summary>
    public void show(string matchLeaderUid, SquadMatchType matchType)
    {
        if (squad is not { } s) return;
        s.joinSquad(matchLeaderUid, matchType);
        // A new start: earlier failures of the room connection belong to another squad.
        retryCount = 0;
        prepareFriendList();
        GameObject.SetActive(true);
        firstStep();
        prepareLayout();
        if (s.isMeLeader)
        {
            var me = s.getMemberFromUid(ownUid) ?? s.myMember;
            var slot = s.squadMembers[0];
            slot.init(ownUid, me.name, me.level, me.flagId, ACCEPT, false, false);
            slot.isOnline = true;
            if (!multiplayerBusy())
            {
                progressPanel?.SetActive(true);
                connectMultiplayer();
            }
        }
        else
        {
            Invoke(nameof(sendRequestForSquadMembersDelayed), 0.25f);
        }
        prepareSquadRows();
    }

    /// <summary>Reopens the lobby of the squad still active (the home came back after its match).</summary>
    public void show()
    {
        if (squad is not { squadMatchActive: true } s) return;
        prepareFriendList();
        GameObject.SetActive(true);
        firstStep();
        prepareLayout();
        // Back from the match: the player's own slot is ready again before anyone answers.
        if (s.getSquadMemberFromUid(ownUid) is { } mine) mine.init(mine.uid, mine.name, mine.level, mine.flagId, ACCEPT, mine.isEnemy, false);
        prepareSquadRows();
        if (s.matchLeaderUid is { Length: > 0 } leader) ChatManager.AcceptMatchInvite(ownUid, leader);
    }

    public void sendRequestForSquadMembersDelayed()
    {
        if (squad?.matchLeaderUid is { Length: > 0 } leader) ChatManager.sendRequestForSquadMembers(leader);
    }

    protected override void OnEnable()
    {
        listen(true);
        if (AIEnabledToggle) AIEnabledToggle!.SetIsOnWithoutNotify(squad?.squadMatchAIEnabled ?? false);
        isActive = true;
        ChatManager.sendState();
        foreach (var b in powerUpSlotButtons) if (b) b!.bpc = this;
        if (!_powerupsPrepared) preparePowerups();
    }

    protected override void OnDisable()
    {
        listen(false);
        isActive = false;
        ChatManager.sendState();
        if (battlePanelControl is { GameObject.ActiveInHierarchy: true } bp)
            foreach (var b in bp.powerUpSlotButtons) b?.prepare();
    }

    private void listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on)
        {
            ChatManager.onMatchInviteAccepted += onSlotAnswer;
            ChatManager.onMatchLeaved += onSlotAnswer;
            ChatManager.onMatchInviteDeclined += onSlotAnswer;
            ChatManager.onStatusChanged += onSlotAnswer;
            ChatManager.onMatchInviteRecieved += onInvitation;
            ChatManager.onKickOutFromMatch += onKickOutFromMatch;
            ChatManager.onRequestForSquadMembersReceived += onSquadListAsked;
            ChatManager.onSquadMembersReceived += onSquadMembersReceived;
            ChatManager.onLeaderChanged += onLeaderChanged;
            ChatManager.onMatchStart += onMatchStart;
            ChatManager.onDisconnected += onDisconnected;
            ClanDataManager.onGetClanDataSuccess += prepareFriendList;
            ClanDataManager.onSearchInboxMessageSuccess += onInboxLoaded;
            MultiConnManager.onConnectedToServer += OnConnectedToServer;
            MultiConnManager.onFailedConnectedToServer += OnFailedToConnectedToServer;
        }
        else
        {
            ChatManager.onMatchInviteAccepted -= onSlotAnswer;
            ChatManager.onMatchLeaved -= onSlotAnswer;
            ChatManager.onMatchInviteDeclined -= onSlotAnswer;
            ChatManager.onStatusChanged -= onSlotAnswer;
            ChatManager.onMatchInviteRecieved -= onInvitation;
            ChatManager.onKickOutFromMatch -= onKickOutFromMatch;
            ChatManager.onRequestForSquadMembersReceived -= onSquadListAsked;
            ChatManager.onSquadMembersReceived -= onSquadMembersReceived;
            ChatManager.onLeaderChanged -= onLeaderChanged;
            ChatManager.onMatchStart -= onMatchStart;
            ChatManager.onDisconnected -= onDisconnected;
            ClanDataManager.onGetClanDataSuccess -= prepareFriendList;
            ClanDataManager.onSearchInboxMessageSuccess -= onInboxLoaded;
            MultiConnManager.onConnectedToServer -= OnConnectedToServer;
            MultiConnManager.onFailedConnectedToServer -= OnFailedToConnectedToServer;
        }
    }

    /// <summary>An inbox load that changed the friends rebuilds the invitation rows.</summary>
    private void onInboxLoaded(List<ClanDataManager.InboxMessage>? msgList, bool forceRefresh)
    {
        if (forceRefresh) prepareFriendList();
    }

    /// <summary>The title, the team columns and the loot window by the squad's type; the battle button by who leads.</summary>
    public void prepareLayout()
    {
        if (squad is not { } s) return;
        var friendly = s.matchType == SquadMatchType.FRIENDLY;
        if (titleText) titleText!.Value = text(friendly ? "squadLobbyTitleFriendly" : "squadLobbyTitleSquad");
        if (teamAHorzLGroup) teamAHorzLGroup!.Padding = teamAHorzLGroup.Padding with { Left = friendly ? 0f : 200f, Right = friendly ? 0f : 200f };
        rowHeader?.SetActive(friendly);
        enemyRowsContainer?.SetActive(friendly);
        lootInfoPanel?.SetActive(!friendly);
        showBpCount();
        setBattleButton(s.isMeLeader, "CONTINUE");
    }

    private void setBattleButton(bool leads, string leaderKey)
    {
        if (battleBtnText) battleBtnText!.Value = text(leads ? leaderKey : "squadWaitingForLeader");
        if (battleBtn) battleBtn!.Interactable = leads;
    }

    private void showBpCount()
    {
        if (!bpCountText) return;
        var c = CultureInfo.InvariantCulture;
        bpCountText!.Value = (UsrDbManager.instance?.usrTable.lootedBpCount ?? 0).ToString(c) + "/" + (MetaDataManager.instance?.maxBpLootCount ?? 0).ToString(c);
    }

    // ---- The loot window -------------------------------------------------------------------------

    protected override void Update() => frame(Time.DeltaTime);

    /// <summary>
    /// In a squad match, twice a second: a new day of squad loot once the last one is over, else the time
    /// it has left. Before the network clock is known nothing is reset.
    /// </summary>
    public void frame(float dt)
    {
        if (squad is not { matchType: SquadMatchType.SQUAD } || UsrDbManager.instance is not { } db) return;
        refreshDelay += dt;
        if (refreshDelay <= LootRefreshInterval) return;
        refreshDelay = 0f;
        if (NistDate.inst is not { isSynced: true } clock) return;
        var t = db.usrTable;
        var now = clock.Now;
        if (t.winChestFinishTime < now.Ticks)
        {
            t.winChestFinishTime = now.AddHours(24).Ticks;
            (t.WinChestWinCount, t.winChestClaimedCount, t.lootedBpCount) = (0, 0, 0);
            db.saveLocal();
            showBpCount();
        }
        else if (bpTimeoutText)
        {
            bpTimeoutText!.Value = GLUtils.getLongTimeStr(new TimeSpan(t.winChestFinishTime - now.Ticks));
        }
    }
}
