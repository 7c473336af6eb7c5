/*
 * Directs the loot scene from the scrap counts in the record. Start copies the match's scrap, and
 * apply picks the first animation from it after a short wait. The public parameterless methods
 * then show the two panels and switch the sounds, while Update repeats the collect sound and fades
 * the background in.
 */
using System.Collections;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.Scheduling;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Chests;

/// <summary>
/// The loot scene's root: plays the box's animations, whose events show the filling and the rewards
/// panel and switch the sounds. A match with scrap fills the box first; a box filled on an earlier
/// visit opens at once.
/// </summary>
public sealed class LootBoxPanelControl : Behaviour
{
    public const string FillState = "lootbox_fillAnim";
    public const string OpenState = "lootbox_open_Anim";
    public const string VisibilityProperty = "_AnimVisibility";

    public GameObject? fillingPanel;
    public GameObject? rewardsPanel;
    public Animator? anim;
    public AudioClip? collectClip;
    public AudioClip? whooseClip;
    public AudioClip? openClip;
    public AudioClip? fastWhooseClip;
    public AudioSource? aSource;
    public int sessionLootCount;
    public Material? bgMat;
    public float bgAnimVisibility;
    public float bgAnimVisibilityOrg;
    public float delay;
    public bool collectSoundEnabled;

    /// <summary>The background picture that shows the material's visibility as its alpha.</summary>
    public Graphic? bgGraphic;

    protected override void Start()
    {
        bgAnimVisibilityOrg = bgMat?.GetFloat(VisibilityProperty) ?? 1f;
        aSource = GetComponent<AudioSource>();
        // Copied now because the filling panel's Start moves this scrap into lootCount and sets
        // the record's value to 0.
        sessionLootCount = UsrDbManager.instance?.usrTable.sessionLootCount ?? 0;
        StartCoroutine(apply());
    }

    private IEnumerator apply()
    {
        yield return new WaitForSeconds(0.2f);
        // With match scrap the fill comes first, even if the box is already full. Without it, 1200
        // held scrap opens the box and 400 plays nothing.
        if (sessionLootCount > 0) anim?.Play(FillState);
        else if ((UsrDbManager.instance?.usrTable.lootCount ?? 0) >= LootBoxFillingPanelControl.ScrapPerBox) anim?.Play(OpenState);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        // While enabled, the clip repeats each time more than 0.1 seconds have added up.
        if (collectSoundEnabled)
        {
            delay += dt;
            if (delay > 0.1f)
            {
                delay = 0f;
                playOnce(collectClip);
            }
        }
        // Each frame covers a share of the remaining gap: at 0.02 seconds that is 6 percent. The
        // clamp keeps a long frame from overshooting the target.
        var t = Mathx.Clamp01(dt * 3f);
        bgAnimVisibility += (bgAnimVisibilityOrg - bgAnimVisibility) * t;
        bgMat?.SetFloat(VisibilityProperty, bgAnimVisibility);
        if (bgGraphic) bgGraphic!.Color = bgGraphic.Color.WithAlpha(Mathx.Clamp01(bgAnimVisibility));
    }

    public void openFillingPanel() => fillingPanel?.SetActive(true);

    public void openRewardsPanel() => rewardsPanel?.SetActive(true);

    public void enableCollectSound() => collectSoundEnabled = true;

    public void disableCollectSound() => collectSoundEnabled = false;

    public void playWooseClip() => playOnce(whooseClip);

    public void playFastWooseClip() => playOnce(fastWhooseClip);

    public void playOpenClip() => playOnce(openClip);

    private void playOnce(AudioClip? clip)
    {
        if (aSource is not null && clip is not null) aSource.PlayOneShot(clip);
    }
}
