/*
 * Builds the gift list once, as a hidden node tree, and separately the small bonus sticker that
 * other buttons carry. build puts a GiftContentControl on the root and hands it what it needs to
 * fill the list later: the picture lookups, the container, a row template made by row and the
 * earned window. Pictures and earned window come from DailyGiftPanelBuilder, so a change there
 * shows here as well. The finished root is also left with the home and the hangar, while sticker
 * shares none of this state and can be called alone.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Content.Progress;

/// <summary>
/// The gift list "GiftsPanel": a window over a dim with one row per gift (title, description, the claim
/// button or the running time), its "Close", and the earned window "GiftListEarnedPanel"; and the bonus
/// stickers that the upgrade and sell buttons carry.
/// </summary>
public static class GiftListBuilder
{
    private static readonly Color s_sticker = new(0.9f, 0.2f, 0.15f, 1f);

    /// <summary>Builds the list, hidden, over <paramref name="canvas"/>.</summary>
    public static GiftContentControl build(UiNode canvas, MainMenuManager? home)
    {
        GiftContentControl? list = null;
        canvas.Panel("GiftsPanel", root =>
        {
            root.Fill().Color(GiftColors.Dim);
            var c = root.GameObject.AddComponent<GiftContentControl>();
            // Without a home the list is still built and returned; only the links to the home and
            // the hangar are left out.
            if (home is not null) home.giftPanel = root.GameObject;
            list = c;
            // The control gets the lookup functions themselves and not finished pictures, so it
            // can ask for a picture when it has a gift to show.
            c.pictureOf = DailyGiftPanelBuilder.GiftPictures.of;
            c.contentPictureOf = DailyGiftPanelBuilder.GiftPictures.content;
            root.Panel("Window", w =>
            {
                w.Anchor(AnchorPreset.Center).Size(860f, 600f).Rounded().Color(GiftColors.Window);
                w.Text("Title", "GIFTS", 34f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(32f, -18f).Size(400f, 48f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Localized().NoRaycast());
                // Closing only switches the root off, so the control and its rows stay for the
                // next opening. The home's follow-up runs after the list is hidden, and is skipped
                // when there is no home.
                w.KeyButton("Close", "CLOSE", () => { root.GameObject.SetActive(false); home?.doSmallButtonJobs(); }, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-24f, -20f).Size(180f, 56f));
                w.Text("Empty", "NO GIFTS", 24f, t => { t.Anchor(AnchorPreset.Center).Size(600f, 60f).Align(TextAnchor.MiddleCenter).TextColor(GiftColors.Muted).Localized().NoRaycast(); c.emptyText = t.GameObject; t.Active(false); });
                w.ScrollList("Rows", vertical: true, spacing: 10f, rows =>
                {
                    c.rowContainer = rows.Transform;
                    row(rows, c);
                }, s =>
                {
                    // The side margins leave 860 - 24 - 24 = 812, the width of the row template,
                    // so change them together. The 96 at the top clears the close button, which
                    // ends at 20 + 56 = 76.
                    s.Fill(24f, 24f, 24f, 96f);
                });
            });
            // A child of the root beside "Window", so closing the list takes the earned window
            // away with it.
            earnedWindow(root, c);
            root.Active(false);
            // Works only if the hangar is already built; otherwise the link is skipped here.
            // HomeProgressButtonsBuilder sets the same field again from home.giftPanel.
            if (home?.hangarPanel?.GetComponent<HangarControl>() is { } hangar) hangar.giftPanel = root.GameObject;
        });
        return list!;
    }

    // The row template: kept inactive in the list, copied once per gift.
    private static void row(UiNode rows, GiftContentControl list)
    {
        rows.Panel("GiftRowTemplate", r =>
        {
            r.Size(812f, 104f).Prefer(812f, 104f).Rounded().Color(new Color(0.18f, 0.28f, 0.41f, 1f)).Group();
            var g = r.GameObject.AddComponent<GiftRowControl>();
            g.bgImage = r.Get<Image>();
            g.anim = r.Get<CanvasGroup>();
            // The texts end at 20 + 560 = 580 and the button starts at 812 - 20 - 190 = 602, so a
            // longer text area would run under it after 22 more units.
            r.Text("Title", "", 22f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(20f, -12f).Size(560f, 32f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().NoRaycast(); g.titleText = t.Get<Text>(); });
            r.Text("Desc", "", 17f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(20f, -48f).Size(560f, 46f).Align(TextAnchor.UpperLeft).TextColor(GiftColors.Muted).NoRaycast(); g.descText = t.Get<Text>(); });
            // No click action is given here; the button is passed on through claimButton, for its
            // action to be attached there.
            r.Button("Claim", "", null, b =>
            {
                b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-20f, 0f).Size(190f, 60f).Color(GiftColors.Claim);
                g.claimButton = b.Get<Button>();
                // Made before the two labels so that it lies under them: switched on, it hides the
                // button's green but leaves the caption or the time readable.
                b.Image("Disabled", new Color(0.3f, 0.33f, 0.4f, 1f), i => { i.Fill().Rounded().NoRaycast(); g.disabledImage = i.GameObject; i.Active(false); });
                b.Text("ClaimLabel", "CLAIM", 22f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized().NoRaycast(); g.claimButtonText = t.Get<Text>(); });
                // Fills the same area as "CLAIM" and starts hidden, so showing the time means
                // hiding the caption.
                b.Text("ClaimTime", "", 20f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); g.claimButtonTimeText = t.Get<Text>(); t.Active(false); });
            });
            // Stands where the claim button does, so a row shows either this panel or the button.
            r.Panel("ClaimedPanel", p =>
            {
                p.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-20f, 0f).Size(190f, 70f).NoRaycast();
                g.claimedPanel = p.GameObject;
                p.Text("Label", "CLAIMED", 18f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(28f).Align(TextAnchor.MiddleCenter).TextColor(GiftColors.Claim).Bold().NoWrap().Localized().NoRaycast());
                p.Text("Time", "", 22f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Height(36f).Align(TextAnchor.MiddleCenter).Bold().TextColor(GiftColors.Gold).NoWrap().NoRaycast(); g.timeText = t.Get<Text>(); });
                p.Active(false);
            });
            list.rowPrefab = r.GameObject;
            r.Active(false);
        });
    }

    private static void earnedWindow(UiNode root, GiftContentControl c)
    {
        // The window is built by the calendar's builder and closed by this list's own handler; the
        // parts it returns go to the control, which fills them in for the gift earned.
        var w = DailyGiftPanelBuilder.earnedWindow(root, "GiftListEarnedPanel", c.closeEarnedPanel);
        (c.earnedPanel, c.giftImage, c.giftName, c.amount) = (w.panel, w.gift, w.name, w.amount);
    }

    /// <summary>
    /// A bonus sticker at the top right of a button: shown while a gift of the kind runs and the button can
    /// be pressed, with the bonus ("%6 DISCOUNT", "1.3x EXTRA").
    /// </summary>
    public static BonusStickerControl sticker(UiNode button, UsrGiftTable.GiftType type, float width = 120f)
    {
        BonusStickerControl? control = null;
        // The sticker's bottom right corner lies 8 to the right of the button's top right corner
        // and 5 below it, so 15 of its 20 units of height stand above the button.
        button.Panel("BonusSticker", s =>
        {
            // Above the button's top edge, clear of its caption.
            s.Anchor(AnchorPreset.TopRight).Pivot(1f, 0f).Pos(8f, -5f).Size(width, 20f).NoRaycast();
            // The control sits on the outer node, which stays active, and only "Content" is
            // switched off; hiding the outer node instead would put the control to sleep with it.
            var c = s.GameObject.AddComponent<BonusStickerControl>();
            control = c;
            c.giftType = type;
            s.Image("Content", s_sticker, i =>
            {
                i.Fill().Rounded().Rotation(6f).NoRaycast();
                c.content = i.GameObject;
                i.Text("Title", "", 12f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); c.titleText = t.Get<Text>(); });
                i.Active(false);
            });
        });
        return control!;
    }
}
