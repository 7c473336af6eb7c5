/*
 * Builds the level map as one hidden tree and fills in the fields of the LevelMapPanelControl that
 * runs it. build works from the outside in: the root and the control, then header and strip inside
 * "MainContent", then the panels and dialogs beside it. strip makes the scrolling area and calls
 * rowTemplate, which calls itemTemplate; both give inactive templates, not finished rows. The
 * robot screen must exist before build for its link back to the map to be made. waitFor is a
 * separate, later step, because it looks up the other home panels by name.
 */
using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Chests;
using Zorbex.Game.Content.GunScreen;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Content.Store;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Robots;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Content.Progress;

/// <summary>
/// The level map over the whole home: a header with the way back and the balances, the strip of level
/// rows on its progress track, the gift panel, the unlocked items panel and the dialogs its items open.
/// </summary>
public static class LevelMapPanelBuilder
{
    /// <summary>
    /// With this height the card inside a row is 540 - 16 - 150 = 374 high, and the places of its
    /// robots, guns and marks are chosen for that.
    /// </summary>
    public const float RowHeight = 540f;

    private static readonly Color s_backdrop = new(0.03f, 0.05f, 0.09f, 1f);
    private static readonly Color s_bar = new(0.04f, 0.06f, 0.1f, 0.95f);
    private static readonly Color s_pill = new(0f, 0f, 0f, 0.45f);
    private static readonly Color s_card = new(0.11f, 0.14f, 0.21f, 0.96f);
    private static readonly Color s_badgePill = new(0.06f, 0.08f, 0.13f, 1f);
    private static readonly Color s_track = new(0.1f, 0.13f, 0.19f, 1f);
    private static readonly Color s_fill = new(0.36f, 0.85f, 1f, 1f);
    private static readonly Color s_reward = new(0.37f, 0.93f, 1f);
    private static readonly Color s_green = new(0.25f, 0.72f, 0.42f, 1f);
    private static readonly Color s_claimed = new(0.95f, 0.72f, 0.2f, 1f);
    private static readonly Color s_dialog = new(0.07f, 0.1f, 0.16f, 1f);

    /// <summary>
    /// The home's windows by path that hold the map back while one of them shows (the start-up opens them
    /// before the map). The calendar and the ladder stay switched on as objects; their windows are what shows.
    /// </summary>
    public static readonly string[] HeldBackBy = ["DailyGiftPanel/Content", "MissionsPanel", "FreeRewardPanel/Content"];

    /// <summary>Points the map at the home's panels that open before it; call once every panel is built.</summary>
    public static void waitFor(LevelMapPanelControl map, UiNode canvas)
    {
        // A path that is not found is left out, so the control gets no null entries: without
        // "MissionsPanel" the array has two objects. A renamed panel therefore stops holding the
        // map back without any error, and HeldBackBy has to follow such a change.
        var found = new List<GameObject?>();
        foreach (var name in HeldBackBy)
            if (canvas.GameObject.Transform.Find(name) is { } t) found.Add(t.GameObject);
        map.WaitingObjests = [.. found];
    }

