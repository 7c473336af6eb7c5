using Zorbex.Engine.Core;

namespace Zorbex.Services.Rooms;

/// <summary>
/// The network view of a game object: remote calls by method name reach every component of the object,
/// and the components in <see cref="Observed"/> write its state stream on the owner and read it elsewhere.
/// </summary>
/// <remarks>
/// A scene sets <see cref="ViewId"/> to its fixed id (below <see cref="RoomClient.ViewIdsPerActor"/>); a
/// spawned robot takes <see cref="RoomClient.AllocateViewId"/> on its owner and the received id on the others.
/// The view is reachable from the moment the id is set until the object is destroyed.
/// </remarks>
public sealed class NetworkViewComponent : Behaviour
{
    private readonly List<IStreamObserver> _observed = new();
    private Action<List<object>>? _targets;

    // Where the view's calls go: the object's components as they are at the call, put in the caller's list.
    private Action<List<object>> _addTargets => _targets ??= addTargets;

    private void addTargets(List<object> targets) => GameObject.GetComponents(targets);
    private RoomClient? _client;

    /// <summary>The room client; by default the one the runtime's <see cref="RoomServiceSystem"/> services.</summary>
    public RoomClient Client
    {
        get => _client ??= RoomServiceSystem.Find(Runtime.Current)
            ?? throw new InvalidOperationException($"'{Name}' has a network view but the runtime has no {nameof(RoomServiceSystem)}.");
        set => _client = value;
    }

    public NetworkView? View { get; private set; }

    // The view last let go, taken again under the next id (a kept robot coming back).
    [KeptOnReuse] private NetworkView? _spareView;

    /// <summary>0 until set; setting it registers the view under the id (and drops the old one).</summary>
    public int ViewId
    {
        get => View?.ViewId ?? 0;
        set
        {
            if (View?.ViewId == value)
            {
                return;
            }

            Release();
            if (value > 0)
            {
                if (_spareView is { } spare && spare.Client == Client)
                {
                    spare.Rebind(value);
                    View = spare;
                }
                else
                {
                    View = new NetworkView(Client, value, _addTargets, _observed);
                }
                _spareView = null;
                Client.RegisterView(View);
            }
        }
    }

    /// <summary>The components that stream the object's state, in writing order.</summary>
    public IList<IStreamObserver> Observed => _observed;

    public bool IsMine => View?.IsMine ?? false;

    public int OwnerActorNumber => View?.OwnerActorNumber ?? 0;

    public RoomPlayer? Owner => View?.Owner;

    /// <summary>
    /// Makes, ahead, the view this component takes under its first id (an object kept for later, which makes none then);
    /// nothing without a room client or once it has one.
    /// </summary>
    public void PrepareView()
    {
        if (View is not null || _spareView is not null || (_client ?? RoomServiceSystem.Find(Runtime.Current)) is not { } client) return;
        // Numbered when it is taken.
        _spareView = new NetworkView(client, int.MaxValue, _addTargets, _observed);
        RpcInvoker.Prepare(_spareView);
    }

    public void Rpc(string method, RpcTarget target, params object?[] args) => Bound().Rpc(method, target, args);

    public void Rpc(string method, RoomPlayer player, params object?[] args) => Bound().Rpc(method, player, args);

    public void TransferOwnership(RoomPlayer player) => Bound().TransferOwnership(player);

    protected override void OnDestroy() => Release();

    private NetworkView Bound() => View ?? throw new InvalidOperationException($"'{Name}' has no view id yet.");

    private void Release()
    {
        if (View is not null)
        {
            View.Client.UnregisterView(View);
            // Taken again under the next id: a kept object coming back makes no view.
            _spareView = View;
            View = null;
        }
    }
}
