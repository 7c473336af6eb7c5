using System.Globalization;
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;

namespace Zorbex.Game.Progress;

/// <summary>
/// The 28-day login calendar: one gift per play day, claimed by tapping its day. The panel object stays
/// active; <see cref="content"/> is the window the player sees. The home start-up calls <see cref="init"/>
/// once, which opens the window by itself once a run when a day waits past the tutorial.
/// </summary>
public sealed class DailyGiftPanelControl : Behaviour
{
    /// <summary>Whether the calendar opened by itself in this run.</summary>
    public static bool isShowedInSession;

    public MainMenuManager? menuManager;
    public DailyGiftButtonControl[] dailyGiftButtons = [];
    public GameObject? content;
    public GameObject? earnedAnimPanel;
    public Text? giftName;
    public Text? amount;
    public Image? giftImage;
    public ChestCurrencySpecDialogPanelControl? specDialogPanel;
    public Text? durationText;
    public Text[] partTexts = [];
    public ScrollRect? scrollRect;
    public RectTransform? scrollContent;

    /// <summary>The pictures of resource paths and of catalogue addresses (robots, guns); the builder points them at the game's.</summary>
    public Func<string, Sprite?> pictureOf = _ => null;
    public Func<string, Sprite?> contentPictureOf = _ => null;

    public string expiredText = "EXPIRED";
    public bool closeAfterEarnedAnimPanel;
    public bool isInit;
    public float lastRefTime = -1f;

    protected override void Start() => expiredText = DailyGiftRewards.text("EXPIRED");

    private static UsrDbManager? db => UsrDbManager.instance;

    private static DateTime now => RecordHooks.now();

    /// <summary>Fills the calendar from the record and, past the tutorial, opens it once a run when a day waits.</summary>
    public void init()
    {
        if (isInit) return;
        isInit = true;
        bindDays();
        if (db is not { } d) return;
        if (d.usrTable.tutorialLevel > 20 && DailyGiftRewards.claimableDays(d.usrTable).Count > 0 && !isShowedInSession)
        {
            isShowedInSession = true;
            show();
        }
    }

