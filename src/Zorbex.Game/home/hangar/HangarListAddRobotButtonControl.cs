using Zorbex.Engine.Core;

namespace Zorbex.Game.Home.Hangar;

/// <summary>The button after the last robot of the hangar's list: the robot screen, opened on its store.</summary>
public sealed class HangarListAddRobotButtonControl : Behaviour
{
    public IHangarShell? mmManager;

    public void onAddRobotButtonClick()
    {
        MenuSoundsControl.instance?.PlayButtonClickSound();
        Robots.RobotList2Control.forceShowStore = true;
        mmManager?.showRobotList2();
    }
}
