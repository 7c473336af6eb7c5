using System.Collections;
using Zorbex.Engine.Core;
using Zorbex.Engine.Scheduling;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Progress;

/// <summary>
/// Announces the robots and guns that a newly reached level makes available, robots first, one every
/// quarter of a second: in a fixed row for up to three, in a scrolling list for more.
/// </summary>
public sealed class UnlockedItemsPanelControl : Behaviour
{
    /// <summary>The level whose unlocks are shown; the level map sets it before showing the panel.</summary>
    public static int level;

    public GameObject? unlockedItemPrefab;
    public GameObject? scrollViewObj;
    public GameObject? itemsContainer;
    public GameObject? scrolledItemContainer;

    public readonly List<GameObject> unlockedItems = new(4);

    protected override void OnEnable()
    {
        foreach (var item in unlockedItems) Destroy(item);
        unlockedItems.Clear();
        // The panel's opening starts the items: nothing else is bound to it here.
        generateItems();
    }

    public void generateItems() => StartCoroutine(generateItemList());

    /// <summary>The names and pictures of the level's robots, then its guns, in design order.</summary>
    public static List<(string name, Func<Sprite?> picture)> unlocksOf(int lvl)
    {
        var list = new List<(string, Func<Sprite?>)>();
        if (MetaDataManager.instance is not { } meta) return list;
        foreach (var r in meta.robots.Where(r => r.level == lvl))
        {
            var row = r;
            list.Add((r.displayName, () => LevelMapPanelControl.robotPicture?.Invoke(row)));
        }
        foreach (var g in meta.guns.Where(g => g.level == lvl))
        {
            var gun = g;
            list.Add((g.displayName, () => LevelMapPanelControl.gunPicture?.Invoke(gun)));
        }
        return list;
    }

    private IEnumerator generateItemList()
    {
        var unlocks = unlocksOf(level);
        var scrolled = unlocks.Count > 3;
        scrollViewObj?.SetActive(scrolled);
        itemsContainer?.SetActive(!scrolled);
        var parent = scrolled ? scrolledItemContainer : itemsContainer;
        foreach (var (name, picture) in unlocks)
        {
            yield return null;
            if (unlockedItemPrefab is null || parent is null) yield break;
            var item = Instantiate(unlockedItemPrefab, parent.Transform);
            item.Name = "Unlocked" + unlockedItems.Count;
            item.SetActive(true);
            unlockedItems.Add(item);
            var sprite = load(picture);
            if ((item.Transform.Find("Picture")?.GameObject.GetComponent<Image>() ?? item.GetComponentInChildren<Image>(true)) is { } image)
            {
                image.Sprite = sprite;
                image.GameObject.SetActive(sprite is not null);
            }
            if ((item.Transform.Find("Name")?.GameObject.GetComponent<Text>() ?? item.GetComponentInChildren<Text>(true)) is { } text) text.Value = name;
            yield return new WaitForSeconds(0.25f);
        }
    }

    private static Sprite? load(Func<Sprite?> picture)
    {
        try
        {
            return picture();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The item stays without a picture; the others still appear.
            Zorbex.Game.Core.CsDebug.LogError("[ZORBEX] UnlockedItemsPanelControl-> no picture: " + e.Message);
            return null;
        }
    }

    public void OnCloseButtonClick() => GameObject.SetActive(false);
}