    /// <summary>Builds the map, hidden, under <paramref name="canvas"/>; the home shows it.</summary>
    public static LevelMapPanelControl build(UiNode canvas, MainMenuManager? home)
    {
        // These lookups are static and shared by all maps. The robot and gun pictures keep a
        // function that was set earlier, while the resource lookup is set again on each build.
        LevelMapPanelControl.robotPicture ??= r => RobotPicture.of(r, 0);
        LevelMapPanelControl.gunPicture ??= GunPicture.of;
        LevelMapPanelControl.resourcePicture = StorePictures.of;
        LevelMapPanelControl? panel = null;
        canvas.Panel("LevelMapPanel", root =>
        {
            // Hidden before its parts exist: it wakes, with its references set, when first shown.
            root.Fill().NoRaycast().Active(false);
            var audio = root.GameObject.AddComponent<AudioSource>();
            // The map is switched on each time it is shown; without this the chest sound would
            // play by itself at that moment.
            audio.PlayOnAwake = false;
            audio.Clip = ChestSounds.open();
            panel = root.GameObject.AddComponent<LevelMapPanelControl>();
            if (home is not null) home.levelMapPanel = root.GameObject;
            var p = panel;
            // Everything but the panels and dialogs is the content, which steps aside while the robot screen shows.
            root.Panel("MainContent", main =>
            {
                // Opaque: the hangar behind must not show through the strip.
                main.Fill().Color(s_backdrop);
                p.mainContent = main.GameObject;
                header(main, p);
                strip(main, p);
                // Made after the strip, so it lies over the strip's lower edge. It goes to the
                // control as one object, so that the button and its bar show or hide together.
                main.Panel("BottomPanel", b =>
                {
                    b.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Height(90f).NoRaycast();
                    // Closes the map through the same handler as "BACK" in the header, so a change
                    // to that handler affects both ways out.
                    b.KeyButton("Continue", "CONTINUE", p.onCloseButtonClick, x => x.Anchor(AnchorPreset.Center).Size(280f, 64f));
                    p.bottomPanel = b.GameObject;
                });
            });
            // The panels and dialogs from here on are children of the root and not of
            // "MainContent", so hiding the content does not hide them.
            p.earnedGiftPanel = giftPanel(root, p);
            p.unlockedsPanel = unlockedPanel(root, p).GameObject;
            p.cestCurrencySpecPanel = RewardInfoDialogBuilder.build(root).GameObject;
            p.gunSpecPanel = GunSpecDialogBuilder.build(root).GameObject;
            // The robot dialog is the home's own (built over the map), found when an item opens it; its
            // way to the robot screen puts the map's content aside until the screen closes.
            if (home?.robotList2Panel?.GetComponent<RobotList2Control>() is { } robotScreen) robotScreen.levelMapPanel = p;
        });
        return panel!;
    }

