/*
 * Builds, in code, the home's chest widget and the full-screen chest view, and hands each piece of
 * UI to the control component that drives it later. Control starts in build, which adds
 * ChestOpenPanelControl to a root panel, then has choice, reveal and the two dialog builders fill
 * that control's fields and bind buttons to its methods. buildWidget comes after build, since it
 * takes the finished screen and points the widget at its object. Nested builder callbacks pass
 * results out through captured locals, so the code relies on those callbacks running before the
 * enclosing builder call returns. The screen, its dialogs and its reveal are left inactive, and
 * the controls show them when needed.
 */
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Store;
using Zorbex.Game.Cards;
using Zorbex.Game.Content.GunScreen;
using Zorbex.Game.Content.Hangar;
using Zorbex.Game.Content.Progress;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Home;

namespace Zorbex.Game.Content.Chests;

/// <summary>
/// The home's chest widget and the chest screen over the home: the choice of chest (held chests and
/// the day's win track) and the reveal of an opened chest, card by card.
/// </summary>
public static class ChestScreenBuilder
{
    /// <summary>
    /// Fully opaque, because it has to hide the home behind both the choice of chest and the four
    /// bands around the reveal's window. A lower alpha would let the home show through in both
    /// places.
    /// </summary>
    private static readonly Color s_backdrop = new(0.03f, 0.05f, 0.09f, 1f);
    private static readonly Color s_bar = new(0.07f, 0.1f, 0.16f, 1f);
    private static readonly Color s_card = new(0.1f, 0.14f, 0.21f, 0.96f);
    private static readonly Color s_accent = new(1f, 0.62f, 0.12f, 1f);
    private static readonly Color s_gold = new(1f, 0.82f, 0.25f);
    private static readonly Color s_track = new(0f, 0f, 0f, 0.55f);
    private static readonly Color s_fill = new(0.3f, 0.85f, 1f, 1f);
    /// <summary>
    /// Translucent, for the bar that lies under the s_fill bar on a reveal card. It shows where it
    /// reaches further than the fill on top of it.
    /// </summary>
    private static readonly Color s_new = new(0.35f, 1f, 0.45f, 0.55f);
    private static readonly Color s_done = new(0.3f, 1f, 0.4f, 1f);
    private static readonly Color s_widget = new(0.16f, 0.22f, 0.32f, 0.95f);

    /// <summary>
    /// The order is the order from left to right: the index goes to rowX for the position. Four
    /// entries take places 0 to 3 and paidChest takes place 4, so a fifth entry here would land on
    /// top of the paid chest unless that one is moved and rowX is centred anew. The title is also
    /// the text handed to Localized, so changing it changes what is looked up.
    /// </summary>
    private static readonly (ChestType type, string title)[] s_rows =
    [
        (ChestType.WIN_BRONZE, "Win Battle Bronze Chest"),
        (ChestType.WIN_SILVER, "Win Battle Silver Chest"),
        (ChestType.WIN_GOLD, "Win Battle Gold Chest"),
        (ChestType.TASKS_SERIES, "Task Series Chest 1"),
    ];

    /// <summary>
    /// Runs in step with s_trackKinds: index k gives the picture and the kind of the same stop on
    /// the track. The last two stops are both WIN_GOLD and so share chest3. Both arrays need four
    /// entries, because track reads indices 0 to 3.
    /// </summary>
    private static readonly string[] s_trackSprites = ["chests/chest1", "chests/chest2", "chests/chest3", "chests/chest3"];

    /// <summary>Points the chest screens at the game's pictures.</summary>
    public static void registerPictures()
    {
        // These are static delegates on the control classes, so one registration serves the widget
        // and the screen alike. Calling this again just assigns the same sources once more, and
        // build does so each time it runs.
        ChestPanelControl.sprite = LootPictures.of;
        ChestOpenPanelControl.sprite = LootPictures.of;
        // A gun without a picture of its own falls back to the general "gun" loot picture. Robots
        // on the next line have no such fallback here.
        ChestOpenPanelControl.gunSprite = g => GunPicture.of(g) ?? LootPictures.of("gun");
        ChestOpenPanelControl.robotSprite = r => RobotPicture.of(r, 0);
    }

