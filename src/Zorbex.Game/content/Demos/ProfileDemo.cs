using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The real start-up to the home of a player past the tutorial, then one of the pilot's own screens: the
/// nickname window as it opens for a generated name ("NicknamePanel"), a second rename with a free name
/// typed and its price ("NicknameRename"), the flag picker over the profile ("FlagPicker"), the own
/// profile on each tab ("OwnProfile", "OwnProfileBoosters", "OwnProfilePowerUps") and the ban notice
/// ("BanNotice"). Run it on a data folder of its own: the record it changes is saved like any other.
/// </summary>
public sealed class ProfileDemo : HomeStageDemo<ProfileDemo.Stage>
{
    public enum Stage
    {
        NicknamePanel,
        NicknameRename,
        FlagPicker,
        OwnProfile,
        OwnProfileBoosters,
        OwnProfilePowerUps,
        BanNotice,
    }

    public static IEnumerable<(string Name, Action Build)> scenes() =>
        Enum.GetValues<Stage>().Select(s => (s.ToString(), (Action)(() => build(s))));


    public static void build(Stage stage) => start<ProfileDemo>(stage);

    protected override void prepare(UsrDbManager db, MainMenuManager home, NistDate clock)
    {
        var u = db.usrTable;
        // The nickname window opens only where the stage is about it.
        DemoHomes.pastTutorial(u);
        (u.totalPlayCount, u.totalWinCount, u.totalKillCount, u.maxDamageCount, u.maxKillCount, u.dieCount) = (148, 83, 612, 12345, 14, 297);
        u.level = Math.Max(u.level, 17);
        u.levelProc = 64;
        if (u.flagId < 0) u.flagId = 17;
        if (stage == Stage.NicknameRename)
        {
            u.userName = "Nova";
            u.nickNameChangeCount = 1;
            if (db.getAvailableGold() < NickNameControl.RenamePrice) db.setEarnedGold(NickNameControl.RenamePrice, "demo");
        }
        db.saveLocal();
        home.setUserValues();
        framesToOpen = 20;
    }

    protected override void open(MainMenuManager home)
    {
        var nickname = home.nicknamePanel?.GetComponent<NickNameControl>();
        switch (stage)
        {
            case Stage.NicknamePanel:
                if (UsrDbManager.instance is { } db && NickNameControl.isProperNickname(db.usrTable.userName)) db.usrTable.userName = GLUtils.getUniquePilotName();
                nickname?.showPanel();
                break;
            case Stage.NicknameRename:
                nickname?.showPanel();
                if (nickname?.nicknameInputField is { } field) field.Text = "Falcon";
                break;
            case Stage.FlagPicker:
                home.showProfile();
                home.flagPanel?.SetActive(true);
                break;
            case Stage.OwnProfile:
                home.showProfile();
                break;
            case Stage.OwnProfileBoosters:
                home.showBoosters();
                break;
            case Stage.OwnProfilePowerUps:
                home.showPowerUps();
                break;
            case Stage.BanNotice:
                BanMessageDialog.instance?.show();
                break;
        }
    }
}
