using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Core;

/// <summary>
/// Makes the text on its object localize itself: the text it was made with is its key, and it follows
/// every language change while enabled, mirrored for right-to-left languages.
/// </summary>
public sealed class MultiLangText : Behaviour
{
    /// <summary>The text it localizes; the one on the same object, added when there is none.</summary>
    public Text? label;

    /// <summary>The key; the text it was made with.</summary>
    public string originalText = "";

    /// <summary>The alignment it was made with.</summary>
    public TextAnchor orgAligment;

    private bool _captured;

    /// <summary>What the text shows.</summary>
    public string text
    {
        get => Label.Value;
        set => Label.Value = value;
    }

    public TextAnchor alignment
    {
        get => Label.Alignment;
        set => Label.Alignment = value;
    }

    private Text Label => label ??= GameObject.GetComponent<Text>() ?? GameObject.AddComponent<Text>();

    protected override void Awake() => capture();

    protected override void OnEnable()
    {
        MultiLangManager.OnLanguageChanged += onLanguageChanged;
        // A text given its key after creation (while still inactive) is taken at the first enabling.
        if (!_captured || (originalText.Length == 0 && text.Length > 0)) capture();
        localize(originalText);
    }

    protected override void OnDisable() => MultiLangManager.OnLanguageChanged -= onLanguageChanged;

    private void capture()
    {
        _captured = true;
        orgAligment = alignment;
        originalText = text;
        localize(originalText);
    }

    private void onLanguageChanged()
    {
        if (string.IsNullOrEmpty(originalText)) originalText = text;
        alignment = orgAligment;
        localize(originalText);
    }

    private void localize(string key)
    {
        var manager = MultiLangManager.instance;
        if (manager is null) return;
        text = manager.getStr(key);
        MultiLangManager.AlignText(this);
    }
}
