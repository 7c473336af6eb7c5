/*
 * Builds the battle screen's overlay canvas and the templates for what appears on it during play.
 * build registers the templates, lays out the containers and the kill banner, then gives the arrow
 * container and template to the control panel and the rest to the spawner through wire.
 * Registration has to come first, because build loads the arrow template by its address. The
 * template methods create their nodes by name and then use find to fill the control's fields, so a
 * node's name and its lookup must change together.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Match;

namespace Zorbex.Game.Content;

/// <summary>
/// The battle screen's name tags, damage arrows, kill banner and kill feed: their templates, and their
/// places on the controls canvas, handed to the control panel and the spawner.
/// </summary>
public static class BattleTagsBuilder
{
    /// <summary>
    /// registerTemplates stores the arrow under this address and build loads it from there. The
    /// addresses of the tag and the feed row belong to SpawnManager instead.
    /// </summary>
    public const string DamageArrowAddress = "BattleUi/DamageArrow";

    private static readonly Color s_dark = new(0f, 0f, 0f, 0.55f);
    private static readonly Color s_killRed = new(0.9f, 0.2f, 0.1f, 1f);
    private static readonly Color s_gold = new(1f, 0.8f, 0.2f, 1f);
    /// <summary>
    /// Each picture is drawn the first time its property is read and then kept, so the tags and
    /// arrows share one texture per shape.
    /// </summary>
    private static Sprite? s_arrow, s_marker;

    /// <summary>A wide triangle pointing down, the arrow's picture.</summary>
    public static Sprite ArrowSprite => s_arrow ??= makeTriangle("damage-arrow", 64, 40);

    /// <summary>A small triangle pointing down, the tag's mark over a robot.</summary>
    public static Sprite MarkerSprite => s_marker ??= makeTriangle("tag-mark", 32, 24);

    /// <summary>
    /// Draws a white triangle that a caller can tint, with its soft edge held in the alpha. For 64
    /// x 40 the half width shrinks from 31.6 in the first row to 0.4 in the last.
    /// </summary>
    private static Sprite makeTriangle(string name, int w, int h)
    {
        var t = new Texture2D(w, h) { Name = name };
        for (var y = 0; y < h; y++)
        {
            // Rows from the top: wide at the top, a point at the bottom.
            var half = (1f - (y + 0.5f) / h) * w / 2f;
            for (var x = 0; x < w; x++)
            {
                // Distance from the pixel's centre to the middle of the picture. For a width of
                // 64, pixels 31 and 32 both give 0.5, so the two sides come out as mirror images.
                var dx = MathF.Abs(x + 0.5f - w / 2f);
                // A pixel whose centre lies right on the slanted edge gets an alpha of 0.5, and
                // half a pixel to either side it reaches 1 or 0. In the first row of the 64 x 40
                // arrow, pixel 0 gets 31.6 - 31.5 + 0.5 = 0.6.
                t.SetPixel(x, y, Color.White.WithAlpha(Mathx.Clamp01(half - dx + 0.5f)));
            }
        }
        // Comes after the last SetPixel, so that the finished picture is what the sprite uses.
        t.Apply();
        return new Sprite(t, new Rect(0f, 0f, w, h), new Vector2(0.5f, 0.5f)) { Name = name };
    }

    /// <summary>Registers the templates once: the name tag, the feed row and the arrow.</summary>
    public static void registerTemplates()
    {
        // build calls this each time, so an address that is already taken is skipped. What is
        // registered is the building method, not an object. Content is written with its full name
        // because inside this namespace the short name means the namespace Zorbex.Game.Content.
        if (!Zorbex.Engine.Content.Exists(SpawnManager.TagTemplateAddress)) Zorbex.Engine.Content.Register(SpawnManager.TagTemplateAddress, buildTag);
        if (!Zorbex.Engine.Content.Exists(SpawnManager.LogRowTemplateAddress)) Zorbex.Engine.Content.Register(SpawnManager.LogRowTemplateAddress, buildLogRow);
        if (!Zorbex.Engine.Content.Exists(DamageArrowAddress)) Zorbex.Engine.Content.Register(DamageArrowAddress, buildArrow);
    }

    /// <summary>
    /// Starts a template as a new object with no parent. The RectTransform is added first because
    /// UiNode.Wrap works on one.
    /// </summary>
    private static UiNode root(string name)
    {
        var go = new GameObject(name);
        return UiNode.Wrap(go.AddComponent<RectTransform>());
    }

    /// <summary>Full height, from x anchor <paramref name="from"/> to <paramref name="to"/>, with pixel insets at each end.</summary>
    private static UiNode span(UiNode n, float from, float to, float left, float right)
    {
        // With both anchors set, the offsets decide the size. right is added to the right anchor,
        // so a negative value pulls the edge in: in a row 300 wide, 0 to 0.5 with offsets 0 and
        // -14 covers 0..136.
        n.Anchors(from, 0f, to, 1f).Pivot(0.5f, 0.5f);
        n.Rect.OffsetMin = new Vector2(left, 0f);
        n.Rect.OffsetMax = new Vector2(right, 0f);
        return n;
    }

    /// <summary>
    /// Searches hidden children too and takes the first with that name, so names must not repeat
    /// inside one template. A name that is not there makes First throw, which shows a misspelling
    /// as soon as the template is built.
    /// </summary>
    private static GameObject find(UiNode node, string name) =>
        node.GameObject.GetComponentsInChildren<RectTransform>(true).First(t => t.GameObject.Name == name).GameObject;

    /// <summary>The tag: its pivot sits on the robot's head point, the mark just above, the name and health over it.</summary>
    public static GameObject buildTag()
    {
        // The pivot at the middle of the bottom edge makes the tag extend upwards from the point
        // it is placed on.
        var tag = root("RobotTag").Size(160f, 70f).Pivot(0.5f, 0f);
        // Heights are measured from that bottom point: the mark takes 4 to 20, the health bar 24
        // to 32 and the name 34 to 54. The stealth circle is centred over the mark's place, so the
        // two would overlap if shown together.
        tag.Panel("content", c => c.Fill()
            .Image("tagImage", MarkerSprite, n => n.Anchors(0.5f, 0f, 0.5f, 0f).Pivot(0.5f, 0f).Pos(0f, 4f).Size(22f, 16f).NoRaycast())
            .Image("stealthImage", UiSprites.Circle, n => n.Anchors(0.5f, 0f, 0.5f, 0f).Pivot(0.5f, 0f).Pos(0f, 4f).Size(16f, 16f).NoRaycast()
                .Image("cut", UiSprites.Circle, x => x.Fill(4f, 4f, 4f, 4f).Color(new Color(0f, 0f, 0f, 0.7f)).NoRaycast()))
            .Panel("healthBar", h => h.Anchors(0.5f, 0f, 0.5f, 0f).Pivot(0.5f, 0f).Pos(0f, 24f).Size(80f, 8f).Color(s_dark).NoRaycast()
                .Image("healthFill", Color.White, f =>
                {
                    f.Fill(1f, 1f, 1f, 1f).Color(new Color(0.3f, 0.9f, 0.35f, 1f)).NoRaycast();
                    var img = f.Get<Image>();
                    // A filled image is cut off according to FillAmount, so the bar can shrink
                    // sideways without its rect being changed. It starts at 1, which is full.
                    img.Type = ImageType.Filled;
                    img.FillMethod = FillMethod.Horizontal;
                    img.FillAmount = 1f;
                }))
            .Text("nameText", "", 15f, t => t.Anchors(0.5f, 0f, 0.5f, 0f).Pivot(0.5f, 0f).Pos(8f, 34f).Size(140f, 20f).Align(TextAnchor.MiddleCenter).Bold().NoWrap())
            .Image("flagImage", Color.White, f => f.Anchors(0.5f, 0f, 0.5f, 0f).Pivot(0.5f, 0f).Pos(-66f, 37f).Size(20f, 14f).NoRaycast())
            .Image("realImage", UiSprites.Circle, r => r.Anchors(0.5f, 0f, 0.5f, 0f).Pivot(0.5f, 0f).Pos(18f, 6f).Size(8f, 8f).Color(new Color(0.2f, 1f, 0.2f, 1f)).NoRaycast()));
        // Added once the children exist, since the lines below look each of them up by name.
        var control = tag.GameObject.AddComponent<TagControl>();
        control.content = find(tag, "content");
        control.healthBar = find(tag, "healthBar");
        control.healthFill = find(tag, "healthFill").GetComponent<Image>();
        control.nameText = find(tag, "nameText").GetComponent<Text>();
        control.flagImage = find(tag, "flagImage").GetComponent<Image>();
        control.tagImage = find(tag, "tagImage").GetComponent<Image>();
        control.stealthImage = find(tag, "stealthImage").GetComponent<Image>();
        control.realImage = find(tag, "realImage");
        control.trans = tag.Rect;
        // Hides the content but leaves the tag's root, which carries TagControl, active. A new tag
        // shows nothing until its content is switched on.
        control.content.SetActive(false);
        return tag.GameObject;
    }

    /// <summary>A feed row: a side-coloured edge, the killer's name, a cross, the destroyed robot's owner.</summary>
    public static GameObject buildLogRow()
    {
        // In the width of 300 the killer's side covers 0..136, the cross 136..164 and the other
        // side 164..300, so the parts meet without overlapping. The coloured edge lies over the
        // first 5.
        var row = root("LogRow").Size(300f, 26f);
        row.Image("KillerBG", UiSprites.RoundedRect, n => span(n, 0f, 0.5f, 0f, -14f).NoRaycast()
                .Text("killerText", "", 15f, t => t.Fill(10f, 0f, 4f, 0f).Align(TextAnchor.MiddleRight).Bold().NoWrap()))
            .Image("KilledBG", UiSprites.RoundedRect, n => span(n, 0.5f, 1f, 14f, 0f).NoRaycast()
                .Text("killedText", "", 15f, t => t.Fill(4f, 0f, 10f, 0f).Align(TextAnchor.MiddleLeft).Bold().NoWrap()))
            .Text("cross", "x", 16f, t => span(t, 0.5f, 0.5f, -14f, 14f).Align(TextAnchor.MiddleCenter).Bold())
            .Image("Edge", Color.White, n => span(n, 0f, 0f, 0f, 5f).NoRaycast());
        // Sliced drawing keeps the rounded corners at their own size while the middle stretches. A
        // plain image would pull the corners out of shape over the wide, low background.
        foreach (var bg in new[] { "KillerBG", "KilledBG" })
        {
            var img = find(row, bg).GetComponent<Image>()!;
            img.Type = ImageType.Sliced;
        }
        // The feed stacks its rows in a column, and this tells that layout how high a row wants to
        // be. It repeats the 26 from the row's size, so change both together.
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 26f;
        var control = row.GameObject.AddComponent<LogRowControl>();
        control.Edge = find(row, "Edge").GetComponent<Image>();
        control.KillerBG = find(row, "KillerBG").GetComponent<Image>();
        control.KilledBG = find(row, "KilledBG").GetComponent<Image>();
        control.killerText = find(row, "killerText").GetComponent<Text>();
        control.killedText = find(row, "killedText").GetComponent<Text>();
        return row.GameObject;
    }

    /// <summary>The arrow turns about the screen's centre: its picture sits below the pivot, pointing down.</summary>
    public static GameObject buildArrow()
    {
        // The root has no size and serves as the turning point. The picture hangs 190 below it, so
        // turning the root carries the picture round a circle of that radius with its tip pointing
        // outwards.
        var arrow = root("DamageArrow").Size(0f, 0f);
        arrow.Image("image", ArrowSprite, n => n.Pos(0f, -190f).Size(72f, 44f).Color(new Color(1f, 0.15f, 0.1f, 1f)).NoRaycast());
        var control = arrow.GameObject.AddComponent<DamageArrowControl>();
        control.imageTrans = find(arrow, "image").GetComponent<RectTransform>();
        return arrow.GameObject;
    }

    /// <summary>The kill banner at the top centre: count, marks, streak badges and the two titles.</summary>
    public static KillLogControl buildKillLog(UiNode parent)
    {
        KillLogControl? banner = null;
        parent.Panel("KillLog", k =>
        {
            k.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -70f).Size(360f, 120f);
            // These circles share one centre and grow from 54 to 72, and the assist circle lies
            // there too, so a larger one covers those before it. Which of them shows is set
            // through the control's fields.
            k.Image("killedImg", UiSprites.Circle, n => n.Pos(0f, 20f).Size(54f, 54f).Color(s_killRed).NoRaycast())
                .Image("killedImg2", UiSprites.Circle, n => n.Pos(0f, 20f).Size(60f, 60f).Color(new Color(0.95f, 0.35f, 0.1f, 1f)).NoRaycast())
                .Image("killedImg3", UiSprites.Circle, n => n.Pos(0f, 20f).Size(66f, 66f).Color(new Color(1f, 0.5f, 0.1f, 1f)).NoRaycast())
                .Image("killedImg4", UiSprites.Circle, n => n.Pos(0f, 20f).Size(72f, 72f).Color(s_gold).NoRaycast())
                .Image("killAssistImg", UiSprites.Circle, n => n.Pos(0f, 20f).Size(54f, 54f).Color(new Color(0.2f, 0.6f, 1f, 1f)).NoRaycast());
            // The four badges lie in the same spot, so they are alternatives and not a row.
            foreach (var (name, label) in new[] { ("killed_double", "x2"), ("killed_triple", "x3"), ("killed_four", "x4"), ("killed_more", "x5+") })
                k.Image(name, UiSprites.RoundedRect, n => n.Pos(52f, 44f).Size(46f, 24f).Color(s_gold).NoRaycast()
                    .Text("label", label, 15f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(new Color(0.2f, 0.1f, 0f, 1f))));
            // Built after the circles so that the number lies on top of them.
            k.Text("killCountText", "", 24f, t => t.Pos(0f, 20f).Size(60f, 30f).Align(TextAnchor.MiddleCenter).Bold());
            // The kill title and the assist title take the same place and size, each on a
            // background of its own, so one has to be hidden while the other shows.
            k.Image("killtextbg", UiSprites.RoundedRect, n => n.Pos(0f, -34f).Size(260f, 34f).Color(s_dark).NoRaycast()
                .Text("descText", "", 22f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(s_gold)));
            k.Image("assistTextBg", UiSprites.RoundedRect, n => n.Pos(0f, -34f).Size(260f, 34f).Color(s_dark).NoRaycast()
                .Text("assistDescText", "", 22f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold()));
            foreach (var name in new[] { "killtextbg", "assistTextBg" }) find(k, name).GetComponent<Image>()!.Type = ImageType.Sliced;
            // Added after the nodes are made, because the lookups below throw if a name is not
            // there yet.
            banner = k.GameObject.AddComponent<KillLogControl>();
            banner.killCountText = find(k, "killCountText").GetComponent<Text>();
            banner.descText = find(k, "descText").GetComponent<Text>();
            banner.assistDescText = find(k, "assistDescText").GetComponent<Text>();
            banner.killedImg = find(k, "killedImg");
            banner.killedImg2 = find(k, "killedImg2");
            banner.killedImg3 = find(k, "killedImg3");
            banner.killedImg4 = find(k, "killedImg4");
            banner.killAssistImg = find(k, "killAssistImg");
            banner.killed_double = find(k, "killed_double");
            banner.killed_triple = find(k, "killed_triple");
            banner.killed_four = find(k, "killed_four");
            banner.killed_more = find(k, "killed_more");
            banner.killtextbg = find(k, "killtextbg");
            banner.assistTextBg = find(k, "assistTextBg");
            // Six rising notes stand in for the voices until recorded ones exist.
            for (var i = 0; i < 6; i++) banner.killVoices[i] = AudioClip.Tone("killVoice" + (i + 1), 440f * MathF.Pow(1.12f, i), 0.25f, 0.35f);
            // Plays nothing by itself when the banner is shown; the control gets the source and
            // picks from killVoices. The six tones rise by 12 percent each, from 440 to about 775.
            var src = k.GameObject.AddComponent<AudioSource>();
            src.PlayOnAwake = false;
            banner.audioSrc = src;
        });
        var control = banner!;
        // Hidden once its fields are filled. The returned control still refers to the inactive
        // object, so wire can hand it on.
        control.GameObject.SetActive(false);
        return control;
    }

    /// <summary>
    /// Lays the tags, the arrows, the banner and the feed on a canvas of their own under the controls
    /// (the tags move every frame, so only this small canvas is laid out again), and hands them to the
    /// control panel and, when the arena has one, the spawner.
    /// </summary>
    public static GameObject build(GunControlPanel panel)
    {
        // Has to run before the Load further down, which asks for the arrow by its address.
        registerTemplates();
        var canvas = UiNode.Canvas("BattleTags", 1280f, 720f, 0.5f, sortingOrder: -1);
        canvas.Panel("Tags", t => t.Fill().Pivot(0.5f, 0.5f));
        // A point without size in the middle of the screen, so that arrows put under it turn about
        // the screen's centre.
        canvas.Panel("DamageArrows", a => a.Anchor(AnchorPreset.Center).Size(0f, 0f));
        var banner = buildKillLog(canvas);
        // Four rows of 26 with gaps of 4 take 116 of the 130, while five would need 146.
        canvas.Panel("KillFeed", f => f.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-16f, -120f).Size(300f, 130f).Column(4f));

        var tags = find(canvas, "Tags").GetComponent<RectTransform>()!;
        var feed = find(canvas, "KillFeed").GetComponent<RectTransform>()!;
        panel.damageArrowContainer = find(canvas, "DamageArrows").GetComponent<RectTransform>();
        panel.damageArrowPrefab = Zorbex.Engine.Content.Load(DamageArrowAddress);
        // Without a spawner the canvas is still built and returned, and the control panel already
        // has its arrow parts. The tags' parent, the banner and the feed are then handed to no one
        // here.
        if (SpawnManager.instance is { } spawner) wire(spawner, tags, banner, feed);
        return canvas.GameObject;
    }

    /// <summary>What the arena's canvas wiring hands the spawner.</summary>
    public static void wire(SpawnManager spawner, RectTransform tags, KillLogControl banner, RectTransform feed)
    {
        spawner.tagParentTrans = tags;
        // The banner is passed twice, as its object and as its control, and both must come from
        // the same banner.
        spawner.KillLogObj = banner.GameObject;
        spawner.killLogControl = banner;
        spawner.logContainer = feed;
    }
}
