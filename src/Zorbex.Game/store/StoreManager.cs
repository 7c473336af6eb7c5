using Zorbex.Engine.Core;

namespace Zorbex.Game.Store;

/// <summary>
/// The store's product logic for the whole run: the offer document and the grant of a bought card.
/// </summary>
public sealed partial class StoreManager : Behaviour
{
    public static StoreManager? instance;

    /// <summary>The current offer document; empty until one is loaded.</summary>
    public static StoreData offerCardsContainer = new();

    /// <summary>The run's manager, made once and kept across scenes.</summary>
    public static StoreManager ensureInstance()
    {
        if (instance is not null && !instance.IsDestroyed) return instance;
        var go = new GameObject("StoreManager");
        DontDestroyOnLoad(go);
        return go.AddComponent<StoreManager>();
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
