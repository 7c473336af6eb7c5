using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;

namespace Zorbex.Game.Home.Hangar;

/// <summary>
/// The short interface sounds of the home panels. All four share one gate: at most one sound starts
/// per 0.1 s of game time, so a click that also changes a tab plays once.
/// </summary>
public sealed class MenuSoundsControl : Behaviour
{
    public const float Gap = 0.1f;

    /// <summary>The enabled component; panels call through it without checking, so callers use <c>instance?.</c>.</summary>
    public static MenuSoundsControl? instance;

    public AudioSource? aSource;
    public AudioClip? buttonClickClip;
    public AudioClip? tabClickClip;
    public AudioClip? toggleClickClip;
    public AudioClip? upgradeFinishedClip;

    /// <summary>Game time of the last sound started; 0 at creation.</summary>
    public double lastPlayTime;

    protected override void OnEnable() => instance = this;

    protected override void OnDisable()
    {
        if (instance == this) instance = null;
    }

    public bool canPlay()
    {
        var now = Time.GameTimeAsDouble;
        // Frame times add up in binary: two frames of 0.05 s are a hair over 0.1 s and still count as 0.1.
        if (now - lastPlayTime <= Gap + 1e-6) return false;
        lastPlayTime = now;
        return true;
    }

    public void PlayButtonClickSound() => play(buttonClickClip);

    public void PlayToggleClickSound() => play(toggleClickClip);

    public void PlayTabClickSound() => play(tabClickClip);

    public void PlayUpgradeFinishedSound() => play(upgradeFinishedClip);

    private void play(AudioClip? clip)
    {
        if (!canPlay()) return;
        aSource?.PlayOneShot(clip);
    }
}
