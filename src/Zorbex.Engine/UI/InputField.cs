/*
 * Holds an edited string and mirrors it to a text component, a placeholder and a caret image.
 * Whole values go through SetText and Sanitize, keystrokes and pasted characters through Insert;
 * both ask Validate about each character. A change refreshes the display first and then raises
 * OnValueChanged. An edit starts in ActivateInputField, Update reads the keyboard only while
 * focused, and each way out runs through EndEdit, which raises the closing events once.
 */
using System.Numerics;
using System.Text;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.Platform;

namespace Zorbex.Engine.UI;

/// <summary>
/// Editable text. A tap focuses it; typed characters are checked against <see cref="ContentType"/>
/// and <see cref="CharacterLimit"/>; arrows, Home, End, Backspace and Delete move and erase; Enter
/// (single line) or a tap elsewhere ends the edit, Escape ends it and restores the text it began with.
/// Control+V pastes (through the same checks), Control+C copies (never a password). Text set from
/// code passes the same checks.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    /// <summary>
    /// The text as it was when the edit began; Escape puts it back.
    /// </summary>
    private string _original = "";
    private int _limit;
    private ContentType _contentType;
    private Text? _textComponent;
    private Image? _caret;
    /// <summary>
    /// Seconds since the last edit or caret move. The caret shows during the first half of each
    /// second, so resetting to 0 makes it visible at once.
    /// </summary>
    private float _blink;
    /// <summary>
    /// An index between characters, from 0 to the text length inclusive.
    /// </summary>
    private int _caretPosition;

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Fired when an edit ends, with the final text.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Fired when Enter ends a single-line edit (after <see cref="OnEndEdit"/>).</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    public LineType LineType { get; set; } = LineType.SingleLine;

    public bool ReadOnly { get; set; }

    /// <summary>The text drawn; it shows the value (or stars).</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        // With rich text off, typed markup is drawn literally, so the drawn characters match the
        // ones the caret is measured by.
        set { _textComponent = value; if (value is not null) value.SupportRichText = false; Refresh(); }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public Color CaretColor { get; set; } = Color.White;

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => _caretPosition;
        // Clamping here lets the arrow keys step by one without checking the ends.
        set { _caretPosition = Math.Clamp(value, 0, _text.Length); _blink = 0f; Refresh(); }
    }

    /// <summary>0: no limit. Shortens the current text when lowered.</summary>
    public int CharacterLimit
    {
        get => _limit;
        // Assigning the text to itself sends it through the checks again. If that shortens it,
        // OnValueChanged fires.
        set { _limit = Math.Max(0, value); Text = _text; }
    }

    public ContentType ContentType
    {
        get => _contentType;
        // The present text is filtered by the new type, so "ab12" becomes "12" as a pin. Even an
        // unchanged text is redrawn, since the type decides whether stars are shown.
        set { _contentType = value; Text = _text; }
    }

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        // Null counts as empty. Everything after this line works with the filtered text, which may
        // differ from what the caller passed.
        var clean = Sanitize(value ?? "", _contentType, _limit, LineType);
        if (clean == _text) { Refresh(); return; }
        _text = clean;
        // A shorter text pulls the caret back to its end; otherwise it stays where it was.
        _caretPosition = Math.Min(_caretPosition, _text.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>The text with every character the content type refuses left out, cut to the limit.</summary>
    public static string Sanitize(string value, ContentType type, int limit, LineType lineType = LineType.SingleLine)
    {
        var sb = new StringBuilder(value.Length);
        foreach (var c in value)
        {
            // Only accepted characters count towards the limit: "1a234" as a pin with limit 3
            // gives "123".
            if (limit > 0 && sb.Length >= limit) break;
            if (lineType == LineType.SingleLine && c is '\n' or '\r') continue;
            // Each character is judged as if typed at the end of what has been kept so far, so the
            // rules that look at the preceding character see the filtered text.
            var v = Validate(type, sb.ToString(), sb.Length, c);
            if (v != '\0') sb.Append(v);
        }
        return sb.ToString();
    }

    /// <summary>
    /// The character to insert at <paramref name="pos"/> of <paramref name="text"/> for a typed
    /// <paramref name="c"/>, or '\0' to refuse it.
    /// </summary>
    public static char Validate(ContentType type, string text, int pos, char c)
    {
        // Tabs, carriage returns and other control characters are refused for all types; a line
        // feed goes on to the rules of the type.
        if (char.IsControl(c) && c != '\n') return '\0';
        switch (type)
        {
            case ContentType.Standard:
            case ContentType.Password:
                return c;
            case ContentType.Pin:
                return c is >= '0' and <= '9' ? c : '\0';
            case ContentType.IntegerNumber:
            case ContentType.DecimalNumber:
            {
                // Nothing may go in front of an existing minus sign, and a minus fits only at
                // position 0. Typed in order, "1-2" therefore ends as "12". A decimal also takes
                // one point, which may come first, as in ".5".
                var leadingMinus = text.Length > 0 && text[0] == '-';
                if (c is >= '0' and <= '9') return pos == 0 && leadingMinus ? '\0' : c;
                if (c == '-') return pos == 0 && !leadingMinus ? c : '\0';
                if (c == '.' && type == ContentType.DecimalNumber && !text.Contains('.') && !(pos == 0 && leadingMinus)) return c;
                return '\0';
            }
            case ContentType.Alphanumeric:
                return c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' ? c : '\0';
            case ContentType.Name:
            {
                // The start of the text is treated like the place after a space. Letters there
                // become upper case, those after an apostrophe keep their case, and the rest
                // become lower case: "aB cD" gives "Ab Cd".
                var prev = pos > 0 && pos <= text.Length ? text[pos - 1] : ' ';
                if (char.IsLetter(c))
                {
                    if (pos == 0 || prev == ' ') return char.ToUpperInvariant(c);
                    return prev == '\'' ? c : char.ToLowerInvariant(c);
                }
                // One apostrophe per text, and only directly after a letter.
                if (c == '\'') return pos > 0 && prev != ' ' && prev != '\'' && !text.Contains('\'') ? c : '\0';
                // A space may not start the text, follow an apostrophe or stand beside another
                // space.
                if (c == ' ') return pos > 0 && prev != ' ' && prev != '\'' && (pos >= text.Length || text[pos] != ' ') ? c : '\0';
                return '\0';
            }
            case ContentType.EmailAddress:
            {
                if (c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9') return c;
                if (c == '@') return text.Contains('@') ? '\0' : c;
                if (c == '.')
                {
                    var prev = pos > 0 && pos <= text.Length ? text[pos - 1] : '.';
                    var next = pos < text.Length ? text[pos] : ' ';
                    return prev != '.' && next != '.' ? c : '\0';
                }
                return "!#$%&'*+-/=?^_`{|}~".Contains(c) ? c : '\0';
            }
            default:
                return c;
        }
    }

    // ---- Focus -------------------------------------------------------------------------------

    public void ActivateInputField()
    {
        if (IsFocused || !IsInteractable() || ReadOnly) return;
        // Set before the selection changes, so a call back into this method from a selection
        // handler stops at the check above.
        IsFocused = true;
        _original = _text;
        _caretPosition = _text.Length;
        _blink = 0f;
        if (EventSystem.Current.CurrentSelected != GameObject) EventSystem.Current.SetSelectedGameObject(GameObject);
        Refresh();
    }

    public void DeactivateInputField() => EndEdit(false, false);

    private void EndEdit(bool cancel, bool submit)
    {
        // Enter, Escape, deselection and disabling can follow one another for the same edit.
        // Clearing the flag before any event is raised makes the later calls return here, so the
        // closing events are not repeated.
        if (!IsFocused) return;
        IsFocused = false;
        // Restoring comes before OnEndEdit, so listeners first get OnValueChanged with the old
        // text and then the end event with the same text.
        if (cancel && _text != _original) SetText(_original, true);
        Refresh();
        OnEndEdit.Invoke(_text);
        if (submit) OnSubmit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        // Activation puts the caret at the end, so it has to come before the placement below.
        ActivateInputField();
        // Place the caret at the tapped character.
        if (_textComponent is not null && _textComponent.RectTransform.ScreenPointToLocal(eventData.Position, out var local) && LineType == LineType.SingleLine)
        {
            var r = _textComponent.RectTransform.Rect;
            var x = local.X - r.X;
            var best = _text.Length;
            // Finds the first caret place at or right of the tap, then takes the nearer of it and
            // the one before. With places at 0, 10 and 20, a tap at 13 stops at 20 but picks 10. A
            // tap past the last place keeps the text's end.
            for (var i = 0; i <= _text.Length; i++)
            {
                if (CaretX(i) >= x) { best = i > 0 && x - CaretX(i - 1) < CaretX(i) - x ? i - 1 : i; break; }
            }
            CaretPosition = best;
        }
    }

    public override void OnDeselect(PointerEventData eventData)
    {
        // The edit is closed before the base class handles the deselection; OnDisable keeps the
        // same order.
        EndEdit(false, false);
        base.OnDeselect(eventData);
    }

    protected internal override void OnDisable()
    {
        EndEdit(false, false);
        base.OnDisable();
    }

    // ---- Keyboard ----------------------------------------------------------------------------

    protected internal override void Update()
    {
        if (!IsFocused) return;
        var input = Runtime.Current.GetSystem<InputSystem>();
        // Escape is tested before the typed characters, so nothing typed in that frame gets into
        // the restored text.
        if (input.GetKeyDown(KeyCode.Escape)) { EndEdit(true, false); return; }
        var typed = input.InputString;
        foreach (var c in typed)
        {
            if (c is '\n' or '\r')
            {
                // Characters before the Enter have already been inserted and belong to the final
                // text; those after it are dropped.
                if (LineType == LineType.SingleLine) { EndEdit(false, true); return; }
                Insert('\n');
                continue;
            }
            Insert(c);
        }
        // Catches an Enter key press that left no line break in the input string.
        if (LineType == LineType.SingleLine && (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter)) && !typed.Contains('\n'))
        {
            EndEdit(false, true);
            return;
        }
        var control = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        if (control && input.GetKeyDown(KeyCode.V))
        {
            // Pasted text passes the same checks as typed text.
            foreach (var c in Clipboard.Text)
            {
                // Line breaks are skipped for a single line. In multi-line text a carriage return
                // still reaches Insert, where Validate refuses it.
                if (c is '\n' or '\r' && LineType == LineType.SingleLine) continue;
                Insert(c);
            }
        }
        // Copies the whole value, as there is no selection. Pins are held back as well as
        // passwords.
        if (control && input.GetKeyDown(KeyCode.C) && _contentType is not (ContentType.Password or ContentType.Pin)) Clipboard.Text = _text;
        if (input.GetKeyDown(KeyCode.Backspace) && _caretPosition > 0) Remove(_caretPosition - 1);
        if (input.GetKeyDown(KeyCode.Delete) && _caretPosition < _text.Length) Remove(_caretPosition);
        if (input.GetKeyDown(KeyCode.LeftArrow)) CaretPosition = _caretPosition - 1;
        if (input.GetKeyDown(KeyCode.RightArrow)) CaretPosition = _caretPosition + 1;
        if (input.GetKeyDown(KeyCode.Home)) CaretPosition = 0;
        if (input.GetKeyDown(KeyCode.End)) CaretPosition = _text.Length;

        // The caret is refreshed only when the half-second phase flips, as from 0.49 to 0.51,
        // because refreshing measures the text anew.
        var wasOn = _blink % 1f < 0.5f;
        _blink += Runtime.Current.UnscaledDeltaTime;
        if (wasOn != _blink % 1f < 0.5f) RefreshCaret();
    }

    private void Insert(char c)
    {
        // At the limit further characters are dropped, so a long paste is cut off. Each accepted
        // character raises its own OnValueChanged.
        if (_limit > 0 && _text.Length >= _limit) return;
        var v = Validate(_contentType, _text, _caretPosition, c);
        if (v == '\0') return;
        _text = _text.Insert(_caretPosition, v.ToString());
        _caretPosition++;
        _blink = 0f;
        Refresh();
        OnValueChanged.Invoke(_text);
    }

    /// <summary>
    /// The index must lie inside the text; Update checks this for both keys. The caret lands on the
    /// index, one step left for Backspace and unmoved for Delete.
    /// </summary>
    private void Remove(int index)
    {
        _text = _text.Remove(index, 1);
        _caretPosition = index;
        _blink = 0f;
        Refresh();
        OnValueChanged.Invoke(_text);
    }

    // ---- Look --------------------------------------------------------------------------------

    private string Display => _contentType is ContentType.Password or ContentType.Pin ? new string('*', _text.Length) : _text;

    /// <summary>
    /// Measures the part of the displayed text before the index on one unwrapped line. Using
    /// Display means stars are measured for hidden text. Each call does a full layout.
    /// </summary>
    private float CaretX(int index)
    {
        if (_textComponent is null) return 0f;
        var t = _textComponent;
        var shown = Display[..Math.Min(index, Display.Length)];
        var layout = new TextLayout();
        return layout.Layout(new TextSettings(shown, t.FontSize, t.Color, TextAnchor.UpperLeft, t.FontStyle, false, HorizontalWrapMode.Overflow), 0f, float.PositiveInfinity, null).Width;
    }

    private void Refresh()
    {
        if (_textComponent is not null && !_textComponent.IsDestroyed) _textComponent.Value = Display;
        // The placeholder also hides during an edit of an empty text.
        if (Placeholder is not null && !Placeholder.IsDestroyed) Placeholder.Enabled = _text.Length == 0 && !IsFocused;
        RefreshCaret();
    }

    private void RefreshCaret()
    {
        if (_textComponent is null || _textComponent.IsDestroyed) return;
        if (_caret is null || _caret.IsDestroyed)
        {
            // The caret object is made on the first focus, and again if it was destroyed, so
            // fields that are never edited have none.
            if (!IsFocused) return;
            var go = new GameObject("Caret");
            var rect = go.AddComponent<RectTransform>();
            rect.Transform.SetParent(_textComponent.Transform, false);
            rect.AnchorMin = new Vector2(0f, 0.5f);
            rect.AnchorMax = new Vector2(0f, 0.5f);
            // Anchor and pivot at the left middle of the text rectangle make the anchored x a
            // plain distance from its left edge.
            rect.Pivot = new Vector2(0f, 0.5f);
            _caret = go.AddComponent<Image>();
            // Keeps the caret from catching taps meant for the field.
            _caret.RaycastTarget = false;
        }
        _caret.Color = CaretColor;
        var size = _textComponent.FontSize;
        // Font size 20 gives a caret 1.6 by 21; small fonts keep a width of at least 1.5.
        _caret.RectTransform.SizeDelta = new Vector2(MathF.Max(1.5f, size * 0.08f), size * 1.05f);
        var x = CaretX(_caretPosition);
        var width = _textComponent.RectTransform.Width;
        var align = _textComponent.EffectiveAlignment.Horizontal();
        var full = CaretX(_text.Length);
        // The caret has to follow the line's alignment: with width 200, text 80 wide, align 0.5
        // and the caret 30 into the text, it stands at 60 + 30 = 90.
        _caret.RectTransform.AnchoredPosition = new Vector2((width - full) * align + x, 0f);
        _caret.Enabled = IsFocused && _blink % 1f < 0.5f;
    }
}
