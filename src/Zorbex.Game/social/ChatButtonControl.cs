using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Social;

/// <summary>The home's chat button: the count of unread chat lines and inbox messages, gone once the panel opens.</summary>
public sealed class ChatButtonControl : Behaviour
{
    public GameObject? newMessagesIcon;
    public Text? newMessageCountText;

    /// <summary>The panel whose count the button shows again when it comes back into view.</summary>
    public ChatPanelControl? panel;

    protected override void OnEnable()
    {
        ChatPanelControl.OnNewMessageReceived += OnNewMessageReceived;
        ChatPanelControl.OnShow += OnShow;
        // Counts that grew while the hangar was hidden were not heard.
        if (panel is { unreadTotal: > 0 } p) OnNewMessageReceived(p.unreadTotal);
    }

    protected override void OnDisable()
    {
        ChatPanelControl.OnNewMessageReceived -= OnNewMessageReceived;
        ChatPanelControl.OnShow -= OnShow;
    }

    public void OnNewMessageReceived(int msgCount)
    {
        if (msgCount <= 0) return;
        if (newMessagesIcon is { ActiveSelf: false } icon) icon.SetActive(true);
        if (newMessageCountText) newMessageCountText!.Value = msgCount > 99 ? "99+" : msgCount.ToString(CultureInfo.InvariantCulture);
    }

    public void OnShow() => newMessagesIcon?.SetActive(false);
}
