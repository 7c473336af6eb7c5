namespace Zorbex.Services.Rooms;

/// <summary>
/// A networked object of the room: remote calls by method name reach its <see cref="Targets"/>, and its
/// <see cref="Observed"/> components stream its state from the owner to everybody else.
/// </summary>
/// <remarks>
/// Ids below <see cref="RoomClient.ViewIdsPerActor"/> are scene views, fixed by the scene and owned by the
/// master client; larger ids are allocated by a player (<see cref="RoomClient.AllocateViewId"/>) and owned by
/// it until ownership is transferred.
/// </remarks>
public sealed class NetworkView
{
    private readonly List<object> _targets = new();
    private readonly IList<IStreamObserver> _observed;
    private readonly Action<List<object>>? _targetSource;

    /// <param name="targetSource">Adds where calls go to the list it is given, asked at each call (a game object's components); null uses <see cref="Targets"/>.</param>
    /// <param name="observed">The stream observers to share (a component's list); null makes a list of the view's own.</param>
    public NetworkView(RoomClient client, int viewId, Action<List<object>>? targetSource = null, IList<IStreamObserver>? observed = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(viewId);
        Client = client;
        ViewId = viewId;
        _targetSource = targetSource;
        _observed = observed ?? new List<IStreamObserver>();
    }

    public RoomClient Client { get; }

    public int ViewId { get; private set; }

    /// <summary>
    /// The view taken again under a new id by the object it served (a kept robot coming back): it streams and reads
    /// as a new view does, from a new count. Registered by its caller, as a new view is.
    /// </summary>
    internal void Rebind(int viewId)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(viewId);
        ViewId = viewId;
        StreamSent = Random.Shared.Next();
        StreamReadFrom = 0;
        StreamRead = 0;
        _targets.Clear();
    }

    public bool IsSceneView => ViewId < RoomClient.ViewIdsPerActor;

    /// <summary>The objects whose methods remote calls name.</summary>
    public IList<object> Targets => _targets;

    /// <summary>The components that write and read the state stream, in order.</summary>
    public IList<IStreamObserver> Observed => _observed;

    /// <summary>The owning actor: the master for a scene view, else the allocator or the last transfer.</summary>
    public int OwnerActorNumber => Client.OwnerOf(this);

    public RoomPlayer? Owner => Client.CurrentRoom?.GetPlayer(OwnerActorNumber);

    /// <summary>This client owns the view (always in offline mode).</summary>
    public bool IsMine => Client.OfflineMode || (Client.LocalPlayer is { } local && OwnerActorNumber == local.ActorNumber);

    /// <summary>Adds the objects a call reaches now to <paramref name="targets"/>.</summary>
    internal void CurrentTargets(List<object> targets)
    {
        if (_targetSource is not null)
        {
            _targetSource(targets);
        }
        else
        {
            targets.AddRange(_targets);
        }
    }

    // State streams travel unordered and may be lost, so each message of a view carries its owner's count: the
    // owner's next one here, and on a reader the owner and count it last applied. The count starts anywhere, so a
    // player who comes back as the same actor on a new client is not taken for a late copy of its old stream.
    internal int StreamSent = Random.Shared.Next();
    internal int StreamReadFrom;
    internal int StreamRead;

    /// <summary>
    /// How far behind the last applied message one of the same owner may come and still be taken for late
    /// rather than for a new count: a reordered datagram is a few messages late, never hundreds.
    /// </summary>
    internal const int StreamReorderWindow = 256;

    /// <summary>Whether a stream message of <paramref name="sender"/> numbered <paramref name="count"/> is newer than what this view shows.</summary>
    internal bool TakeStream(int sender, int count)
    {
        var behind = StreamRead - count;
        if (sender == StreamReadFrom && behind is >= 0 and < StreamReorderWindow)
        {
            return false;
        }

        StreamReadFrom = sender;
        StreamRead = count;
        return true;
    }

    public void Rpc(string method, RpcTarget target, params object?[] args) => Client.SendRpc(this, method, target, null, args);

    public void Rpc(string method, RoomPlayer player, params object?[] args) => Client.SendRpc(this, method, RpcTarget.Others, player, args);

    /// <summary>Hands the view to <paramref name="player"/>; every client hears of it through the ownership callback.</summary>
    public void TransferOwnership(RoomPlayer player) => Client.TransferOwnership(this, player);

    public override string ToString() => $"view {ViewId}";
}
