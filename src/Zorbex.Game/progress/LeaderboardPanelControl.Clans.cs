using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Core;
using Zorbex.Game.Social;

namespace Zorbex.Game.Progress;

// The clans tab: the clan search's list, one row a clan with its flag, name, tag, members and score.
public sealed partial class LeaderboardPanelControl
{
    /// <summary>The clan search of the whole list: any name, any flag, every level and league.</summary>
    public static Dictionary<string, object?> clanSearchPayload() => new()
    {
        ["clanName"] = "",
        ["flagId"] = -1L,
        ["minLevel"] = "0",
        ["maxLevel"] = "103",
        ["maxLeague"] = "75",
    };

    public void retrieveCLanList()
    {
        if (_asking[2]) return;
        if (GLUtils.Functions is not { } functions)
        {
            noClansText?.SetActive(true);
            return;
        }
        _asking[2] = true;
        loadingPanel?.SetActive(true);
        var opening = _opening;
        onReply(functions.CallAsync(SearchClansFunction, clanSearchPayload()), result =>
        {
            if (opening != _opening || !_shown) return;
            _asking[2] = false;
            if (tabIndex == 2) loadingPanel?.SetActive(false);
            if (result is null || !result.IsSuccess)
            {
                // The search failed or never answered: the tab says there is nothing to list.
                CsDebug.LogError("[ZORBEX] searchClans was canceled or failed: " + (result?.ErrorCode ?? "no reply") + " " + (result?.ErrorMessage ?? ""));
                if (tabIndex == 2) noClansText?.SetActive(true);
                return;
            }
            scoreObjectList2 = result.List ?? [];
            if (tabIndex == 2) fillClanList(scoreObjectList2);
        });
    }

    /// <summary>The clans of the shown rows, in row order.</summary>
    public readonly List<ClanDataManager.Clan> clanList = [];

    public void fillClanList(IReadOnlyList<object?> list)
    {
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (clanRowPrefab is null || clanListContent is null) continue;
                // A row that cannot be read as a clan ends the list; the rows before it stay.
                var clan = ClanDataManager.readClan(list[i] as IReadOnlyDictionary<string, object?> ?? throw new FormatException("a clan row is not a map"));
                clanList.Add(clan);
                var row = Instantiate(clanRowPrefab, clanListContent.Transform);
                row.Name = "Clan" + (i + 1).ToString(CultureInfo.InvariantCulture);
                clanRows.Add(row);
                if (row.GetComponent<Image>() is { } bg) bg.Color = i % 2 == 1 ? regularRow2Color : regularRowColor;
                var flag = clan.flagId;
                // A flag the sheet does not hold shows the "no flag" one; the list goes on.
                if (flag is < 0 or >= FlagSprites.Count) flag = FlagSprites.MissingFlag;
                setChild(row, "Pos", (i + 1).ToString(CultureInfo.InvariantCulture) + ".");
                setChild(row, "Name", clan.clanName);
                setChild(row, "Tag", clan.clanTag.Length > 0 ? "[" + clan.clanTag + "]" : "");
                setChild(row, "Members", clan.totalMembers.ToString(CultureInfo.InvariantCulture));
                setChild(row, "Score", clan.totalScore.ToString(CultureInfo.InvariantCulture));
                if (row.Transform.Find("Flag")?.GameObject.GetComponent<Image>() is { } img) img.Sprite = Home.MainMenuManager.flagSprite(flag);
                row.SetActive(true);
            }
        }
        catch (Exception e)
        {
            CsDebug.LogError("[ZORBEX] searchClans exception :" + e.Message);
        }
        noClansText?.SetActive(clanRows.Count == 0);
    }

    private static void setChild(GameObject row, string name, string value)
    {
        if (row.Transform.Find(name)?.GameObject.GetComponent<Text>() is { } t) t.Value = value;
    }
}
