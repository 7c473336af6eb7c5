using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Social;

/// <summary>One flag of a grid: a tap hands its flag number to the grid's owner.</summary>
public sealed class FlagButtonControl : Behaviour
{
    public int flagIndex = -1;
    public FlagSelectionInterface? fpc;
    public Text? flagText;
    public Image? flagImage;

    private bool _wired;

    public void init(int index, FlagSelectionInterface? panel)
    {
        flagIndex = index;
        fpc = panel;
        if (_wired || GameObject.GetComponent<Button>() is not { } button) return;
        _wired = true;
        button.OnClick.AddListener(onFlagButtonClick);
    }

    public void onFlagButtonClick() => fpc?.onFlagSelected(flagIndex);
}
