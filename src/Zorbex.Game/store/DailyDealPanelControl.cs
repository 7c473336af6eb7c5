using System.Collections;
using Zorbex.Engine.Core;
using Zorbex.Engine.Scheduling;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Store;

/// <summary>
/// The daily deal: the store's offer cards outside the store, built anew each time the panel shows
/// from the same builder as the store's OFFER tab, their buttons bound to the store panel. With no
/// offer cards the panel stays empty.
/// </summary>
public sealed class DailyDealPanelControl : Behaviour
{
    /// <summary>One content object the panel owns, with the tab it was built as.</summary>
    public sealed class StoreContent(StoreTabType type, GameObject item)
    {
        public StoreTabType type = type;
        public GameObject content = item;
    }

    /// <summary>The offer tab's builder: a new content object for the store panel, or none without offer cards.</summary>
    public static Func<StorePanelControl?, GameObject?> offerTab = spc => StoreManager.instance?.createOfferTab(spc);

    public StorePanelControl? spc;
    public RectTransform? scrollContent;
    public List<StoreContent> storeList = new();

    protected override void OnEnable() => StartCoroutine(build());

    private IEnumerator build()
    {
        foreach (var c in storeList)
            if (c.content is { IsDestroyed: false } old) Destroy(old);
        storeList.Clear();
        yield return new WaitForEndOfFrame();
        if (offerTab(spc) is { } tab)
        {
            if (scrollContent) tab.Transform.SetParent(scrollContent!.Transform, false);
            storeList.Add(new StoreContent(StoreTabType.OFFER, tab));
        }
        yield return null;
    }

    public void close() => GameObject.SetActive(false);
}
