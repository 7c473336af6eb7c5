/*
 * Builds the robot screen as a hidden UI tree plus a small 3D bay with its own camera, and wires
 * both to one RobotList2Control. The public build method creates the control first, then runs the
 * private builders, each of which adds one region and stores the objects it makes in the control's
 * fields. Buttons and tabs call straight back into the control, which holds the screen's state;
 * the builder keeps none. List rows are not made here at once: buildRow is handed over as a
 * delegate for later use. Many elements share a place and start inactive, so the control must
 * switch on the ones that apply.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Robots;

namespace Zorbex.Game.Content.RobotScreen;

/// <summary>
/// The robot screen: the list column on the left (inventory and store tabs over two columns of rows),
/// the model in the middle with the previous and next buttons, and the detail column on the right
/// (specs and paint jobs tabs, attribute bars, gun slots "GunSlot0".."GunSlot3", the buy, claim and
/// sell block). "PaintJobsTab" and "UpgradeArea" are the containers the paint and upgrade panels fill.
/// </summary>
public static class RobotScreenBuilder
{
    /// <summary>
    /// Two rows fit side by side: the list is 396 - 16 = 380 wide, so each half has 190 and leaves
    /// 12 around a row of 178. In height, the lower gun boxes end at 68 + 28 + 25 = 121, which
    /// keeps them clear of the selection strip in the bottom 5 of 128.
    /// </summary>
    public const float RowWidth = 178f, RowHeight = 128f;

    /// <summary>Where the screen's own bay stands, far from the hangar's, so neither model shows in the other's camera.</summary>
    public static readonly Vector3 BayOrigin = new(400f, 0f, 0f);

    /// <summary>
    /// Returns the control with its root inactive; the shell is kept as the control's way back to
    /// the home. Each call makes a new screen and a new bay and points RobotList2Control.instance
    /// at the latest, so calling it again without removing the first leaves two of each.
    /// </summary>
    public static RobotList2Control build(UiNode parent, IHangarShell shell)
    {
        // A static hook, set before any control exists, through which the control gets robot
        // pictures without this builder in between.
        RobotList2Control.robotPicture = RobotPicture.of;
        RobotList2Control? control = null;
        parent.Panel("RobotList2", root =>
        {
            // Built hidden: the screen's showing steps run when the shell opens it, not while it is made.
            root.Fill().Active(false);
            control = root.GameObject.AddComponent<RobotList2Control>();
            // A non-null copy for the callbacks and the private builders; the outer variable is
            // nullable because it is set only inside this callback.
            var c = control;
            // Set while the screen is still hidden, so a non-null instance means the screen was
            // built, not that it is open.
            RobotList2Control.instance = c;
            c.mainMenuManager = shell;
            // Zoomed in, the camera comes to the robot's chest.
            c.zoominPos = new Vector3(0f, 3.2f, 8.5f);
            // Beside the upgrade panel, a little nearer than the full view: the whole robot between the
            // screen's top buttons and its bottom ones (heavies, taller, from the full view's distance).
            c.zoominForUpgradePos = new Vector3(0f, 3.2f, 12f);
            c.zoominForUpgradePos_HEAVY = new Vector3(0f, 3.8f, 15f);
            // The bay belongs to the world and not to this root, so hiding the root does not hide
            // it. What switches its view is the camera object, which buildBay leaves inactive.
            buildBay(c);
            // Touches on the model's area turn it.
            root.Panel("ModelArea", a => { a.Fill(420f, 0f, 440f, 0f).Color(Color.Clear); a.GameObject.AddComponent<RobotModelDragArea>().screen = c; });
            // The side columns frame the model area above: the list ends at 12 + 396 = 408 and the
            // area starts at 420, while the detail column takes 12 + 424 = 436 of the 440 left
            // free on the right. Change a column's width and the area's margins must follow, or
            // drags will start under a column.
            buildListColumn(root, c);
            buildModelControls(root, c);
            buildDetailColumn(root, c);
            // Has the same anchor, offset and size as the detail column, so it takes that column's
            // place when shown. Only the close button is made here; the rest of its content is
            // added through c.upgradeArea.
            root.Panel("UpgradeArea", u =>
            {
                u.Anchor(AnchorPreset.RightStretch).Pivot(1f, 0.5f).Pos(-12f, 0f).Size(424f, -24f).Color(MenuScreenColors.Panel).Rounded();
                c.upgradeArea = u.GameObject;
                u.Button("CloseUpgrade", "X", c.upgradeCloseButtonClick, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-8f, -8f).Size(44f, 44f).Color(MenuScreenColors.Row));
                u.Active(false);
            });
            c.robotTogglePrefab = buildRow;
            // The root has been inactive since its first line; this makes sure it is handed over
            // so, whatever the steps in between did.
            root.Active(false);
        });
        // Non-null only because Panel runs its callback before it returns.
        return control!;
    }

    /// <summary>
    /// Everything in the bay is a child of one turned object, so local positions are given in the
    /// bay's own directions. Moving BayOrigin moves the floor, wall, spawn point and camera
    /// together.
    /// </summary>
    private static void buildBay(RobotList2Control c)
    {
        var bay = new GameObject("RobotScreenBay");
        bay.Transform.Position = BayOrigin;
        // Turned about, so the camera looks at the robot's face with the home's key light behind it.
        bay.Transform.Rotation = Mathx.Euler(0f, 180f, 0f);
        var floor = Primitives.Create(PrimitiveType.Cylinder, "RobotScreenPad", new Material { Name = "robotScreenPad", Color = new Color(0.28f, 0.3f, 0.35f) }, collider: false);
        floor.Transform.SetParent(bay.Transform, false);
        floor.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        floor.Transform.LocalScale = new Vector3(8f, 0.05f, 8f);
        var back = Primitives.Create(PrimitiveType.Cube, "RobotScreenWall", new Material { Name = "robotScreenWall", Color = new Color(0.1f, 0.12f, 0.17f) }, collider: false);
        back.Transform.SetParent(bay.Transform, false);
        // The half turn flips x and z, so this local z of -12 lies at +12 from the origin in world
        // space. The wall is centred at 6 and scaled to 14 in height, so a unit cube reaches from
        // -1 to 13 and leaves no gap at the floor.
        back.Transform.LocalPosition = new Vector3(0f, 6f, -12f);
        back.Transform.LocalScale = new Vector3(60f, 14f, 0.5f);
        var spot = new GameObject("RobotScreenSpawnPoint");
        spot.Transform.SetParent(bay.Transform, false);
        // Left at the bay's origin and turned with it, so a model placed here without an offset
        // stands in the middle of the pad.
        c.robotSpawnPoint = spot.Transform;
        var camObj = new GameObject("RobotScreenCamera");
        camObj.Transform.SetParent(bay.Transform, false);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.Depth = 5f;
        cam.BackgroundColor = new Color(0.07f, 0.08f, 0.11f);
        // No position is set for the camera here. The control gets it together with the zoom
        // positions assigned in build and has to place it.
        c.cam = cam;
        // The screen's own light, on only with its camera: from above the viewer's left shoulder. Soft enough
        // that with the ambient a light paint job keeps its shade and its seams instead of clipping to one colour.
        var lightObj = new GameObject("RobotScreenLight");
        // A child of the camera object, so it turns with the view and goes dark when that object
        // is switched off, which keeps it from lighting other scenes.
        lightObj.Transform.SetParent(camObj.Transform, false);
        lightObj.Transform.LocalRotation = Mathx.Euler(35f, 25f, 0f);
        var light = lightObj.AddComponent<Light>();
        light.Intensity = 0.65f;
        light.Color = new Color(1f, 0.96f, 0.9f);
        // Switches off camera and light as one. The control has to activate the camera's object,
        // not just the component, to bring both back.
        camObj.SetActive(false);
    }

    /// <summary>
    /// Makes one tab button whose label is a text key, translated by MultiLangText. It sets no
    /// group, so tabs that should exclude each other must be put in one by the caller.
    /// </summary>
    private static Toggle tab(UiNode parent, string name, string key, float x, float width, Action<bool> onChange, out Text label)
    {
        Toggle? toggle = null;
        // A lambda cannot capture an out parameter, so the text is caught in this local and copied
        // to label at the end.
        Text? text = null;
        parent.Panel(name, t =>
        {
            t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(x, 0f).Size(width, 46f).Rounded().Color(MenuScreenColors.Row);
            toggle = t.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = t.Get<Image>();
            t.Image("On", MenuScreenColors.Accent, s => { s.Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Size(0f, 4f).NoRaycast(); toggle.Graphic = s.Get<Image>(); });
            t.Text("Label", key, 20f, l => { l.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); l.GameObject.AddComponent<MultiLangText>(); text = l.Get<Text>(); });
        });
        // Attached once the tab is complete, so no value change during its making reaches the
        // control.
        toggle!.OnValueChanged.AddListener(onChange);
        label = text!;
        return toggle;
    }

    private static void buildListColumn(UiNode root, RobotList2Control c)
    {
        root.Panel("ListColumn", col =>
        {
            col.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Pos(12f, 0f).Size(396f, -24f).Rounded().Color(MenuScreenColors.Panel);
            col.Panel("ListTabs", tabs =>
            {
                tabs.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -8f).Size(-16f, 46f);
                var group = tabs.GameObject.AddComponent<ToggleGroup>();
                // Lets both tabs be off at the same time, so the group does not force one on
                // before the control has chosen.
                group.AllowSwitchOff = true;
                // The two tabs fill the strip exactly: 186 + 8 + 186 = 380, the column's 396 less
                // 16. Only the inventory tab's label is kept, as the control has a field for it;
                // the store's is discarded.
                c.inventoryToggle = tab(tabs, "InventoryTab", "INVENTORY", 0f, 186f, c.inventoryTabClick, out var invLabel);
                c.inventoryToggleLabel = invLabel;
                c.storeToggle = tab(tabs, "StoreTab", "STORE", 194f, 186f, c.storeTabClick, out _);
                c.inventoryToggle.Group = group;
                c.storeToggle.Group = group;
            });
            col.Panel("List", list =>
            {
                // The top margin of 62 is the tab strip's end at 8 + 46 = 54 plus a gap of 8.
                list.Fill(8f, 8f, 8f, 62f).Color(new Color(0f, 0f, 0f, 0.25f)).Clip();
                var scroll = list.GameObject.AddComponent<ScrollRect>();
                scroll.Horizontal = false;
                scroll.Vertical = true;
                list.Panel("Content", content =>
                {
                    // Starts with no height, and the builder does not raise it. How far the list
                    // scrolls therefore depends on the height given later through c.mainContainer.
                    content.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(0f);
                    scroll.Content = content.Rect;
                    c.mainContainer = content.Rect;
                    // One group above both columns, so a selection can be exclusive across the
                    // whole list and not just within one column. Rows from buildRow do not join it
                    // by themselves; whoever creates them must set the toggle's group.
                    c.robotToggleGroup = content.GameObject.AddComponent<ToggleGroup>();
                    // Each column is anchored to one half of the content's width and hangs from
                    // its top, so the rows grow downwards and the columns need no fixed width.
                    content.Panel("LeftColumn", l => { l.Anchors(0f, 1f, 0.5f, 1f).Pivot(0f, 1f).Size(0f, 0f).Column(RobotList2Control.RowSpacing, 6f, TextAnchor.UpperCenter); c.leftContent = l.Rect; });
                    content.Panel("RightColumn", r => { r.Anchors(0.5f, 1f, 1f, 1f).Pivot(0f, 1f).Size(0f, 0f).Column(RobotList2Control.RowSpacing, 6f, TextAnchor.UpperCenter); c.rightContent = r.Rect; });
                });
            });
        });
    }

    /// <summary>
    /// Places the controls around the model. Since 420 is taken on the left and 440 on the right,
    /// the middle of the free area lies 10 left of the screen's middle, which is why the centred
    /// items here sit at x = -10.
    /// </summary>
    private static void buildModelControls(UiNode root, RobotList2Control c)
    {
        root.KeyButton("Back", "BACK", c.backButtonClick, b => b.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(424f, -12f).Size(112f, 46f));
        root.Panel("ClassBadge", b =>
        {
            b.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(-10f, -15f).Size(140f, 40f).Rounded().Color(MenuScreenColors.Row);
            c.classBadge = b.Get<Image>();
            b.Text("Class", "", 22f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); c.classText = t.Get<Text>(); });
        });
        root.Panel("Rank", r =>
        {
            r.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-448f, -12f).Size(116f, 46f).Rounded().Color(MenuScreenColors.Row);
            r.Text("RankText", "", 18f, t => { t.Fill(6f, 0f, 6f, 0f).Align(TextAnchor.MiddleCenter).Bold().TextColor(MenuScreenColors.Accent).NoWrap(); c.rankText = t.Get<Text>(); });
        });
        // Previous and next lie 120 to either side of that middle: -10 - 120 = -130 and -10 + 120
        // = 110. The zoom button stands between them.
        root.Button("Prev", "<", c.PrevRobotButtonClick, b => b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(-130f, 24f).Size(64f, 64f).Color(MenuScreenColors.Row));
        root.Button("Next", ">", c.NextRobotButtonClick, b => b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(110f, 24f).Size(64f, 64f).Color(MenuScreenColors.Row));
        // The state is read at the moment of the click, so one button serves both directions and
        // follows zoom changes made elsewhere.
        root.Button("Zoom", "+", () => { if (c.isZoomed) c.zoomoutButtonClick(); else c.zoominButtonClick(); }, b => b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(-10f, 24f).Size(64f, 64f).Color(MenuScreenColors.Row));
        root.Button("ActivePassive", "", c.setRobotActivePassive, b =>
        {
            b.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(424f, -70f).Size(112f, 40f).Color(MenuScreenColors.Row);
            c.activePassiveButton = b.GameObject;
            b.Text("Active", "ACTIVE", 18f, t => { t.Fill(22f, 0f, 4f, 0f).Align(TextAnchor.MiddleCenter).Bold().TextColor(new Color(0.4f, 1f, 0.5f)).NoRaycast(); t.GameObject.AddComponent<MultiLangText>(); });
            b.Text("Passive", "PASSIVE", 18f, t => { t.Fill(22f, 0f, 4f, 0f).Align(TextAnchor.MiddleCenter).Bold().TextColor(new Color(0.7f, 0.7f, 0.7f)).NoRaycast(); t.GameObject.AddComponent<MultiLangText>(); });
            // This mark and the passive one below share a place. Both are handed to the control,
            // which has to show the one that matches the robot's state.
            b.Image("ActiveMark", new Color(0.4f, 1f, 0.5f), i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(10f, 0f).Size(12f, 12f).NoRaycast(); c.activeImage = i.Get<Image>(); });
            b.Image("PassiveMark", new Color(0.6f, 0.6f, 0.6f), i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(10f, 0f).Size(12f, 12f).NoRaycast(); c.passiveImage = i.Get<Image>(); });
        });
    }

    private static void buildDetailColumn(UiNode root, RobotList2Control c)
    {
        root.Panel("DetailColumn", col =>
        {
            col.Anchor(AnchorPreset.RightStretch).Pivot(1f, 0.5f).Pos(-12f, 0f).Size(424f, -24f).Rounded().Color(MenuScreenColors.Panel);
            col.Panel("DetailTabs", tabs =>
            {
                tabs.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -8f).Size(-16f, 46f);
                // The two tabs fill 200 + 8 + 200 = 408, the column's 424 less 16. Unlike the
                // list's tabs they get no ToggleGroup, so keeping just one of them on is left to
                // the two click handlers.
                c.specsToggle = tab(tabs, "SpecsToggle", "SPECS", 0f, 200f, c.specsTabClick, out _);
                c.paintJopsToggle = tab(tabs, "PaintJobsToggle", "PAINT JOBS", 208f, 200f, c.paintJobsTabClick, out _);
            });
            col.Text("Name", "", 28f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -62f).Size(-24f, 36f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip(); c.nameText = t.Get<Text>(); });
            col.Panel("SpecsArea", s =>
            {
                // The margins clear the neighbours: the name ends at 62 + 36 = 98 below the top,
                // and the action block reaches 12 + 130 = 142 above the bottom. The area is 424 -
                // 24 = 400 wide, which the sizes below rely on.
                s.Fill(12f, 150f, 12f, 102f);
                c.specsContainer = s.GameObject;
                s.Panel("Armor", a => a.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, 0f).Height(26f)
                    .Text("Label", "ARMOR", 17f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Size(110f, 26f).Align(TextAnchor.MiddleLeft).TextColor(MenuScreenColors.Silver); t.GameObject.AddComponent<MultiLangText>(); })
                    .Text("Value", "", 17f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(112f, 0f).Size(120f, 26f).Align(TextAnchor.MiddleLeft).Bold(); c.armorText = t.Get<Text>(); }));
                // The third argument is the bar's place from the top, in steps of 32. The last, 4,
                // starts at 30 + 128 = 158 and ends at 186, just above the abilities at 190, so
                // one more bar would mean moving the abilities and gun slots down.
                c.healthBar = bar(s, "HEALTH", 0, t => c.healthText = t);
                c.speedBar = bar(s, "SPEED", 1, t => c.speedText = t);
                c.fuelBar = bar(s, "FUEL", 2, t => c.fuelText = t);
                c.coolingBar = bar(s, "COOLING", 3, t => c.coolingText = t);
                c.repairBar = bar(s, "REPAIR", 4, t => c.repairText = t);
                s.Panel("Abilities", a =>
                {
                    a.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -190f).Height(28f).Row(4f, 0f, TextAnchor.MiddleLeft);
                    var kinds = Enum.GetValues<RobotTable.RobotAbilityType>();
                    c.abilities = new GameObject?[kinds.Length];
                    // The enum's number is the index, so the kinds must be numbered from 0 without
                    // gaps. With three kinds, the values 0, 1 and 2 fit, but a value of 3 or more
                    // would throw here.
                    foreach (var kind in kinds) c.abilities[(int)kind] = abilityBadge(a, kind);
                    // Stands in the same row after the abilities but has its own field, so loops
                    // over c.abilities do not reach it.
                    c.bodyShield = bodyShieldBadge(a);
                });
                s.Panel("GunSlots", g =>
                {
                    g.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -226f).Height(96f);
                    // Four slots of 94 at steps of 100 end at 3 * 100 + 94 = 394, within the
                    // area's 400. The arrays are filled but not created here, unlike c.abilities,
                    // so the control must already hold at least four places in each.
                    for (var i = 0; i < 4; i++)
                    {
                        // A copy for the nested callbacks, because a for loop's variable is shared
                        // by all its passes.
                        var k = i;
                        g.Panel("GunSlot" + i, slot =>
                        {
                            slot.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(k * 100f, 0f).Size(94f, 96f).Rounded().Color(MenuScreenColors.Row);
                            c.gunSlots[k] = slot.GameObject;
                            // Apart from the slot's frame, so an empty slot can stay visible while
                            // its text is hidden. The two texts inside are kept in no field; code
                            // that fills them has to find them under this object.
                            slot.Panel("Content", content =>
                            {
                                content.Fill().NoRaycast();
                                c.gunSlotContents[k] = content.GameObject;
                                content.Text("Title", "", 12f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -4f).Height(18f).Align(TextAnchor.MiddleCenter).TextColor(MenuScreenColors.Accent).NoRaycast());
                                content.Text("GunName", "", 14f, t => t.Fill(4f, 4f, 4f, 24f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast());
                                content.Active(false);
                            });
                        });
                    }
                });
            });
            col.Panel("PaintJobsTab", p =>
            {
                // The same margins as the specs area, so the two swap in one place. The specs
                // start visible and this one hidden.
                p.Fill(12f, 150f, 12f, 102f);
                // PaintJobsBuilder.fill builds inside this object, so it has to run after the
                // screen is built; before that it finds no container and does nothing.
                c.paintJobsContainer = p.GameObject;
                p.Active(false);
            });
            buildActionBlock(col, c);
        });
    }

    /// <summary>The text key of an ability's name on the home's screens.</summary>
    public static string abilityKey(RobotTable.RobotAbilityType kind) => "ABILITY_" + kind;

    /// <summary>One ability's badge in a row of badges, hidden until a robot has it.</summary>
    public static GameObject abilityBadge(UiNode row, RobotTable.RobotAbilityType kind)
    {
        GameObject? badge = null;
        row.Panel(kind.ToString(), p =>
        {
            // The size is given twice: Size sets the rectangle and Prefer tells the row's layout
            // how much room to give the badge.
            p.Size(86f, 26f).Prefer(86f, 26f).Rounded().Color(new Color(0.2f, 0.35f, 0.55f, 0.9f));
            p.Text("Label", abilityKey(kind), 13f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast().NoWrap().Localized());
            badge = p.GameObject;
            p.Active(false);
        });
        return badge!;
    }

    /// <summary>
    /// The counterpart of abilityBadge for the body shield: also hidden at first, but wider and
    /// with a fixed text key, since it takes no kind.
    /// </summary>
    public static GameObject bodyShieldBadge(UiNode row)
    {
        GameObject? badge = null;
        row.Panel("BodyShield", p =>
        {
            p.Size(100f, 26f).Prefer(100f, 26f).Rounded().Color(new Color(0.45f, 0.45f, 0.55f, 0.9f));
            p.Text("Label", "BODY SHIELD", 13f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast().NoWrap().Localized(); });
            badge = p.GameObject;
            p.Active(false);
        });
        return badge!;
    }

    /// <summary>
    /// Makes one labelled bar and gives back two things: the fill image as the result, for setting
    /// its amount, and the value text through take, which is called before the method returns.
    /// </summary>
    private static Image bar(UiNode s, string key, int index, Action<Text> take)
    {
        Image? fill = null;
        s.Panel(key + "Bar", b =>
        {
            // Each bar is 28 high in a step of 32, and the first 30 are left to the armour line.
            // Index 2, for example, starts 30 + 64 = 94 below the top.
            b.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -30f - index * 32f).Height(28f);
            b.Text("Label", key, 16f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Size(100f, 28f).Align(TextAnchor.MiddleLeft).TextColor(MenuScreenColors.Silver).NoWrap(); t.GameObject.AddComponent<MultiLangText>(); });
            // The track starts at 104, after the label, and is 204 narrower than the area. At 400
            // wide it runs from 104 to 300, and the value text takes the last 94, from 306.
            b.Image("Track", MenuScreenColors.Track, tr => tr.Anchors(0f, 0.5f, 1f, 0.5f).Pivot(0f, 0.5f).Pos(104f, 0f).Size(-204f, 10f).Rounded().NoRaycast()
                .Image("Fill", MenuScreenColors.Accent, f =>
                {
                    f.Fill().NoRaycast();
                    var img = f.Get<Image>();
                    // The fill amount, from 0 to 1, has an effect only on an image of the Filled
                    // type; otherwise the bar would always look full.
                    img.Type = ImageType.Filled;
                    img.FillMethod = FillMethod.Horizontal;
                    img.FillAmount = 0f;
                    fill = img;
                }));
            b.Text("Value", "", 16f, t => { t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Size(94f, 28f).Align(TextAnchor.MiddleRight).Bold().NoWrap(); take(t.Get<Text>()); });
        });
        return fill!;
    }

    /// <summary>
    /// Builds six buttons in a block 400 by 130, all inactive. Several overlap on purpose of
    /// layout: the level and sell buttons share the top, while buy, claim and the select and
    /// upgrade pair share the bottom. The control must therefore show only a combination that fits,
    /// such as sell above select and upgrade, which leaves 130 - 56 - 56 = 18 between them.
    /// </summary>
    private static void buildActionBlock(UiNode col, RobotList2Control c)
    {
        col.Panel("ActionBlock", a =>
        {
            a.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 12f).Size(-24f, 130f);
            // Has no click handler, so as built it only shows the text that the control puts in
            // c.levelText.
            a.Button("LevelButton", "", null, b =>
            {
                b.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, 0f).Height(38f).Color(new Color(0.5f, 0.15f, 0.15f, 0.9f));
                b.Text("Text", "", 18f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); c.levelText = t.Get<Text>(); });
                c.levelButton = b.GameObject;
                b.Active(false);
            });
            // Uses the same handler as ChangeButton below, so buyChangeRobotClick has to tell
            // buying from selecting by the control's state and not by the button pressed.
            a.Button("BuyButton", "", c.buyChangeRobotClick, b =>
            {
                b.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Height(72f).Color(MenuScreenColors.Buy);
                // A canvas group acts on the button with all its children, so the control can fade
                // or block label, price and icons in one step.
                c.buyGroup = b.Group().Get<CanvasGroup>();
                b.Text("BuyLabel", "BUY", 18f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -6f).Height(24f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); t.GameObject.AddComponent<MultiLangText>(); });
                b.Text("Price", "", 26f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(14f, 6f).Height(34f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); c.priceText = t.Get<Text>(); });
                // The gold and silver icons lie on the same spot and both start active inside the
                // button, so the control has to hide the one that does not match the price's
                // currency.
                b.Image("Gold", MenuScreenColors.Gold, i => { i.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(-70f, 14f).Size(18f, 18f).Sprite(UiSprites.Circle).NoRaycast(); c.priceGoldIcon = i.GameObject; });
                b.Image("Silver", MenuScreenColors.Silver, i => { i.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(-70f, 14f).Size(18f, 18f).Sprite(UiSprites.Circle).NoRaycast(); c.priceSilverIcon = i.GameObject; });
                c.buyButton = b.GameObject;
                b.Active(false);
            });
            a.Button("BpButton", "", c.BpButtonClick, b =>
            {
                b.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Height(72f).Color(new Color(0.2f, 0.45f, 0.8f));
                c.bpGroup = b.Group().Get<CanvasGroup>();
                b.Text("Claim", "", 18f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -6f).Height(24f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); c.bpText = t.Get<Text>(); });
                b.Text("Count", "", 26f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 6f).Height(34f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); c.bpCountText = t.Get<Text>(); });
                c.bpButton = b.GameObject;
                b.Active(false);
            });
            a.KeyButton("ChangeButton", "SELECT", c.buyChangeRobotClick, b =>
            {
                // Two buttons of 192 share the block's 400, which leaves 16 between this one and
                // the upgrade button at the other end.
                b.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Size(192f, 56f).Color(MenuScreenColors.Buy);
                c.changeButton = b.GameObject;
                b.Active(false);
            });
            a.KeyButton("UpgradeButton", "UPGRADE", c.upgradeButtonClick, b =>
            {
                b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Size(192f, 56f).Color(new Color(0.2f, 0.45f, 0.8f));
                c.upgradeButton = b.GameObject;
                b.Active(false);
            });
            a.Button("SellButton", "", c.sellButtonClick, b =>
            {
                b.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, 0f).Height(56f).Color(MenuScreenColors.Sell);
                b.Text("SellLabel", "SELL", 18f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(16f, 0f).Size(120f, 40f).Align(TextAnchor.MiddleLeft).Bold().NoRaycast(); t.GameObject.AddComponent<MultiLangText>(); });
                b.Text("SellPrice", "", 20f, t =>
                {
                    // Ends 44 from the right edge, which leaves room for the currency icon: that
                    // one takes 18 at an offset of 16, so it reaches 34.
                    t.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-44f, 0f).Size(200f, 52f).Align(TextAnchor.MiddleRight).Bold().NoRaycast();
                    c.sellPriceText = t.Get<Text>();
                    // A child of the price text, so it moves and hides with it. The width of 50 is
                    // just a start; the image goes to the control, which can fit it to the price.
                    t.Image("Strike", new Color(0.67f, 0.67f, 0.67f), s => { s.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(0f, 12f).Size(50f, 2f).NoRaycast(); c.sellStrikeImage = s.Get<Image>(); });
                });
                b.Image("Gold", MenuScreenColors.Gold, i => { i.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-16f, 0f).Size(18f, 18f).Sprite(UiSprites.Circle).NoRaycast(); c.sellGoldIcon = i.GameObject; });
                b.Image("Silver", MenuScreenColors.Silver, i => { i.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-16f, 0f).Size(18f, 18f).Sprite(UiSprites.Circle).NoRaycast(); c.sellSilverIcon = i.GameObject; });
                Progress.GiftListBuilder.sticker(b, Zorbex.Game.Core.Record.UsrGiftTable.GiftType.SELL_BONUS);
                // The control gets the whole object, so switching it on or off takes the price,
                // strike line and icons along.
                c.sellButton = b.GameObject;
                b.Active(false);
            });
        });
    }

    /// <summary>One row of the robot screen: the robot's name and level, four gun pictures, the lock and passive marks.</summary>
    public static RobotSwitchToggleControl buildRow(RectTransform parent)
    {
        // Filled inside the Panel callback, which must have run by the time row! is returned.
        RobotSwitchToggleControl? row = null;
        UiNode.Wrap(parent).Panel("RobotRow", r =>
        {
            // Prefer repeats the size for the column's layout, which places the rows; Clip cuts
            // off whatever reaches past the row's edge.
            r.Size(RowWidth, RowHeight).Prefer(RowWidth, RowHeight).Rounded().Color(MenuScreenColors.Row).Clip();
            var toggle = r.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = r.Get<Image>();
            row = r.GameObject.AddComponent<RobotSwitchToggleControl>();
            row.toggle = toggle;
            var c = row;
            r.Image("Selected", MenuScreenColors.Accent, s => { s.Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Size(0f, 5f).NoRaycast(); toggle.Graphic = s.Get<Image>(); });
            r.Image("Picture", (Sprite?)null, i => { i.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-2f, -4f).Size(100f, 60f).NoRaycast(); i.Get<Image>().PreserveAspect = true; c.robotImage = i.Get<Image>(); });
            r.Text("Name", "", 16f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(10f, -8f).Size(84f, 22f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip().NoRaycast(); c.nameText = t.Get<Text>(); });
            r.Panel("LevelBox", l =>
            {
                l.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(10f, -32f).Size(60f, 20f).NoRaycast();
                l.Text("Level", "", 15f, t => { t.Fill().Align(TextAnchor.MiddleLeft).TextColor(MenuScreenColors.Accent).NoRaycast(); c.lvlText = t.Get<Text>(); });
            });
            for (var i = 0; i < 4; i++)
            {
                // Each row's callbacks need their own slot number, as the loop variable changes
                // with every pass.
                var k = i;
                r.Panel("Gun" + i, g =>
                {
                    // Two by two under the picture: the gun's name and its level.
                    g.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(6f + 84f * (k % 2), -68f - 28f * (k / 2)).Size(80f, 25f).Rounded().Color(new Color(0f, 0f, 0f, 0.4f)).NoRaycast()
                        .Text("GunName", "", 11f, t => { t.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Pos(5f, 0f).Width(60f).Align(TextAnchor.MiddleLeft).NoWrap().Clip().NoRaycast(); c.gunNameTexts[k] = t.Get<Text>(); })
                        .Text("GunLevel", "", 12f, t => { t.Anchor(AnchorPreset.RightStretch).Pivot(1f, 0.5f).Pos(-4f, 0f).Width(16f).Align(TextAnchor.MiddleRight).Bold().NoWrap().NoRaycast(); c.gunLvlTexts[k] = t.Get<Text>(); });
                    // Keeps the whole box, so the control can hide a gun place together with its
                    // name and level. The remainder of k by 2 picks the column and the quotient
                    // the line: box 3 starts at x = 6 + 84 = 90 and y = -68 - 28 = -96.
                    c.gunContainers[k] = g.GameObject;
                });
            }
            // Lies over the left end of the level text, so the control should not count on the two
            // being readable together. It ends at 10 + 22 = 32, before the passive mark at 40, so
            // those two can be shown at once.
            r.Panel("Lock", l =>
            {
                l.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(10f, -34f).Size(22f, 22f).Rounded().Color(new Color(0.6f, 0.15f, 0.15f, 0.95f)).NoRaycast();
                l.Image("Shackle", UiSprites.Circle, i => i.Anchor(AnchorPreset.Center).Size(10f, 10f).NoRaycast());
                c.reqLvlLockImage = l.GameObject;
                l.Active(false);
            });
            r.Panel("Passive", p =>
            {
                p.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(40f, -32f).Size(60f, 20f).Rounded().Color(new Color(0.3f, 0.3f, 0.3f, 0.95f)).NoRaycast();
                p.Text("Label", "PASSIVE", 12f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); t.GameObject.AddComponent<MultiLangText>(); });
                // Like the lock, the mark is handed over as a whole object and starts hidden, so a
                // new row shows neither until the control fills it.
                c.disabledObj = p.GameObject;
                p.Active(false);
            });
        });
        return row!;
    }
}
