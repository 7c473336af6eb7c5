using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The home of a player past the tutorial with the clan form open: a new clan with a name typed and its price
/// ("ClanCreate"), the emblem picker over it with a composed emblem ("ClanEmblemPicker"), or the player's
/// own clan opened for editing ("ClanEdit", a clan record set in place of a loaded one).
/// </summary>
public sealed class ClanFormDemo : HomeStageDemo<ClanFormDemo.Stage>
{
    public enum Stage
    {
        Create,
        EmblemPicker,
        Edit,
    }

    public static IEnumerable<(string Name, Action Build)> scenes() =>
        Enum.GetValues<Stage>().Select(s => (s == Stage.EmblemPicker ? "ClanEmblemPicker" : "Clan" + s, (Action)(() => start<ClanFormDemo>(s))));

    protected override void prepare(UsrDbManager db, MainMenuManager home, NistDate clock)
    {
        DemoHomes.pastTutorial(db.usrTable);
        db.Save();
        framesToOpen = 30;
    }

    protected override void open(MainMenuManager home)
    {
        if (stage == Stage.Edit && ClanDataManager.instance is { } clans)
            clans.myClan = new ClanDataManager.Clan
            {
                clanId = "demo00000001", clanName = "Iron Wolves", clanTag = "WOLF", clanDesc = "Friendly squad battles every evening. Level 10 and up, be active!",
                emblem = "74513", clanType = ClanDataManager.ClanJoinType.INVITEONLY, flagId = 36, minLeague = 30, minLevel = 10,
            };
        CreateClanControl.isEditMode = stage == Stage.Edit;
        home.createClanPanel?.SetActive(true);
        if (stage == Stage.Edit || home.createClanPanel?.GetComponent<CreateClanControl>() is not { } form) return;
        // Typed as a player would: the name is checked on the back end.
        form.clanNameInputField!.Text = "Iron Wolves";
        form.tagInputField!.Text = "WOLF";
        if (stage != Stage.EmblemPicker) return;
        form.showEmblemPicker();
        form.epc?.prepareEmblem("15634");
    }
}
