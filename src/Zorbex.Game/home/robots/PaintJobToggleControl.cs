using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Home.Robots;

/// <summary>One paint-job row of the robot screen: its picture, the for-sale mark and the mark of the worn one.</summary>
public sealed class PaintJobToggleControl : Behaviour
{
    public int skinId;
    public GameObject? forSaleObj;
    public Image? selectedImg;
    public Image? skinImg;
    public Toggle? toggle;
    public RobotList2Control? rl2C;

    private bool _listening;

    public void Init(RobotList2Control screen)
    {
        rl2C = screen;
        if (_listening) return;
        _listening = true;
        RobotList2Control.onPaintJobListIndexChanged += OnListIndexChanged;
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        _listening = false;
        RobotList2Control.onPaintJobListIndexChanged -= OnListIndexChanged;
    }

    public bool isForSale => forSaleObj is { ActiveSelf: true };

    /// <summary>Every row hears a switch; only the row that is on selects its paint job.</summary>
    public void OnListIndexChanged()
    {
        if (toggle is not { IsOn: true } || rl2C is null) return;
        rl2C.selectPaintJob(skinId, isForSale);
    }
}
