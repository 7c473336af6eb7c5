using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using static Zorbex.Game.Social.SquadMatchManager;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The home past the tutorial: the hangar with its SQUAD button ("SquadHangar"), the squad entry it
/// opens ("CustomMatch"), or a clan mate's squad invitation on the banner ("InviteBanner"), which
/// arrives as the chat would deliver it.
/// </summary>
public sealed class CustomMatchDemo : HomeStageDemo<CustomMatchDemo.Stage>
{
    public enum Stage
    {
        Hangar,
        Panel,
        Banner,
    }

    public static IEnumerable<(string Name, Action Build)> scenes() =>
    [
        ("SquadHangar", () => start<CustomMatchDemo>(Stage.Hangar)),
        ("CustomMatch", () => start<CustomMatchDemo>(Stage.Panel)),
        ("InviteBanner", () => start<CustomMatchDemo>(Stage.Banner)),
    ];

    protected override void prepare(UsrDbManager db, MainMenuManager home, NistDate clock)
    {
        var u = db.usrTable;
        DemoHomes.pastTutorial(u);
        u.level = 18;
        u.flagId = 37;
        home.hideHangar();
        home.showHangar();
        framesToOpen = 20;
    }

    protected override void open(MainMenuManager home)
    {
        switch (stage)
        {
            case Stage.Panel:
                home.customMatchPanel?.GetComponentInParent<CustomMatchPanelControl>()?.showPanel();
                break;
            case Stage.Banner:
                invite();
                break;
        }
    }

    // A clan mate in the directory sends the player a squad invitation.
    private static void invite()
    {
        if (SquadMatchManager.instance is not { } squad || UsrDbManager.instance?.usrTable is not { } u) return;
        var inviter = new SquadMember { uid = "d1", name = "IronFang", level = 34, flagId = 12, isOnline = true, fromClan = true };
        squad.members[inviter.uid] = inviter;
        var me = new SquadMember { uid = u.userNameKey, name = u.userName, level = u.level, flagId = u.flagId };
        ChatManager.receive(inviter.uid, ChatCommands.invite(me, false, SquadMatchType.SQUAD, "eu", ""));
    }
}
