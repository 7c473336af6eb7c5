using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Battle.Ui;

/// <summary>
/// The banner that celebrates the player's kills and assists. The spawner sets its elements for each
/// kill or assist; the banner itself only decides how long it stays up.
/// </summary>
public sealed class KillLogControl : Behaviour
{
    public Text? killCountText;
    public Text? descText;
    public Text? assistDescText;
    public GameObject? killedImg, killedImg2, killedImg3, killedImg4;
    public GameObject? killAssistImg;
    public GameObject? killed_double, killed_triple, killed_four, killed_more;
    public GameObject? killtextbg, assistTextBg;

    /// <summary>Voices for 1, 2, 3, 4, 5 and 6 or more kills in a row.</summary>
    public AudioClip?[] killVoices = new AudioClip?[6];
    public AudioSource? audioSrc;

    /// <summary>Seconds the banner stays up after the last kill or assist.</summary>
    public float showTime = 2.5f;

    protected override void Awake() => audioSrc ??= GetComponent<AudioSource>();

    /// <summary>Shows the banner, or keeps it up for another full while when it is already shown.</summary>
    public void show()
    {
        GameObject.SetActive(true);
        CancelInvoke(nameof(hide));
        Invoke(nameof(hide), showTime);
    }

    public void hide()
    {
        CancelInvoke(nameof(hide));
        GameObject.SetActive(false);
    }

    public void playVoice(int index)
    {
        if (index < 0 || index >= killVoices.Length || killVoices[index] is not { } clip) return;
        audioSrc?.PlayOneShot(clip);
    }
}