    /// <summary>The chest screen over the whole home, hidden until the widget opens it.</summary>
    public static ChestOpenPanelControl build(UiNode canvas, MainMenuManager? home)
    {
        registerPictures();
        // Assigned inside the Panel callback and returned after it, which is why the return needs
        // the null-forgiving mark.
        ChestOpenPanelControl? screen = null;
        canvas.Panel("ChestScreen", root =>
        {
            // Clear but catching touches: the reveal's backdrop leaves a window onto the chest's stage.
            root.Fill().Color(Color.Clear);
            // The control is added before anything else on the root, because the later builders
            // store their objects in its fields and bind its methods to buttons. Moving it below
            // them would hand them a null screen.
            screen = root.GameObject.AddComponent<ChestOpenPanelControl>();
            var source = root.GameObject.AddComponent<AudioSource>();
            // Keeps the source silent when the screen is activated; the sounds are started by the
            // events of the Open clip.
            source.PlayOnAwake = false;
            screen.audioSource = source;
            screen.chestVibrateSound = ChestSounds.vibrate();
            screen.chestWhooshSound = ChestSounds.whoosh();
            screen.chestOpenSound = ChestSounds.open();
            // The chest itself is a model on a separate stage with its own animator, not part of
            // this UI. The screen gets the stage's root, animator, chest halves and light so it
            // can drive them together with the cards.
            var stage = ChestModels.build();
            screen.modelStage = stage.root;
            screen.modelAnim = stage.animator;
            screen.chestUp = stage.up;
            screen.chestBottom = stage.bottom;
            screen.listLight = stage.light;
            // Looked up once, while building. If the hangar's key light can't be found at that
            // moment, the field stays null for the life of the screen, so the hangar has to be set
            // up before build is called.
            screen.hangarLight = GameObject.Find(HangarBay.KeyLightName)?.GetComponent<Light>();
            // The hangar's screen would show through the window; the header and the battle button stay under the backdrop.
            screen.canvasObj = home?.hangar;
            // While choice runs, screen.selectChestPanelControl is still null, as it is set from
            // the result on the next line. Code inside choice must therefore read that field when
            // a click comes, not while building.
            var select = choice(root, screen, home);
            screen.selectChestPanelControl = select;
            reveal(root, screen);
            // The dialogs are built after the choice and the reveal, so as later siblings they
            // draw over both. The reward info dialog comes later still and lies on top of them.
            watchDialog(root, screen);
            openDialog(root, screen);
            // The Animator sits on the root for two reasons: the clip's curve path starts from
            // this object, and its events name methods of ChestOpenPanelControl, which is on the
            // same object.
            var anim = root.GameObject.AddComponent<Animator>();
            anim.Controller = animations();
            screen.anim = anim;
            select.chestCurrencySpecDialogPanelControl = RewardInfoDialogBuilder.build(root);
            // Deactivated last, once the fields above are filled, so the first activation finds a
            // fully wired screen.
            root.Active(false);
        });
        return screen!;
    }

    // ---- The choice -----------------------------------------------------------------------------

    private static SelectChestPanelControl choice(UiNode root, ChestOpenPanelControl screen, MainMenuManager? home)
    {
        SelectChestPanelControl? panel = null;
        root.Panel("Select", s =>
        {
            s.Fill().NoRaycast();
            panel = s.GameObject.AddComponent<SelectChestPanelControl>();
            // A non-null local for the nested callbacks to capture. Unlike the nullable panel, it
            // needs no null-forgiving mark at each use.
            var p = panel;
            p.chestOpenPanelControl = screen;
            s.Panel("Content", c =>
            {
                c.Fill().Color(s_backdrop);
                p.content = c.GameObject;
                c.Panel("Header", h =>
                {
                    h.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(84f).Color(s_bar);
                    h.KeyButton("Back", "BACK", screen.cancelButtonClick, b => b.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(20f, 0f).Size(150f, 56f));
                    h.Text("Title", "CHESTS", 30f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(196f, 0f).Size(260f, 50f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Localized());
                    h.Panel("Tabs", tabs =>
                    {
                        tabs.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-20f, 0f).Size(520f, 56f).Row(10f, 0f, TextAnchor.MiddleRight, controlWidth: true);
                        var group = tabs.GameObject.AddComponent<ToggleGroup>();
                        // The badge is handed over through the callback because it is created
                        // inside tab. The panel keeps both its object, to show or hide it, and the
                        // text within it, to write the count.
                        p.mychestToggle = tab(tabs, group, "MyChests", "MY CHESTS", p.MyChestTabClick, badge =>
                        {
                            p.myChestTabUsedTextGO = badge.GameObject;
                            p.myChestTabUsedText = badge.GameObject.GetComponentInChildren<Text>();
                        });
                        p.winToggle = tab(tabs, group, "WinChests", "WIN CHESTS", p.WinChestTabClick, null);
                    });
                });
                c.Panel("MyChestContent", m =>
                {
                    m.Fill(40f, 40f, 40f, 110f).NoRaycast();
                    p.MyChestContent = m.GameObject;
                    // The list is filled in the order of s_rows, so the control at index i belongs
                    // to the chest type at index i.
                    for (var i = 0; i < s_rows.Length; i++) p.selectChestRowControls.Add(row(m, i, screen));
                    paidChest(m, p);
                });
                c.Panel("WinChestContent", w =>
                {
                    w.Fill(40f, 40f, 40f, 110f).NoRaycast();
                    p.WinChestContent = w.GameObject;
                    track(w, p);
                    w.Text("TimeText", "", 24f, t => { t.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(-180f, 40f).Size(420f, 40f).Align(TextAnchor.MiddleCenter).TextColor(s_gold).Bold().NoWrap(); p.winChestTimeText = t.Get<Text>(); });
                    w.KeyButton("Battle", "BATTLE", () =>
                    {
                        // The chest screen is closed first, then the home starts the battle, so
                        // the screen isn't left lying over what follows. With no home given, the
                        // button just closes the screen.
                        screen.cancelButtonClick();
                        home?.battleButtonClick();
                    }, b =>
                    {
                        b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(200f, 30f).Size(260f, 72f).Color(new Color(0.9f, 0.35f, 0.1f));
                        p.battleButton = b.GameObject;
                    });
                });
            });
        });
        return panel!;
    }

