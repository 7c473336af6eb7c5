using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// A pool of shots made from one template: a few made in advance, reused oldest-returned first, more
/// made only while all are flying, and never more than <see cref="maxCount"/>: when every shot is in
/// the air the oldest one is taken back and launched again.
/// </summary>
public abstract class TraceTracker<T> : Behaviour, IReadyAhead where T : PooledTraceControl
{
    public GameObject? bulletTrace;
    public int preSpawnCount = 10;
    public int maxCount = 64;
    [KeptOnReuse] public Queue<T> inactives = new();

    [KeptOnReuse] private List<T> _made = new();
    private long _serial;
    private bool _warned;
    private int _spares;

    /// <summary>Shots this pool has made (waiting or flying).</summary>
    public int madeCount => _made.Count;

    protected override void Awake()
    {
        // The queue and list are the pool's own, never a copied template's, with room for every shot the pool may
        // hold: one taken from the arena's kept shots makes no object, so its frame may be a quiet one.
        makeRoom();
    }

    // A pool brought back with its gun (or kept ahead) has its own already, emptied when it went.
    private void makeRoom()
    {
        var room = Math.Max(Math.Max(preSpawnCount, 4), maxCount);
        if (_made.Capacity >= room)
        {
            leaveWaitingShots();
            clearPool();
            return;
        }
        inactives = new Queue<T>(room);
        _made = new List<T>(room);
    }

    /// <summary>The arena's kept shots, which a pool takes at its start and leaves its waiting shots to.</summary>
    public SpareShots? spares;

    protected override void Start()
    {
        spares ??= GameObject.FindWithTag("scenecontrolobj")?.GetComponent<SpareShots>();
        // The shots made ahead come from the arena's kept shots of this kind first; the pool takes more of them as it
        // grows under fire, so that every gun of the kind finds some rather than the first taking them all.
        // Shots already made on demand count toward the ones made ahead.
        while (_made.Count < preSpawnCount && _made.Count < maxCount)
            if (!makeSpare()) return;
    }

    /// <summary>
    /// Before the battle, for a gun kept ahead that never lived: the shots its first start makes, made now and left
    /// inactive to the arena's kept shots, where its start (or another pool of the shot) takes them.
    /// </summary>
    public void readyAhead(SpareShots? keptShots)
    {
        makeRoom();
        if (bulletTrace is null || keptShots is null) return;
        for (var made = 0; made < Math.Min(preSpawnCount, maxCount); made++)
        {
            var go = Instantiate(bulletTrace, Vector3.Zero, Quaternion.Identity);
            if (go.GetComponent<T>() is not { } s)
            {
                Destroy(go);
                break;
            }
            s.isPooled = true;
            go.SetActive(false);
            keptShots.put(bulletTrace, s);
        }
    }

    // A pool that had to grow under fire makes a quarter more, one a frame, so that the next peak
    // finds a shot waiting instead of building one (and allocating) in the middle of a battle.
    protected override void Update()
    {
        if (_spares <= 0) return;
        _spares--;
        if (_made.Count >= maxCount || !makeSpare()) _spares = 0;
    }

    private bool makeSpare()
    {
        var s = bringIn(Vector3.Zero, Quaternion.Identity);
        if (s is null) return false;
        s.isPooled = true;
        s.GameObject.SetActive(false);
        inactives.Enqueue(s);
        return true;
    }

    /// <summary>A shot placed for launch: a waiting one, a new one, or, with the pool full, the oldest in flight.</summary>
    protected T? take(Vector3 position, Quaternion rotation)
    {
        T? s;
        if (inactives.Count > 0)
        {
            s = inactives.Dequeue();
        }
        else if (_made.Count < maxCount)
        {
            s = bringIn(position, rotation);
            if (s is null) return null;
            _spares = Math.Max(_spares, Math.Min(maxCount - _made.Count, Math.Max(1, _made.Count / 4)));
        }
        else
        {
            s = _made[0];
            for (var i = 1; i < _made.Count; i++)
                if (_made[i].launchSerial < s.launchSerial) s = _made[i];
        }
        s.isPooled = false;
        s.launchSerial = ++_serial;
        s.Transform.SetPositionAndRotation(position, rotation);
        return s;
    }

    /// <summary>Deactivates the shot and queues it for reuse (a shot already waiting is left alone).</summary>
    public void Despawn(T s)
    {
        if (s.isPooled || !isMine(s)) return;
        s.isPooled = true;
        s.despawnDelay = -1f;
        s.Transform.SetParent(null, true);
        s.GameObject.SetActive(false);
        inactives.Enqueue(s);
    }

