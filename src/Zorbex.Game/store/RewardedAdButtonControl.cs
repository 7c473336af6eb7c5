using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Store;

/// <summary>A watch button that can be pressed only while a rewarded video is ready.</summary>
public sealed class RewardedAdButtonControl : Behaviour
{
    public Button? button;

    protected override void OnEnable()
    {
        button ??= GetComponent<Button>();
        RewardedAdHelper.OnRewardedVideoReady += onReady;
        RewardedAdHelper.OnRewardedVideoStart += onStart;
        refresh();
    }

    protected override void OnDisable()
    {
        RewardedAdHelper.OnRewardedVideoReady -= onReady;
        RewardedAdHelper.OnRewardedVideoStart -= onStart;
    }

    /// <summary>Interactable exactly when a video is ready; screens call it after they set the button themselves.</summary>
    public void refresh()
    {
        if (button is not null) button.Interactable = RewardedAdHelper.videoReady();
    }

    private void onReady()
    {
        if (button is not null) button.Interactable = true;
    }

    private void onStart()
    {
        if (button is not null) button.Interactable = false;
    }
}