    /// <summary>
    /// Makes one tab as a Toggle in the shared group, so choosing one tab releases the other. The
    /// name identifies the object and the key is the localized label. A null takeBadge means the
    /// tab gets no badge, as with the win chests.
    /// </summary>
    private static Toggle tab(UiNode tabs, ToggleGroup group, string name, string key, Action select, Action<UiNode>? takeBadge)
    {
        Toggle? toggle = null;
        tabs.Panel(name, t =>
        {
            t.Rounded().Color(s_card).Prefer(-1f, 52f, 1f);
            toggle = t.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = t.Get<Image>();
            toggle.Group = group;
            // The accent strip along the lower edge is the toggle's Graphic, so the toggle itself
            // shows it while the tab is on and hides it otherwise. No other code has to mark the
            // chosen tab.
            t.Image("Selected", s_accent, s => { s.Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Size(0f, 5f).NoRaycast(); toggle.Graphic = s.Get<Image>(); });
            t.Text("Label", key, 18f, l => l.Fill(4f, 0f, 4f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized().NoRaycast());
            if (takeBadge is not null)
                t.Panel("Badge", b =>
                {
                    b.Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-8f, -6f).Size(30f, 30f).Sprite(UiSprites.Circle).Color(new Color(0.9f, 0.2f, 0.15f)).NoRaycast();
                    b.Text("Count", "", 16f, x => x.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast());
                    // Called after the count text is created, since the receiver searches the
                    // badge's children for a Text, and before the badge is hidden, so that the
                    // search meets an active object.
                    takeBadge(b);
                    b.Active(false);
                });
            // A switch of tabs raises the event on both toggles, true on the new one and false on
            // the old. Going from MY CHESTS to WIN CHESTS would otherwise run MyChestTabClick as
            // well, so the false event is dropped.
            toggle.OnValueChanged.AddListener(on => { if (on) select(); });
        });
        return toggle!;
    }

    private const float RowCard = 220f;
    private const float RowGap = 16f;

    /// <summary>
    /// Centres five cards on x = 0. The step is 220 + 16 = 236, so places 0 to 4 fall at -472,
    /// -236, 0, 236 and 472. The factor -2 is half of the four steps between five cards and has to
    /// change with their number.
    /// </summary>
    private static float rowX(int i) => -2f * (RowCard + RowGap) + i * (RowCard + RowGap);