    private static void header(UiNode root, LevelMapPanelControl p)
    {
        root.Panel("Header", bar =>
        {
            bar.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(96f).Color(s_bar);
            bar.KeyButton("Back", "BACK", p.onCloseButtonClick, b =>
            {
                b.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(24f, 0f).Size(150f, 60f);
                // The same button is handed over twice, as a component and as an object: the one
                // for its state as a button, the other to switch it on and off.
                p.backButton = b.Get<Button>();
                p.upPanelCloseButton = b.GameObject;
            });
            bar.Text("Title", "LEVEL MAP", 34f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(200f, 0f).Size(420f, 50f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Localized());
            // Silver keeps clear of gold by its offset: gold covers 24 to 254 from the right edge
            // and silver starts at 270, a gap of 16. A wider counter has to move silver as well.
            bar.Panel("Silver", c => counter(c, "SILVER", MenuScreenColors.Silver, -270f, t => { p.creditText = t.Get<Text>(); p.CreditTextTransform = t.Rect; }));
            bar.Panel("Gold", c => counter(c, "GOLD", MenuScreenColors.Gold, -24f, t => { p.goldText = t.Get<Text>(); p.GoldTextTransform = t.Rect; }));
        });
    }

    /// <summary>
    /// Lays out one balance and passes the value's node to take, since the caller stores both its
    /// text and its rect in fields that differ per currency.
    /// </summary>
    private static void counter(UiNode c, string key, Color color, float x, Action<UiNode> take)
    {
        c.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(x, 0f).Size(230f, 64f).Rounded().Color(s_pill);
        // The key picks the coin as well as the caption: "GOLD" gives the gold coin and any other
        // key the silver one.
        c.Image("Icon", key == "GOLD" ? StorePictures.Coin : StorePictures.SilverCoin, i => i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(10f, 0f).Size(44f, 44f).NoRaycast());
        c.Text("Label", key, 15f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(62f, -4f).Size(160f, 20f).Align(TextAnchor.MiddleLeft).TextColor(color).NoWrap().Localized());
        c.Text("Value", "0", 28f, t =>
        {
            t.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(62f, 4f).Size(160f, 36f).Align(TextAnchor.MiddleLeft).Bold().TextColor(color).NoWrap();
            take(t);
        });
    }

    private static void strip(UiNode root, LevelMapPanelControl p)
    {
        root.Panel("Map", main =>
        {
            main.Fill(0f, 24f, 0f, 104f).NoRaycast();
            main.Panel("Strip", s =>
            {
                // The colour is all but invisible, yet it gives the strip a picture of its own, so
                // drags that start between the rows still reach the scroll. Clip cuts off the rows
                // outside the view.
                s.Fill().Color(new Color(0f, 0f, 0f, 0.001f)).Clip();
                var scroll = s.GameObject.AddComponent<ScrollRect>();
                scroll.Horizontal = true;
                scroll.Vertical = false;
                // The map keeps the strip within its first and last level itself: the first row sits mid-view.
                scroll.MovementType = MovementType.Unrestricted;
                p.scroll = scroll;
                s.Panel("Content", c =>
                {
                    // Stretched to the strip's height and held at its left edge, so the width
                    // grows to the right. The width is worked out once from the control's
                    // rowWidth, here and for the track below, so rowWidth must have its final
                    // value before build runs.
                    c.Anchors(0f, 0f, 0f, 1f).Pivot(0f, 0.5f).Pos(0f, 0f).Width(p.rowWidth * 53f);
                    scroll.Content = c.Rect;
                    p.content = c.Rect;
                    c.Image("ProgressBarBg", s_track, bg =>
                    {
                        // The track is one row width per level, up to maxLevel. Its 56 below the
                        // top is the same offset as the rank badge in rowTemplate; move one
                        // without the other and the badges leave the track.
                        bg.Anchor(AnchorPreset.TopLeft).Pivot(0f, 0.5f).Pos(0f, -56f).Size(p.rowWidth * p.maxLevel, 16f).Rounded().NoRaycast();
                        p.progressBarBg = bg.Rect;
                        // Starts with no width, which is an empty bar, and takes its height from
                        // the track. Held at the left, it grows to the right as the control widens
                        // it.
                        bg.Image("Fill", s_fill, f => { f.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Size(0f, 0f).Rounded().NoRaycast(); p.progressBar = f.Rect; });
                    });
                    p.rowControlPrefab = rowTemplate(c, p);
                });
            });
        });
    }

    /// <summary>The row template: the rank badge on the track, the card of items and the row's marks.</summary>
    private static LevelMapRowControl rowTemplate(UiNode strip, LevelMapPanelControl p)
    {
        LevelMapRowControl? row = null;
        strip.Panel("RowTemplate", r =>
        {
            r.Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Size(p.rowWidth, RowHeight).NoRaycast();
            // Switched off before the control is added, so that the template does not wake with
            // its references still unset.
            r.Active(false);
            row = r.GameObject.AddComponent<LevelMapRowControl>();
            var w = row;
            r.Panel("Content", c =>
            {
                c.Fill().NoRaycast();
                w.content = c.GameObject;
                // No picture yet: the rank differs per row, so the image goes to the row control.
                // Keeping the aspect stops badges of other proportions from being stretched to the
                // square.
                c.Image("Badge", (Sprite?)null, b => { b.Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0f, -56f).Size(92f, 92f).NoRaycast(); b.Get<Image>().PreserveAspect = true; w.levelImg = b.Get<Image>(); });
                c.Panel("LevelPill", l =>
                {
                    l.Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0f, -118f).Size(120f, 30f).Rounded().Color(s_badgePill).NoRaycast();
                    l.Text("Label", "LEVEL", 14f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(12f, 0f).Size(60f, 26f).Align(TextAnchor.MiddleLeft).TextColor(MenuScreenColors.Silver).NoWrap().Localized().NoRaycast());
                    l.Text("Number", "0", 20f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-12f, 0f).Size(44f, 26f).Align(TextAnchor.MiddleRight).Bold().NoWrap().NoRaycast(); w.levelText = t.Get<Text>(); });
                });
                c.Panel("Card", card =>
                {
                    // The top margin of 150 clears the level pill, which is centred at 118 and 30
                    // high and so ends at 133, with 17 to spare.
                    card.Fill(18f, 16f, 18f, 150f).Rounded().Color(s_card).NoRaycast();
                    w.bgImage = card.Get<Image>();
                    // The row lays its items out itself: one line in the middle, or robots above and guns below.
                    card.Panel("RobotContent", rc => { rc.Anchor(AnchorPreset.Center).Pos(0f, 30f).Size(340f, 160f).NoRaycast(); w.robotContent = rc.GameObject; });
                    card.Panel("GunContent", gc => { gc.Anchor(AnchorPreset.Center).Pos(0f, -110f).Size(340f, 150f).NoRaycast(); w.gunContent = gc.GameObject; });
                    // The shade and its mark are one object, so locking a row dims the whole card
                    // and names the reason together. The other two states are a mark alone.
                    card.Panel("Locked", l =>
                    {
                        l.Fill().Rounded().Color(new Color(0f, 0f, 0f, 0.42f)).NoRaycast();
                        l.Panel("Mark", m => mark(m, new Color(0.2f, 0.23f, 0.3f, 1f), "LOCKED", null));
                        w.locked = l.GameObject;
                    });
                    // The three marks share one place and none is hidden here, so the row has to
                    // leave just one of them on.
                    card.Panel("Unlocked", m => { mark(m, s_green, "UNLOCKED", null); w.unlocked = m.GameObject; });
                    card.Panel("Claimed", m => { mark(m, s_claimed, "CLAIMED", LootPictures.Check); w.claimed = m.GameObject; });
                });
            });
            // The item template hangs under the row itself, outside "Content", and stays inactive
            // there.
            w.itemPrefab = itemTemplate(r);
        });
        return row!;
    }

    private static void mark(UiNode m, Color color, string key, Sprite? icon)
    {
        m.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 14f).Size(200f, 40f).Rounded().Color(color).NoRaycast();
        if (icon is not null) m.Image("Icon", icon, i => i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(10f, 0f).Size(30f, 30f).NoRaycast());
        // With an icon the caption is centred in what is left beside it: the left margin of 30
        // moves its middle from 100 to 115 of the 200 units.
        m.Text("Label", key, 18f, t => t.Fill(icon is null ? 0f : 30f, 0f, 0f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized().NoRaycast());
    }

    /// <summary>The item template: a picture on its shadow, the gift ribbon and the name.</summary>
    private static LevelMapItemControl itemTemplate(UiNode row)
    {
        LevelMapItemControl? item = null;
        row.Button("ItemTemplate", "", null, b =>
        {
            b.Anchor(AnchorPreset.Center).Size(166f, 150f).Color(new Color(1f, 1f, 1f, 0.04f)).Rounded();
            // The button comes with a "Label" child of its own, which is not needed because the
            // item has a separate name text; the lookup copes with there being none.
            b.GameObject.Transform.Find("Label")?.GameObject.SetActive(false);
            b.Active(false);
            item = b.GameObject.AddComponent<LevelMapItemControl>();
            var it = item;
            // Made before the picture so that it lies behind it, and tinted dark so that a picture
            // put here reads as a shadow. It sits 4 to the right of the picture and 4 lower; the
            // gun's shadow below is 5 to the right and 8 lower.
            b.Image("Shadow", (Sprite?)null, i => { i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(4f, -10f).Size(150f, 92f).Color(new Color(0f, 0f, 0f, 0.45f)).NoRaycast(); i.Get<Image>().PreserveAspect = true; it.shadowImage = i.Get<Image>(); });
            b.Image("GunShadow", (Sprite?)null, i => { i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(5f, -14f).Size(150f, 88f).Color(new Color(0f, 0f, 0f, 0.45f)).NoRaycast(); i.Get<Image>().PreserveAspect = true; it.shadowGunImage = i.Get<Image>(); });
            b.Image("Picture", (Sprite?)null, i => { i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -6f).Size(150f, 92f).NoRaycast(); i.Get<Image>().PreserveAspect = true; it.itemImage = i.Get<Image>(); });
            b.Panel("Gift", g =>
            {
                g.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(4f, -4f).Size(58f, 22f).Rounded().Color(new Color(0.85f, 0.25f, 0.4f, 1f)).NoRaycast();
                g.Text("Label", "GIFT", 13f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized().NoRaycast());
                it.giftObj = g.GameObject;
            });
            // The name covers the lowest 4 to 50 units of the 150, so it begins 100 from the top,
            // just under the picture, which ends at 6 + 92 = 98.
            b.Text("Name", "", 17f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 4f).Height(46f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); it.nameText = t.Get<Text>(); });
        });
        return item!;
    }

    /// <summary>"LevelGiftPanel": what the level just played has paid.</summary>
    private static GameObject giftPanel(UiNode root, LevelMapPanelControl p)
    {
        GameObject? obj = null;
        root.Panel("LevelGiftPanel", d =>
        {
            // Hidden at once, before the box is filled; the control shows it through
            // earnedGiftPanel after setting the picture, count and name.
            d.Fill().Color(new Color(0f, 0f, 0f, 0.65f)).Active(false);
            obj = d.GameObject;
            d.Panel("Box", b =>
            {
                b.Anchor(AnchorPreset.Center).Size(520f, 440f).Rounded().Color(s_dialog);
                b.Text("Title", "LEVEL GIFT", 30f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -22f).Height(40f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_reward).NoWrap().Localized());
                // The parts are stacked around the box's middle: the picture covers 142 down to
                // -18, the count -22 to -70 and the name -71 to -105. There is hardly a gap, so a
                // taller part has to push the others.
                b.Image("Picture", (Sprite?)null, i => { i.Anchor(AnchorPreset.Center).Pos(0f, 62f).Size(160f, 160f).NoRaycast(); i.Get<Image>().PreserveAspect = true; p.giftImage = i.Get<Image>(); });
                b.Text("Count", "", 38f, t => { t.Anchor(AnchorPreset.Center).Pos(0f, -46f).Size(480f, 48f).Align(TextAnchor.MiddleCenter).Bold().NoWrap(); p.giftCountText = t.Get<Text>(); });
                b.Text("Name", "", 24f, t => { t.Anchor(AnchorPreset.Center).Pos(0f, -88f).Size(480f, 34f).Align(TextAnchor.MiddleCenter).NoWrap(); p.giftNameText = t.Get<Text>(); });
                b.KeyButton("Close", "OK", p.closeEarnedGiftPanel, x => x.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 22f).Size(220f, 60f));
            });
        });
        return obj!;
    }

    /// <summary>"UnlockedItemsPanel": the robots and guns the level just played makes available.</summary>
    private static UnlockedItemsPanelControl unlockedPanel(UiNode root, LevelMapPanelControl p)
    {
        UnlockedItemsPanelControl? panel = null;
        root.Panel("UnlockedItemsPanel", d =>
        {
            d.Fill().Color(new Color(0f, 0f, 0f, 0.65f)).Active(false);
            panel = d.GameObject.AddComponent<UnlockedItemsPanelControl>();
            var u = panel;
            d.Panel("Box", b =>
            {
                b.Anchor(AnchorPreset.Center).Size(940f, 460f).Rounded().Color(s_dialog);
                b.Text("Title", "NEW UNLOCKS", 30f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -22f).Height(40f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_reward).NoWrap().Localized());
                b.Text("Hint", "newUnlocksDesc", 18f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -64f).Height(28f).Align(TextAnchor.MiddleCenter).TextColor(MenuScreenColors.Silver).NoWrap().Localized());
                // The plain row for a few items: three cards take 3 x 260 + 2 x 16 = 812 of the
                // 880 units, while four would need 1088. The scroll list below has the same place
                // and size for longer sets and starts hidden, so only one of the two may show.
                b.Panel("Items", i => { i.Anchor(AnchorPreset.Center).Pos(0f, 6f).Size(880f, 250f).Row(16f, 0f, TextAnchor.MiddleCenter).NoRaycast(); u.itemsContainer = i.GameObject; });
                // The first callback receives the node that holds the cards and the second the
                // scroll view around it; the control needs both, one to add cards to and one to
                // switch on.
                b.ScrollList("ScrollView", vertical: false, 16f, c => u.scrolledItemContainer = c.GameObject, s =>
                {
                    s.Anchor(AnchorPreset.Center).Pos(0f, 6f).Size(880f, 250f).Color(new Color(0f, 0f, 0f, 0.2f));
                    u.scrollViewObj = s.GameObject;
                    s.Active(false);
                });
                b.KeyButton("Close", "CONTINUE", u.OnCloseButtonClick, x => x.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 22f).Size(260f, 60f));
                // Unlike the row and item templates this one has no control, and its picture and
                // text are not handed over separately, so a copy has to be filled through its
                // children "Picture" and "Name".
                b.Panel("ItemTemplate", it =>
                {
                    it.Size(260f, 230f).Prefer(260f, 230f).Rounded().Color(s_card).NoRaycast();
                    it.Image("Picture", (Sprite?)null, i => { i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -14f).Size(230f, 140f).NoRaycast(); i.Get<Image>().PreserveAspect = true; });
                    it.Text("Name", "", 22f, t => t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 16f).Height(56f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast());
                    it.Active(false);
                    u.unlockedItemPrefab = it.GameObject;
                });
            });
        });
        return panel!;
    }
}
