/*
 * Walks through the player's own profile in one long test, from the home's first showing to the
 * settings. The steps build on each other: the statistics set on the user table appear in the
 * profile, flag 7 is looked for again in the name window and the settings, and the rename must
 * reach every place that shows the name. Most presses go through journey.Tap, while RunUntil steps
 * the game until a scene or an answer has arrived. tabIs checks the profile's tabs after each way
 * of opening them.
 */
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Journey;

namespace Zorbex.Game.Tests.Social;

public sealed class OwnProfileTests
{
    [Fact]
    public void FromTheHeaderThePlayerOpensTheProfileOnItsTabsPicksAFlagAndReachesTheNameWindow()
    {
        using var f = new StartupFixture();
        var home = f.StartHome();
        var u = f.Db.usrTable;
        // A new player's generated name, on the home from its first showing.
        Assert.StartsWith("Pilot ", u.userName, StringComparison.Ordinal);
        Assert.Equal(u.userName, home.usernameText!.Value);

        // Past the tutorial with a robot, on the next home visit.
        Zorbex.Game.Content.Demos.DemoHomes.pastTutorial(u);
        u.robots.Add(new Zorbex.Game.Core.Record.UsrRobotTable(900, 5, 0));
        u.currentRobotId = 900;
        // Saved before leaving, so that the robot and the tutorial progress are stored when the
        // home loads again.
        f.Db.saveLocal();
        home.homeButtonClick();
        // Waiting for the loading scene first matters: the old home is still up right after the
        // click and could satisfy the next wait at once.
        Assert.True(f.RunUntil(() => f.InScene("HomeLoadingScene")));
        // The condition also assigns home, so the variable ends up on the new scene's manager, and
        // it holds only once that manager is ready.
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && (home = Zorbex.Engine.Core.GameObject.FindObjectOfType<MainMenuManager>()!) is { isReady: true }));
        u = f.Db.usrTable;
        var journey = new Journey.Journey(new HeadlessJourneyHost(f.Host));
        HomePopups.close(journey, "home");
        // Closes one tutorial card at a time and steps a frame so that another can appear. The
        // limit of 16 keeps a card that never closes from hanging the test.
        for (var n = 0; n < 16 && Zorbex.Engine.Core.GameObject.FindObjectsOfType<Zorbex.Game.Home.Tutorial.extraTutorialControl>().FirstOrDefault(c => c.GameObject.ActiveInHierarchy) is { } card; n++)
        {
            card.closeClick();
            f.Host.Step();
        }
        (u.totalPlayCount, u.totalWinCount, u.totalKillCount, u.maxDamageCount, u.maxKillCount, u.dieCount, u.level) = (148, 83, 612, 12345, 14, 297, 9);

        journey.Tap("the header's name", "UpPanel/MainContent/Profile");
        var profile = home.profilePanel!.GetComponent<ProfilePanelControl>()!;
        Assert.True(profile.GameObject.ActiveSelf && home.upPanelProfile!.ActiveSelf);
        Assert.False(home.hangarPanel!.ActiveSelf);
        Assert.Equal((u.userName, "#" + u.userNameKey, "9"), (profile.usrNameText!.Value, profile.usrIdText!.Value, profile.lvlText!.Value));
        // The six figures all differ, so a label wired to the wrong counter would show up.
        Assert.Equal(["148", "83", "612", "12345", "14", "297"],
            new[] { profile.battleCountText, profile.victoriesText, profile.killText, profile.maxDamageText, profile.maxKillText, profile.dieText }.Select(t => t!.Value));
        tabIs(profile, 0);

        journey.Tap("the boosters tab", "UpPanel/ProfileTabs/Boosters");
        Assert.True(profile.boostersContent!.ActiveSelf && !profile.profileContent!.ActiveSelf);
        // The home's own entries open the panel on their tab.
        home.showPowerUps();
        tabIs(profile, 2);
        home.showBoosters();
        tabIs(profile, 1);
        home.showProfile();
        tabIs(profile, 0);

        journey.Tap("the profile's flag", "ProfilePanel/.../Pilot/Flag");
        var picker = home.flagPanel!.GetComponent<FlagPanelControl>()!;
        Assert.True(picker.GameObject.ActiveSelf);
        var seven = picker.buttons.Single(b => b.flagIndex == 7);
        journey.Tap("flag 7", seven.GameObject, "FlagPanel/.../FlagButton");
        Assert.Equal(7, u.flagId);
        Assert.False(picker.GameObject.ActiveSelf);
        // Same compares references, so flagSprite has to return the same object each time for one
        // index; an equal copy would fail here.
        Assert.Same(MainMenuManager.flagSprite(7), home.flagImg!.Sprite);
        Assert.Same(MainMenuManager.flagSprite(7), profile.flagImg!.Sprite);

        journey.Tap("the profile's name", "ProfilePanel/.../Pilot/Name");
        var nickname = home.nicknamePanel!.GetComponent<NickNameControl>()!;
        Assert.True(nickname.contentPanel!.ActiveSelf);
        Assert.Same(MainMenuManager.flagSprite(7), nickname.flagImg!.Sprite);
        journey.Tap("the name window's cancel", "NicknamePanel/.../Cancel");
        Assert.False(nickname.contentPanel.ActiveSelf);

        // A rename from the profile shows on the profile and in the header at once.
        var functions = new Zorbex.Services.Functions.FakeCloudFunctions(GameStatics.Services(f.Host))
            .Reply(NickNameControl.QueryFunction, new Dictionary<string, object?> { ["taken"] = false })
            .Reply(NickNameControl.SaveFunction, new Dictionary<string, object?> { ["key"] = "acct-1" });
        // Installed only for the rename, with fixed answers: any name is free and a save returns
        // the key "acct-1".
        Zorbex.Game.Core.GLUtils.cloudFunctions = functions;
        journey.Tap("the profile's name again", "ProfilePanel/.../Pilot/Name");
        nickname.nicknameInputField!.Text = "Orion";
        // The free button is tapped only after the check of "Orion" has come back.
        Assert.True(f.RunUntil(() => nickname.checkedFree));
        journey.Tap("the free change", "NicknamePanel/.../FreeChange");
        journey.Tap("the question's OK", "MessageDialog/.../Ok");
        // The window closes by itself after an accepted save, so that is the sign to wait for. On
        // a timeout the message lists the error text, the local name and the calls made.
        Assert.True(f.RunUntil(() => !nickname.contentPanel.ActiveSelf), nickname.errorText!.Value + " | " + u.userName + " | " + string.Join(",", functions.Calls.Select(c => c.Name)));
        Assert.Equal(("Orion", "Orion", "Orion"), (u.userName, profile.usrNameText!.Value, home.usernameText.Value));

        journey.Tap("the profile's back", "ProfilePanel/ProfileContent/Back");
        // With the "or" inside Assert.False, both the profile and its upper panel must be closed.
        Assert.False(profile.GameObject.ActiveSelf || home.upPanelProfile.ActiveSelf);
        Assert.True(home.hangarPanel.ActiveSelf && home.upPanelMainContent!.ActiveSelf);

        // The settings' name line opens the same window and shows the same flag.
        journey.Tap("the settings", "UpPanel/MainContent/Settings");
        var settings = home.settingsPanel!.GetComponent<SettingsPanelControl>()!;
        Assert.Equal(u.userName, settings.nicknameText!.Value);
        Assert.Same(MainMenuManager.flagSprite(7), settings.flagImg!.Sprite);
        journey.Tap("the settings' name", "SettingsPanel/.../NameRow/Name");
        Assert.True(nickname.contentPanel.ActiveSelf);
    }

    /// <summary>
    /// Tabs are 0 for profile, 1 for boosters and 2 for power-ups. Comparing all three toggles and
    /// all three contents makes sure that exactly one of each is on; tab 1 expects false, true,
    /// false.
    /// </summary>
    private static void tabIs(ProfilePanelControl p, int tab)
    {
        Assert.Equal([tab == 0, tab == 1, tab == 2], new[] { p.profileTabToggle!.IsOn, p.equipmentsTabToggle!.IsOn, p.powerUpTabToggle!.IsOn });
        Assert.Equal([tab == 0, tab == 1, tab == 2], new[] { p.profileContent!.ActiveSelf, p.boostersContent!.ActiveSelf, p.powerUpsContent!.ActiveSelf });
    }
}
