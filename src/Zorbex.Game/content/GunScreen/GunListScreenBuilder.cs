/*
 * Builds the gun screen's node tree and wires it to one GunListPanelControl, which receives
 * references to the parts and whose methods the buttons and tabs call. The public build makes the
 * hidden root and control first, then passes both to the private builders for the 3D bay, the list
 * column and the detail column. Tiles are not made here: the control gets GunEntryBuilder.build as
 * a factory. Several action buttons share the same place and start hidden, so the control decides
 * which of them are visible.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Guns;
using static Zorbex.Game.Content.MenuScreenColors;

namespace Zorbex.Game.Content.GunScreen;

/// <summary>
/// The gun list: the list column on the left (inventory and store tabs over two columns of entries),
/// the turning model in the middle, and on the right the selected gun's name, class, description,
/// seven figures with bars and the buttons for what can be done with it.
/// </summary>
public static class GunListScreenBuilder
{
    /// <summary>
    /// Fits two tiles side by side: the 396 wide column less 8 on both sides leaves 380, half of
    /// that is 190, and 6 of padding on both sides leaves 178. Change these numbers together.
    /// </summary>
    public const float EntryWidth = 178f, EntryHeight = 112f;

    /// <summary>The screen's own bay, far from the hangar's and the robot screen's.</summary>
    public static readonly Vector3 BayOrigin = new(800f, 0f, 0f);

    /// <summary>
    /// The figures area is 424 - 24 = 400 wide, so the bar is 400 - 234 = 166 wide and ends at 124
    /// + 166 = 290, just short of the value, which starts at 400 - 104 = 296. Seven rows need 6 *
    /// 32 + 28 = 220 of height.
    /// </summary>
    private static readonly GunFigureRows.Layout s_figureRows = new(pitch: 32f, height: 28f, labelWidth: 120f, trackX: 124f, trackWidth: -234f, valueWidth: 104f);

    /// <summary>
    /// Returns the control with its screen still inactive; the caller activates it. The root is
    /// switched off first so that the control and the camera switch get their references before
    /// they are enabled. The shell may be null and is stored as given.
    /// </summary>
    public static GunListPanelControl build(UiNode parent, MainMenuManager? shell)
    {
        GunListPanelControl? control = null;
        parent.Panel("GunList", root =>
        {
            root.Active(false);
            root.Fill();
            control = root.GameObject.AddComponent<GunListPanelControl>();
            var c = control;
            c.mainMenuManager = shell;
            buildBay(root, c);
            buildListColumn(root, c);
            root.KeyButton("Back", "BACK", () => c.backKey(), b => b.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(424f, -12f).Size(120f, 46f));
            root.Panel("Rank", r => r.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(-10f, -12f).Size(160f, 40f).Rounded().Color(Row)
                .Text("Text", "", 18f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(Accent).NoRaycast(); c.usrLevelText = t.Get<Text>(); }));
            buildDetailColumn(root, c);
            // The control gets the method itself, not a template object, and calls it with the
            // parent that the new tile should go under.
            c.togglePrefab = GunEntryBuilder.build;
        });
        return control!;
    }

    /// <summary>
    /// The bay is a scene object of its own, not a child of the screen, so hiding the screen does
    /// not hide it; GunListCamera on the root links the two. That component's cam is set while the
    /// root is inactive. On an active root its OnEnable would come before the assignment and leave
    /// the camera off.
    /// </summary>
    private static void buildBay(UiNode root, GunListPanelControl c)
    {
        var bay = new GameObject("GunListBay");
        bay.Transform.Position = BayOrigin;
        var spot = new GameObject("GunSpawnPoint");
        spot.Transform.SetParent(bay.Transform, false);
        spot.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        c.gunSpawnTransform = spot.Transform;
        var camObj = new GameObject("GunListCamera");
        camObj.Transform.SetParent(bay.Transform, false);
        // From the lit side: the home's key light shines along +z.
        camObj.Transform.LocalPosition = new Vector3(0f, 2.2f, -8f);
        // LookAt takes a world position, so the spawn point and the camera must both be parented
        // and placed first. From 1 above and 8 away the camera looks down by about 7 degrees.
        camObj.Transform.LookAt(spot.Transform.Position);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.Depth = 6f;
        cam.BackgroundColor = new Color(0.07f, 0.08f, 0.11f);
        camObj.SetActive(false);
        // The camera follows the screen: on while it shows, off with it.
        root.GameObject.AddComponent<GunListCamera>().cam = camObj;
    }

    /// <summary>
    /// Makes one tab with an accent strip that the toggle shows while it is on. The caller sets the
    /// group, and gets the label through the out parameter in case its text has to change later.
    /// </summary>
    private static Toggle tab(UiNode parent, string name, string key, float x, float width, Action<bool> onChange, out Text label)
    {
        Toggle? toggle = null;
        Text? text = null;
        parent.Panel(name, t =>
        {
            t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(x, 0f).Size(width, 46f).Rounded().Color(Row);
            toggle = t.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = t.Get<Image>();
            t.Image("On", Accent, s => { s.Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Size(0f, 4f).NoRaycast(); toggle.Graphic = s.Get<Image>(); });
            t.Text("Label", key, 20f, l => { l.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast().Localized(); text = l.Get<Text>(); });
        });
        // The listener hears both directions, on and off, so a caller that cares for one of them
        // must test the argument.
        toggle!.OnValueChanged.AddListener(onChange);
        label = text!;
        return toggle;
    }

    /// <summary>
    /// Fills the control's tab, scroll and column references. Tabs take the top 8 + 46 = 54, and
    /// the list below starts at 62.
    /// </summary>
    private static void buildListColumn(UiNode root, GunListPanelControl c)
    {
        root.Panel("ListColumn", col =>
        {
            col.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Pos(12f, 0f).Size(396f, -24f).Rounded().Color(Panel);
            col.Panel("ListTabs", tabs =>
            {
                tabs.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -8f).Size(-16f, 46f);
                var group = tabs.GameObject.AddComponent<ToggleGroup>();
                // Lets both tabs be off, which is how they start, since no tab is chosen here.
                group.AllowSwitchOff = true;
                // The check for on matters when tabs change: the group turns the old tab off as
                // the new one goes on, and without it both lists would be asked for. The two tabs
                // fill the 380 wide strip as 186 + 8 + 186.
                c.inventoryToggle = tab(tabs, "InventoryTab", "INVENTORY", 0f, 186f, on => { if (on) c.showInventoryList(); }, out var invLabel);
                c.inventoryText = invLabel;
                c.storeToggle = tab(tabs, "StoreTab", "STORE", 194f, 186f, on => { if (on) c.showStoreList(); }, out _);
                c.inventoryToggle.Group = group;
                c.storeToggle.Group = group;
            });
            col.Panel("List", list =>
            {
                list.Fill(8f, 8f, 8f, 62f).Color(new Color(0f, 0f, 0f, 0.25f)).Clip();
                var scroll = list.GameObject.AddComponent<ScrollRect>();
                scroll.Horizontal = false;
                scroll.Vertical = true;
                c.scrollRect = scroll;
                list.Panel("Content", content =>
                {
                    // The content hangs from the top edge and starts with no height, as there are
                    // no entries yet.
                    content.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(0f);
                    scroll.Content = content.Rect;
                    c.listContainer = content.Rect;
                    // A group apart from the tabs' one: a group allows one toggle on at a time, so
                    // in a shared group choosing a gun would switch the open tab off.
                    // GunEntryBuilder leaves its toggle without a group.
                    content.GameObject.AddComponent<ToggleGroup>();
                    // The two columns take half of the width each and have their pivot at the top,
                    // so entries stack downwards from there.
                    content.Panel("LeftColumn", l => { l.Anchors(0f, 1f, 0.5f, 1f).Pivot(0f, 1f).Size(0f, 0f).Column(6f, 6f, TextAnchor.UpperCenter); c.robotListLeftContent = l.Rect; });
                    content.Panel("RightColumn", r => { r.Anchors(0.5f, 1f, 1f, 1f).Pivot(0f, 1f).Size(0f, 0f).Column(6f, 6f, TextAnchor.UpperCenter); c.robotListRightContent = r.Rect; });
                });
            });
        });
    }

    /// <summary>
    /// Lays out the selected gun's details from the top down and stores the parts in the control;
    /// the texts start empty.
    /// </summary>
    private static void buildDetailColumn(UiNode root, GunListPanelControl c)
    {
        root.Panel("DetailColumn", col =>
        {
            col.Anchor(AnchorPreset.RightStretch).Pivot(1f, 0.5f).Pos(-12f, 0f).Size(424f, -24f).Rounded().Color(Panel);
            // The name spans 12 to 292 of the 424 wide column (280 wide, shifted left by 60), and
            // the class strip starts at 304. Longer names are clipped instead of running under it.
            col.Text("Name", "", 28f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(-60f, -12f).Size(-144f, 36f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip(); c.gunNameText = t.Get<Text>(); });
            col.Image("Type", Accent, i =>
            {
                i.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-12f, -16f).Size(108f, 28f).Rounded();
                c.typeImage = i.Get<Image>();
                i.Text("Text", "", 15f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(Color.Black).NoRaycast().NoWrap(); c.gunTypeText = t.Get<Text>(); });
            });
            col.Text("Description", "", 15f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -52f).Size(-24f, 58f).Align(TextAnchor.UpperLeft).TextColor(Silver).Clip(); c.gunTipDescText = t.Get<Text>(); });
            col.Panel("Figures", f =>
            {
                // The top inset of 118 clears the description, which ends at 52 + 58 = 110, and
                // the bottom inset of 150 clears the action block, which reaches 12 + 130 = 142.
                // Resize those and this must follow.
                f.Fill(12f, 150f, 12f, 118f);
                // The out arguments write straight into the control's fields. They are matched by
                // position, and bars share one type and texts another, so two swapped rows would
                // still compile and show figures under the wrong label.
                GunFigureRows.build(f, s_figureRows,
                    out c.dpmProc, out c.dpmText, out c.damageProc, out c.damageText, out c.rangeProc, out c.rangeText,
                    out c.reloadProc, out c.reloadText, out c.fireRateProc, out c.fireRateText, out c.heatProc, out c.heatText,
                    out c.areaDamageProc, out c.areaDamageText);
            });
            buildActionBlock(col, c);
        });
    }

    /// <summary>
    /// Returns the icon's object so that the control can switch it on and off by currency.
    /// </summary>
    private static GameObject coin(UiNode b, string name, Color color, float x)
    {
        GameObject? icon = null;
        b.Image(name, color, i => { i.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(x, 14f).Size(18f, 18f).Sprite(UiSprites.Circle).NoRaycast(); icon = i.GameObject; });
        return icon!;
    }

    /// <summary>
    /// The buttons are layered in a block 130 high and start inactive. LevelButton (42) over
    /// BuyButton or BpButton (78) leaves a gap of 10; SellButton (60) over the lower row (58)
    /// leaves 12. Buttons in the same place must not be shown together.
    /// </summary>
    private static void buildActionBlock(UiNode col, GunListPanelControl c)
    {
        col.Panel("ActionBlock", a =>
        {
            a.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 12f).Size(-24f, 130f);
            a.Panel("LevelButton", b =>
            {
                b.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, 0f).Height(42f).Rounded().Color(new Color(0.5f, 0.15f, 0.15f, 0.9f));
                b.Text("Text", "", 18f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); c.levelText = t.Get<Text>(); });
                c.levelButtonObj = b.GameObject;
                b.Active(false);
            });
            a.Button("BuyButton", "", c.buyButtonClick, b =>
            {
                b.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Height(78f).Color(MenuScreenColors.Buy);
                // The canvas group covers the button with its label, price and coins, so they can
                // be faded or disabled as one.
                c.buyButtonGroup = b.Group().Get<CanvasGroup>();
                b.Text("BuyLabel", "BUY", 18f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -6f).Height(24f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast().Localized());
                b.Text("Price", "", 26f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(14f, 8f).Height(34f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); c.priceText = t.Get<Text>(); });
                // Both coins sit at the same spot, so one of them at a time should be active, by
                // the currency of the price.
                c.goldImg = coin(b, "Gold", Gold, -70f);
                c.creditImg = coin(b, "Silver", Silver, -70f);
                c.buyButtonObj = b.GameObject;
                b.Active(false);
            });
            a.Button("BpButton", "", c.BpButtonClick, b =>
            {
                b.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Height(78f).Color(MenuScreenColors.Blue);
                c.bpButtonGroup = b.Group().Get<CanvasGroup>();
                b.Text("Claim", "", 18f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -6f).Height(24f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); c.bpText = t.Get<Text>(); });
                b.Text("Count", "", 26f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 8f).Height(34f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); c.bpCountText = t.Get<Text>(); });
                c.bpButton = b.GameObject;
                b.Active(false);
            });
            a.Button("SellButton", "", c.sellButtonClick, b =>
            {
                b.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, 0f).Height(60f).Color(MenuScreenColors.Sell);
                b.Text("SellLabel", "SELL", 18f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(16f, 0f).Size(120f, 40f).Align(TextAnchor.MiddleLeft).Bold().NoRaycast().Localized());
                b.Text("SellPrice", "", 20f, t =>
                {
                    t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-16f, 0f).Size(130f, 56f).Align(TextAnchor.MiddleRight).Bold().NoRaycast();
                    c.sellPriceText = t.Get<Text>();
                    // The plain price's strike, shown under it while a sell bonus runs.
                    t.Image("Strike", new Color(0.67f, 0.67f, 0.67f), s => s.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(0f, 12f).Size(40f, 2f).NoRaycast().Active(false));
                });
                // The price is 130 wide and ends 16 from the right, so its left edge is 146 in;
                // the coin ends at 152, a gap of 6.
                b.Image("Gold", Gold, i => { i.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-152f, 0f).Size(18f, 18f).Sprite(UiSprites.Circle).NoRaycast(); c.sellGoldImg = i.GameObject; });
                b.Image("Silver", Silver, i => { i.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-152f, 0f).Size(18f, 18f).Sprite(UiSprites.Circle).NoRaycast(); c.sellCreditImg = i.GameObject; });
                Progress.GiftListBuilder.sticker(b, Zorbex.Game.Core.Record.UsrGiftTable.GiftType.SELL_BONUS);
                c.sellButtonObj = b.GameObject;
                b.Active(false);
            });
            a.KeyButton("SelectButton", "EQUIP", c.selectButtonClick, b =>
            {
                b.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Size(192f, 58f).Color(MenuScreenColors.Buy);
                c.selectButtonObj = b.GameObject;
                b.Active(false);
            });
            // Takes the exact place of SelectButton, since a gun is offered for either fitting or
            // removal. UpgradeButton sits beside them: 192 + 192 in a 400 wide block leaves 16
            // between.
            a.KeyButton("RemoveButton", "REMOVE", c.removeButtonClick, b =>
            {
                b.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Size(192f, 58f).Color(new Color(0.45f, 0.45f, 0.5f));
                c.removeButtonObj = b.GameObject;
                b.Active(false);
            });
            a.KeyButton("UpgradeButton", "UPGRADE", c.upgradeButtonClick, b =>
            {
                b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Size(192f, 58f).Color(MenuScreenColors.Blue);
                c.upgradeButtonObj = b.GameObject;
                c.upgradeButton = b.Get<Button>();
                // The button's own label is found by its child name; if there is no such child the
                // field stays null, so its users must allow for that.
                c.upgradeButtonText = b.GameObject.Transform.Find("Label")?.GameObject.GetComponent<Text>();
                b.Image("Icon", UiSprites.Circle, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(14f, 0f).Size(16f, 16f).NoRaycast(); c.upgradeButtonImage = i.Get<Image>(); });
                b.Active(false);
            });
        });
    }
}
