using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Store;

// The strip of tab contents: built when the store shows, followed by the toggles, timed for the views.
public sealed partial class StorePanelControl
{
    /// <summary>A tab of the strip and its toggle.</summary>
    public readonly record struct StoreTabItem(StoreTabType type, Toggle? toggle);

    /// <summary>A tab's content on the strip; the panel destroys it when the strip is cleared.</summary>
    public sealed class StoreContent(StoreTabType type, GameObject? content)
    {
        public readonly StoreTabType type = type;
        public GameObject? content = content;
    }

    /// <summary>The tab builders in the strip's order, with the toggle each one shows.</summary>
    private static readonly (StoreTabType Type, Func<StoreManager, StorePanelControl, GameObject?> Build)[] s_tabs =
    [
        (StoreTabType.OFFER, (m, p) => m.createOfferTab(p)),
        (StoreTabType.GOLD, (m, p) => m.createGoldTab(p)),
        (StoreTabType.CHEST, (m, p) => m.createChestTab(p)),
        (StoreTabType.SILVER, (m, p) => m.createSilverTab(p)),
        (StoreTabType.PREMIUM, (m, p) => m.createPremiumTab(p)),
    ];

    private void buildStrip()
    {
        clearStrip();
        foreach (var toggle in tabToggles) if (toggle) toggle!.GameObject.SetActive(false);
        // A store without its layout (a screen's test fixture) has nowhere to put the tabs.
        if (!scrollContent) return;
        var manager = StoreManager.ensureInstance();
        foreach (var (type, build) in s_tabs)
        {
            if (build(manager, this) is not { } tab) continue;
            tab.Transform.SetParent(scrollContent!.Transform, false);
            storeList.Add(new StoreContent(type, tab));
            var toggle = toggleOf(type);
            activeToggleTabs.Add(new StoreTabItem(type, toggle));
            toggle?.GameObject.SetActive(true);
        }
        if (scrollRect) scrollRect!.NormalizedPosition = Vector2.Zero;
        GotoTab(selectedTab);
        // The contents take their sizes in the layout pass of this frame: the snap is made again after it.
        _snapAfterLayout = true;
    }

    private bool _snapAfterLayout;

    private void snapAfterLayout()
    {
        if (!_snapAfterLayout) return;
        _snapAfterLayout = false;
        GotoTab(selectedTab);
    }

    private Toggle? toggleOf(StoreTabType type) => (int)type < tabToggles.Length && tabToggles[(int)type] is { } t && t ? t : null;

    private void clearStrip()
    {
        activeToggleTabs.Clear();
        giftList.Clear();
        foreach (var c in storeList) if (c.content) Destroy(c.content!);
        storeList.Clear();
        chestContentPanel?.SetActive(false);
        claimedAnimPanel?.SetActive(false);
    }

    public void onScrollChanged(Vector2 position)
    {
        _ = position;
        isScrollChanged = true;
    }

    public void onTabToggleClick(int type) => GotoTab((StoreTabType)type);

    /// <summary>Scrolls the strip to a tab: premium at the far end, offers at the start, any other to its content.</summary>
    public void GotoTab(StoreTabType type)
    {
        selectedTab = type;
        scrollRect?.StopMovement();
        if (type == StoreTabType.PREMIUM)
        {
            Canvas.ForceUpdateCanvases();
            if (scrollRect) scrollRect!.NormalizedPosition = new Vector2(1f, 0f);
        }
        else if (type == StoreTabType.OFFER)
        {
            if (scrollRect) scrollRect!.NormalizedPosition = Vector2.Zero;
        }
        else if (getStoreContentByType(type)?.content?.GetComponent<RectTransform>() is { } target)
        {
            applySnap(target);
        }
        var index = activeToggleTabs.FindIndex(t => t.type == type);
        if (index >= 0) selectTab(index);
    }

