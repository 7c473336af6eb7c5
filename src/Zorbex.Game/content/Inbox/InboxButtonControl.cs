using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Inbox;

/// <summary>
/// The hangar's INBOX button: shown past the tutorial, with the count of entries not yet seen. The
/// inbox is loaded again after each load of the player's clan, since joins and invitations change it.
/// </summary>
public sealed class InboxButtonControl : Behaviour
{
    public GameObject? button, badge;
    public Text? countText;
    public InboxPanelControl? panel;

    protected override void Awake()
    {
        InboxPanelControl.OnNewMessageReceived += showCount;
        ClanDataManager.onGetClanDataSuccess += loadInbox;
    }

    protected override void OnDestroy()
    {
        InboxPanelControl.OnNewMessageReceived -= showCount;
        ClanDataManager.onGetClanDataSuccess -= loadInbox;
    }

    protected override void OnEnable()
    {
        button?.SetActive(UsrDbManager.instance?.usrTable is { } u && u.tutorialLevel >= HangarControl.TutorialDone);
        showCount(panel?.newInboxMessagesCount ?? 0);
    }

    private static void loadInbox() => ClanDataManager.instance?.GetInbox();

    public void showCount(int count)
    {
        badge?.SetActive(count > 0);
        if (countText) countText!.Value = count > 99 ? "99+" : count.ToString(CultureInfo.InvariantCulture);
    }
}
