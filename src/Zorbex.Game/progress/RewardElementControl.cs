using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;

namespace Zorbex.Game.Progress;

/// <summary>One step of a challenge's reward ladder: its picture, amount and points, and whether it was paid.</summary>
public sealed class RewardElementControl : Behaviour
{
    public Image? RewardImage;
    public Text? RewardAmountText, RewardStepText;

    /// <summary>Shown once the step was paid.</summary>
    public GameObject? paidMark;

    public void init(Sprite? rewardTypSprite, int rewardAmt, int rewardStp, bool paid = false)
    {
        if (RewardImage is not null) RewardImage.Sprite = rewardTypSprite;
        if (RewardStepText is not null) RewardStepText.Value = rewardStp.ToString(CultureInfo.InvariantCulture);
        if (RewardAmountText is not null) RewardAmountText.Value = "+" + GLUtils.getKString(rewardAmt);
        paidMark?.SetActive(paid);
    }
}
