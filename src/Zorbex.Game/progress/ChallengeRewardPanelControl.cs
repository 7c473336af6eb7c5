using System.Globalization;
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using static Zorbex.Game.Progress.ChallengeManager;

namespace Zorbex.Game.Progress;

/// <summary>
/// A challenge's reward ladder: the points collected, one element per step, the final reward, and a bar
/// whose length in step widths says how far the points reach.
/// </summary>
public sealed class ChallengeRewardPanelControl : Behaviour
{
    public Func<RectTransform, RewardElementControl>? RewardElementPrefab;
    public RewardProgress? RewardProgress;

    /// <summary>The challenge the ladder belongs to, for what was paid.</summary>
    public Challenge? challenge;

    public ChallengeManager? manager;

    public RectTransform? BarContentRectTransform, Bar, RewardStepsTransfrom;

    /// <summary>Indexed by <see cref="RewardStep.StepRewardType"/>.</summary>
    public List<Sprite?> rewardTypeSprites = new();

    /// <summary>Indexed by <see cref="FinalReward.FinalRewardType"/>.</summary>
    public List<Sprite?> finalRewardSprites = new();

    public int collectedEventPoint;
    public Text? ChallangePointsText, FinalRewardNameText, FinalRewardPointText;
    public Image? FinalRewardImage, FinalRewardShadow;

    /// <summary>The final reward's own picture (the robot or gun it names); the kind's sprite when it gives none.</summary>
    public Func<FinalReward, Sprite?>? finalRewardPicture;

    /// <summary>Shown once the final reward was paid.</summary>
    public GameObject? finalPaidMark;

    public float elementOffset = 135f;
    public float rowWidth = 135f;
    public bool isRowContentWidthInit;

    private readonly List<RewardElementControl> _elements = new();

    private ChallengeManager? m => manager ?? ChallengeManager.instance;

    public void init(Challenge challenge)
    {
        this.challenge = challenge;
        RewardProgress = challenge.progress;
        collectedEventPoint = getCollectedEventPoint();
        refresh();
    }

    public int getCollectedEventPoint() => challenge is not null && m is { } manager ? manager.rewardProgressOf(challenge) : 0;

    /// <summary>Reads the points again and rebuilds the steps, the bar and the final reward.</summary>
    public void refresh()
    {
        collectedEventPoint = getCollectedEventPoint();
        foreach (var e in _elements)
        {
            e.GameObject.SetActive(false);
            Destroy(e.GameObject);
        }
        _elements.Clear();
        if (RewardProgress is null) return;
        if (RewardElementPrefab is not null && RewardStepsTransfrom is not null)
        {
            foreach (var step in RewardProgress.rewardSteps ?? [])
            {
                var e = RewardElementPrefab(RewardStepsTransfrom);
                var paid = challenge is not null && m?.isStepPaid(challenge, step) == true;
                e.init(getSpriteFromType((int)step.rewardType), step.rewardAmount, step.rewardPoint, paid);
                _elements.Add(e);
            }
        }
        UpdateBar();
        setFinalReward(RewardProgress.finalReward);
        setChallangePointText(collectedEventPoint);
    }

    public Sprite? getSpriteFromType(int rewardTyp)
    {
        if (rewardTyp >= 0 && rewardTyp < rewardTypeSprites.Count) return rewardTypeSprites[rewardTyp];
        CsDebug.LogError("Enum Sprite does not exist");
        return null;
    }

    public void UpdateBar()
    {
        var width = GetRowContentWidth();
        if (BarContentRectTransform is not null) BarContentRectTransform.SizeDelta = new Vector2(width, BarContentRectTransform.SizeDelta.Y);
        if (Bar is not null) Bar.SizeDelta = new Vector2(barWidth(GetCurrentProgress()), Bar.SizeDelta.Y);
    }

    /// <summary>The bar's width for a progress in steps: never wider than its track.</summary>
    public float barWidth(float progress) => Math.Min(progress * elementOffset, rowWidth);

