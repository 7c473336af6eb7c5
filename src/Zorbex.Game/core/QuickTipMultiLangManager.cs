/*
 * Keeps one language's loading tips in a dictionary that each load clears and refills. Awake
 * publishes the component as the static instance and loads at once, so static lookups work from
 * then on; StartSceneControl loads again after choosing the language.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Engine.Diagnostics;

namespace Zorbex.Game.Core;

/// <summary>The table of loading tips ("QuickTip(0)" to "QuickTip(30)"), in the main table's language.</summary>
public sealed class QuickTipMultiLangManager : Behaviour
{
    public const string Folder = "QuickTipMultiLang/";

    public static QuickTipMultiLangManager? instance;

    /// <summary>
    /// Static, so AlignText works even with no instance.
    /// </summary>
    public static bool isArabic;

    public readonly Dictionary<string, string> langDict = new(StringComparer.Ordinal);

    public string LoadedLang = "";

    protected override void Awake()
    {
        instance = this;
        // No main table, or one with an empty LoadedLang, means English.
        LoadLanguage(MultiLangManager.instance?.LoadedLang is { Length: > 0 } lang ? lang : "English");
    }

    protected override void OnDestroy()
    {
        // A newer instance stays registered when an older one is destroyed.
        if (instance == this) instance = null;
    }

    public void LoadLanguage(string langName)
    {
        LoadedLang = langName;
        isArabic = langName == "Arabic";
        CsDebug.Log("[ZORBEX] Loading language package :" + langName);
        // Otherwise keys absent from the new text would keep the previous language's tips.
        langDict.Clear();
        var text = Resources.LoadText(Folder + langName);
        if (text is null)
        {
            EngineLog.Error("ErrorLoadadlang : English");
            text = Resources.LoadText(Folder + "English") ?? "";
        }
        LangFile.parseInto(text, langDict);
        GLUtils.isShortTimeGetMulti = false;
    }

    public string getStr(string key)
    {
        if (!langDict.TryGetValue(key, out var text)) return "";
        // Converted at each lookup; langDict keeps the text as parsed.
        return isArabic ? LangFile.rightToLeft(text) : text;
    }

    public static string getMultiStr(string key) => instance?.getStr(key) ?? "";

    public static TextAnchor AlignText(TextAnchor alignment) => isArabic ? LangFile.mirrored(alignment) : alignment;
}
