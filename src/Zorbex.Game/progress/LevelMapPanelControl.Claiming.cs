using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Home;

namespace Zorbex.Game.Progress;

/// <summary>The level map's playing of the levels gained, one row at a time, and its running balance counters.</summary>
public sealed partial class LevelMapPanelControl
{
    protected override void Update()
    {
        keepStripInRange();
        if (needWaitObject)
        {
            foreach (var o in WaitingObjests)
                if (o is not null && o.ActiveInHierarchy) return;
            needWaitObject = false;
        }
        if (earnedGiftPanel is { ActiveSelf: true } || unlockedsPanel is { ActiveSelf: true } || !isRowsReady) return;
        if (mainContent is { ActiveSelf: false }) return;
        stepCounters();
        if (db is not { } d) return;
        var t = d.usrTable;
        var goal = Math.Clamp(t.level, 0, maxLevel);
        if (t.oldLevel >= goal)
        {
            if (backButton) backButton!.Interactable = true;
            if (needSave)
            {
                needSave = false;
                d.Save();
                applyProgressbar_2();
            }
            return;
        }
        if (backButton) backButton!.Interactable = false;
        VariableFramerateControl.highFrameRateDelay = 1f;
        animDelay += Time.DeltaTime;
        if (!islevelDiffhigh && animDelay < 0.1f) return;
        if (!isFoundRowForAnim)
        {
            isFoundRowForAnim = true;
            rowIndexForAnim = rows.FindIndex(r => r.level == t.oldLevel + 1);
            if (rowIndexForAnim < 0) rowIndexForAnim = t.oldLevel + 1;
        }
        var row = rows[Math.Min(rowIndexForAnim, maxLevel)];
        myLevelRow = row;
        // Every step scrolls to its row: on a view three rows wide the third row would be out of sight.
        var distance = SnapSmoothTo(row, row.level);
        if (distance <= 1f)
        {
            if (row.totalCount > 0) playRow(row, t.oldLevel + 1);
            t.oldLevel++;
            applyProgressbar(t.oldLevel);
            rowIndexForAnim++;
        }
        needSave = true;
    }

    private void playRow(LevelMapRowControl row, int level)
    {
        var isGift = row.applyGiftsToAccount() > 0;
        row.play(isGift ? "levelMapRowClaimed" : "levelMapRowUnlockAnim");
        animDelay = 0f;
        playSound();
        if (isGift)
        {
            // The row was locked until now: it shows claimed once its gift is paid.
            row.locked?.SetActive(false);
            row.claimed?.SetActive(true);
            var gift = row.gifts[0];
            var look = giftLook(gift.type);
            if (giftCountText) giftCountText!.Value = "<color=#5feeff>" + LevelMapRowControl.countText(gift) + "</color>";
            if (giftNameText) giftNameText!.Value = localised(look.nameKey);
            if (giftImage) giftImage!.Sprite = resourcePicture(look.picture);
            earnedGiftPanel?.SetActive(true);
            return;
        }
        row.locked?.SetActive(false);
        row.unlocked?.SetActive(true);
        UnlockedItemsPanelControl.level = level;
        if (!islevelDiffhigh) unlockedsPanel?.SetActive(true);
    }

    /// <summary>Keeps the strip between its first and its last level, each of which may sit mid-view.</summary>
    private void keepStripInRange()
    {
        if (content is null || rows.Count == 0) return;
        var first = ViewportWidth / 2f - rowWidth / 2f;
        var last = first - rowWidth * maxLevel;
        var x = content.AnchoredPosition.X;
        if (x >= last && x <= first) return;
        content.AnchoredPosition = new Vector2(Math.Clamp(x, last, first), content.AnchoredPosition.Y);
        scroll?.StopMovement();
        onScrolled?.Invoke();
    }

    /// <summary>Moves the shown balances a step towards the true ones; every few steps the text pulses.</summary>
    private void stepCounters()
    {
        if (currentCredit != newCredit)
        {
            var d = Math.Abs(newCredit - currentCredit);
            var step = Math.Min(d, creditStep(d));
            currentCredit += Math.Sign(newCredit - currentCredit) * step;
            write(creditText, currentCredit);
            tmp++;
            if (tmp % 5 == 0 && CreditTextTransform is not null) CreditTextTransform.LocalScale = new Vector2(1.5f, 1.5f);
        }
        if (currentGold != newGold)
        {
            currentGold += Math.Sign(newGold - currentGold);
            write(goldText, currentGold);
            tmp++;
            if (tmp % 10 == 0 && GoldTextTransform is not null) GoldTextTransform.LocalScale = new Vector2(1.5f, 1.5f);
        }
        ease(CreditTextTransform);
        ease(GoldTextTransform);
    }

    /// <summary>The silver counter's step for a remaining difference of <paramref name="d"/>: the header's steps.</summary>
    public static int creditStep(int d) => Math.Abs(MainMenuManager.getIncValue(d));

    private static void ease(RectTransform? text)
    {
        if (text is null) return;
        var s = text.LocalScale.X;
        if (s == 1f) return;
        s += (1f - s) * MathF.Min(1f, 8f * Time.DeltaTime);
        if (MathF.Abs(s - 1f) < 0.001f) s = 1f;
        text.LocalScale = new Vector2(s, s);
    }
}
