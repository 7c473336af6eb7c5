using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Progress;

/// <summary>One gift of the gift list: its title and description, its claim button (greyed and counting down until it is available), or its running time once claimed.</summary>
public sealed class GiftRowControl : Behaviour
{
    private static readonly Color s_claimedBg = new(0f, 0.15f, 0.39f, 1f);
    private static readonly Color s_unclaimedBg = new(0.18f, 0.28f, 0.41f, 1f);

    /// <summary>The row of the record shown, shared with it.</summary>
    public UsrGiftTable? gift;
    public Text? titleText;
    public Text? descText;
    public Text? claimButtonText;
    public Text? claimButtonTimeText;
    public Text? timeText;
    public Button? claimButton;
    public GameObject? claimedPanel;
    public GameObject? disabledImage;
    public Image? bgImage;

    /// <summary>Fades the row when its gift has run out ("GiftRowDisable").</summary>
    public CanvasGroup? anim;
    public GiftContentControl? giftContent;

    /// <summary>Whether the run-out look has been played.</summary>
    public bool isDisabled;

    protected override void Start() => claimButton?.OnClick.AddListener(onClaimClick);

    private static DateTime now => RecordHooks.now();

    /// <summary>Draws the row from its gift.</summary>
    public void init()
    {
        if (gift is not { } g) return;
        var v = GLUtils.getGiftValueStr(g, false);
        var kind = ((int)g.giftType).ToString(CultureInfo.InvariantCulture);
        var title = "<color=aqua>" + v + "</color> " + DailyGiftRewards.text("gift" + kind + "_title");
        // Only a discount or a sell bonus runs for some hours once claimed; the others are paid at once.
        if (DailyGiftRewards.isTimed(g.giftType) && g.duration > 0f)
            title += " (" + g.duration.ToString(CultureInfo.InvariantCulture) + DailyGiftRewards.text("h") + ")";
        if (titleText)
        {
            titleText!.Value = title;
            titleText.Alignment = MultiLangManager.AlignText(TextAnchor.MiddleLeft);
        }
        if (descText)
        {
            var format = MultiLangManager.getMultiStr("gift" + kind + "_desc") is { Length: > 0 } f ? f : "{0}";
            descText!.Value = string.Format(CultureInfo.InvariantCulture, format, v);
            descText.Alignment = MultiLangManager.AlignText(TextAnchor.UpperLeft);
        }
        if (timeText) timeText!.Value = "";
        if (g.isClaimed)
        {
            claimButton?.GameObject.SetActive(false);
            claimedPanel?.SetActive(true);
            if (bgImage) bgImage!.Color = s_claimedBg;
            return;
        }
        claimButton?.GameObject.SetActive(true);
        claimButtonText?.GameObject.SetActive(true);
        claimedPanel?.SetActive(false);
        if (bgImage) bgImage!.Color = s_unclaimedBg;
        var waiting = g.availableTime > now.Ticks;
        if (claimButton) claimButton!.Interactable = !waiting;
        claimButtonTimeText?.GameObject.SetActive(waiting);
        disabledImage?.SetActive(waiting);
        claimButtonText?.GameObject.SetActive(!waiting);
        if (waiting && claimButtonTimeText) claimButtonTimeText!.Value = GLUtils.getLongTimeStr(new DateTime(g.availableTime) - now);
    }

    /// <summary>Claims the gift: it pays what it says, as the calendar pays it, and the row shows it claimed.</summary>
    public void onClaimClick()
    {
        if (gift is not { isClaimed: false } g || UsrDbManager.instance is not { } db || !DailyGiftRewards.canClaimNow) return;
        if (g.availableTime > now.Ticks) return;
        var t = db.usrTable;
        var calendar = DailyGiftRewards.isCalendarRow(t, g);
        // A calendar day that the roll-over has not unlocked stays locked here too.
        if (calendar && !DailyGiftRewards.isClaimable(t, t.gifts.IndexOf(g) + 1)) return;
        var earned = DailyGiftRewards.claim(db, g, now, calendar ? "dailygift" : "gift");
        init();
        giftContent?.showEarned(earned);
    }

    /// <summary>The run-out look: the row fades and can no longer be pressed.</summary>
    public void setDisabled()
    {
        isDisabled = true;
        if (anim)
        {
            anim!.Alpha = 0.4f;
            anim.Interactable = false;
        }
    }
}
