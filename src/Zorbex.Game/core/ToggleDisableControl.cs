using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Core;

/// <summary>Recolours a toggle's two texts and image as it is switched off and on; bound to the toggle's events.</summary>
public sealed class ToggleDisableControl : Behaviour
{
    public Text? text1;
    public Text? text2;
    public Image? img1;
    public Color disableColor = new(0.5f, 0.5f, 0.5f);
    public Color enableColor = Color.White;

    public void setDisabled() => paint(disableColor);

    public void setEnabled() => paint(enableColor);

    private void paint(Color color)
    {
        if (text1) text1!.Color = color;
        if (text2) text2!.Color = color;
        if (img1) img1!.Color = color;
    }
}
