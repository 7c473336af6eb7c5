using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;

namespace Zorbex.Game.Core;

/// <summary>The tip panel of a loading screen: a new background every 6 s and a random tip with each.</summary>
public sealed class QuickTipManager : Behaviour
{
    public static readonly string[] splashes = ["Splash/Splash1_old", "Splash/Splash2", "Splash/Splash2_old", "Splash/Splash3"];

    public Animator? anim;
    public Image? BgImage1;
    public Image? BgImage2;
    public Text? quickTipText;
    public int a;

    /// <summary>The background resource shown last.</summary>
    public string currentSplash = "";

    public GameRandom random = GameRandom.Shared;

    protected override void Start()
    {
        changeUIBG();
        InvokeRepeating(nameof(TriggerChangeBG), 6f, 6f);
        a = random.Range(0, 4);
    }

    public void TriggerChangeBG()
    {
        // Without a fade animation the change happens at once (the fade's end would call it).
        if (anim) anim!.SetTrigger("FadeOut");
        else changeUIBG();
    }

    public void changeUIBG()
    {
        a++;
        currentSplash = splashes[((a % 4) + 4) % 4];
        var sprite = Sprite.Load(currentSplash);
        if (BgImage2)
        {
            BgImage2!.Sprite = sprite;
            if (BgImage1) BgImage1!.Sprite = BgImage2.Sprite;
        }
        var n = random.Range(0, 31);
        if (quickTipText) quickTipText!.Value = QuickTipMultiLangManager.getMultiStr("QuickTip(" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
    }
}
