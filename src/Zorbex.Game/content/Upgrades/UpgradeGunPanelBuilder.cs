/*
 * Builds the dialog's node tree in one pass under the given canvas and fills the fields of the
 * UpgradeGunPanelControl placed on its root. The nested callbacks share that one control: they
 * store the texts, images and buttons it needs and hand its methods to the buttons as click
 * handlers. No game data is read here, so the title, name, level, damage and prices start as empty
 * strings. The content node and the parts for special states are built hidden, and the control is
 * returned to the caller.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Store;
using Zorbex.Game.Home.Upgrades;
using L = Zorbex.Game.Content.Upgrades.UpgradeLook;

namespace Zorbex.Game.Content.Upgrades;

/// <summary>The gun upgrade dialog over the home: the gun's level bars, damage and step, and the upgrade or the running job.</summary>
public static class UpgradeGunPanelBuilder
{
    /// <summary>
    /// Nothing here looks for an existing panel, so a caller that wants a single dialog calls this
    /// once and keeps the returned control.
    /// </summary>
    public static UpgradeGunPanelControl build(UiNode canvas)
    {
        UpgradeGunPanelControl? control = null;
        canvas.Panel("UpgradeGunPanel", root =>
        {
            root.Fill();
            // The control must exist before any child is built, because the button calls below
            // bind methods of this very instance and the callbacks write to its fields.
            control = root.GameObject.AddComponent<UpgradeGunPanelControl>();
            var c = control;
            root.Panel("Content", content =>
            {
                content.Fill().Color(L.Dim);
                // Only this child is switched off at the end. The root that carries the control
                // stays active, so hiding the dialog does not deactivate the control with it.
                c.content = content.GameObject;
                content.Panel("Box", box =>
                {
                    box.Anchor(AnchorPreset.Center).Size(600f, 420f).Rounded().Color(L.Panel);
                    // The stretched width is the box less 120, so 480 of 600, with 60 free on
                    // either side. The close button takes 14 + 44 = 58 from the right edge, so a
                    // long title does not run under it.
                    box.Text("Title", "", 26f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -16f).Size(-120f, 36f).Align(TextAnchor.MiddleCenter).Bold().TextColor(L.Accent).NoWrap(); c.titleText = t.Get<Text>(); });
                    box.Button("Close", "X", c.closeButtonClick, b => { b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-14f, -14f).Size(44f, 40f).Color(new Color(0.3f, 0.32f, 0.38f)); c.closeButtonObj = b.GameObject; });
                    box.Panel("Picture", p => p.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(30f, -70f).Size(200f, 150f).Rounded().Color(L.Row)
                        .Text("Name", "", 22f, t => { t.Fill(8f, 8f, 8f, 8f).Align(TextAnchor.MiddleCenter).Bold(); c.nameText = t.Get<Text>(); }));
                    // The badge is a sibling of the picture, set 6 units inside its top left
                    // corner (36, -76 against 30, -70). It is built after the picture so that it
                    // lies over it.
                    box.Image("Premium", L.Gold, i => { i.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(36f, -76f).Size(70f, 20f).Rounded().NoRaycast()
                        .Text("P", "PREMIUM", 11f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(new Color(0.1f, 0.1f, 0.1f)).NoRaycast().Localized());
                        c.premiumLogo = i.GameObject; i.Active(false); });
                    box.Text("LevelCaption", "LEVEL", 18f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(260f, -74f).Size(150f, 26f).Align(TextAnchor.MiddleLeft).Localized());
                    box.Text("Level", "", 26f, t => { t.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-30f, -70f).Size(80f, 32f).Align(TextAnchor.MiddleRight).Bold().TextColor(L.Accent); c.levelText = t.Get<Text>(); });
                    box.Image("LevelTrack", L.Track, tr =>
                    {
                        // The right column starts at 260, past the picture's edge at 230. A width
                        // of 310 ends the track at 570, in line with the level number and the
                        // damage step, which keep 30 from the right.
                        tr.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(260f, -108f).Size(310f, 14f).Rounded().NoRaycast();
                        // Both bars fill the same track, so order matters: Next is added first and
                        // Now over it, leaving visible only the part of Next that reaches further.
                        // The field names differ by one letter: upgradedProcImg is the Next bar,
                        // upgradeProcImg the Now bar.
                        c.upgradedProcImg = L.fill(tr, "Next", L.Next);
                        c.upgradeProcImg = L.fill(tr, "Now", L.Accent);
                    });
                    box.Text("DamageCaption", "DAMAGE", 18f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(260f, -140f).Size(150f, 26f).Align(TextAnchor.MiddleLeft).Localized());
                    box.Text("Damage", "", 26f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(260f, -170f).Size(170f, 34f).Align(TextAnchor.MiddleLeft).Bold().NoWrap(); c.damageText = t.Get<Text>(); });
                    box.Text("DamageStep", "", 22f, t => { t.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-30f, -172f).Size(130f, 30f).Align(TextAnchor.MiddleRight).Bold().TextColor(L.Next).NoWrap(); c.damageStepText = t.Get<Text>(); });
                    box.Panel("Timer", p =>
                    {
                        // The bottom edge at 118 leaves 14 units above the buttons, which end at
                        // 28 + 76 = 104.
                        p.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 118f).Size(-60f, 40f).Rounded().Color(L.Row);
                        p.Text("Time", "", 22f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(L.Accent); c.timerText = t.Get<Text>(); });
                        c.timerPanel = p.GameObject;
                        p.Active(false);
                    });
                    // This button spans -150 to 150 about the centre, the same ground as FinishNow
                    // and Video, so it must be hidden while they are shown. It is the one of the
                    // three that starts visible.
                    box.Button("Upgrade", "", c.upgradeButtonClick, b =>
                    {
                        b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 28f).Size(300f, 76f).Color(L.Buy);
                        b.Text("Caption", "UPGRADE", 18f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -6f).Height(24f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast().Localized());
                        // In this 300 wide button the coin covers 90 to 106, while the price is
                        // centred at 150 + 14 = 164. The shift of 14 makes room for the coin, and
                        // a change to one number calls for a look at the other.
                        L.coin(b, L.Silver, 90f);
                        b.Text("Price", "", 24f, t =>
                        {
                            t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(14f, 6f).Height(38f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast();
                            c.silverPriceText = t.Get<Text>();
                            t.Image("Gift", L.Gold, g => g.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-40f, 0f).Size(12f, 12f).Sprite(UiSprites.Circle).NoRaycast().Active(false));
                        });
                        Progress.GiftListBuilder.sticker(b, Zorbex.Game.Core.Record.UsrGiftTable.GiftType.GUN_UPGRADE_DISCOUNT, 140f);
                        c.upgradeButton = b.GameObject;
                    });
                    box.Button("FinishNow", "", c.upgradeNowButtonClick, b =>
                    {
                        // FinishNow covers -200 to 60 and Video 75 to 225, which leaves a gap of
                        // 15 when both are visible.
                        b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(-70f, 28f).Size(260f, 76f).Color(L.Finish);
                        b.Text("Caption", "FINISH NOW", 18f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -6f).Height(24f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast().Localized(); c.upgrageNowText1 = t.Get<Text>(); });
                        L.coin(b, L.Gold, 80f);
                        // One label serves two fields: goldPriceText and upgradeNowText2 are the
                        // same Text, so a change of text or colour through either shows in both.
                        b.Text("Price", "", 24f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(14f, 6f).Height(38f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); c.goldPriceText = t.Get<Text>(); c.upgradeNowText2 = c.goldPriceText; });
                        c.upgradeNowButton = b.GameObject;
                        c.upgradeNowButtonComp = b.Get<Button>();
                        b.Active(false);
                    });
                    box.Button("Video", "", c.ShowRewardedVideo, b =>
                    {
                        b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(150f, 28f).Size(150f, 76f).Color(L.Video);
                        b.Text("Caption", "VIDEO", 16f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -6f).Height(24f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast().Localized());
                        b.Text("Cut", "", 18f, t =>
                        {
                            t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 8f).Height(32f).Align(TextAnchor.MiddleCenter).NoRaycast().NoWrap();
                            c.timeCutText = t.Get<Text>();
                            t.Image("Icon", Color.White, g => g.Anchor(AnchorPreset.Right).Pivot(0f, 0.5f).Size(8f, 8f).NoRaycast().Active(false));
                        });
                        c.videoButton = b.GameObject;
                        c.videoButtonComp = b.Get<Button>();
                        VideoScreenBuilder.watchButton(b);
                        b.Active(false);
                    });
                    // Added last and filling the whole box, so that it covers the controls built
                    // before it when it is shown.
                    box.Panel("Busy", p =>
                    {
                        p.Fill().Color(L.Dim);
                        p.Text("Wait", "...", 30f, t => t.Anchor(AnchorPreset.Center).Size(120f, 40f).Align(TextAnchor.MiddleCenter).Bold());
                        c.progressPanel = p.GameObject;
                        p.Active(false);
                    });
                });
                content.Active(false);
            });
        });
        // The callback has to run inside the Panel call for this to be set; the null-forgiving
        // mark only quiets the compiler and checks nothing.
        return control!;
    }
}
