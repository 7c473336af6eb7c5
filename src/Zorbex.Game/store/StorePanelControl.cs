using Zorbex.Engine.Core;

namespace Zorbex.Game.Store;

/// <summary>The store panel of the home scene, opened on one of its tabs.</summary>
public sealed class StorePanelControl : Behaviour
{
    public static StorePanelControl? instance;

    public StoreTabType currentTab = StoreTabType.GOLD;

    /// <summary>Raised when the panel opens, with its tab; the panel's builder fills the tab.</summary>
    public Action<StoreTabType>? onShowTab;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Opens the store on that tab; nothing when the scene has no store.</summary>
    public static void show(StoreTabType tab) => instance?.open(tab);

    public static void show(int tab) => show((StoreTabType)tab);

    public void open(StoreTabType tab)
    {
        currentTab = tab;
        GameObject.SetActive(true);
        onShowTab?.Invoke(tab);
    }

    public void close() => GameObject.SetActive(false);
}
