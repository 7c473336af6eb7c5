using System.Numerics;

namespace Zorbex.Engine.UI;

/// <summary>
/// A block of text in its rectangle: size, colour, alignment (mirrored for right-to-left languages),
/// wrap and overflow, and the rich-text tags of <see cref="RichText"/>. The text is laid out again
/// only when it or its rectangle changed.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private float _fontSize = 14f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _mirror;
    private FontStyle _style;
    private bool _richText = true;
    private HorizontalWrapMode _horizontal = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vertical = VerticalWrapMode.Truncate;
    private float _lineSpacing = 1f;

    // The layout's working lists are the thread's, shared by every text: a text laid out for the first time, or
    // given a longer one, finds them grown by the others.
    [ThreadStatic] private static TextLayout? t_layout;
    private static TextLayout _layout => t_layout ??= new TextLayout();
    private readonly List<LaidGlyph> _glyphs = new();
    private bool _layoutDirty = true;
    private Vector2 _laidSize = new(-1f, -1f);
    private Color _laidColor;
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;
    private float _preferredHeightWidth;

    public string Value
    {
        get => _text;
        set { value ??= ""; if (_text != value) { _text = value; Changed(); } }
    }

    public float FontSize
    {
        get => _fontSize;
        set { value = Math.Clamp(value, 1f, 500f); if (_fontSize != value) { _fontSize = value; Changed(); } }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set { if (_alignment != value) { _alignment = value; Changed(); } }
    }

    /// <summary>Swaps left and right alignment at layout time (right-to-left languages).</summary>
    public bool MirrorAlignment
    {
        get => _mirror;
        set { if (_mirror != value) { _mirror = value; Changed(); } }
    }

    public FontStyle FontStyle
    {
        get => _style;
        set { if (_style != value) { _style = value; Changed(); } }
    }

    public bool SupportRichText
    {
        get => _richText;
        set { if (_richText != value) { _richText = value; Changed(); } }
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontal;
        set { if (_horizontal != value) { _horizontal = value; Changed(); } }
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _vertical;
        set { if (_vertical != value) { _vertical = value; Changed(); } }
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (_lineSpacing != value) { _lineSpacing = value; Changed(); } }
    }

    /// <summary>The alignment used, after mirroring.</summary>
    public TextAnchor EffectiveAlignment => _mirror ? _alignment.Mirrored() : _alignment;

    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            if (_preferredWidth < 0f)
                _preferredWidth = _layout.Layout(Settings() with { HorizontalOverflow = HorizontalWrapMode.Overflow }, 0f, float.PositiveInfinity, null).Width;
            return _preferredWidth;
        }
    }

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var width = RectTransform.Width;
            if (_preferredHeight < 0f || width != _preferredHeightWidth)
            {
                _preferredHeight = _layout.Layout(Settings() with { VerticalOverflow = VerticalWrapMode.Overflow }, width, float.PositiveInfinity, null).Height;
                _preferredHeightWidth = width;
            }
            return _preferredHeight;
        }
    }

    /// <summary>The glyphs as last laid out (pen positions from the rectangle's top-left, y down).</summary>
    public IReadOnlyList<LaidGlyph> Glyphs
    {
        get { EnsureLayout(RectTransform.Size); return _glyphs; }
    }

    private TextSettings Settings() =>
        new(_text, _fontSize, DrawColor, EffectiveAlignment, _style, _richText, _horizontal, _vertical, _lineSpacing);

    private void Changed()
    {
        _layoutDirty = true;
        _preferredWidth = -1f;
        _preferredHeight = -1f;
        SetDirty();
    }

    /// <summary>
    /// Room for the glyphs of a text of <paramref name="characters"/> characters, made now: a label kept for a battle
    /// then lays its texts out there allocating nothing.
    /// </summary>
    public void ReserveGlyphs(int characters) => _glyphs.EnsureCapacity(characters);

    private void EnsureLayout(Vector2 size)
    {
        var color = DrawColor;
        if (!_layoutDirty && size == _laidSize && color == _laidColor) return;
        _layout.Layout(Settings(), size.X, size.Y, _glyphs);
        _laidSize = size;
        _laidColor = color;
        _layoutDirty = false;
    }

    protected internal override float PreferredSize(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;

    protected internal override void Populate(UiMeshBuilder builder, Rect rect)
    {
        EnsureLayout(rect.Size);
        foreach (var g in _glyphs)
        {
            var pen = new Vector2(rect.X + g.X, rect.YMax - g.Baseline);
            builder.AddGlyph(pen, g.Size, g.Codepoint, g.Font, g.Color, g.Slant, g.FakeBold);
        }
    }
}
