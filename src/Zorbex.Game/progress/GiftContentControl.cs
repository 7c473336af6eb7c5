using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Progress;

/// <summary>
/// The gift list: the calendar's days the player may claim now and its bonuses still running, and every
/// other gift of the record. It counts down running and waiting gifts, and when one runs out it tidies
/// the record's gifts (never a day of the calendar) and rebuilds.
/// </summary>
public sealed class GiftContentControl : Behaviour
{
    public GameObject? rowPrefab;
    public Transform? rowContainer;
    public List<GiftRowControl> giftRows = new();

    /// <summary>Seconds since the last refresh; starts at 1 so the first frame refreshes.</summary>
    public float delay = 1f;

    /// <summary>The window that shows a gift just claimed from the list.</summary>
    public GameObject? earnedPanel;
    public Text? giftName;
    public Text? amount;
    public Image? giftImage;
    public Func<string, Sprite?> pictureOf = _ => null;
    public Func<string, Sprite?> contentPictureOf = _ => null;

    /// <summary>Shown when there is no gift to list.</summary>
    public GameObject? emptyText;

    protected override void OnEnable() => prepareList();

    private static DateTime now => RecordHooks.now();

    /// <summary>
    /// The gifts the list shows. A calendar day is listed while it can be claimed and while its bonus runs;
    /// a day still locked, or claimed and over, belongs to the calendar alone.
    /// </summary>
    public static List<UsrGiftTable> listedGifts(UsrTable t, DateTime at)
    {
        var list = new List<UsrGiftTable>();
        for (var i = 0; i < t.gifts.Count; i++)
        {
            var g = t.gifts[i];
            if (i >= DailyGiftRewards.CalendarDays) list.Add(g);
            else if (g.isClaimed ? g.endTime > at.Ticks : DailyGiftRewards.isClaimable(t, i + 1)) list.Add(g);
        }
        return list;
    }

    /// <summary>Rebuilds the rows from the record.</summary>
    public void prepareList()
    {
        foreach (var row in giftRows) if (row) Destroy(row.GameObject);
        giftRows.Clear();
        earnedPanel?.SetActive(false);
        if (UsrDbManager.instance is not { } db || rowPrefab is null || rowContainer is null) return;
        foreach (var gift in listedGifts(db.usrTable, now))
        {
            var obj = Instantiate(rowPrefab, rowContainer);
            obj.Name = "GiftRow" + giftRows.Count;
            obj.SetActive(true);
            var row = obj.GetComponent<GiftRowControl>()!;
            row.gift = gift;
            row.giftContent = this;
            row.init();
            giftRows.Add(row);
        }
        emptyText?.SetActive(giftRows.Count == 0);
        delay = 1f;
    }

    protected override void Update()
    {
        delay += Time.DeltaTime;
        if (delay < 0.25f) return;
        delay = 0f;
        var at = now;
        var ranOut = false;
        foreach (var row in giftRows)
        {
            if (row.gift is not { } g) continue;
            if (g.isClaimed)
            {
                if (g.endTime < at.Ticks)
                {
                    if (!row.isDisabled) row.setDisabled();
                    ranOut = true;
                }
                else if (row.timeText)
                {
                    row.timeText!.Value = Zorbex.Game.Core.GLUtils.getLongTimeStr(new DateTime(g.endTime) - at);
                }
            }
            else if (g.availableTime > at.Ticks)
            {
                if (row.claimButtonTimeText) row.claimButtonTimeText!.Value = Zorbex.Game.Core.GLUtils.getLongTimeStr(new DateTime(g.availableTime) - at);
            }
            else if (row.claimButton is { Interactable: false })
            {
                row.init();
            }
        }
        if (ranOut && !IsInvoking(nameof(delayedListPrepare))) Invoke(nameof(delayedListPrepare), 0.25f);
    }

    /// <summary>Drops the gifts that are over from the record (the calendar's days stay), saves, and rebuilds.</summary>
    public void delayedListPrepare()
    {
        if (UsrDbManager.instance is not { } db) return;
        db.usrTable.gifts = db.getStoredActiveGifts();
        db.Save();
        prepareList();
    }

    /// <summary>What a claim from the list paid.</summary>
    public void showEarned(DailyGiftRewards.Earned earned)
    {
        if (giftName) giftName!.Value = earned.name;
        if (amount) amount!.Value = earned.amount;
        if (giftImage)
        {
            var sprite = earned.contentAddress is { } address ? contentPictureOf(address) : earned.picture is { } p ? pictureOf(p) : null;
            giftImage!.Sprite = sprite;
            giftImage.GameObject.SetActive(sprite is not null);
        }
        earnedPanel?.SetActive(true);
    }

    public void closeEarnedPanel() => earnedPanel?.SetActive(false);
}
