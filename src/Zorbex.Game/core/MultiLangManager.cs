using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Core;

/// <summary>
/// The main text table of the current language: every text the player reads is looked up here by key.
/// A missing language file falls back to English; a missing key gives an empty text.
/// </summary>
public sealed class MultiLangManager : Behaviour
{
    public delegate void MultiLangTextAction();

    public const string Folder = "MultiLang/";

    public static MultiLangManager? instance;

    public static bool isArabic;

    /// <summary>Raised after every load. Self-localizing texts subscribe while enabled.</summary>
    public static event MultiLangTextAction? OnLanguageChanged;

    public readonly Dictionary<string, string> langDict = new(StringComparer.Ordinal);

    public string LoadedLang = "";

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void LoadLanguage(string langName)
    {
        LoadedLang = langName;
        isArabic = langName == "Arabic";
        CsDebug.Log("[ZORBEX] Loading language package :" + langName);
        langDict.Clear();
        var text = Resources.LoadText(Folder + langName) ?? Resources.LoadText(Folder + "English") ?? "";
        LangFile.parseInto(text, langDict);
        OnLanguageChanged?.Invoke();
        // The short duration units were cached in the old language.
        GLUtils.isShortTimeGetMulti = false;
    }

    public string getStr(string key)
    {
        if (!langDict.TryGetValue(key, out var text)) return "";
        return isArabic ? LangFile.rightToLeft(text) : text;
    }

    public static string getMultiStr(string key) => instance?.getStr(key) ?? "";

    /// <summary>The alignment a text should take in the loaded language (left becomes right in Arabic).</summary>
    public static TextAnchor AlignText(TextAnchor alignment) => isArabic ? LangFile.mirrored(alignment) : alignment;

    public static void AlignText(MultiLangText text) => text.alignment = AlignText(text.alignment);

}