    /// <summary>
    /// Builds the card of one held chest type and returns its control with the name, picture,
    /// amount and open button already assigned. The index must be valid in s_rows, and the type
    /// must have a picture path in ChestOpenPanelControl.spritePath, as the result is used without
    /// a null check. The picture keeps its raycast, unlike the texts, because it doubles as the
    /// info button.
    /// </summary>
    private static SelectChestRowControl row(UiNode parent, int i, ChestOpenPanelControl screen)
    {
        var (type, title) = s_rows[i];
        SelectChestRowControl? made = null;
        parent.Panel("Row" + type, r =>
        {
            r.Anchor(AnchorPreset.Center).Pos(rowX(i), 10f).Size(RowCard, 400f).Rounded().Color(s_card);
            made = r.GameObject.AddComponent<SelectChestRowControl>();
            var c = made;
            c.type = type;
            c.chestOpenPanelControl = screen;
            r.Text("Name", title, 22f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -14f).Height(34f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized().NoRaycast(); c.nameText = t.Get<Text>(); });
            r.Image("Chest", LootPictures.of(ChestOpenPanelControl.spritePath(type)!), im => { im.Anchor(AnchorPreset.Center).Pos(0f, 40f).Size(170f, 170f); c.chestImage = im.Get<Image>(); infoButton(im, screen, type); });
            r.Image("AmountBG", new Color(0f, 0f, 0f, 0.6f), a =>
            {
                a.Anchor(AnchorPreset.Center).Pos(0f, -80f).Size(90f, 40f).Rounded().NoRaycast();
                c.AmountTextBG = a.Get<Image>();
                a.Text("Amount", "0", 24f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); c.currentAmountText = t.Get<Text>(); });
            });
            r.KeyButton("Open", "OPEN", c.OpenChestButtonClick, b =>
            {
                b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 18f).Size(170f, 60f).Color(s_accent);
                c.OpenChestButton = b.Get<Button>();
                // The CanvasGroup covers the button together with its label, so the row's control
                // can fade both through one value.
                c.buttonCanvasGroup = b.GameObject.AddComponent<CanvasGroup>();
            });
        });
        return made!;
    }

    /// <summary>
    /// The fifth card, built apart from row because it has no SelectChestRowControl: its amount,
    /// buttons and clicks belong directly to the selection panel.
    /// </summary>
    private static void paidChest(UiNode parent, SelectChestPanelControl p)
    {
        parent.Panel("PaidChest", r =>
        {
            r.Anchor(AnchorPreset.Center).Pos(rowX(4), 10f).Size(RowCard, 400f).Rounded().Color(new Color(0.12f, 0.18f, 0.28f, 0.96f));
            r.Text("Name", "Paid Chest Level1", 22f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -14f).Height(34f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().TextColor(new Color(0.62f, 0.9f, 1f)).Localized().NoRaycast());
            r.Image("Chest", LootPictures.of("chests/chest4"), im => { im.Anchor(AnchorPreset.Center).Pos(0f, 40f).Size(170f, 170f); infoButton(im, p, ChestType.PAID_LEVEL1); });
            r.Image("AmountBG", new Color(0f, 0f, 0f, 0.6f), a =>
            {
                a.Anchor(AnchorPreset.Center).Pos(0f, -80f).Size(90f, 40f).Rounded().NoRaycast();
                p.staticChestAmountBGImage = a.Get<Image>();
                a.Text("Amount", "0", 24f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); p.staticChestAmountText = t.Get<Text>(); });
            });
            r.KeyButton("Open", "OPEN", p.staticChestOpenButtonClick, b => { b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 18f).Size(170f, 60f).Color(s_accent); p.staticChesOpenButton = b.GameObject; });
            // Buy takes exactly the place and size of Open and is the later sibling, so it covers
            // Open when both are active. The panel receives both objects so that it can switch
            // between them.
            r.KeyButton("Buy", "BUY", p.staticChestBuyButtonClick, b => { b.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 18f).Size(170f, 60f).Color(new Color(0.2f, 0.6f, 0.3f)); p.staticChesBuyButton = b.GameObject; });
        });
    }

    /// <summary>
    /// The distance between neighbouring chests on the win track. Four chests centred on zero stand
    /// at -450, -150, 150 and 450, and the three bars sit midway at -300, 0 and 300.
    /// </summary>
    private const float TrackStep = 300f;

    // The chests the day's track grants, in its order.
    private static readonly ChestType[] s_trackKinds = [ChestType.WIN_BRONZE, ChestType.WIN_SILVER, ChestType.WIN_GOLD, ChestType.WIN_GOLD];

    // A chest picture that opens the reward info dialog on its kind.
    private static void infoButton(UiNode picture, SelectChestPanelControl panel, ChestType type) =>
        picture.GameObject.AddComponent<Button>().OnClick.AddListener(() => panel.OnClickChest((int)type));

    /// <summary>
    /// Used by the rows, which are built before the screen knows its selection panel. The field is
    /// read at the click, when build has long since set it; were it null, the click would do
    /// nothing.
    /// </summary>
    private static void infoButton(UiNode picture, ChestOpenPanelControl screen, ChestType type) =>
        picture.GameObject.AddComponent<Button>().OnClick.AddListener(() => screen.selectChestPanelControl?.OnClickChest((int)type));

    /// <summary>
    /// Lays out the day's win track: three progress bars with a count above each, and four chests
    /// with target texts and claimed marks. The parts are stored by index, so the panel's
    /// collections must already have three slots for bars and their texts, and four for the chest
    /// groups, targets and marks.
    /// </summary>
    private static void track(UiNode parent, SelectChestPanelControl p)
    {
        parent.Panel("Track", t =>
        {
            t.Anchor(AnchorPreset.Center).Pos(0f, 60f).Size(1160f, 330f).NoRaycast();
            // The full length of a bar: 300 less the chest's width of 150 leaves 150. The first
            // chest ends at -450 + 75 = -375 and the second begins at -225, which is exactly the
            // span of the bar centred on -300. It is set before the loop because the bars take
            // their size from it, and the panel can scale its fills by the same number.
            p.rowWidth = TrackStep - 150f;
            for (var i = 0; i < 3; i++)
            {
                // A copy for each pass, since a for loop's variable is shared by all its passes. A
                // callback that captured i and ran late would see the final value instead of its
                // own index.
                var k = i;
                var x = -1.5f * TrackStep + (i + 0.5f) * TrackStep;
                t.Image("BarTrack" + i, s_track, b =>
                {
                    b.Anchor(AnchorPreset.Center).Pos(x, 20f).Size(p.rowWidth, 18f).Rounded().NoRaycast();
                    // The fill is anchored and pivoted at the left with a width of 0, so widening
                    // it makes it grow rightward from the preceding chest. Progress here is the
                    // width of the rectangle, not a fill amount as on the reveal cards.
                    b.Image("Fill", s_fill, f => { f.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(0f, 0f).Size(0f, 18f).Rounded().NoRaycast(); p.progressBars[k] = f.Get<RectTransform>(); });
                    b.Text("Count", "", 18f, c => { c.Anchor(AnchorPreset.Center).Pos(0f, 26f).Size(80f, 26f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_fill).NoWrap().NoRaycast(); p.progressBarsTexts[k] = c.Get<Text>(); });
                });
            }
            for (var i = 0; i < 4; i++)
            {
                var k = i;
                var x = -1.5f * TrackStep + i * TrackStep;
                t.Panel("TrackChest" + i, c =>
                {
                    c.Anchor(AnchorPreset.Center).Pos(x, 20f).Size(150f, 250f).NoRaycast();
                    p.chestCanvasGroups[k] = c.GameObject.AddComponent<CanvasGroup>();
                    c.Image("Chest", LootPictures.of(s_trackSprites[k]), im => { im.Anchor(AnchorPreset.Center).Pos(0f, 10f).Size(140f, 140f); infoButton(im, p, s_trackKinds[k]); });
                    c.Text("Target", "", 22f, x2 => { x2.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 0f).Size(150f, 34f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); p.chestThreasholdTexts[k] = x2.Get<Text>(); });
                });
                // The mark is a child of the track, not of the chest's panel, so fading the chest
                // through its CanvasGroup leaves the mark at full strength. It therefore needs the
                // chest's x for itself, shifted 40 to the right.
                t.Image("Claimed" + i, LootPictures.Check, im => { im.Anchor(AnchorPreset.Center).Pos(x + 40f, 70f).Size(64f, 64f).NoRaycast(); p.claimedImages[k] = im.GameObject; im.Active(false); });
            }
        });
    }

    // ---- The reveal -----------------------------------------------------------------------------

    private const float CardWidth = 176f;
    /// <summary>
    /// With six cards and five gaps, the row in reveal is 6 * 176 + 5 * 14 = 1126 wide. Three cards
    /// showing take 3 * 176 + 2 * 14 = 556 of it.
    /// </summary>
    private const float CardGap = 14f;

    /// <summary>
    /// Builds the view shown while a chest is opened: the bands around the window, the step's
    /// title, six reusable cards, a hint and the claim button. The names "Reveal" and "Cards" are
    /// part of CardsPath, so renaming either panel without that constant would cut the opening
    /// animation off from the cards.
    /// </summary>
    private static void reveal(UiNode root, ChestOpenPanelControl screen)
    {
        root.Panel("Reveal", r =>
        {
            r.Fill().NoRaycast();
            screen.revealObj = r.GameObject;
            backdrop(r);
            r.Text("StepTitle", "", 34f, t => { t.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -WindowBottom).Size(600f, 46f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_accent).NoWrap().NoRaycast(); screen.cardTypeTitleText = t.Get<Text>(); });
            r.Panel("Cards", c =>
            {
                // The cards of a step stand centred, however many there are.
                c.Anchor(AnchorPreset.Center).Pos(0f, -118f).Size(6f * CardWidth + 5f * CardGap, 270f).Row(CardGap, 0f, TextAnchor.MiddleCenter).NoRaycast();
                var cards = new List<BluePrintCardControl>();
                // Six is the most cards a step can show at once. The row's width is computed from
                // the same number, so the two have to change together.
                for (var i = 0; i < 6; i++) cards.Add(card(c, i));
                screen.bpCards = [.. cards];
            });
            r.Panel("Hint", h =>
            {
                h.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(40f, 16f).Size(760f, 66f).Rounded().Color(new Color(0f, 0f, 0f, 0.6f)).NoRaycast();
                h.Text("Text", "", 20f, t => { t.Fill(16f, 6f, 16f, 6f).Align(TextAnchor.MiddleLeft).NoRaycast(); screen.cardTypeTutorialText = t.Get<Text>(); });
                h.Active(false);
            });
            r.KeyButton("Claim", "CLAIM", screen.ClaimButtonClick, b => b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-40f, 16f).Size(260f, 66f).Color(s_accent));
            r.Active(false);
        });
    }

    // The window onto the chest's stage, below the home's header: the stage's camera puts the chest in its middle.
    private const float WindowTop = 84f, WindowBottom = 292f, WindowWidth = 560f;

    /// <summary>
    /// Draws the backdrop as four bands that leave a hole, since one full image would cover the
    /// chest's stage. The hole is 560 wide and runs from 84 to 292 below the top edge, centred
    /// across the screen.
    /// </summary>
    private static void backdrop(UiNode r)
    {
        const float h = WindowBottom - WindowTop;
        r.Image("BackdropTop", s_backdrop, i => i.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(WindowTop).NoRaycast());
        // Each side band spans half the parent, and the negative width takes half the window off
        // it. On a parent 1920 wide that is 960 - 280 = 680 on either side, leaving 560 in the
        // middle whatever the screen's width.
        r.Image("BackdropLeft", s_backdrop, i => i.Anchors(0f, 1f, 0.5f, 1f).Pivot(0f, 1f).Pos(0f, -WindowTop).Size(-WindowWidth / 2f, h).NoRaycast());
        r.Image("BackdropRight", s_backdrop, i => i.Anchors(0.5f, 1f, 1f, 1f).Pivot(1f, 1f).Pos(0f, -WindowTop).Size(-WindowWidth / 2f, h).NoRaycast());
        r.Image("BackdropBottom", s_backdrop, i => i.Fill(0f, 0f, 0f, WindowBottom).NoRaycast());
    }

    /// <summary>
    /// Builds one reveal card able to show any kind of reward: a robot, a gun, another item or
    /// gold. The parts overlap in the same frame and the card's control picks among them through
    /// the fields set here. The card starts hidden, so a step shows just the cards that are
    /// activated for it.
    /// </summary>
    private static BluePrintCardControl card(UiNode parent, int i)
    {
        BluePrintCardControl? made = null;
        parent.Panel("Card" + i, r =>
        {
            r.Size(CardWidth, 270f).Prefer(CardWidth, 270f).Rounded().Color(s_card).NoRaycast();
            made = r.GameObject.AddComponent<BluePrintCardControl>();
            var c = made;
            r.Panel("Title", t =>
            {
                t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(40f).NoRaycast();
                c.titleObj = t.GameObject;
                t.Text("Name", "", 17f, n => { n.Fill(8f, 0f, 8f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Clip().NoRaycast(); c.nameText = n.Get<Text>(); });
            });
            // The three picture groups share one place and start hidden. Each has its own object
            // to switch and its own image to fill, so the control can show one without touching
            // the others.
            picture(r, "RobotPicture", o => c.robotImageObj = o, im => c.robotImg = im);
            picture(r, "GunPicture", o => c.gunImageObj = o, im => c.gunImg = im);
            picture(r, "OthersPicture", o => c.othersImageObj = o, im => c.othersImg = im);
            r.Text("Level", "", 16f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(10f, -42f).Size(120f, 22f).Align(TextAnchor.MiddleLeft).TextColor(s_gold).Bold().NoWrap().NoRaycast(); c.levelText = t.Get<Text>(); });
            r.Panel("Progress", pr =>
            {
                pr.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Height(92f).NoRaycast();
                c.progressPanel = pr.GameObject;
                pr.Text("Quantity", "", 26f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(32f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_done).NoWrap().NoRaycast(); c.quantityText = t.Get<Text>(); });
                pr.Image("Track", s_track, tr =>
                {
                    tr.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 30f).Size(CardWidth - 24f, 24f).Rounded().NoRaycast();
                    // Drawn before the s_fill bar and so beneath it. With this one at 0.6 and the
                    // fill at 0.4, the stretch between 0.4 and 0.6 shows green.
                    tr.Image("Target", s_new, f => { f.Fill().NoRaycast(); c.preProcImg = filled(f); });
                    tr.Image("Fill", s_fill, f => { f.Fill().NoRaycast(); c.procImg = filled(f); });
                    tr.Text("Count", "", 16f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); c.procText = t.Get<Text>(); });
                });
                // This label and the next share one line at the foot of the card, so they would
                // print over each other if both were active. The control gets the two objects to
                // choose between them.
                pr.Text("ReadyToUse", "READY TO USE", 15f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 4f).Height(22f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_done).NoWrap().Localized().NoRaycast(); c.readyToUse = t.GameObject; });
                pr.Text("ReadyToUpgrade", "READY TO UPGRADE", 15f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 4f).Height(22f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_gold).NoWrap().Localized().NoRaycast(); c.readyToUpgrade = t.GameObject; });
            });
            r.Panel("Gold", g =>
            {
                g.Fill().NoRaycast();
                c.goldContentObj = g.GameObject;
                g.Image("Coin", LootPictures.of("golds/gold_002"), im => im.Anchor(AnchorPreset.Center).Pos(0f, 30f).Size(120f, 120f).NoRaycast());
                g.Text("Amount", "", 34f, t => { t.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 30f).Size(CardWidth, 44f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_gold).NoWrap().NoRaycast(); c.goldText = t.Get<Text>(); });
            });
            r.Active(false);
        });
        return made!;
    }

    /// <summary>
    /// Makes a hidden picture group and passes the group and its image out through the two
    /// callbacks, which lets one helper fill three different pairs of fields. The image starts
    /// without a sprite and keeps its aspect, so pictures of any shape fit the box of 156 by 126
    /// without being stretched.
    /// </summary>
    private static void picture(UiNode r, string name, Action<GameObject> takeGroup, Action<Image> takeImage) =>
        r.Panel(name, g =>
        {
            g.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -44f).Size(CardWidth - 20f, 126f).NoRaycast();
            takeGroup(g.GameObject);
            g.Image("Picture", (Sprite?)null, im => { im.Fill().NoRaycast(); var image = im.Get<Image>(); image.PreserveAspect = true; takeImage(image); });
            g.Active(false);
        });

    /// <summary>
    /// Turns a node's image into a horizontal progress bar that starts empty. Progress is then set
    /// through FillAmount from 0 to 1 while the rectangle keeps its full size. The node must
    /// already carry an Image.
    /// </summary>
    private static Image filled(UiNode node)
    {
        var image = node.Get<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        return image;
    }

    /// <summary>
    /// The screen's side of the opening (the chest's own motion is on its stage): the cards spring up once the
    /// lid is off, and the sounds go with the shake, the lid's lift and its opening. Idle is the cards at rest.
    /// </summary>
    private static AnimatorController animations()
    {
        var c = new AnimatorController("Chest");
        var layer = c.AddLayer("Base");
        // Holds the scale at 1 with two equal keys instead of leaving it alone. The Open clip
        // starts the cards at 0, so returning to Idle has to restore their size even when the
        // opening was cut short.
        var idle = new AnimationClip(ChestOpenPanelControl.IdleState, 0.1f)
            .SetCurve(CardsPath, AnimatedProperty.ScaleX, curve((0f, 1f), (0.1f, 1f)))
            .SetCurve(CardsPath, AnimatedProperty.ScaleY, curve((0f, 1f), (0.1f, 1f)));
        layer.AddState(idle.Name, idle);
        // The state the Animator starts in. No transitions are added to the layer, so Open has to
        // be entered by its name, which is why both names come from constants of
        // ChestOpenPanelControl.
        layer.DefaultState = idle.Name;
        // The cards stay at scale 0 until 1.45 s, just after the opening sound at 1.42 s, then
        // overshoot to 1.08 at 1.7 s and settle at 1 by 1.85 s. Both axes need the same keys or
        // the cards would distort. The clip's length comes from the stage's OpenSeconds, which
        // must stay beyond 1.85 for the cards to settle before the finishing event. The times here
        // are fixed, so a change to the chest's own motion means adjusting them by hand.
        var open = new AnimationClip(ChestOpenPanelControl.OpenState, ChestModels.OpenSeconds)
            .SetCurve(CardsPath, AnimatedProperty.ScaleX, curve((0f, 0f), (1.4f, 0f), (1.45f, 0f), (1.7f, 1.08f), (1.85f, 1f)))
            .SetCurve(CardsPath, AnimatedProperty.ScaleY, curve((0f, 0f), (1.4f, 0f), (1.45f, 0f), (1.7f, 1.08f), (1.85f, 1f)))
            .AddEvent(0.62f, nameof(ChestOpenPanelControl.PlaychestVibrateSound))
            .AddEvent(1.2f, nameof(ChestOpenPanelControl.PlaychestWhooshSound))
            .AddEvent(1.42f, nameof(ChestOpenPanelControl.PlaychestOpenSound))
            .AddEvent(ChestModels.OpenSeconds, nameof(ChestOpenPanelControl.OnOpenChestAnimFinished));
        layer.AddState(open.Name, open);
        return c;
    }

    /// <summary>
    /// The path from the Animator's object, the screen's root, down to the card row. It has to
    /// match the panel names given in reveal.
    /// </summary>
    private const string CardsPath = "Reveal/Cards";

    /// <summary>
    /// Turns (time, value) pairs into a curve, so the clips above can list their keys in short
    /// form. The pairs are written in rising order of time.
    /// </summary>
    private static AnimationCurve curve(params (float t, float v)[] keys) => new(keys.Select(k => new Keyframe(k.t, k.v)).ToArray());

    /// <summary>
    /// Builds the dialog that offers to watch for a chest. Its dark backdrop fills the screen and
    /// still takes touches, so the controls beneath can't be pressed while it is open.
    /// </summary>
    private static void watchDialog(UiNode root, ChestOpenPanelControl screen)
    {
        root.Panel("WatchDialog", d =>
        {
            d.Fill().Color(new Color(0f, 0f, 0f, 0.6f));
            screen.weDialogObj = d.GameObject;
            d.Panel("Box", b =>
            {
                b.Anchor(AnchorPreset.Center).Size(560f, 420f).Rounded().Color(s_bar);
                // Both fields point to the same Text, so whatever is written through one replaces
                // what was written through the other.
                b.Text("Title", "", 26f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -20f).Height(40f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); screen.weTitleText = t.Get<Text>(); screen.dialogTitleText = t.Get<Text>(); });
                b.Image("Chest", LootPictures.of("chests/chest3"), im => { im.Anchor(AnchorPreset.Center).Pos(0f, 30f).Size(170f, 170f).NoRaycast(); screen.weChestPaintImg = im.Get<Image>(); });
                b.Text("Count", "", 30f, t => { t.Anchor(AnchorPreset.Center).Pos(0f, -80f).Size(200f, 40f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_gold).NoWrap().NoRaycast(); screen.weTitle2Text = t.Get<Text>(); });
                // Bound to the same handler as the BACK button of the choice and the first step of
                // BATTLE, so a change to cancelButtonClick affects all three.
                b.KeyButton("Cancel", "CANCEL", screen.cancelButtonClick, x => x.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(-130f, 24f).Size(220f, 60f));
                b.KeyButton("Watch", "WATCH", screen.WatchButtonClick, x => { x.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(130f, 24f).Size(220f, 60f).Color(s_accent); VideoScreenBuilder.watchButton(x); });
            });
            d.Active(false);
        });
    }

    /// <summary>The open dialog: its button opens the first held chest.</summary>
    private static void openDialog(UiNode root, ChestOpenPanelControl screen)
    {
        root.Panel("OpenDialog", d =>
        {
            d.Fill().Color(new Color(0f, 0f, 0f, 0.6f));
            screen.openDialogObj = d.GameObject;
            d.Panel("Box", b =>
            {
                b.Anchor(AnchorPreset.Center).Size(480f, 260f).Rounded().Color(s_bar);
                b.Text("Title", "CHESTS", 28f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -24f).Height(40f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized().NoRaycast());
                // Closes just this dialog and leaves the chest screen as it is, whereas CANCEL in
                // the watch dialog goes through the screen's cancelButtonClick.
                b.KeyButton("Close", "CANCEL", () => d.GameObject.SetActive(false), x => x.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(-115f, 28f).Size(200f, 60f));
                b.KeyButton("Open", "OPEN", screen.openButtonClick, x => x.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(115f, 28f).Size(200f, 60f).Color(s_accent));
            });
            d.Active(false);
        });
    }

    // ---- The home's widget ----------------------------------------------------------------------

    /// <summary>The widget in the hangar's left column: the next chest, the victories toward it, the window's time and the chests held.</summary>
    public static ChestPanelControl buildWidget(UiNode column, ChestOpenPanelControl screen)
    {
        ChestPanelControl? widget = null;
        // Created with no click handler, because the handler is a method of the control that is
        // added to this very button inside the callback. It is attached there once the control
        // exists.
        column.Button("ChestWidget", "", null, b =>
        {
            b.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(24f, -236f).Size(300f, 112f).Color(s_widget);
            widget = b.GameObject.AddComponent<ChestPanelControl>();
            var w = widget;
            // build left this object inactive, so the widget holds a direct reference with which
            // to show it.
            w.openChestPanel = screen.GameObject;
            b.Get<Button>().OnClick.AddListener(w.showChestOpenPanel);
            // The button was made with an empty text; if that produced a Label child, it is
            // switched off, as the widget lays out its own texts.
            if (b.GameObject.Transform.Find("Label") is { } label) label.GameObject.SetActive(false);
            // The picture takes 8 to 104 from the left edge, and the texts beside it start at 112.
            // Like the texts, it ignores touches, so a press anywhere on the widget reaches the
            // button.
            b.Image("Chest", LootPictures.of("chests/chest1"), im => { im.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(8f, 0f).Size(96f, 96f).NoRaycast(); w.chestPaintImg = im.Get<Image>(); });
            b.Text("Status", "", 19f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(112f, -10f).Size(180f, 28f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().NoRaycast(); w.statusText = t.Get<Text>(); });
            b.Text("Time", "", 18f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(112f, -42f).Size(180f, 26f).Align(TextAnchor.MiddleLeft).TextColor(s_gold).NoWrap().NoRaycast(); w.timeText = t.Get<Text>(); });
            b.Panel("Held", h =>
            {
                h.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(112f, 10f).Size(180f, 30f).NoRaycast();
                h.Text("Label", "CHESTS", 16f, t => t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Size(100f, 26f).Align(TextAnchor.MiddleLeft).TextColor(new Color(0.75f, 0.8f, 0.9f)).NoWrap().Localized().NoRaycast());
                h.Text("Count", "0", 20f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(104f, 0f).Size(60f, 26f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().NoRaycast(); w.countText = t.Get<Text>(); });
            });
            b.Panel("Badge", badge =>
            {
                badge.Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-6f, -6f).Size(26f, 26f).Sprite(UiSprites.Circle).Color(new Color(0.9f, 0.2f, 0.15f)).NoRaycast();
                // The badge is handed over before it is hidden and stays off until the control
                // shows it.
                w.tipObj = badge.GameObject;
                badge.Active(false);
            });
        });
        return widget!;
    }
}
