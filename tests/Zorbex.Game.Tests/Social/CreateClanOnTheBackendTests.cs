using Zorbex.Engine.Core;
using Zorbex.Game.Content.Clans;
using Zorbex.Game.Core;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Services;
using Zorbex.Services.Backend;
using Zorbex.Services.Functions;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// The home's clan form on a real back end: a name another player takes between the check and the create
/// is refused with the reason and costs nothing; a free name makes the clan with the chosen emblem, charged
/// once; the leader then edits it through the same form.
/// </summary>
[Trait("Category", "Server")]
public sealed class CreateClanOnTheBackendTests() : BackendGameTest("clanform")
{
    [Fact]
    public void TheFormCreatesAClanAndANameTakenMeanwhileIsRefusedWithTheReason()
    {
        using var f = new StartupFixture(dataFolder: GameFolder, backend: Server);
        var home = f.StartHome();
        var clans = ClanDataManager.instance!;
        Assert.True(f.RunUntil(() => !clans.isClanInfoLoadInProgress, 30), "the start-up's clan load never ended");
        var price = CreateClanControl.createPrice;
        f.Db.setEarnedGold(price + 40 - f.Db.getAvailableGoldSecure(), "test");
        var dialog = MessageDialog.instance!;

        var form = home.createClanPanel!.GetComponent<CreateClanControl>()!;
        CreateClanControl.isEditMode = false;
        home.createClanPanel.SetActive(true);
        void Type(string name)
        {
            form.clanNameInputField!.Text = name;
            Assert.True(f.RunUntil(() => form.nameState != CreateClanControl.NameState.Unknown, 30), "no answer about " + name);
        }
        form.tagInputField!.Text = "OWL";
        form.annonsInputField!.Text = "  Night raids, every day.  ";
        Type("Night Owls");
        Assert.Equal(CreateClanControl.NameState.Free, form.nameState);

        // Meanwhile a second player makes a clan of that name in other letters.
        var context = new ServiceContext(GameThread.Post, Path.Combine(GameFolder, "second"));
        using var second = new BackendConnection(Server.BaseAddress, context.DataFolder);
        var signIn = second.SignInAsync();
        Assert.True(f.RunUntil(() => signIn.IsCompleted, 30), "the second player never signed in");
        var theirs = new CloudFunctionsClient(second, context).CallAsync(CreateClanControl.CreateFunction, new Dictionary<string, object?>
        {
            ["clanName"] = "NIGHT OWLS", ["clanDesc"] = "The first night owls.", ["emblem"] = "11111",
            ["clanType"] = "1", ["flagId"] = "3", ["minLeague"] = "0", ["minLevel"] = "0", ["clanTag"] = "NOW",
        });
        Assert.True(f.RunUntil(() => theirs.IsCompleted, 30), "the second player's clan was never made");

        form.SaveClan();
        dialog.OnOkButtonClick();
        Assert.True(f.RunUntil(() => dialog.isActive, 30), "the refusal was never told");
        Assert.Equal(MultiLangManager.getMultiStr("NICKNAMERROR"), dialog.msgText!.Value);
        Assert.Equal((price + 40, true, CreateClanControl.NameState.Taken), (f.Db.getAvailableGoldSecure(), form.GameObject.ActiveSelf, form.nameState));
        dialog.OnOkButtonClick();
        // The live check now finds it too.
        Type("Night Owls ");
        Assert.Equal(CreateClanControl.NameState.Taken, form.nameState);
        Assert.False(form.okButton!.Interactable);

        // A free name, an emblem composed in the picker, and the clan is made.
        form.showEmblemPicker();
        form.epc!.innerEmblemToggle![3].toggle!.IsOn = true;
        form.epc.outerColorToggle![5].toggle!.IsOn = true;
        form.epc.OnSelectButtonClick();
        Type("Dawn Raiders");
        Assert.Equal(CreateClanControl.NameState.Free, form.nameState);
        form.SaveClan();
        dialog.OnOkButtonClick();
        Assert.True(f.RunUntil(() => !form.GameObject.ActiveSelf, 30), "the form never closed after the creation");
        Assert.Equal(40, f.Db.getAvailableGoldSecure());
        Assert.True(f.RunUntil(() => clans.myClan is { clanName: "Dawn Raiders" } && !clans.isClanInfoLoadInProgress, 30), "the new clan was never loaded");
        Assert.Equal((ClanEmblems.encode(3, 0, 0, 5, 9), "OWL", "Night raids, every day.", CLAN_ROLE.LEADER),
            (clans.myClan!.emblem, clans.myClan.clanTag, clans.myClan.clanDesc, clans.myMember!.role));
        Assert.Equal(40, f.Db.getAvailableGoldSecure());

        // The leader edits it: invitations only, from level 7 and the third league, a new emblem; nothing is charged.
        CreateClanControl.isEditMode = true;
        home.createClanPanel.SetActive(true);
        Assert.Equal(("Dawn Raiders", false, 0), (form.clanNameInputField!.Text, form.clanNameInputField.Interactable, form.typeDropDown!.Value));
        form.typeDropDown.Value = 1;
        form.leagueDropDown!.Value = 2;
        form.minLevel = 7;
        form.prepareEmblem("98765");
        form.SaveClan();
        Assert.True(f.RunUntil(() => !form.GameObject.ActiveSelf, 30), "the form never closed after the save");
        Assert.True(f.RunUntil(() => clans.myClan is { emblem: "98765" } && !clans.isClanInfoLoadInProgress, 30), "the edited clan was never loaded");
        Assert.Equal((ClanJoinType.INVITEONLY, 30, 7, "Dawn Raiders", 40), (clans.myClan!.clanType, clans.myClan.minLeague, clans.myClan.minLevel, clans.myClan.clanName, f.Db.getAvailableGoldSecure()));
    }
}
