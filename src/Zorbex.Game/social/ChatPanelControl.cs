using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;

namespace Zorbex.Game.Social;

/// <summary>
/// The home's chat panel with its three tabs: the clan chat (stored history, live lines, the members'
/// side list), the inbox and the friends (presence, player search, requests, the share link). It lives
/// as long as the home and keeps counting unread lines and inbox messages while its content is hidden,
/// announcing the total to the home's chat button.
/// </summary>
public sealed partial class ChatPanelControl : Behaviour
{
    public delegate void NewMessageAction(int msgCount);

    public delegate void ChatPanelAction();

    public const string LastReadChatKey = "lastReadChatMessageTime";
    public const string LastReadInboxKey = "lastReadInboxMessageTime";

    /// <summary>The panel of the current home.</summary>
    public static ChatPanelControl? instance;

    /// <summary>The unread total grew while the content was hidden.</summary>
    public static event NewMessageAction? OnNewMessageReceived;

    /// <summary>Before a live line is added: 1 while the content shows, else 0.</summary>
    public static event NewMessageAction? onNewMessageAdded;

    public static event ChatPanelAction? OnShow;

    public Func<RectTransform, MessageRowControl>? msgRowPrefab;
    public Func<RectTransform, InboxMessageRowControl>? inboxMsgRowPrefab;
    public Func<RectTransform, MemberRowControl>? chatFriendRowPrefab;
    public Func<RectTransform, FriendListRowControl>? FriendRowPrefab;
    public Func<RectTransform, AddFriendRowControl>? AddFriendRowPrefab;

    public GameObject? newMessagesIcon, content, playerProfileDisplayPanelControl, cpdc;
    public GameObject? friendListContent, chatContent, inboxContent, inboxNewMsgIcon, chatNewMsgIcon;
    public GameObject? AddFriendButton, shareButton, ExitFromFriendSearchButton, SearchFriendPanel, searchFriendloadingPanel;

    /// <summary>The clan members' side list, open or closed by its handle.</summary>
    public GameObject? friendsPanel;

    /// <summary>The lines' area, narrowed by <see cref="friendsPanelWidth"/> while the side list is open.</summary>
    public RectTransform? messagesArea;

    public float friendsPanelWidth;

    public GameObject? inboxEmptyText;
    public FeedbackRepliesPanelControl? frpc;

    /// <summary>Shown only while the chat service is connected and the player has a clan to write to.</summary>
    public readonly List<GameObject> chatContents = [];

    /// <summary>Shown only while the player has a clan (the members' handle).</summary>
    public readonly List<GameObject> clanContents = [];

    public RectTransform? messagesContent, chatFriendsContent, FriendsContent, inboxContentRect, AddFriendListTrans;
    public ScrollRect? messagesScroll, inboxMsgScroll, friendsListScroll;
    public InputField? msgInputField, searchNameText;
    public Toggle? clanChatToggle, inboxToggle, friendListToggle;
    public Color myRowColor = new(1f, 1f, 1f, 0.06f);
    public Color leaderColor = new(1f, 0.78f, 0.3f), coLeaderColor = new(0.45f, 0.8f, 1f), wiserColor = new(0.7f, 0.55f, 1f), memberColor = new(0.68f, 0.74f, 0.84f);
    public Text? newMessageCountText, noClanDescText, inboxNewMsgIconText, chatNewMsgIconText, noPlayersFound, noFriendToListText;

    public readonly List<AddFriendRowControl> userList = [];
    public readonly List<MessageRowControl> msgRows = [];
    public readonly List<InboxMessageRowControl> inBoxMsgRows = [];
    public readonly List<MemberRowControl> chatFriendRows = [];
    public readonly List<FriendListRowControl> FriendRows = [];

    public long lastReadChatMessageTime, lastReadInboxMessageTime;
    public int newChatMessagesCount, newInboxMessagesCount;

    /// <summary>Lines added since the panel started, never reset: its parity shades every other line.</summary>
    public int messageCount;

    public bool isMsgHistoryPrepared;
    public bool isShowFriendList = true;

    public int unreadTotal => newChatMessagesCount + newInboxMessagesCount;

