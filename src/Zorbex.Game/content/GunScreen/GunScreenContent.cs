using Zorbex.Engine.UI;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Guns;
using Zorbex.Game.Home.Robots;

namespace Zorbex.Game.Content.GunScreen;

/// <summary>Puts the gun screens into the home: the gun list beside the robot screen, the robot screen's gun slots and the figures dialog.</summary>
public static class GunScreenContent
{
    /// <summary>The gun list, and the robot screen's slots that open it.</summary>
    public static GunListPanelControl build(UiNode screenRoot, MainMenuManager? home, RobotList2Control? robotScreen)
    {
        GunPictures.source ??= GunPicture.of;
        var list = GunListScreenBuilder.build(screenRoot, home);
        if (home is not null) home.gunListPanel = list.GameObject;
        if (robotScreen is not null) GunSlotBuilder.fill(robotScreen, list, home, null);
        return list;
    }

    /// <summary>The figures dialog, over the screens and the header, for the gun list's slots.</summary>
    public static GunSpecDialogPanelControl addDialog(UiNode canvas, GunListPanelControl? list)
    {
        var dialog = GunSpecDialogBuilder.build(canvas);
        foreach (var slot in list?.gunSlots ?? [])
        {
            if (slot is null) continue;
            slot.gunSpecDialog = dialog;
            if (slot.GameObject.GetComponentInParent<RobotList2Control>(true) is { } screen) screen.gunSpecDialog = dialog.GameObject;
        }
        return dialog;
    }
}
