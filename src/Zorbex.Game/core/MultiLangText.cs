using Zorbex.Engine;

namespace Zorbex.Game.Core;

/// <summary>
/// A text that localizes itself: the text it was made with is its key, and it follows every language
/// change while enabled, mirrored for right-to-left languages.
/// </summary>
public sealed class MultiLangText : Behaviour
{
    /// <summary>What the text shows.</summary>
    public string text = "";

    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>The key; the text it was made with.</summary>
    public string originalText = "";

    /// <summary>The alignment it was made with.</summary>
    public TextAnchor orgAligment;

    protected override void Awake()
    {
        orgAligment = alignment;
        originalText = text;
        localize(originalText);
    }

    protected override void OnEnable()
    {
        MultiLangManager.OnLanguageChanged += onLanguageChanged;
        localize(originalText);
    }

    protected override void OnDisable() => MultiLangManager.OnLanguageChanged -= onLanguageChanged;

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
