/*
 * Creates the login calendar and fills the fields of its DailyGiftPanelControl, which runs it
 * afterwards. build makes the control first, because the day buttons, the content's component and
 * the close handlers all refer back to it. The day method makes one button at a time, and build
 * collects them in calendar order. The two earnedWindow methods split the work: one creates a
 * reusable window and returns its parts, the other copies those parts into the calendar's control.
 * GiftPictures finds the sprites; the days' set is read once per build and shared by the buttons.
 */
using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Audio;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Content.Store;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Content.Progress;

/// <summary>
/// The login calendar: "DailyGiftPanel" (always active, holding the panel's component) with its window
/// "Content": the days left, a sideways strip of four chapters of seven days ("Day1".."Day28"), the earned
/// window "EarnedGiftPanel" and the reward info dialog.
/// </summary>
public static class DailyGiftPanelBuilder
{
    /// <summary>
    /// Sets the width of a chapter, the number of chapters and the numbering of the days, so a
    /// change here goes through the whole strip.
    /// </summary>
    private const int DaysPerChapter = 7;
    private const float DayWidth = 136f;
    private const float DayHeight = 300f;
    private const float DayGap = 10f;

    private static readonly Color s_chapter = new(0.1f, 0.14f, 0.22f, 1f);
    private static readonly Color s_day = new(0.16f, 0.22f, 0.33f, 1f);
    private static readonly Color s_bp = new(0.16f, 0.3f, 0.5f, 1f);
    private static readonly Color s_pill = new(0f, 0f, 0f, 0.45f);

