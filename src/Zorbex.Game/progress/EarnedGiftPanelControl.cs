using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;

namespace Zorbex.Game.Progress;

/// <summary>A window that shows a gift just earned: it announces its showing and hiding and plays the reward sound.</summary>
public sealed class EarnedGiftPanelControl : Behaviour
{
    public delegate void SpecDialogActions();

    public static SpecDialogActions? onShow;
    public static SpecDialogActions? onClose;

    public AudioSource? audioSrc;

    protected override void Awake() => audioSrc ??= GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        onShow?.Invoke();
        playRewardsSound();
    }

    protected override void OnDisable() => onClose?.Invoke();

    public void playRewardsSound()
    {
        if (audioSrc && audioSrc!.Clip is not null) audioSrc.Play();
    }
}