    /// <summary>Puts the target's middle at the middle of the view, as far as the strip's ends allow.</summary>
    public void applySnap(RectTransform target)
    {
        if (!scrollRect || !scrollContent) return;
        Canvas.ForceUpdateCanvases();
        var view = scrollRect!.Viewport;
        var middle = view.FromRect(target, target.Rect.Center).X;
        var viewMiddle = view.Rect.Center.X;
        var x = scrollContent!.AnchoredPosition.X + viewMiddle - middle;
        var range = MathF.Max(0f, scrollContent.Width - view.Width);
        scrollContent.AnchoredPosition = new Vector2(Math.Clamp(x, -range, 0f), scrollContent.AnchoredPosition.Y);
        isScrollChanged = true;
    }

    private void selectTab(int index)
    {
        actTabInx = index;
        for (var i = 0; i < activeToggleTabs.Count; i++)
            if (activeToggleTabs[i].toggle is { } t && t) t.SetIsOnWithoutNotify(i == index);
    }

    /// <summary>Which tab the strip shows, worked out at most every 0.25 s after the strip moved.</summary>
    public void tabCheck(float dt)
    {
        if (!isScrollChanged) return;
        tabUpdateDelay += dt;
        if (tabUpdateDelay < 0.25f) return;
        tabUpdateDelay = 0f;
        isScrollChanged = false;
        if (activeToggleTabs.Count == 0 || !scrollRect) return;
        var position = scrollRect!.HorizontalNormalizedPosition;
        if (position <= 0.02f) selectTab(0);
        else if (position >= 0.98f) selectTab(activeToggleTabs.Count - 1);
        else selectTab(nearestTab());
    }

    // The content nearest the view's middle: no distance when the middle lies on it.
    private int nearestTab()
    {
        var view = scrollRect!.Viewport;
        var middle = centerRect ? view.FromRect(centerRect!, centerRect!.Rect.Center).X : view.Rect.Center.X;
        var best = actTabInx;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < storeList.Count && i < activeToggleTabs.Count; i++)
        {
            if (storeList[i].content?.GetComponent<RectTransform>() is not { } r) continue;
            var left = view.FromRect(r, new Vector2(r.Rect.XMin, 0f)).X;
            var right = view.FromRect(r, new Vector2(r.Rect.XMax, 0f)).X;
            var d = middle < left ? left - middle : middle > right ? middle - right : 0f;
            if (d * d < bestDistance)
            {
                bestDistance = d * d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Counts the time on the shown tab; a change reports the last one when it was looked at for 3 to 10 s.</summary>
    public void viewCheck(float dt)
    {
        if (actTabInx == oldTabInx)
        {
            viewDuration += dt;
            return;
        }
        if (isReportedView(viewDuration) && OnTabView is { } viewed && oldTabInx >= 0 && oldTabInx < activeToggleTabs.Count)
            viewed(activeToggleTabs[oldTabInx].type, viewDuration);
        oldTabInx = actTabInx;
        viewDuration = 0f;
    }

    public StoreContent? getStoreContentByType(StoreTabType type) => storeList.FirstOrDefault(c => c.type == type);

    public void removeStoreContentByType(StoreTabType type)
    {
        if (getStoreContentByType(type) is not { } c) return;
        if (c.content) Destroy(c.content!);
        storeList.Remove(c);
    }

    public void removeTabByType(StoreTabType type)
    {
        removeStoreContentByType(type);
        var index = activeToggleTabs.FindIndex(t => t.type == type);
        if (index < 0) return;
        activeToggleTabs[index].toggle?.GameObject.SetActive(false);
        activeToggleTabs.RemoveAt(index);
    }

    /// <summary>Builds the gold, chest, silver and premium contents again (prices or the bonus window changed).</summary>
    public System.Collections.IEnumerator recreateContantLists()
    {
        foreach (var type in new[] { StoreTabType.GOLD, StoreTabType.CHEST, StoreTabType.SILVER, StoreTabType.PREMIUM })
        {
            removeStoreContentByType(type);
            var build = s_tabs.First(t => t.Type == type).Build;
            if (build(StoreManager.ensureInstance(), this) is { } tab && scrollContent)
            {
                tab.Transform.SetParent(scrollContent!.Transform, false);
                storeList.Add(new StoreContent(type, tab));
            }
            yield return null;
        }
    }
}
