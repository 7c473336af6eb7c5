using Zorbex.Engine.UI;
using Zorbex.Game.Core;

namespace Zorbex.Game.Content.Leaderboards;

/// <summary>
/// The labels of the leaderboard and the profile panels: in the home they follow a change of language;
/// in a battle, where the language cannot change, they are written in it as the panel is built.
/// </summary>
internal static class BoardText
{
    /// <summary>Write the labels in the loaded language now (the battle's screens).</summary>
    public static bool now;

    public static UiNode Key(this UiNode node)
    {
        if (!now) return node.Localized();
        if (node.GameObject.GetComponent<Text>() is { } text && MultiLangManager.getMultiStr(text.Value) is { Length: > 0 } s) text.Value = s;
        return node;
    }

    public static UiNode KeyBtn(this UiNode node, string name, string key, Action onClick, Action<UiNode>? build = null)
    {
        if (!now) return node.KeyButton(name, key, onClick, build);
        return node.Button(name, MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key, onClick, build);
    }
}
