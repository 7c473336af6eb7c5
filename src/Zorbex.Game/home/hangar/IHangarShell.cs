namespace Zorbex.Game.Home.Hangar;

/// <summary>What the hangar asks of the home shell that hosts it.</summary>
public interface IHangarShell
{
    /// <summary>Opens the robot screen.</summary>
    void showRobotList2();

    /// <summary>Refreshes the badge counts of the home buttons.</summary>
    void doSmallButtonJobs();

    /// <summary>Hides the gift panel and shows the hangar again.</summary>
    void hideGifts();
}
