using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.UI;

/// <summary>
/// A caption showing the chosen option; a tap opens the list of options over everything else on the
/// canvas, a tap on an option chooses it, a tap elsewhere closes the list. The list stays inside the
/// canvas and scrolls (wheel or drag) when it is taller than the canvas.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private readonly List<OptionData> _options = new();
    private int _value;
    private GameObject? _list;

    public UIEvent<int> OnValueChanged { get; } = new();

    public Text? CaptionText { get; set; }

    public Image? CaptionImage { get; set; }

    /// <summary>Height of each row of the open list, in canvas units.</summary>
    public float ItemHeight { get; set; } = 36f;

    public float ItemFontSize { get; set; } = 18f;

    /// <summary>The least room the open list leaves to the canvas's edges, in canvas units.</summary>
    public float ListMargin { get; set; } = 8f;

    public Color ListColor { get; set; } = new(0.16f, 0.18f, 0.24f, 1f);

    public Color ItemTextColor { get; set; } = Color.White;

    public IReadOnlyList<OptionData> Options => _options;

    public bool IsExpanded => _list is { IsDestroyed: false };

    /// <summary>The chosen option's index (0 with no options); setting it fires the change when it differs.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    private void Set(int value, bool notify)
    {
        value = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        if (value == _value) { RefreshShownValue(); return; }
        _value = value;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(value);
    }

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) _options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        _options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option's text and image in the caption.</summary>
    public void RefreshShownValue()
    {
        var option = _value < _options.Count ? _options[_value] : null;
        if (CaptionText is not null) CaptionText.Value = option?.Text ?? "";
        if (CaptionImage is not null)
        {
            CaptionImage.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image is not null;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled) return;
        var self = GetComponent<RectTransform>()!;
        var canvas = self.Canvas;
        if (canvas is null) return;
        var root = canvas.RectTransform;
        // Placed from the caption as it is laid out now, also when it opens in the frame its panel appeared.
        Canvas.ForceUpdateCanvases();

        // A blocker over the whole canvas closes the list on a tap outside it.
        _list = new GameObject("Dropdown List");
        var listRect = _list.AddComponent<RectTransform>();
        listRect.Transform.SetParent(root.Transform, false);
        listRect.Stretch();
        var blocker = _list.AddComponent<Image>();
        blocker.Color = Color.Clear;
        var blockerButton = _list.AddComponent<Button>();
        blockerButton.OnClick.AddListener(Hide);

        var m = self.LocalToCanvas;
        var r = self.Rect;
        var bottomLeft = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var topLeft = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var width = r.Width * self.LocalScale.X;
        var rootRect = root.Rect;
        var full = ItemHeight * _options.Count + 8f;
        var height = MathF.Min(full, MathF.Max(ItemHeight + 8f, rootRect.Height - 2f * ListMargin));
        var below = bottomLeft.Y - rootRect.Y - ListMargin;
        var above = rootRect.YMax - topLeft.Y - ListMargin;
        // The list's top edge: below the caption, else above it, else on the side with more room and
        // moved back inside the canvas (over the caption) so that every row can be reached.
        float top;
        if (full <= below) top = bottomLeft.Y;
        else if (full <= above) top = topLeft.Y + full;
        else top = Math.Clamp(below >= above ? bottomLeft.Y : topLeft.Y + height, rootRect.Y + ListMargin + height, rootRect.YMax - ListMargin);

        var panel = new GameObject("Items");
        var panelRect = panel.AddComponent<RectTransform>();
        panelRect.Transform.SetParent(_list.Transform, false);
        panelRect.AnchorMin = panelRect.AnchorMax = new Vector2(0.5f, 0.5f);
        panelRect.Pivot = new Vector2(0f, 1f);
        panelRect.SizeDelta = new Vector2(width, height);
        panelRect.AnchoredPosition = new Vector2(bottomLeft.X, top) - rootRect.Center;
        var bg = panel.AddComponent<Image>();
        bg.Sprite = UiSprites.RoundedRect;
        bg.Type = ImageType.Sliced;
        bg.PixelsPerUnit = 2f;
        bg.Color = ListColor;
        panel.AddComponent<RectMask2D>();

        // The rows scroll inside the panel when the canvas cannot hold them all.
        var rows = new GameObject("Rows");
        var rowsRect = rows.AddComponent<RectTransform>();
        rowsRect.Transform.SetParent(panel.Transform, false);
        rowsRect.AnchorMin = new Vector2(0f, 1f);
        rowsRect.AnchorMax = Vector2.One;
        rowsRect.Pivot = new Vector2(0.5f, 1f);
        rowsRect.SizeDelta = new Vector2(0f, full);
        var layout = rows.AddComponent<VerticalLayoutGroup>();
        layout.Padding = RectOffset.All(4f);
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        var scroll = panel.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = MovementType.Clamped;
        scroll.ScrollSensitivity = ItemHeight;
        scroll.Content = rowsRect;
        // The chosen row in the middle of the view, as far as the ends allow.
        var chosenMiddle = 4f + ItemHeight * (_value + 0.5f);
        rowsRect.AnchoredPosition = new Vector2(0f, Math.Clamp(chosenMiddle - height / 2f, 0f, full - height));

        for (var i = 0; i < _options.Count; i++)
        {
            var index = i;
            var item = new GameObject("Item " + i + ": " + _options[i].Text);
            var itemRect = item.AddComponent<RectTransform>();
            itemRect.Transform.SetParent(rows.Transform, false);
            itemRect.SizeDelta = new Vector2(width - 8f, ItemHeight);
            var itemBg = item.AddComponent<Image>();
            itemBg.Color = i == _value ? new Color(1f, 1f, 1f, 0.18f) : new Color(1f, 1f, 1f, 0.02f);
            var button = item.AddComponent<Button>();
            button.OnClick.AddListener(() => { Hide(); Value = index; });

            var label = new GameObject("Label");
            var labelRect = label.AddComponent<RectTransform>();
            labelRect.Transform.SetParent(item.Transform, false);
            labelRect.Stretch(12f, 0f, 8f, 0f);
            var text = label.AddComponent<Text>();
            text.Value = _options[i].Text;
            text.FontSize = ItemFontSize;
            text.Color = ItemTextColor;
            text.Alignment = TextAnchor.MiddleLeft;
            text.RaycastTarget = false;
        }
    }

    public void Hide()
    {
        if (_list is not null && !_list.IsDestroyed) Destroy(_list);
        _list = null;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }
}