    /// <summary>Builds the calendar, its window hidden, over <paramref name="canvas"/>.</summary>
    public static DailyGiftPanelControl build(UiNode canvas, MainMenuManager? home)
    {
        // Set inside the callback and returned as non-null at the end, so canvas.Panel has to run
        // the callback before it returns.
        DailyGiftPanelControl? panel = null;
        canvas.Panel("DailyGiftPanel", root =>
        {
            // No picture: with the window hidden the panel takes no touches.
            root.Fill().NoRaycast();
            var c = root.GameObject.AddComponent<DailyGiftPanelControl>();
            panel = c;
            c.menuManager = home;
            // The link goes both ways: the control knows the menu, and the menu knows the panel.
            // Without a menu the calendar is still built, and menuManager stays null.
            if (home is not null) { home.DailyGiftPanel = root.GameObject; home.dailyGiftPanelControl = c; }
            // The control receives its picture lookups as delegates: one takes a resource path,
            // the other a content address.
            c.pictureOf = GiftPictures.of;
            c.contentPictureOf = GiftPictures.content;
            // Looked up once here; the same array goes to each day button, so a change to an
            // element would show on all of them.
            var sprites = GiftPictures.daySprites();
            root.Panel("Content", content =>
            {
                content.Fill().Color(GiftColors.Dim);
                c.content = content.GameObject;
                // This component sits on the window that is shown and hidden, while the main
                // control sits on the root, so it needs its own reference back.
                content.GameObject.AddComponent<DailyGiftPanelContentControl>().dailyGiftPanelControl = c;
                content.Panel("Window", w =>
                {
                    w.Anchor(AnchorPreset.Center).Size(1200f, 560f).Rounded().Color(GiftColors.Window);
                    w.Text("Title", "DAILY GIFTS", 34f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(32f, -18f).Size(420f, 48f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Localized().NoRaycast());
                    w.Text("DaysLeft", "", 20f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(34f, -64f).Size(520f, 28f).Align(TextAnchor.MiddleLeft).TextColor(GiftColors.Muted).NoWrap().NoRaycast(); c.durationText = t.Get<Text>(); });
                    w.KeyButton("Close", "CLOSE", c.OnCloseButtonClick, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-24f, -22f).Size(180f, 56f));
                    w.ScrollList("Days", vertical: false, spacing: 16f, strip =>
                    {
                        c.scrollContent = strip.Rect;
                        var parts = new List<Text>();
                        var buttons = new List<DailyGiftButtonControl>();
                        // Whole-number division: 28 days give four chapters. If CalendarDays were
                        // not a multiple of seven, the days left over would get no button.
                        for (var chapter = 0; chapter < DailyGiftRewards.CalendarDays / DaysPerChapter; chapter++)
                        {
                            // Number of days before this chapter. The third chapter has chapter 2
                            // and first 14, so its buttons are days 15 to 21.
                            var first = chapter * DaysPerChapter;
                            strip.Panel("Chapter" + (chapter + 1).ToString(CultureInfo.InvariantCulture), ch =>
                            {
                                // Seven days, the six gaps between them and a margin of 14 on both
                                // sides: 952 + 60 + 28 = 1040.
                                var width = DaysPerChapter * DayWidth + (DaysPerChapter - 1) * DayGap + 2f * 14f;
                                // The 64 units over the day's height hold the chapter title and
                                // the margins: a day starts 48 from the top and ends at 348 of
                                // 364, which leaves 16 below.
                                ch.Size(width, DayHeight + 64f).Prefer(width, DayHeight + 64f).Rounded().Color(s_chapter);
                                ch.Text("Title", "", 20f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(18f, -10f).Size(300f, 30f).Align(TextAnchor.MiddleLeft).Bold().TextColor(GiftColors.Gold).NoWrap().NoRaycast(); parts.Add(t.Get<Text>()); });
                                for (var i = 0; i < DaysPerChapter; i++)
                                    buttons.Add(day(ch, first + i + 1, 14f + i * (DayWidth + DayGap), sprites, c));
                            });
                        }
                        // Both arrays are stored after the loops, in calendar order, so day n is
                        // at index n - 1 of dailyGiftButtons.
                        c.partTexts = parts.ToArray();
                        c.dailyGiftButtons = buttons.ToArray();
                    }, s =>
                    {
                        // This second callback sets up the list's outer node, which holds the
                        // ScrollRect. Its height is the chapter's 364 plus 32, so 396.
                        s.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 24f).Height(DayHeight + 64f + 32f);
                        // Takes 48 off the stretched width, leaving 1152 of the window's 1200. It
                        // keeps the y just set by Height, so it has to come after that call.
                        s.Rect.SizeDelta = new System.Numerics.Vector2(-48f, s.Rect.SizeDelta.Y);
                        c.scrollRect = s.Get<ScrollRect>();
                    });
                });
                // The earned window and the info dialog are children of the content, beside the
                // calendar window, so they cannot be seen while the content is hidden.
                earnedWindow(content, c);
                c.specDialogPanel = RewardInfoDialogBuilder.build(content);
                content.Active(false);
            });
        });
        return panel!;
    }

    /// <summary>
    /// Builds the button for day n, counted from 1, at offset x in its chapter. Only the fixed
    /// parts are set here; title, picture, amount and state are left to the button's component.
    /// </summary>
    private static DailyGiftButtonControl day(UiNode chapter, int n, float x, Sprite?[] sprites, DailyGiftPanelControl panel)
    {
        // The click handler is passed in before the component exists, so it captures this
        // variable, which the callback fills. A click reads it only when it happens.
        DailyGiftButtonControl? day = null;
        chapter.Button("Day" + n.ToString(CultureInfo.InvariantCulture), "", () => day?.OnButtonClick(), b =>
        {
            b.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(x, -48f).Size(DayWidth, DayHeight).Rounded().Color(s_day);
            var d = b.GameObject.AddComponent<DailyGiftButtonControl>();
            day = d;
            d.day = n;
            d.sprites = sprites;
            d.dailyGiftPanelControl = panel;
            b.Text("Title", "", 18f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -8f).Height(28f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); d.titleText = t.Get<Text>(); });
            // The backing spans 48 to 148 from the top, so its centre is at 98. The item, claimed
            // item and check images use that same centre and therefore lie over it.
            b.Image("BpBg", s_bp, i => { i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -48f).Size(100f, 100f).Rounded().NoRaycast(); d.bpBgImg = i.GameObject; });
            b.Image("Item", (Sprite?)null, i => { i.Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0f, -98f).Size(80f, 80f).NoRaycast(); i.Get<Image>().PreserveAspect = true; d.itemImage = i.Get<Image>(); });
            b.Text("Name", "", 14f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -156f).Height(40f).Align(TextAnchor.MiddleCenter).TextColor(GiftColors.Muted).NoRaycast(); d.nameText = t.Get<Text>(); });
            b.Image("AmountBg", s_pill, i =>
            {
                i.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 58f).Size(116f, 38f).Rounded().NoRaycast();
                d.amountBg = i.GameObject;
                i.Text("Amount", "", 22f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(GiftColors.Gold).NoWrap().NoRaycast(); d.amountText = t.Get<Text>(); });
            });
            // A dark veil over the whole day for a claimed gift. The claimed picture and the check
            // are added after it, as its siblings, so the control switches each of the three on
            // its own.
            b.Image("Claimed", new Color(0f, 0f, 0f, 0.55f), i => { i.Fill().Rounded().NoRaycast(); d.claimedObj = i.GameObject; i.Active(false); });
            // Has the same place and size as the item picture, so the gift does not seem to move
            // when the day becomes claimed.
            b.Image("ClaimedItem", (Sprite?)null, i => { i.Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0f, -98f).Size(80f, 80f).NoRaycast(); i.Get<Image>().PreserveAspect = true; d.claimedItemImage = i.Get<Image>(); i.Active(false); });
            b.Image("Check", UiSprites.Check, i => { i.Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0f, -98f).Size(64f, 64f).Color(GiftColors.Claim).NoRaycast(); d.checkImage = i.GameObject; i.Active(false); });
            // Shares its place with the amount: the pill spans 58 to 96 from the bottom and this
            // text 62 to 92.
            b.Text("RemainTime", "", 16f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 62f).Height(30f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); d.remainTime = t.Get<Text>(); });
            // Looks like a button but is only an image that takes no touches; a press on it
            // belongs to the day's button, whose handler is OnButtonClick.
            b.Image("Claim", GiftColors.Claim, i =>
            {
                i.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 8f).Height(40f).Rounded().NoRaycast();
                // Leaves 8 units free on both sides, so the bar is 120 wide in a day of 136.
                i.Rect.SizeDelta = new System.Numerics.Vector2(-16f, 40f);
                d.claimObj = i.GameObject;
                i.Text("Label", "CLAIM", 18f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized().NoRaycast());
                i.Active(false);
            });
        });
        return day!;
    }

    /// <summary>
    /// Makes the calendar's own earned window and copies its four parts into the control's fields.
    /// Its OK button calls closeEarnedAnimPanel.
    /// </summary>
    private static void earnedWindow(UiNode content, DailyGiftPanelControl c)
    {
        var w = earnedWindow(content, "EarnedGiftPanel", c.closeEarnedAnimPanel);
        (c.earnedAnimPanel, c.giftImage, c.giftName, c.amount) = (w.panel, w.gift, w.name, w.amount);
    }

    /// <summary>The window of a gift just earned, hidden: its picture, its name and its amount, with OK.</summary>
    internal sealed record EarnedWindow(GameObject panel, Image gift, Text name, Text amount);

    /// <summary>
    /// Works without a DailyGiftPanelControl, so another panel can use it too. The OK button does
    /// nothing but call close, so the caller's action has to hide the window. The caller also fills
    /// in the picture, name and amount, which start empty.
    /// </summary>
    internal static EarnedWindow earnedWindow(UiNode parent, string name, Action close)
    {
        Image? gift = null;
        Text? giftName = null, amount = null;
        GameObject? panel = null;
        parent.Panel(name, e =>
        {
            e.Fill().Color(GiftColors.Dim);
            panel = e.GameObject;
            var audio = e.GameObject.AddComponent<AudioSource>();
            // The sound is generated in code, so it needs no audio file. The clip is in place
            // before EarnedGiftPanelControl receives the source.
            audio.Clip = AudioClip.Tone("giftEarned", 880f, 0.3f, 0.35f);
            e.GameObject.AddComponent<EarnedGiftPanelControl>().audioSrc = audio;
            e.Panel("Box", b =>
            {
                b.Anchor(AnchorPreset.Center).Size(520f, 440f).Rounded().Color(GiftColors.Window);
                b.Text("Title", "YOU EARNED", 26f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -22f).Height(36f).Align(TextAnchor.MiddleCenter).TextColor(GiftColors.Muted).Bold().NoWrap().Localized().NoRaycast());
                b.Image("Gift", (Sprite?)null, i => { i.Anchor(AnchorPreset.Center).Pos(0f, 50f).Size(150f, 150f).NoRaycast(); i.Get<Image>().PreserveAspect = true; gift = i.Get<Image>(); });
                b.Text("Name", "", 26f, t => { t.Anchor(AnchorPreset.Center).Pos(0f, -50f).Size(480f, 36f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); giftName = t.Get<Text>(); });
                b.Text("Amount", "", 30f, t => { t.Anchor(AnchorPreset.Center).Pos(0f, -92f).Size(480f, 40f).Align(TextAnchor.MiddleCenter).Bold().TextColor(GiftColors.Gold).NoWrap().NoRaycast(); amount = t.Get<Text>(); });
                b.KeyButton("Close", "OK", close, x => x.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 24f).Size(220f, 60f));
            });
            e.Active(false);
        });
        return new EarnedWindow(panel!, gift!, giftName!, amount!);
    }

    /// <summary>The picture of a kind of gift by its resource path, and the robots' and guns' pictures.</summary>
    internal static class GiftPictures
    {
        /// <summary>
        /// Paths under these three folders go to LootPictures and the others to StorePictures. The
        /// comparison is case-sensitive: "PowerUps/a" is a loot picture, while "powerups/a" would
        /// be looked up in the store.
        /// </summary>
        public static Sprite? of(string path) =>
            path.StartsWith("chests/", StringComparison.Ordinal) || path.StartsWith("PowerUps/", StringComparison.Ordinal) || path.StartsWith("Equipments/", StringComparison.Ordinal)
                ? LootPictures.of(path)
                : StorePictures.of(path);

        public static Sprite? content(string address) => StorePictures.contentSprite(address);

        /// <summary>The days' pictures in the order of <see cref="DailyGiftButtonControl.sprites"/>.</summary>
        public static Sprite?[] daySprites()
        {
            // Takes the first robot that has blueprints to stand for the blueprint gift. This is
            // null when the metadata is not loaded or no robot qualifies.
            var robot = MetaDataManager.instance?.robots.FirstOrDefault(r => r.hasBluePrints);
            // The position is the meaning: the buttons receive these 13 pictures by index, 0 to
            // 12, so inserting or moving one shifts those after it. Index 1 falls back to the
            // general blueprint picture when there is no robot or its sprite is not found. The
            // chests at 10, 11 and 12 are chest3, chest4 and chest1, not in numeric order.
            return
            [
                LootPictures.of("gun"),
                robot is not null ? StorePictures.contentSprite(robot.PictureAddress) ?? StorePictures.Blueprint : StorePictures.Blueprint,
                StorePictures.of("Gifts/gunUpgrade"),
                StorePictures.of("Gifts/robotUpgrade"),
                StorePictures.of("silvers/buyCredit2"),
                StorePictures.of("golds/gold_002"),
                StorePictures.of("Gifts/robotGunSell"),
                LootPictures.of("PowerUps/" + PowerUpCard.getName(PowerUpCardType.ARMOR)),
                LootPictures.of("Equipments/" + EquipCard.getName(EquipCardType.HOT)),
                StorePictures.of("premiumLogo"),
                LootPictures.of("chests/chest3"),
                LootPictures.of("chests/chest4"),
                LootPictures.of("chests/chest1"),
            ];
        }
    }
}
