using Zorbex.Engine.Animation;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;

namespace Zorbex.Game.Chests;

/// <summary>
/// One card of the opened box: three drawn prizes in four views (the last repeats the first, where
/// the wheel stops). Only the first prize is ever granted.
/// </summary>
public sealed class LootBoxSupriseCardControl : Behaviour
{
    /// <summary>Seconds each view stays up while the wheel turns.</summary>
    public const float SpinStep = 0.08f;

    public Animator? anim;
    public LootBoxSupriseRewardControl[] rewards = [];
    public GameObject? checkImage;
    public bool isPremium;
    public readonly SupriseReward[] supriseRewards = new SupriseReward[3];
    public AudioSource? aSource;
    public AudioClip? openClip;
    public LootBoxRewardsPanelControl? rewardsPanel;
    public int value;
    public bool isClaimed;

    private bool _spinning;
    private float _spinTime;

    public void prepareRewards(LootBoxRewardsPanelControl panel)
    {
        checkImage?.SetActive(false);
        isClaimed = false;
        rewardsPanel = panel;
        for (var k = 0; k < supriseRewards.Length; k++)
        {
            var row = panel.getARandomReward(isPremium);
            if (isPremium && k == 0)
            {
                value = row.xVal;
                // One premium card per box keeps premium days from its first draw; another draws once more.
                if (row.rewardType == RewardType.PREMIUM)
                {
                    if (panel.isVipFound) row = panel.getARandomReward(true);
                    else panel.isVipFound = true;
                }
            }
            var amount = LootBoxRewardsPanelControl.drawAmount(row.amountMinMax);
            supriseRewards[k] = new SupriseReward(row.rewardType, LootBoxRewardsPanelControl.chooseItems(row.rewardType), amount);
        }
        for (var v = 0; v < rewards.Length; v++) rewards[v].init(supriseRewards[v % supriseRewards.Length]);
        showView(rewards.Length - 1);
    }

    protected override void Update()
    {
        if (!_spinning || rewards.Length == 0) return;
        _spinTime += Time.DeltaTime;
        showView((int)(_spinTime / SpinStep) % rewards.Length);
    }

    private void showView(int index)
    {
        for (var v = 0; v < rewards.Length; v++) rewards[v].GameObject.SetActive(v == index);
    }

    public void StartWheelSound()
    {
        _spinning = true;
        _spinTime = 0f;
        rewardsPanel?.StartWheelSound();
    }

    public void StopWheelSound()
    {
        // The wheel comes to rest on the last view, which shows the card's prize.
        _spinning = false;
        showView(rewards.Length - 1);
        rewardsPanel?.StopWheelSound();
    }

    public void PlayOpenSound()
    {
        if (aSource is not null && openClip is not null) aSource.PlayOneShot(openClip);
    }
}