    /// <summary>The days left (today included), the chapters, and each day on its row of the record.</summary>
    private void bindDays()
    {
        if (db is not { } d) return;
        var t = d.usrTable;
        var left = (int)Math.Round((new DateTime(GLUtils.resetHoursOfTicks(t.giftEndDate)) - new DateTime(GLUtils.resetHoursOfTicks(now.Ticks))).TotalDays);
        if (durationText)
        {
            var format = MultiLangManager.getMultiStr("dailyloginreset") is { Length: > 0 } f ? f : "{0} DAYS LEFT";
            durationText!.Value = string.Format(CultureInfo.InvariantCulture, format, Math.Max(0, left + 1));
        }
        for (var i = 0; i < partTexts.Length; i++)
            if (partTexts[i]) partTexts[i].Value = DailyGiftRewards.text("CHAPTER") + " " + (i + 1).ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < dailyGiftButtons.Length; i++)
        {
            if (i < t.gifts.Count) dailyGiftButtons[i].init(i + 1, t.gifts[i], this);
            dailyGiftButtons[i].GameObject.SetActive(i < t.gifts.Count);
        }
        lastRefTime = -1f;
    }

    /// <summary>
    /// Opens the calendar. The days are bound again each time: a roll-over while the game ran may have
    /// started a new calendar whose rows the buttons do not hold yet.
    /// </summary>
    public void show()
    {
        GameObject.SetActive(true);
        bindDays();
        earnedAnimPanel?.SetActive(false);
        closeAfterEarnedAnimPanel = false;
        content?.SetActive(true);
        refreshTimeLeft();
    }

    protected override void Update()
    {
        if (content is not { ActiveInHierarchy: true }) return;
        if (lastRefTime >= 0f && Time.GameTime - lastRefTime < 0.25f) return;
        refreshTimeLeft();
    }

    private void refreshTimeLeft()
    {
        lastRefTime = Time.GameTime;
        var at = now;
        foreach (var b in dailyGiftButtons) b.refreshTimeLeft(at, expiredText);
    }

    /// <summary>Claims a day: pays it, marks it, saves, and shows what was earned.</summary>
    public void claimReward(DailyGiftButtonControl button)
    {
        if (db is not { } d || button.giftTable is not { } gift || !DailyGiftRewards.canClaimNow) return;
        if (!DailyGiftRewards.isClaimable(d.usrTable, button.day) || d.usrTable.gifts[button.day - 1] != gift) return;
        var earned = DailyGiftRewards.claim(d, gift, now, "dailygift");
        button.claimObj?.SetActive(false);
        button.claimedObj?.SetActive(true);
        button.redraw();
        showEarned(earned, button);
        lastRefTime = -1f;
    }

    private void showEarned(DailyGiftRewards.Earned earned, DailyGiftButtonControl button)
    {
        if (giftName) giftName!.Value = earned.name;
        if (amount) amount!.Value = earned.amount;
        if (giftImage)
        {
            var index = DailyGiftButtonControl.spriteIndexOf(button.giftTable!.giftType);
            // A robot's or gun's picture comes from the catalogue; the picture stays hidden until it is there.
            if (earned.contentAddress is { } address)
            {
                giftImage!.GameObject.SetActive(false);
                ImageLoadComplete(contentPictureOf(address));
            }
            else
            {
                giftImage!.Sprite = button.spriteAt(index) ?? (earned.picture is { } p ? pictureOf(p) : null);
                giftImage.GameObject.SetActive(true);
            }
        }
        earnedAnimPanel?.SetActive(true);
    }

    /// <summary>The catalogue's picture of the robot or gun just earned.</summary>
    public void ImageLoadComplete(Sprite? sprite)
    {
        if (!giftImage || sprite is null) return;
        giftImage!.Sprite = sprite;
        giftImage.GameObject.SetActive(true);
    }

    /// <summary>The reward info dialog on a gift's item; a chest also tells the dialog how many.</summary>
    public void showItemInfo(UsrGiftTable gift)
    {
        if (DailyGiftRewards.infoItemOf(gift.giftType) is not { } item) return;
        ChestCurrencySpecDialogPanelControl.setForGiftDay(item, (int)gift.value);
        specDialogPanel?.show();
    }

    /// <summary>With exactly one day waiting, closing claims it and closes after its earned window; otherwise it just closes.</summary>
    public void OnCloseButtonClick()
    {
        var days = db is { } d ? DailyGiftRewards.claimableDays(d.usrTable) : [];
        if (days.Count == 1 && days[0] - 1 < dailyGiftButtons.Length)
        {
            claimReward(dailyGiftButtons[days[0] - 1]);
            closeAfterEarnedAnimPanel = true;
            return;
        }
        close();
    }

    public void closeEarnedAnimPanel()
    {
        earnedAnimPanel?.SetActive(false);
        if (!closeAfterEarnedAnimPanel) return;
        closeAfterEarnedAnimPanel = false;
        close();
    }

    private void close()
    {
        specDialogPanel?.GameObject.SetActive(false);
        menuManager?.doSmallButtonJobs();
        content?.SetActive(false);
    }

    /// <summary>Scrolls the strip so that the last day that can be claimed sits in the middle of the view, as far as the strip's ends allow.</summary>
    public void applySnap()
    {
        if (db is not { } d || !scrollRect || !scrollContent) return;
        var days = DailyGiftRewards.claimableDays(d.usrTable);
        if (days.Count == 0 || days[^1] - 1 >= dailyGiftButtons.Length) return;
        if (dailyGiftButtons[days[^1] - 1].GetComponent<RectTransform>() is not { } target) return;
        Canvas.ForceUpdateCanvases();
        var view = scrollRect!.Viewport;
        var middle = view.FromRect(target, target.Rect.Center).X;
        var x = scrollContent!.AnchoredPosition.X + view.Rect.Center.X - middle;
        var range = MathF.Max(0f, scrollContent.Width - view.Width);
        scrollContent.AnchoredPosition = new Vector2(Math.Clamp(x, -range, 0f), scrollContent.AnchoredPosition.Y);
    }
}