    /// <summary>The track's width: one step width per step and one for the final reward, measured once.</summary>
    public float GetRowContentWidth()
    {
        if (isRowContentWidthInit) return rowWidth;
        var steps = RewardProgress?.rewardSteps?.Count ?? 0;
        rowWidth = (steps + 1) * elementOffset;
        isRowContentWidthInit = true;
        return rowWidth;
    }

    public float GetCurrentProgress() => RewardProgress is null ? 0f : progressOf(RewardProgress, collectedEventPoint);

    /// <summary>
    /// How far the points reach in step units: whole steps passed plus the part of the next threshold,
    /// the final reward being the threshold after the last step; past it, the number of steps plus one.
    /// Points equal to a threshold count as past it.
    /// </summary>
    public static float progressOf(RewardProgress progress, int points)
    {
        var thresholds = (progress.rewardSteps ?? []).Select(s => s.rewardPoint).Append(progress.finalReward.finalRewardPoint).ToList();
        for (var i = 0; i < thresholds.Count; i++)
        {
            if (thresholds[i] <= points) continue;
            var previous = i == 0 ? 0 : thresholds[i - 1];
            var span = thresholds[i] - previous;
            return i + (span > 0 ? (points - previous) / (float)span : 0f);
        }
        return thresholds.Count;
    }

    public void setFinalReward(FinalReward finalReward)
    {
        if (FinalRewardPointText is not null) FinalRewardPointText.Value = finalReward.finalRewardPoint.ToString(CultureInfo.InvariantCulture);
        if (FinalRewardNameText is not null) FinalRewardNameText.Value = GetFinalRewardName(finalReward);
        var sprite = finalRewardPicture?.Invoke(finalReward) ?? getFinalRewardSprite(finalReward.type);
        if (FinalRewardImage is not null) FinalRewardImage.Sprite = sprite;
        if (FinalRewardShadow is not null) FinalRewardShadow.Sprite = sprite;
        finalPaidMark?.SetActive(challenge is not null && m?.isFinalPaid(challenge) == true);
    }

    /// <summary>What the final reward is, as the player reads it: the robot's or gun's name, or the prize and its count.</summary>
    public static string GetFinalRewardName(FinalReward finalReward)
    {
        var meta = MetaDataManager.instance;
        var c = CultureInfo.InvariantCulture;
        return finalReward.type switch
        {
            FinalReward.FinalRewardType.ROBOT => meta?.robots.FirstOrDefault(r => r.id == finalReward.finalRewardIdx)?.displayName ?? localized("ROBOT"),
            FinalReward.FinalRewardType.GUN => meta?.guns.FirstOrDefault(g => g.id == finalReward.finalRewardIdx)?.displayName ?? localized("GUN"),
            FinalReward.FinalRewardType.PLATINIUM_CHEST => Math.Max(finalReward.finalRewardIdx, 1).ToString(c) + "x " + localized("Paid Chest Level1"),
            FinalReward.FinalRewardType.PREMIUM => Math.Max(finalReward.finalRewardIdx, 1).ToString(c) + " " + localized("DAYS") + " " + localized("PREMIUM"),
            FinalReward.FinalRewardType.BLUEPRINT => FinalBlueprintCount.ToString(c) + "x " + (meta?.robots.FirstOrDefault(r => r.id == finalReward.finalRewardIdx)?.displayName ?? "") + " " + localized("BLUEPRINTS"),
            _ => "",
        };
    }

    private Sprite? getFinalRewardSprite(FinalReward.FinalRewardType type) =>
        (int)type < finalRewardSprites.Count ? finalRewardSprites[(int)type] : getSpriteFromType((int)RewardStep.StepRewardType.GOLD);

    public void setChallangePointText(int points)
    {
        if (ChallangePointsText is not null) ChallangePointsText.Value = points.ToString(CultureInfo.InvariantCulture);
    }

    private static string localized(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;
}
