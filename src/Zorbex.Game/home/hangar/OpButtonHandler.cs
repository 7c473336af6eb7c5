using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Home.Hangar;

/// <summary>An operation button of the hangar: enabled, or greyed out with its text and icon at a fifth of their alpha.</summary>
public sealed class OpButtonHandler : Behaviour
{
    public Image? image;
    public Text? text;
    public Animator? anim;
    public Button? button;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        anim ??= GetComponent<Animator>();
    }

    public void setEnabled(bool isEnabled)
    {
        // The hangar may set its buttons before their objects first wake.
        button ??= GetComponent<Button>();
        if (button is not null) button.Interactable = isEnabled;
        if (anim is not null) anim.Enabled = isEnabled;
        var color = new Color(1f, 1f, 1f, isEnabled ? 1f : 0.2f);
        if (text is not null) text.Color = color;
        if (image is not null) image.Color = text is not null ? text.Color : color;
    }
}
