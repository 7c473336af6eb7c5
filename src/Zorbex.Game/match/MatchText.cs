using Zorbex.Game.Core;

namespace Zorbex.Game.Match;

/// <summary>Localized texts of the match screens; the key itself while no language is loaded.</summary>
internal static class MatchText
{
    public static string get(string key)
    {
        var text = MultiLangManager.getMultiStr(key);
        return text.Length > 0 ? text : key;
    }
}
