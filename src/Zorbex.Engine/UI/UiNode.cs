/*
 * Builds UI object trees through chained calls: each UiNode wraps one GameObject with its
 * RectTransform and the theme its children inherit. A chain starts at Canvas, WorldCanvas or Wrap,
 * and grows through methods that go via Add, which creates the child, applies the control's
 * defaults, then runs the caller's build callback. These callbacks run at once, so a composite
 * control such as Slider can collect its parts in locals and wire them afterwards. Nothing is laid
 * out or drawn here: the calls only set components, which UiSystem reads when it next updates the
 * canvases.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;

namespace Zorbex.Engine.UI;

/// <summary>
/// The fluent builder game code lays panels out with, so a panel reads like its description:
/// <code>
/// UiNode.Canvas("HomeCanvas")
///     .Panel("TopBar", bar => bar.Anchor(AnchorPreset.TopStretch).Height(80).Color(theme.Panel)
///         .Text("Title", "HANGAR", 32, t => t.Fill().Align(TextAnchor.MiddleCenter))
///         .Button("Close", "X", close, b => b.Anchor(AnchorPreset.Right).Size(60, 60)));
/// </code>
/// Methods that place or style return the same node; methods that add a child return the parent
/// node and hand the child to an optional build callback. Every element is named.
/// </summary>
public sealed class UiNode
{
    /// <summary>
    /// Private, so a node comes from Canvas, WorldCanvas, Wrap or Child, which pass a rectangle
    /// that belongs to the same object.
    /// </summary>
    private UiNode(GameObject go, RectTransform rect, UiTheme theme)
    {
        GameObject = go;
        Rect = rect;
        Theme = theme;
    }

    public GameObject GameObject { get; }

    public RectTransform Rect { get; }

    /// <summary>
    /// Read while a control is being built. Child hands the same theme on, so one passed to Canvas
    /// reaches the whole tree built from it.
    /// </summary>
    public UiTheme Theme { get; }

    public Transform Transform => GameObject.Transform;

    // ---- Entry points ------------------------------------------------------------------------

    /// <summary>A screen canvas scaled from a reference resolution (match 0 follows width, 1 height).</summary>
    public static UiNode Canvas(string name, float referenceWidth = 1280f, float referenceHeight = 720f, float match = 0.5f, int sortingOrder = 0, UiTheme? theme = null)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        // The scaler works from the reference resolution. The default match of 0.5 lies midway
        // between following the width (0) and following the height (1).
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        scaler.MatchWidthOrHeight = match;
        return new UiNode(go, rect, theme ?? UiTheme.Default);
    }

    /// <summary>A canvas in the 3D world, <paramref name="size"/> canvas units large, each unit <paramref name="worldUnitsPerUnit"/> metres.</summary>
    public static UiNode WorldCanvas(string name, Vector2 size, float worldUnitsPerUnit = 0.01f, UiTheme? theme = null)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        // Scales all three axes alike and takes the place of a CanvasScaler, which world canvases
        // don't get here. With the default 0.01, a canvas 400 units wide spans 4 metres.
        go.Transform.LocalScale = new Vector3(worldUnitsPerUnit);
        return new UiNode(go, rect, theme ?? UiTheme.Default);
    }

    /// <summary>Continues building under an existing rectangle.</summary>
    public static UiNode Wrap(RectTransform rect, UiTheme? theme = null) => new(rect.GameObject, rect, theme ?? UiTheme.Default);

    /// <summary>A child rectangle of this node, without any look.</summary>
    public UiNode Child(string name)
    {
        // The child starts with a bare RectTransform, so UiSystem, which walks RectTransforms from
        // parent to child, can reach it and what is built below it.
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        go.Transform.SetParent(Transform, false);
        // The layer is copied once, at creation. Set the parent's layer before adding children if
        // they are to share it.
        go.Layer = GameObject.Layer;
        return new UiNode(go, rect, Theme);
    }

    /// <summary>
    /// The order is the contract: setup gives the control its parts and defaults, then build may
    /// override them, so a Size in the callback wins over the default size. Both finish before Add
    /// returns, and the result is the parent, which lets siblings be chained. A null build is
    /// skipped.
    /// </summary>
    private UiNode Add(string name, Action<UiNode> setup, Action<UiNode>? build)
    {
        var child = Child(name);
        setup(child);
        build?.Invoke(child);
        return this;
    }

    // ---- Placement ---------------------------------------------------------------------------

    /// <summary>Sets anchors and pivot from a preset and clears the position: call it before <see cref="Pos"/> and <see cref="Size"/>.</summary>
    public UiNode Anchor(AnchorPreset preset)
    {
        (Vector2 min, Vector2 max) = preset switch
        {
            AnchorPreset.TopLeft => (new Vector2(0, 1), new Vector2(0, 1)),
            AnchorPreset.Top => (new Vector2(0.5f, 1), new Vector2(0.5f, 1)),
            AnchorPreset.TopRight => (new Vector2(1, 1), new Vector2(1, 1)),
            AnchorPreset.Left => (new Vector2(0, 0.5f), new Vector2(0, 0.5f)),
            AnchorPreset.Center => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
            AnchorPreset.Right => (new Vector2(1, 0.5f), new Vector2(1, 0.5f)),
            AnchorPreset.BottomLeft => (Vector2.Zero, Vector2.Zero),
            AnchorPreset.Bottom => (new Vector2(0.5f, 0), new Vector2(0.5f, 0)),
            AnchorPreset.BottomRight => (new Vector2(1, 0), new Vector2(1, 0)),
            AnchorPreset.TopStretch => (new Vector2(0, 1), new Vector2(1, 1)),
            AnchorPreset.MiddleStretch => (new Vector2(0, 0.5f), new Vector2(1, 0.5f)),
            AnchorPreset.BottomStretch => (Vector2.Zero, new Vector2(1, 0)),
            AnchorPreset.LeftStretch => (Vector2.Zero, new Vector2(0, 1)),
            AnchorPreset.CenterStretch => (new Vector2(0.5f, 0), new Vector2(0.5f, 1)),
            AnchorPreset.RightStretch => (new Vector2(1, 0), new Vector2(1, 1)),
            _ => (Vector2.Zero, Vector2.One),
        };
        // Kept for the axes that don't stretch. A preset the switch doesn't list stretches over
        // the whole parent.
        var size = Rect.SizeDelta;
        Rect.AnchorMin = min;
        Rect.AnchorMax = max;
        // Pivot at the anchored edge, so positions count inward from it.
        Rect.Pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
        // An axis whose anchors coincide keeps its size, while a stretched axis gets 0 and so
        // spans its anchors exactly. TopStretch runs x from 0 to 1 with y fixed at 1: a 100 by 40
        // node ends with SizeDelta (0, 40) and pivot (0.5, 1).
        Rect.SizeDelta = new Vector2(min.X == max.X ? size.X : 0f, min.Y == max.Y ? size.Y : 0f);
        Rect.AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>
    /// Moves the anchors alone. Unlike Anchor it leaves pivot, size and position as they are, so
    /// set those separately when the old values don't suit the new anchors.
    /// </summary>
    public UiNode Anchors(float minX, float minY, float maxX, float maxY)
    {
        Rect.AnchorMin = new Vector2(minX, minY);
        Rect.AnchorMax = new Vector2(maxX, maxY);
        return this;
    }

    /// <summary>
    /// Pos places this point of the rectangle. Anchor and Fill both overwrite the pivot, so call
    /// this after them.
    /// </summary>
    public UiNode Pivot(float x, float y) { Rect.Pivot = new Vector2(x, y); return this; }

    /// <summary>The pivot's offset from the anchors (x right, y up).</summary>
    public UiNode Pos(float x, float y) { Rect.AnchoredPosition = new Vector2(x, y); return this; }

    /// <summary>Width and height (beyond the anchors' span when they are apart).</summary>
    public UiNode Size(float width, float height) { Rect.SizeDelta = new Vector2(width, height); return this; }

    /// <summary>
    /// Keeps the height. Between spread anchors the value is added to their span, so Width(-20)
    /// leaves the node 20 units narrower than the span.
    /// </summary>
    public UiNode Width(float width) { Rect.SizeDelta = new Vector2(width, Rect.SizeDelta.Y); return this; }

    /// <summary>
    /// Keeps the width, which makes it the natural partner of TopStretch and BottomStretch: the
    /// anchors give the width and this gives the height.
    /// </summary>
    public UiNode Height(float height) { Rect.SizeDelta = new Vector2(Rect.SizeDelta.X, height); return this; }

    /// <summary>Stretched over the parent with insets from its edges.</summary>
    public UiNode Fill(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        // Replaces the pivot an earlier Anchor chose. Mind the argument order, which is left,
        // bottom, right, top: Fill(12f, 0f, 36f, 0f) indents 12 on the left and 36 on the right.
        Rect.Pivot = new Vector2(0.5f, 0.5f);
        Rect.Stretch(left, bottom, right, top);
        return this;
    }

    public UiNode Scale(float s) { Rect.LocalScale = new Vector2(s, s); return this; }

    public UiNode Rotation(float degrees) { Rect.ZRotation = degrees; return this; }

    /// <summary>
    /// UiSystem skips an inactive node and everything below it in layout, drawing and hit tests. It
    /// compares the active state with the one it last saw, so a switch triggers a rebuild of the
    /// canvas.
    /// </summary>
    public UiNode Active(bool active) { GameObject.SetActive(active); return this; }

    // ---- Looks -------------------------------------------------------------------------------

    private Image EnsureImage() => GameObject.GetComponent<Image>() ?? GameObject.AddComponent<Image>();

    /// <summary>A flat colour behind the node (an image).</summary>
    public UiNode Color(Color color) { EnsureImage().Color = color; return this; }

    /// <summary>Rounded corners for the node's image.</summary>
    public UiNode Rounded()
    {
        // Slicing keeps the sprite's corners unstretched. A later Sprite call replaces the picture
        // but leaves the type Sliced, so use one or the other on a node.
        var img = EnsureImage();
        img.Sprite = UiSprites.RoundedRect;
        img.Type = ImageType.Sliced;
        img.PixelsPerUnit = Theme.Rounding;
        return this;
    }

    /// <summary>
    /// Adds an image if the node has none, and keeps the node's size, unlike the Image child
    /// method, which sizes itself from the sprite. Null clears the sprite.
    /// </summary>
    public UiNode Sprite(Sprite? sprite, bool preserveAspect = false)
    {
        var img = EnsureImage();
        img.Sprite = sprite;
        img.PreserveAspect = preserveAspect;
        return this;
    }

    /// <summary>A canvas group with alpha and interactable.</summary>
    public UiNode Group(float alpha = 1f, bool interactable = true, bool blocksRaycasts = true)
    {
        // An existing group is reused and all three values are overwritten, so Group(0.5f) also
        // turns interaction back on. Nested alphas multiply in UiSystem: 0.5 inside 0.5 draws at
        // 0.25, unless the inner group ignores its parents. Alpha 0 stops drawing but not hits;
        // pass blocksRaycasts: false for that too.
        var g = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        g.Alpha = alpha;
        g.Interactable = interactable;
        g.BlocksRaycasts = blocksRaycasts;
        return this;
    }

    /// <summary>Children are clipped to this node's rectangle.</summary>
    public UiNode Clip()
    {
        // UiSystem handles the node's own graphic before it applies the new clip, so only
        // descendants are cut. Nested clips intersect.
        if (GameObject.GetComponent<RectMask2D>() is null) GameObject.AddComponent<RectMask2D>();
        return this;
    }

    /// <summary>Pointer passes through this node's graphic.</summary>
    public UiNode NoRaycast()
    {
        // Reaches only the graphics already on this node, not its children or one added later.
        // Call it after Color or Sprite, which may create the image.
        foreach (var g in GameObject.GetComponents<Graphic>()) g.RaycastTarget = false;
        return this;
    }

    // ---- Layout ------------------------------------------------------------------------------

    /// <summary>Children in a column, each as wide as the column, at their own heights.</summary>
    public UiNode Column(float spacing = 8f, float padding = 0f, TextAnchor align = TextAnchor.UpperLeft, bool controlHeight = false)
    {
        // Adds a new group on each call, and UiSystem reads a single LayoutGroup per node, so
        // choose one of Column, Row and Grid and call it once.
        var g = GameObject.AddComponent<VerticalLayoutGroup>();
        g.Spacing = spacing;
        g.Padding = RectOffset.All(padding);
        g.ChildAlignment = align;
        g.ChildControlWidth = true;
        g.ChildControlHeight = controlHeight;
        g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;
        return this;
    }

    /// <summary>Children in a row, at their own widths, each as tall as the row.</summary>
    public UiNode Row(float spacing = 8f, float padding = 0f, TextAnchor align = TextAnchor.MiddleLeft, bool controlWidth = false)
    {
        var g = GameObject.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = spacing;
        g.Padding = RectOffset.All(padding);
        g.ChildAlignment = align;
        // With width control off, children keep the width their own Size or Width gave them;
        // ToggleRow and the buttons of Dialog rely on this.
        g.ChildControlWidth = controlWidth;
        g.ChildControlHeight = true;
        g.ChildForceExpandWidth = false;
        g.ChildForceExpandHeight = true;
        return this;
    }

    public UiNode Grid(float cellWidth, float cellHeight, float spacing = 8f, int columns = 0, float padding = 0f, TextAnchor align = TextAnchor.UpperLeft)
    {
        var g = GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(cellWidth, cellHeight);
        g.Spacing = new Vector2(spacing, spacing);
        g.Padding = RectOffset.All(padding);
        g.ChildAlignment = align;
        // With columns at 0 or below, the constraint keeps the component's default.
        if (columns > 0) { g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = columns; }
        return this;
    }

    /// <summary>The node's height (or width) follows what its content asks for.</summary>
    public UiNode Fit(bool width = false, bool height = true)
    {
        // A fitted axis is driven from the preferred size UiSystem calculates, which replaces what
        // Size set there. The other axis stays Unconstrained and keeps its size. UiSystem ignores
        // the fitter on a rectangle that a canvas drives.
        var f = GameObject.GetComponent<ContentSizeFitter>() ?? GameObject.AddComponent<ContentSizeFitter>();
        f.HorizontalFit = width ? FitMode.PreferredSize : FitMode.Unconstrained;
        f.VerticalFit = height ? FitMode.PreferredSize : FitMode.Unconstrained;
        return this;
    }

    /// <summary>The size a parent layout group should give the node (negative: unset).</summary>
    public UiNode Prefer(float width = -1f, float height = -1f, float flexibleWidth = -1f, float flexibleHeight = -1f)
    {
        // Each call writes all four values, so Prefer(width: 100f) followed by Prefer(height: 40f)
        // unsets the width again; pass them together. UiSystem skips negative values and falls
        // back to what the node's group or graphic asks for, whereas 0 counts as a real request.
        var e = GameObject.GetComponent<LayoutElement>() ?? GameObject.AddComponent<LayoutElement>();
        e.PreferredWidth = width;
        e.PreferredHeight = height;
        e.FlexibleWidth = flexibleWidth;
        e.FlexibleHeight = flexibleHeight;
        return this;
    }

    public UiNode IgnoreLayout()
    {
        // Shares the LayoutElement with Prefer, so the two can be combined in either order.
        var e = GameObject.GetComponent<LayoutElement>() ?? GameObject.AddComponent<LayoutElement>();
        e.IgnoreLayout = true;
        return this;
    }

    // ---- Text styling ------------------------------------------------------------------------

    private Text TextOf() => GameObject.GetComponent<Text>() ?? GameObject.GetComponentInChildren<Text>()
        ?? throw new InvalidOperationException($"'{GameObject.Name}' has no text to style.");

    /// <summary>
    /// Like the other text methods, works on the node's own text or else one found among its
    /// children, so it can style a button's label from the button itself; with neither it throws.
    /// The rectangle that Text measured isn't resized.
    /// </summary>
    public UiNode FontSize(float size) { TextOf().FontSize = size; return this; }

    public UiNode Align(TextAnchor anchor) { TextOf().Alignment = anchor; return this; }

    public UiNode Bold() { TextOf().FontStyle = FontStyle.Bold; return this; }

    public UiNode TextColor(Color color) { TextOf().Color = color; return this; }

    /// <summary>Right-to-left: alignment mirrored.</summary>
    public UiNode Mirror(bool mirror = true) { TextOf().MirrorAlignment = mirror; return this; }

    public UiNode NoWrap() { TextOf().HorizontalOverflow = HorizontalWrapMode.Overflow; return this; }

    // ---- References --------------------------------------------------------------------------

    /// <summary>Hands out a component of the node, for the panel's code to keep.</summary>
    public UiNode Out<T>(out T component) where T : Component
    {
        // Throws when the component is missing, so a wiring mistake shows while the panel is built
        // and not at a later null. Unlike With, it doesn't add one.
        component = GameObject.GetComponent<T>() ?? throw new InvalidOperationException($"'{GameObject.Name}' has no {typeof(T).Name}.");
        return this;
    }

    public T Get<T>() where T : Component => GameObject.GetComponent<T>() ?? throw new InvalidOperationException($"'{GameObject.Name}' has no {typeof(T).Name}.");

    /// <summary>
    /// Reaches component settings that have no method of their own here. A missing component is
    /// added first, so configure always gets an instance.
    /// </summary>
    public UiNode With<T>(Action<T> configure) where T : Component, new()
    {
        configure(GameObject.GetComponent<T>() ?? GameObject.AddComponent<T>());
        return this;
    }

    // ---- Children ----------------------------------------------------------------------------

    /// <summary>An empty rectangle, or a coloured one after <see cref="Color"/>.</summary>
    public UiNode Panel(string name, Action<UiNode>? build = null) => Add(name, _ => { }, build);

    public UiNode Text(string name, string text, float size = 0f, Action<UiNode>? build = null) => Add(name, n =>
    {
        var t = n.GameObject.AddComponent<Text>();
        t.Value = text;
        // A size of 0 or less means the theme's font size.
        t.FontSize = size > 0f ? size : Theme.FontSize;
        t.Color = Theme.Text;
        // Keeps text out of hit tests, so a tap on a label falls through to the graphic beneath
        // it.
        t.RaycastTarget = false;
        // Measured once, so value and font size must be set first. The width is the preferred
        // width plus 2, at least 40, and the height is 1.3 times the font size: 26 for size 20.
        // Text changed later keeps this rectangle unless something resizes it.
        n.Size(Math.Max(40f, t.PreferredWidth + 2f), t.FontSize * 1.3f);
    }, build);

    public UiNode Image(string name, Sprite? sprite, Action<UiNode>? build = null) => Add(name, n =>
    {
        var img = n.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        // A null sprite leaves the child's size untouched, so give it one in build.
        if (sprite is not null) n.Size(sprite.Width, sprite.Height);
    }, build);

    /// <summary>
    /// Sets no size, since a flat colour has none of its own; place it in build.
    /// </summary>
    public UiNode Image(string name, Color color, Action<UiNode>? build = null) => Add(name, n =>
    {
        n.GameObject.AddComponent<Image>().Color = color;
    }, build);

    public UiNode RawImage(string name, Texture2D? texture, Action<UiNode>? build = null) => Add(name, n =>
    {
        var raw = n.GameObject.AddComponent<RawImage>();
        raw.Texture = texture;
        // Takes the texture's pixel size as canvas units. As with Image, null leaves the size
        // alone.
        if (texture is not null) n.Size(texture.Width, texture.Height);
    }, build);

    public UiNode Button(string name, string label, Action? onClick = null, Action<UiNode>? build = null) => Add(name, n =>
    {
        // Rounded creates the image and Color then tints the same one, because both go through
        // EnsureImage.
        n.Size(160f, Theme.ControlHeight).Rounded().Color(Theme.Button);
        var button = n.GameObject.AddComponent<Button>();
        if (onClick is not null) button.OnClick.AddListener(onClick);
        // An empty label creates no text child, which suits icon buttons. Styling text on such a
        // button throws unless build adds a text first.
        if (label.Length > 0)
            n.Text("Label", label, 0f, t => t.Fill(8f, 0f, 8f, 0f).Align(TextAnchor.MiddleCenter).TextColor(Theme.ButtonText));
    }, build);

    /// <summary>
    /// The row's clear image draws nothing visible but still gives UiSystem a graphic to hit, which
    /// the label, out of hit tests, can't be.
    /// </summary>
    public UiNode Toggle(string name, string label, bool isOn, Action<bool>? onChange = null, ToggleGroup? group = null, Action<UiNode>? build = null) => Add(name, n =>
    {
        // The whole row (label included) takes the tap.
        n.Size(200f, Theme.ControlHeight).Color(Engine.Color.Clear);
        var toggle = n.GameObject.AddComponent<Toggle>();
        Image? box = null;
        Image? check = null;
        n.Panel("Box", b =>
        {
            // Sizes follow ControlHeight: at 40 the box is 28 square and the label below starts at
            // 34, leaving a gap of 6.
            b.Anchor(AnchorPreset.Left).Size(Theme.ControlHeight * 0.7f, Theme.ControlHeight * 0.7f).Rounded().Color(Theme.Field);
            box = b.Get<Image>();
            b.Image("Check", UiSprites.Check, c => { c.Fill(3f, 3f, 3f, 3f); c.Get<Image>().Color = Theme.Accent; check = c.Get<Image>(); });
        });
        n.Text("Label", label, 0f, t => t.Fill(Theme.ControlHeight * 0.85f, 0f, 0f, 0f).Align(TextAnchor.MiddleLeft));
        // The callbacks above have already run, so box and check are set by now.
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        // Set without notifying and before the listener is attached, so building a toggle doesn't
        // call onChange.
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Group = group;
        if (onChange is not null) toggle.OnValueChanged.AddListener(onChange);
    }, build);

    /// <summary>A row of toggles in a group, one per label; <paramref name="onSelect"/> gets the index switched on.</summary>
    public UiNode ToggleRow(string name, IReadOnlyList<string> labels, int selected, Action<int>? onSelect = null, bool allowSwitchOff = false, Action<UiNode>? build = null) => Add(name, n =>
    {
        n.Size(200f * labels.Count, Theme.ControlHeight).Row(12f, 0f, TextAnchor.MiddleLeft, controlWidth: false);
        // Shared by the toggles below, and created first because each one receives it.
        var group = n.GameObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        for (var i = 0; i < labels.Count; i++)
        {
            // A for loop has one variable for all its rounds, so a callback that captured i would
            // later see the final count. The copy keeps each toggle's own index.
            var index = i;
            // Switching a toggle off also raises its event, so only the on case is passed to
            // onSelect. A selected index outside the labels creates each toggle with isOn false.
            // The width is estimated from the label's length: 5 letters at a ControlHeight of 40
            // give 40 + 60 + 24 = 124.
            n.Toggle("Toggle" + i, labels[i], i == selected, on => { if (on) onSelect?.Invoke(index); }, group,
                t => t.Width(Theme.ControlHeight + 12f * labels[index].Length + 24f));
        }
    }, build);

    public UiNode Slider(string name, float min, float max, float value, Action<float>? onChange = null, Action<UiNode>? build = null) => Add(name, n =>
    {
        n.Size(260f, Theme.ControlHeight * 0.6f);
        var slider = n.GameObject.AddComponent<Slider>();
        // Children draw in the order they are added, so the track comes first, then the fill, then
        // the handle on top.
        n.Panel("Background", bg => bg.Fill(0f, 8f, 0f, 8f).Rounded().Color(Theme.Track));
        RectTransform? fill = null, handle = null;
        n.Panel("Fill Area", area => area.Fill(0f, 8f, 0f, 8f)
            .Panel("Fill", f => { f.Fill().Rounded().Color(Theme.Button); fill = f.Rect; }));
        // The handle's area is inset by 10 on each side, apart from the fill's area, which runs
        // the full width.
        n.Panel("Handle Area", area => area.Fill(10f, 0f, 10f, 0f)
            .Panel("Handle", h => { h.Size(Theme.ControlHeight * 0.6f, 0f).Sprite(UiSprites.Circle).Color(Engine.Color.White); handle = h.Rect; }));
        // An invisible image over the whole control, so a press beside the thin track can be hit
        // too. Engine.Color is written out because plain Color means the method here.
        n.Color(Engine.Color.Clear);
        slider.TargetGraphic = handle!.GameObject.GetComponent<Image>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // Follows the range and both rectangles, so the value is applied with them in place; the
        // listener comes last and hears nothing of the setup.
        slider.SetValueWithoutNotify(value);
        if (onChange is not null) slider.OnValueChanged.AddListener(onChange);
    }, build);

    public UiNode Dropdown(string name, IEnumerable<string> options, int value = 0, Action<int>? onChange = null, Action<UiNode>? build = null) => Add(name, n =>
    {
        n.Size(240f, Theme.ControlHeight).Rounded().Color(Theme.Field);
        var dd = n.GameObject.AddComponent<Dropdown>();
        // The caption starts empty and is handed over before options and value are set. The 36
        // inset on the right clears the 30-wide arrow.
        n.Text("Label", "", 0f, t => { t.Fill(12f, 0f, 36f, 0f).Align(TextAnchor.MiddleLeft); dd.CaptionText = t.Get<Text>(); });
        n.Text("Arrow", "▼", Theme.FontSize * 0.7f, t => t.Anchor(AnchorPreset.Right).Size(30f, Theme.ControlHeight).Align(TextAnchor.MiddleCenter).TextColor(Theme.Accent));
        dd.AddOptions(options);
        dd.SetValueWithoutNotify(value);
        dd.ItemHeight = Theme.ControlHeight * 0.85f;
        dd.ItemFontSize = Theme.FontSize;
        if (onChange is not null) dd.OnValueChanged.AddListener(onChange);
    }, build);

    public UiNode InputField(string name, string placeholder, ContentType contentType = ContentType.Standard, int characterLimit = 0, Action<string>? onEndEdit = null, Action<UiNode>? build = null) => Add(name, n =>
    {
        n.Size(280f, Theme.ControlHeight).Rounded().Color(Theme.Field);
        var field = n.GameObject.AddComponent<InputField>();
        // Placeholder and typed text use the same insets and alignment, so one appears exactly
        // where the other was.
        n.Text("Placeholder", placeholder, 0f, t => { t.Fill(12f, 0f, 12f, 0f).Align(TextAnchor.MiddleLeft).TextColor(Theme.Placeholder).NoWrap(); field.Placeholder = t.Get<Text>(); });
        n.Text("Text", "", 0f, t => { t.Fill(12f, 0f, 12f, 0f).Align(TextAnchor.MiddleLeft).NoWrap(); field.TextComponent = t.Get<Text>(); });
        field.CaretColor = Theme.Accent;
        field.ContentType = contentType;
        field.CharacterLimit = characterLimit;
        if (onEndEdit is not null) field.OnEndEdit.AddListener(onEndEdit);
    }, build);

    /// <summary>A column whose height follows its rows (for a list inside a scroll view or a panel).</summary>
    public UiNode List(string name, float spacing = 8f, Action<UiNode>? build = null) => Add(name, n =>
    {
        // Only the height is fitted; the list's width comes from its parent's layout or from a
        // placement call in build.
        n.Column(spacing).Fit();
    }, build);

    /// <summary>
    /// A clipped viewport with scrollable content; <paramref name="fillContent"/> adds the rows to the
    /// content, which grows with them (a column when vertical, a row when horizontal).
    /// </summary>
    public UiNode ScrollList(string name, bool vertical, float spacing, Action<UiNode> fillContent, Action<UiNode>? build = null) => Add(name, n =>
    {
        // The translucent image gives the viewport a graphic of its own to hit between the rows,
        // and Clip cuts the rows at its edge.
        n.Size(300f, 300f).Color(Theme.Dim with { A = 0.25f }).Clip();
        var scroll = n.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = !vertical;
        scroll.Vertical = vertical;
        scroll.MovementType = MovementType.Elastic;
        n.Panel("Content", c =>
        {
            if (vertical)
            {
                // Pinned to the top edge with its pivot there, the content grows downwards as rows
                // are added. Spacing doubles as padding around the rows.
                c.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Column(spacing, spacing).Fit();
            }
            else
            {
                // The same turned sideways: pinned to the left edge, as tall as the viewport,
                // growing to the right.
                c.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Row(spacing, spacing).Fit(width: true, height: false);
            }
            // Assigned before the rows are filled in, so fillContent may already use the scroll
            // rect. The caller's build runs after both.
            scroll.Content = c.Rect;
            fillContent(c);
        });
    }, build);

    /// <summary>
    /// A modal dialog: a dimmed blocker over the whole canvas with a centred panel holding a title, a
    /// message and a row of buttons. Each button runs its action; closing is the action's business.
    /// </summary>
    public UiNode Dialog(string name, string title, string message, IReadOnlyList<(string Label, Action OnClick)> buttons, Action<UiNode>? build = null) => Add(name, n =>
    {
        // Fill covers the node Dialog is called on, so call it on the canvas root to block the
        // whole screen, and after its other children, since later siblings draw and are hit first.
        n.Fill().Color(Theme.Dim);
        n.Panel("Window", w =>
        {
            w.Anchor(AnchorPreset.Center).Size(520f, 300f).Rounded().Color(Theme.Panel);
            w.Text("Title", title, Theme.FontSize * 1.4f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -16f).Height(Theme.FontSize * 2f).Align(TextAnchor.MiddleCenter).Bold());
            // The insets keep the text clear of the title and the buttons: of the 520 by 300
            // window, 464 by 140 remains.
            w.Text("Message", message, 0f, t => t.Fill(28f, 90f, 28f, 70f).Align(TextAnchor.MiddleCenter));
            w.Panel("Buttons", row =>
            {
                // Buttons keep their default width of 160, so three with two gaps of 16 take 512
                // of the 520 units; a fourth needs narrower buttons or a wider window.
                row.Anchor(AnchorPreset.BottomStretch).Pos(0f, 20f).Height(Theme.ControlHeight).Row(16f, 0f, TextAnchor.MiddleCenter);
                foreach (var (label, onClick) in buttons) row.Button(label, label, onClick);
            });
        });
    }, build);

    /// <summary>An on-screen joystick filling its touch area at the lower left of this node.</summary>
    public UiNode Joystick(string name = "joystick", Action<UiNode>? build = null) => Add(name, n =>
    {
        // No size is set here, so build has to place the touch area.
        var stick = n.GameObject.AddComponent<Joystick>();
        n.Color(Engine.Color.Clear);
        RectTransform? stickBase = null, handle = null;
        n.Panel("Base", b =>
        {
            // Base and handle leave hit tests, so a touch on either goes to the clear image that
            // covers the whole area.
            b.Sprite(UiSprites.Circle).Color(new Engine.Color(1f, 1f, 1f, 0.18f)).NoRaycast();
            stickBase = b.Rect;
            b.Panel("Handle", h => { h.Sprite(UiSprites.Circle).Color(new Engine.Color(1f, 1f, 1f, 0.6f)).NoRaycast(); handle = h.Rect; });
        });
        // Needs both rectangles, which the nested callbacks have filled in by now.
        stick.SetParts(stickBase!, handle!);
    }, build);
}
