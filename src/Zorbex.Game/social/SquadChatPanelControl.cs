using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Social;

/// <summary>
/// The squad's chat box in the lobby. Lines go privately to the other members; the conversation is kept
/// for as long as the player stays in the squad, so it survives the lobby being built again after a match.
/// </summary>
public sealed class SquadChatPanelControl : Behaviour
{
    public sealed record ChatHistoryRow(string nick, string msg);

    /// <summary>The squad's conversation in arrival order; leaving the squad empties it.</summary>
    public static readonly List<ChatHistoryRow> squadChatHistory = new();

    public Func<RectTransform, SquadChatRowControl>? squadChatRowPrefab;
    public GameObject? chatPanel;
    public RectTransform? content;
    public ScrollRect? scrollrect;
    public InputField? msgInputField;
    public RectTransform? arrowImg;
    public readonly List<GameObject> squadChatHistoryObj = new();

    private bool _listening;

    protected override void Start()
    {
        foreach (var row in squadChatHistory.ToList()) addChatRow(row.nick, row.msg, true);
    }

    protected override void OnEnable()
    {
        if (_listening) return;
        _listening = true;
        ChatManager.onSquadMessageReceived += onSquadMessageReceived;
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        _listening = false;
        ChatManager.onSquadMessageReceived -= onSquadMessageReceived;
    }

    public void addChatRow(string nick, string msg, bool fromHistory)
    {
        if (squadChatRowPrefab is null || content is null) return;
        var row = squadChatRowPrefab(content);
        row.init(nick, msg);
        if (!fromHistory) squadChatHistory.Add(new ChatHistoryRow(nick, msg));
        squadChatHistoryObj.Add(row.GameObject);
        CancelInvoke(nameof(updateScrollPos));
        Invoke(nameof(updateScrollPos), 0.1f);
    }

    /// <summary>Removes the lines shown; the history itself goes when the squad is left.</summary>
    public void clearHistory()
    {
        foreach (var go in squadChatHistoryObj) if (go) Destroy(go);
        squadChatHistoryObj.Clear();
    }

    /// <summary>The send button: a blank line is not sent; the wire gets the line without bars, the box shows it as typed.</summary>
    public void sendMessage()
    {
        if (msgInputField is not { } field) return;
        var typed = field.Text.Trim();
        if (typed.Length == 0) return;
        var wire = typed.Replace("|", "", StringComparison.Ordinal).Trim();
        field.Text = "";
        if (wire.Length == 0) return;
        ChatManager.sendSquadMessage(wire);
        addChatRow(UsrDbManager.instance?.usrTable.userName ?? "", typed, false);
    }

    // The player's own copies never come this way: the command layer drops them by sender.
    private void onSquadMessageReceived(string nick, string msg)
    {
        openChatPanel();
        addChatRow(nick, msg, false);
    }

    public void updateScrollPos()
    {
        if (scrollrect) scrollrect!.VerticalNormalizedPosition = 0f;
    }

    public bool isOpen => chatPanel is { ActiveSelf: true };

    public void openChatPanel()
    {
        if (arrowImg) arrowImg!.ZRotation = 180f;
        chatPanel?.SetActive(true);
    }

    public void closeChatPanel()
    {
        if (arrowImg) arrowImg!.ZRotation = 0f;
        chatPanel?.SetActive(false);
    }

    public void openCloseChatPanel()
    {
        if (isOpen) closeChatPanel();
        else openChatPanel();
    }
}