    // By reference: a list's Contains asks the shot type's default comparer, made when first asked for, as
    // the first shot of a kind comes back in the middle of a battle.
    private bool isMine(T s)
    {
        for (var i = 0; i < _made.Count; i++)
            if (ReferenceEquals(_made[i], s)) return true;
        return false;
    }

    /// <summary>Forgets the waiting shots (they are not destroyed).</summary>
    public void clearPool()
    {
        inactives.Clear();
        _made.Clear();
    }

    // A pool carried by a gun goes with its gun, and takes its shots along rather than leaving them behind.
    protected override void OnDestroy()
    {
        // A waiting shot is left to the arena for the next pool of the same shot; one in the air goes.
        leaveWaitingShots(destroyTheRest: true);
        clearPool();
    }

    // A pool brought back with its gun still holds the shots of its last life, all back and waiting by now: left to the
    // arena's kept shots, where its start takes them again, rather than forgotten while it makes new ones.
    private void leaveWaitingShots(bool destroyTheRest = false)
    {
        if (_made.Count == 0) return;
        if (!destroyTheRest) spares ??= GameObject.FindWithTag("scenecontrolobj")?.GetComponent<SpareShots>();
        foreach (var s in _made)
        {
            if (s.IsDestroyed) continue;
            if (s.isPooled && bulletTrace is not null && spares is { IsDestroyed: false } kept && !s.GameObject.ActiveSelf) kept.put(bulletTrace, s);
            else if (destroyTheRest) Destroy(s.GameObject);
        }
    }

    // One more shot for the pool: a gone gun's the arena kept, else one the arena made before the battle for a pool
    // growing under fire, else one built now.
    private T? bringIn(Vector3 position, Quaternion rotation) => takeKept() ?? takeReady(position, rotation) ?? make(position, rotation);

    // A shot of this kind the arena kept (a gone gun's, or one made ahead), made this pool's.
    private T? takeKept()
    {
        spares ??= GameObject.FindWithTag("scenecontrolobj")?.GetComponent<SpareShots>();
        if (spares is not { IsDestroyed: false } kept || bulletTrace is null || kept.take<T>(bulletTrace) is not { } spare) return null;
        return adopt(spare);
    }

    // A shot the arena made before the battle in place of the one this pool would build now: it draws the seeds the
    // build would have drawn.
    private T? takeReady(Vector3 position, Quaternion rotation)
    {
        if (spares is not { IsDestroyed: false } kept || bulletTrace is null || kept.takeReady<T>(bulletTrace, position, rotation) is not { } ready) return null;
        return adopt(ready);
    }

    /// <summary>
    /// Before the battle, for a gun that will fire this pool's shots with at most <paramref name="mostInFlight"/> in the
    /// air at once: the arena makes ready the shots the pool would build for its guns, past those it holds and within
    /// <see cref="maxCount"/> (beyond that the pool takes back its oldest shot in flight). A pool yet to start counts the
    /// shots its start takes among them, for it may take them from these. The arena's pool adds up its guns.
    /// </summary>
    public void readyFor(int mostInFlight, SpareShots? keptShots)
    {
        var kept = keptShots ?? (spares ??= GameObject.FindWithTag("scenecontrolobj")?.GetComponent<SpareShots>());
        if (kept is not { IsDestroyed: false } || bulletTrace is null || mostInFlight <= 0) return;
        _inFlight += mostInFlight;
        var more = Math.Min(_inFlight, maxCount) - _made.Count - _readied;
        if (more <= 0) return;
        kept.makeReady(bulletTrace, more);
        _readied += more;
    }

    // What the guns readied for this pool may have in flight at once, and the shots readied for them.
    private int _inFlight, _readied;

    private T? make(Vector3 position, Quaternion rotation)
    {
        if (bulletTrace is null)
        {
            if (!_warned) CsDebug.LogError($"[ZORBEX] {GetType().Name}: no shot template on '{GameObject.Name}'");
            _warned = true;
            return null;
        }
        var go = Instantiate(bulletTrace, position, rotation);
        if (spares is { IsDestroyed: false } arena) arena.noteBuilt();
        var s = go.GetComponent<T>();
        if (s is null)
        {
            CsDebug.LogError($"[ZORBEX] {GetType().Name}: template '{bulletTrace.Name}' has no {typeof(T).Name}");
            Destroy(go);
            return null;
        }
        return adopt(s);
    }

    private T adopt(T s)
    {
        onMade(s);
        _made.Add(s);
        // Room for every shot made to wait at once, made now: grown when the last of a burst comes back, it would allocate then.
        inactives.EnsureCapacity(_made.Count);
        return s;
    }

    /// <summary>Links a newly made shot to this pool.</summary>
    protected abstract void onMade(T s);
}