    public bool isShown => content is { ActiveSelf: true };

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        RedeemGiftCodePanelControl.reloadInbox = null;
        FeedbackRepliesPanelControl.isInboxVisible = false;
    }

    protected override void OnEnable()
    {
        ChatManager.onConnectionStatusChanged += onConnectionStatusChanged;
        ChatManager.onMessageReceived += onMessageReceived;
        ClanDataManager.onGetClanDataSuccess += onGetClanDataSuccess;
        ClanDataManager.onSearchInboxMessageSuccess += onSearchInboxMessageSuccess;
        ClanDataManager.onJoinUserClanFull += onJoinUserClanFull;
        ClanDataManager.onJoinUserClanClosed += onJoinUserClanClosed;
        ClanDataManager.onUserLeave += onUserLeave;
        ClanDataManager.onFriendOperation += onFriendOperation;
        ClanDataManager.onAddFriendOperationSuccess += onAddFriendOperationSuccess;
        ClanDataManager.onAddFriendOperationFailed += onAddFriendOperationFailed;
        // A redeemed gift code leaves its gift letters in the inbox.
        RedeemGiftCodePanelControl.reloadInbox = () => ClanDataManager.instance?.GetInbox();
    }

    protected override void OnDisable()
    {
        ChatManager.onConnectionStatusChanged -= onConnectionStatusChanged;
        ChatManager.onMessageReceived -= onMessageReceived;
        ClanDataManager.onGetClanDataSuccess -= onGetClanDataSuccess;
        ClanDataManager.onSearchInboxMessageSuccess -= onSearchInboxMessageSuccess;
        ClanDataManager.onJoinUserClanFull -= onJoinUserClanFull;
        ClanDataManager.onJoinUserClanClosed -= onJoinUserClanClosed;
        ClanDataManager.onUserLeave -= onUserLeave;
        ClanDataManager.onFriendOperation -= onFriendOperation;
        ClanDataManager.onAddFriendOperationSuccess -= onAddFriendOperationSuccess;
        ClanDataManager.onAddFriendOperationFailed -= onAddFriendOperationFailed;
    }

    protected override void Start()
    {
        lastReadChatMessageTime = readTicks(LastReadChatKey);
        lastReadInboxMessageTime = readTicks(LastReadInboxKey);
        prepareClanContent(ChatManager.instance?.isConnected ?? false);
    }

    private static long readTicks(string key) =>
        long.TryParse(Prefs.GetString(key, "0"), NumberStyles.None, CultureInfo.InvariantCulture, out var t) ? t : 0;

    private static void storeTicks(string key, long ticks)
    {
        Prefs.SetString(key, ticks.ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
    }

    public void prepareClanContent(bool isShow)
    {
        var inClan = ClanDataManager.instance?.myClan is not null;
        if (noClanDescText) noClanDescText!.Value = inClan ? "" : MultiLangManager.getMultiStr("noClanDescText");
        // Without a clan there is no channel to write to: a field that sends nothing is not offered.
        foreach (var o in chatContents) o.SetActive(isShow && inClan);
        foreach (var o in clanContents) o.SetActive(inClan);
        layoutFriendsPanel();
    }

    private void onConnectionStatusChanged(bool isConnected) => prepareClanContent(isConnected);

    public void onGetClanDataSuccess()
    {
        prepareClanContent(ChatManager.instance?.isConnected ?? false);
        prepareChatFriendList();
        prepareFriendList();
        prepareMessageHistory();
        // Joins and invitations change the inbox.
        ClanDataManager.instance?.GetInbox();
    }

    private void onFriendOperation() => prepareFriendList();

    // ---- Showing and tabs -------------------------------------------------------------------

    /// <summary>Opens the panel on the clan chat, or on the inbox when only inbox messages are unread.</summary>
    public void show()
    {
        OnShow?.Invoke();
        newMessagesIcon?.SetActive(false);
        mark(chatNewMsgIcon, newMessageCountText, newChatMessagesCount);
        mark(inboxNewMsgIcon, inboxNewMsgIconText, newInboxMessagesCount);
        content?.SetActive(true);
        if (newChatMessagesCount == 0 && newInboxMessagesCount > 0) showInboxContent();
        else showChatContent();
    }

    public void close() => content?.SetActive(false);

    private static void mark(GameObject? icon, Text? text, int count)
    {
        icon?.SetActive(count > 0);
        if (count > 0 && text) text!.Value = count > 99 ? "99+" : count.ToString(CultureInfo.InvariantCulture);
    }

    private void tab(GameObject? shown, Toggle? on)
    {
        chatContent?.SetActive(shown == chatContent);
        inboxContent?.SetActive(shown == inboxContent);
        friendListContent?.SetActive(shown == friendListContent);
        clanChatToggle?.SetIsOnWithoutNotify(on == clanChatToggle);
        inboxToggle?.SetIsOnWithoutNotify(on == inboxToggle);
        friendListToggle?.SetIsOnWithoutNotify(on == friendListToggle);
    }

    public void showChatContent()
    {
        prepareMessageHistory();
        prepareChatFriendList();
        FeedbackRepliesPanelControl.isInboxVisible = false;
        chatNewMsgIcon?.SetActive(false);
        tab(chatContent, clanChatToggle);
        layoutFriendsPanel();
        newChatMessagesCount = 0;
        scrollToBottom(messagesScroll);
    }

    public void showFriendListContent()
    {
        prepareMessageHistory();
        FeedbackRepliesPanelControl.isInboxVisible = false;
        prepareFriendList();
        chatNewMsgIcon?.SetActive(false);
        tab(friendListContent, friendListToggle);
        setFriendsPanel(false);
        scrollToBottom(friendsListScroll);
    }

    /// <summary>The side list's handle: opens it when closed, closes it when open.</summary>
    public void showHideFriendsPanel()
    {
        if (friendsPanel is { ActiveSelf: true }) HideClanFriendList();
        else showClanFriendList();
    }

    public void showClanFriendList() => setFriendsPanel(true);

    public void HideClanFriendList() => setFriendsPanel(false);

    private void setFriendsPanel(bool open)
    {
        isShowFriendList = open;
        layoutFriendsPanel();
    }

    // The side list shows only with a clan whose members it lists; the lines make room for it.
    private void layoutFriendsPanel()
    {
        var open = isShowFriendList && ClanDataManager.instance?.myClan is not null;
        friendsPanel?.SetActive(open);
        if (messagesArea is not null) messagesArea.OffsetMax = messagesArea.OffsetMax with { X = open ? -friendsPanelWidth : 0f };
    }

    // The rows are laid out over the next frames; a list is held at its bottom until they are.
    private readonly Dictionary<ScrollRect, int> _scrolls = [];

    private void scrollToBottom(ScrollRect? scroll)
    {
        if (scroll is null) return;
        scroll.VerticalNormalizedPosition = 0f;
        _scrolls[scroll] = 3;
    }

    protected override void LateUpdate()
    {
        if (_scrolls.Count == 0) return;
        foreach (var scroll in _scrolls.Keys.ToArray())
        {
            scroll.VerticalNormalizedPosition = 0f;
            if (--_scrolls[scroll] <= 0) _scrolls.Remove(scroll);
        }
    }
}
