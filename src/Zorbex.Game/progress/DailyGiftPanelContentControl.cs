using Zorbex.Engine.Core;

namespace Zorbex.Game.Progress;

/// <summary>The calendar's window: each time it is shown it scrolls to the day that waits.</summary>
public sealed class DailyGiftPanelContentControl : Behaviour
{
    public DailyGiftPanelControl? dailyGiftPanelControl;

    private bool _snapAfterLayout;

    protected override void OnEnable()
    {
        dailyGiftPanelControl?.applySnap();
        // The days take their places in the layout pass of this frame: snap again after it.
        _snapAfterLayout = true;
    }

    protected override void Update()
    {
        if (!_snapAfterLayout) return;
        _snapAfterLayout = false;
        dailyGiftPanelControl?.applySnap();
    }
}
