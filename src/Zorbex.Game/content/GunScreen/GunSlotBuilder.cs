/*
 * Fills in the robot screen's ready-made slot containers instead of creating new ones.
 * GunScreenContent.build calls fill, which wires each container through build and leaves the
 * resulting array on the gun list. GunScreenContent.addDialog later walks that same array to
 * attach the figures dialog, so fill has to run first. A static hook on RobotList2Control passes
 * each slot's data to the GunSlotControl added here, which holds references to the widgets it has
 * to update.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Guns;
using Zorbex.Game.Home.Robots;

namespace Zorbex.Game.Content.GunScreen;

/// <summary>Turns the robot screen's four gun slot containers into gun slots: picture, class, name, level and the equip hint.</summary>
public static class GunSlotBuilder
{
    public static GunSlotControl?[] fill(RobotList2Control screen, GunListPanelControl list, MainMenuManager? shell, GunSpecDialogPanelControl? dialog)
    {
        // Indexes match the screen's own slots, so a slot missing its container or its content
        // stays null here and readers of the array must skip nulls, as addDialog does.
        // gunSlotContents is read with the same index and must be at least as long as gunSlots.
        var slots = new GunSlotControl?[screen.gunSlots.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            if (screen.gunSlots[i] is not { } slotObj || screen.gunSlotContents[i] is not { } contentObj) continue;
            slots[i] = build(slotObj, contentObj, list, shell, dialog);
        }
        list.gunSlots = slots;
        // The hook is static, so each call of fill replaces the previous one. It captures nothing
        // from this screen and looks the control up on the slot it is given; a slot without a
        // GunSlotControl is passed over.
        RobotList2Control.prepareGunSlot = (slot, index, robotMeta, usrRobot, fromInventory) =>
            slot.GetComponent<GunSlotControl>()?.prepare(index, robotMeta, usrRobot, fromInventory);
        // GunScreenContent.build passes null because the dialog is made later; the check keeps
        // that null from overwriting a dialog the screen already has.
        if (dialog is not null) screen.gunSpecDialog = dialog.GameObject;
        return slots;
    }

    private static GunSlotControl build(GameObject slotObj, GameObject contentObj, GunListPanelControl list, MainMenuManager? shell, GunSpecDialogPanelControl? dialog)
    {
        var control = slotObj.AddComponent<GunSlotControl>();
        control.gunListPanelControl = list;
        control.mainMenuManager = shell;
        control.gunSpecDialog = dialog;
        control.content = contentObj;
        // Reuses a button already on the container, so one click target serves the slot; one is
        // added only when none is found.
        var button = slotObj.GetComponent<Button>() ?? slotObj.AddComponent<Button>();
        button.TargetGraphic = slotObj.GetComponent<Image>();
        button.OnClick.AddListener(control.OnClick);
        var content = UiNode.Wrap(contentObj.GetComponent<RectTransform>()!);
        // The screen's own title and name texts become the slot's class label and gun name.
        control.typeText = contentObj.Transform.Find("Title")?.GameObject.GetComponent<Text>();
        control.nameText = contentObj.Transform.Find("GunName")?.GameObject.GetComponent<Text>();
        // The line takes up 22 to 24 units below the top edge, which is why both panels below
        // start 24 units down.
        content.Image("TitleBar", MenuScreenColors.Accent, t =>
        {
            t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -22f).Height(2f).NoRaycast();
            control.titleImg = t.Get<Image>();
        });
        if (control.typeText is { } title) title.Color = Color.White;
        content.Panel("GunContent", g =>
        {
            g.Fill(0f, 0f, 0f, 24f).NoRaycast();
            control.gunContent = g.GameObject;
            // The lower inset of 34 clears the gun name, which sits 16 units up and is 18 high.
            // Starts hidden because there is no sprite yet.
            g.Image("Picture", (Sprite?)null, i => { i.Fill(6f, 34f, 6f, 2f).NoRaycast(); i.Get<Image>().PreserveAspect = true; control.gunImage = i.Get<Image>(); i.Active(false); });
            if (control.nameText is { } name)
            {
                // Moved under GunContent so the name is shown and hidden with the gun's other
                // details. Its old anchors suited the former parent, hence the full new layout:
                // stretched along the bottom, 6 units narrower than the panel.
                name.Transform.SetParent(g.GameObject.Transform, false);
                var r = name.RectTransform;
                r.AnchorMin = new System.Numerics.Vector2(0f, 0f);
                r.AnchorMax = new System.Numerics.Vector2(1f, 0f);
                r.Pivot = new System.Numerics.Vector2(0.5f, 0f);
                r.AnchoredPosition = new System.Numerics.Vector2(0f, 16f);
                r.SizeDelta = new System.Numerics.Vector2(-6f, 18f);
                name.FontSize = 12f;
            }
            g.Panel("Level", l =>
            {
                l.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 4f).Size(-12f, 10f).NoRaycast();
                control.levelContainer = l.GameObject;
                // Stretched with its left edge fixed and 24 units cut from the right, which leaves
                // room for the 22 wide level number. In a 120 wide slot the level row is 108, the
                // track 84, and 2 units remain between them.
                l.Image("Track", MenuScreenColors.Track, tr => tr.Anchors(0f, 0.5f, 1f, 0.5f).Pivot(0f, 0.5f).Size(-24f, 6f).Rounded().NoRaycast()
                    .Image("Fill", MenuScreenColors.Accent, f =>
                    {
                        f.Fill().NoRaycast();
                        var img = f.Get<Image>();
                        img.Type = ImageType.Filled;
                        img.FillMethod = FillMethod.Horizontal;
                        control.levelImg = img;
                    }));
                l.Text("Value", "", 11f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Size(22f, 14f).Align(TextAnchor.MiddleRight).Bold().NoRaycast(); control.levelText = t.Get<Text>(); });
            });
            g.Image("UpgradeTip", new Color(0.3f, 0.85f, 0.4f), t => { t.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-4f, -2f).Size(12f, 12f).Sprite(UiSprites.Circle).NoRaycast(); control.upgradeTip = t.GameObject; t.Active(false); });
        });
        // Covers the same area as GunContent, so the two are alternatives: this one starts hidden,
        // and the control gets both objects to switch between them.
        content.Panel("EquipHint", e =>
        {
            e.Fill(0f, 0f, 0f, 24f).NoRaycast();
            e.Text("Plus", "+", 34f, t => t.Anchor(AnchorPreset.Center).Pos(0f, 10f).Size(40f, 40f).Align(TextAnchor.MiddleCenter).Bold().TextColor(MenuScreenColors.Accent).NoRaycast());
            e.Text("Label", "EQUIP", 12f, t => t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 8f).Height(16f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast().Localized());
            control.equipImg = e.GameObject;
            e.Active(false);
        });
        return control;
    }
}
