using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Match;

// A destroyed robot's body and guns are kept when its wreck goes, and the next robot or gun of the same design
// is the kept one brought back as new (EngineObject.Reuse), so a robot coming back builds no model of its own.
public sealed partial class SpawnManager
{
    /// <summary>Seconds a wreck stays before its body and guns are kept for the next robots.</summary>
    public const float WreckSeconds = 10f;

    // The content address each robot body and gun in the arena was made from.
    private readonly Dictionary<GameObject, string> _madeFrom = new(64, ReferenceEqualityComparer.Instance);

    // Kept bodies and guns, with their addresses and the frame they were put aside in (kept at its end).
    private readonly List<(string Address, GameObject Kept, int Frame)> _spares = new(64);

    // Wrecks in the order they go, each with the game time it goes at.
    private readonly List<(float Due, GameObject Wreck)> _wrecks = new(16);

    private readonly List<BaseGunControl> _wreckGuns = new(8);

    // The robots' explosions, smash blasts, shield domes and dark clouds, each kept when it goes and brought back for
    // the next (made as the spawner wakes: its own, never a copied template's).
    private KeptCopies? _explosions;
    private KeptCopies? _smashBlasts;
    private KeptCopies? _shieldDomes;
    private KeptCopies? _darkClouds;

    // A dying robot's parts, each turned passive: a robot has some hundreds, listed here rather than in a new array.
    private readonly List<Transform> _wreckParts = new(512);

    /// <summary>Bodies and guns kept for reuse now (tests).</summary>
    public int sparesKept => _spares.Count;

    /// <summary>Robot bodies and guns built anew for robots so far, with none of their design kept (tests and benchmarks).</summary>
    public int partsBuilt { get; private set; }

    /// <summary>Robot bodies and guns brought back from the kept ones so far (tests and benchmarks).</summary>
    public int sparesReused { get; private set; }

    /// <summary>Of <see cref="sparesReused"/>, the bodies made ready before the battle (tests and benchmarks).</summary>
    public int readyReused { get; private set; }

    /// <summary>Bodies made ready before the battle and not taken yet (tests).</summary>
    public int readyKept => _readySpares.Count;

    // Bodies made ready before the battle beyond the kept ones, with their addresses and the seeds each owes.
    private readonly List<(string Address, GameObject Ready, int SeedsOwed)> _readySpares = new(16);

    // Kept parts promised to bots' robots on their way in, by address: a robot's guns are taken a frame after another.
    private readonly Dictionary<string, int> _claims = new(64, StringComparer.Ordinal);

    // The records of robots on their way in whose parts are claimed.
    private readonly HashSet<SpawnedRobotTable> _claimed = new(ReferenceEqualityComparer.Instance);

    /// <summary>Kept parts of <paramref name="address"/> a robot not promised any may take now.</summary>
    private int sparesFree(string address)
    {
        var frame = Runtime.Current.FrameCount;
        var n = 0;
        foreach (var (at, kept, since) in _spares)
            if (since != frame && kept.IsKept && string.Equals(at, address, StringComparison.Ordinal)) n++;
        return n - _claims.GetValueOrDefault(address);
    }

    /// <summary>Promises the kept body and guns of a bot's record to its robot, when they all wait kept.</summary>
    private void claimParts(SpawnedRobotTable record)
    {
        if (robotLookup(record.rI) is not { } design || sparesFree(design.ModelAddress) < 1) return;
        foreach (var row in record.gs)
        {
            if (gunLookup(row.gI) is not { } gun) continue;
            var wanted = 0;
            foreach (var other in record.gs)
                if (gunLookup(other.gI) is { } g && string.Equals(g.ModelAddress, gun.ModelAddress, StringComparison.Ordinal)) wanted++;
            if (sparesFree(gun.ModelAddress) < wanted) return;
        }
        claim(design.ModelAddress);
        foreach (var row in record.gs)
            if (gunLookup(row.gI) is { } gun) claim(gun.ModelAddress);
        _claimed.Add(record);
    }

    private void claim(string address) => _claims[address] = _claims.GetValueOrDefault(address) + 1;

    /// <summary>A kept body or gun of <paramref name="address"/> brought back at a pose, else a new copy; null without content there.</summary>
    private GameObject? makeFrom(string address, Vector3 position, Quaternion rotation, bool claimed = false)
    {
        GameObject? made = null;
        if (claimed && _claims.TryGetValue(address, out var promised) && promised > 0)
        {
            _claims[address] = promised - 1;
            made = takeSpare(address, position, rotation);
        }
        // The robots the battle starts with are built anew while the countdown makes the kept parts beside them.
        else if (battleElapsed() > 0f && sparesFree(address) > 0) made = takeSpare(address, position, rotation);
        // More of a design out at once than it has kept: one made ready before the battle, where the battle would build one.
        if (made is null && battleElapsed() > 0f) made = takeReady(address, position, rotation);
        if (made is null && Zorbex.Engine.Content.Instantiate(address, position, rotation) is { } copy)
        {
            partsBuilt++;
            made = copy;
        }
        if (made is not null) _madeFrom[made] = address;
        return made;
    }

    private GameObject? takeSpare(string address, Vector3 position, Quaternion rotation)
    {
        var frame = Runtime.Current.FrameCount;
        for (var i = 0; i < _spares.Count; i++)
        {
            var (at, kept, since) = _spares[i];
            if (since == frame) continue;
            if (!kept.IsKept)
            {
                // Let go by someone else (a scene's end): nothing to bring back.
                _spares.RemoveAt(i--);
                continue;
            }
            if (!string.Equals(at, address, StringComparison.Ordinal)) continue;
            if (Zorbex.Engine.Content.Load(address) is not { } template) return null;
            _spares.RemoveAt(i);
            if (EngineObject.Reuse(template, kept, position, rotation))
            {
                sparesReused++;
                return kept;
            }
            // Changed beyond what a reuse restores (a part destroyed for good): a new copy instead.
            Destroy(kept);
            i--;
        }
        return null;
    }

    /// <summary>
    /// A body of <paramref name="address"/> made ready before the battle, or none. It draws the seeds a body built here
    /// would have drawn as it was made, before it wakes, so that whatever is made or wakes after it is seeded as before.
    /// </summary>
    private GameObject? takeReady(string address, Vector3 position, Quaternion rotation)
    {
        for (var i = 0; i < _readySpares.Count; i++)
        {
            var (at, ready, owed) = _readySpares[i];
            if (!ready.IsKept)
            {
                _readySpares.RemoveAt(i--);
                continue;
            }
            if (!string.Equals(at, address, StringComparison.Ordinal)) continue;
            if (Zorbex.Engine.Content.Load(address) is not { } template) return null;
            _readySpares.RemoveAt(i);
            var runtime = Runtime.Current;
            var seeds = runtime.SeedsGiven;
            for (var n = 0; n < owed; n++) runtime.NextSeed();
            if (EngineObject.Reuse(template, ready, position, rotation))
            {
                readyReused++;
                sparesReused++;
                return ready;
            }
            runtime.SeedsGiven = seeds;
            Destroy(ready);
            i--;
        }
        return null;
    }

    protected override void Update()
    {
        while (_wrecks.Count > 0 && _wrecks[0].Due <= Time.GameTime)
        {
            var wreck = _wrecks[0].Wreck;
            _wrecks.RemoveAt(0);
            keepWreck(wreck);
        }
    }

    private void queueWreck(GameObject wreck) => _wrecks.Add((Time.GameTime + WreckSeconds, wreck));

    /// <summary>A wreck's time is up: its guns come off, and body and guns are kept for the next of their designs.</summary>
    private void keepWreck(GameObject wreck)
    {
        if (wreck.IsDestroyed) return;
        _wreckGuns.Clear();
        wreck.GetComponentsInChildren(_wreckGuns, true);
        foreach (var gun in _wreckGuns)
        {
            var go = gun.GameObject;
            if (!_madeFrom.Remove(go, out var gunAddress))
            {
                continue;
            }
            go.Transform.SetParent(null, true);
            keepForReuse(gunAddress, go);
        }
        _wreckGuns.Clear();
        if (_madeFrom.Remove(wreck, out var address)) keepForReuse(address, wreck);
        else Destroy(wreck);
    }

    // A body or gun whose wreck went waits for the next robot of its design. None is let go before the arena goes: the
    // kept ones are never more than the battle once had out at once, with those made before it.
    private void keepForReuse(string address, GameObject go)
    {
        Keep(go);
        _spares.Add((address, go, Runtime.Current.FrameCount));
    }

    /// <summary>
    /// Before the battle: <see cref="sparesPerDesign"/> kept bodies of each design a bot may come back in, and of each
    /// gun those designs may carry as many as <see cref="gunSparesPerDesign"/> of each design's bodies carry at most, so
    /// that robots of a design coming back while others of it are down or still wrecks find theirs (the design is drawn
    /// uniformly, as ever). Made under an object that is switched off, they never wake until reused. The kept parts of
    /// the dozen designs and their guns come to some 250, and 10 MB of the heap.
    /// </summary>
    public void prepareSpares()
    {
        while (prepareSparesStep()) { }
    }

    // What is left to make before the battle: addresses with how many of each, the next first; null before it is planned.
    private List<(string Address, int Count)>? _sparePlan;
    private int _sparePlanAt;

    // The designs' bodies to make ready after the kept parts (see readySparesPerDesign), the next first.
    private List<string>? _readyPlan;
    private int _readyPlanAt;
    private GameObject? _spareHolder;

    /// <summary>
    /// One kept body or gun of those <see cref="prepareSpares"/> makes, so that the countdown makes them a frame at a
    /// time rather than all in its last frame; false once they are all made.
    /// </summary>
    public bool prepareSparesStep()
    {
        if (_sparePlan is null) planSpares();
        var plan = _sparePlan!;
        while (_sparePlanAt < plan.Count)
        {
            var (address, count) = plan[_sparePlanAt];
            _spareHolder ??= makeSpareHolder();
            if (prepareSpare(address, count, _spareHolder.Transform)) return true;
            _sparePlanAt++;
        }
        var ready = _readyPlan!;
        while (_readyPlanAt < ready.Count)
        {
            _spareHolder ??= makeSpareHolder();
            if (prepareReady(ready[_readyPlanAt], readySparesPerDesign, _spareHolder.Transform)) return true;
            _readyPlanAt++;
        }
        if (prepareCopyAhead()) return true;
        if (_spareHolder is not null)
        {
            Destroy(_spareHolder);
            _spareHolder = null;
        }
        return false;
    }

    /// <summary>
    /// This frame's share of the kept parts, <paramref name="secondsLeft"/> before the battle at frames of
    /// <paramref name="frameSeconds"/>: as many as spread what is left over the frames left, at least one.
    /// </summary>
    public void prepareSparesOver(float secondsLeft, float frameSeconds)
    {
        if (_sparePlan is null) planSpares();
        var framesLeft = frameSeconds > 0f ? Math.Max((int)(secondsLeft / frameSeconds), 1) : 1;
        var parts = Math.Max((_sparesLeft + framesLeft - 1) / framesLeft, 1);
        for (var i = 0; i < parts && prepareSparesStep(); i++) { }
    }

    // Room kept for the parts of robots built anew (a dozen robots with their guns, and more), past the plan's.
    private const int KeptRoomBeyondPlan = 256;

    // Kept parts the plan has still to make (an estimate: a part without content there is not made).
    private int _sparesLeft;

    private static GameObject makeSpareHolder()
    {
        var holder = new GameObject("spares");
        holder.SetActive(false);
        return holder;
    }

    private void planSpares()
    {
        var meta = MetaDataManager.instance;
        var maxLevel = SessionPlayerManager.instance?.maxPlayerLevel ?? 0;
        // How many of each: a design's bodies, and a gun as many times as the designs together may carry it.
        var wanted = new Dictionary<string, int>(StringComparer.Ordinal);
        var order = new List<string>();
        void want(string address, int count)
        {
            if (!wanted.TryGetValue(address, out var n)) order.Add(address);
            wanted[address] = n + count;
        }
        var carried = new Dictionary<string, int>(StringComparer.Ordinal);
        void carry(int gunId)
        {
            if (gunLookup(gunId) is { } gun) carried[gun.ModelAddress] = carried.GetValueOrDefault(gun.ModelAddress) + 1;
        }
        var mostCarried = new Dictionary<string, int>(StringComparer.Ordinal);
        void endSet()
        {
            foreach (var (address, n) in carried) mostCarried[address] = Math.Max(mostCarried.GetValueOrDefault(address), n);
            carried.Clear();
        }
        var bodies = new List<string>();
        foreach (var design in botCandidates(meta, maxLevel, maxLevel >= HumanoidBotLevel))
        {
            if (sparesPerDesign > 0 && !bodies.Contains(design.ModelAddress)) bodies.Add(design.ModelAddress);
            want(design.ModelAddress, sparesPerDesign);
            var sets = meta is not null && meta.DefaultGunsForAI.TryGetValue(design.id, out var rows) && rows.Length > 0 ? rows : null;
            if (sets is not null)
            {
                foreach (var set in sets)
                {
                    foreach (var gunId in set) carry(gunId);
                    endSet();
                }
            }
            else
            {
                foreach (var gun in design.defaultGuns ?? [])
                    if (gun is not null) carry(gun.id);
                foreach (var gunId in design.defaultGunIds ?? [])
                    if (gunId > 0) carry(gunId);
                endSet();
            }
            // Each kept body of the design carries its guns when it comes back.
            foreach (var (address, n) in mostCarried) want(address, n * gunSparesPerDesign);
            mostCarried.Clear();
        }
        _sparePlan = new List<(string, int)>(order.Count);
        _sparePlanAt = 0;
        _copiesAheadDone = false;
        _sparesLeft = 4 * CopiesAhead + bodies.Count * readySparesPerDesign;
        _readyPlan = bodies;
        _readyPlanAt = 0;
        _readySpares.EnsureCapacity(bodies.Count * readySparesPerDesign);
        foreach (var address in order)
        {
            _sparePlan.Add((address, wanted[address]));
            _sparesLeft += wanted[address];
        }
        // Room for every part the battle may keep: those made now, and those of the robots built anew beside them.
        _spares.EnsureCapacity(_sparesLeft + KeptRoomBeyondPlan);
        // And for as many robots on their way in at once as the battle has robots, and more.
        reserveSpawns(SpawnsReserved);
    }

    /// <summary>
    /// Kept bodies of each design a bot may take made before the battle. With two, a dozen bots drawing their designs
    /// uniformly built a body anew in one match of two; with four, in none of eighteen.
    /// </summary>
    public static int sparesPerDesign = 4;

    /// <summary>
    /// How many times each design's guns are kept before the battle: each gun as often as the design may carry it in
    /// any of its sets (a design's bodies come back with a set drawn each time, so these cover fewer bodies than kept).
    /// Twice built a gun anew in one of thirty-six of the bench's matches, once in three; once kept the countdown's last
    /// frame at some 6-8 ms, where twice leaves it 4 MB more to move (4-25 ms in the bench, most of it a full collection
    /// the settling sets off).
    /// </summary>
    public static int gunSparesPerDesign = 2;

    // One more kept copy of the address when it has fewer than wanted: true when one was made.
    private bool prepareSpare(string address, int wanted, Transform holder)
    {
        var have = 0;
        foreach (var (at, _, _) in _spares)
            if (string.Equals(at, address, StringComparison.Ordinal)) have++;
        if (have >= wanted || !Zorbex.Engine.Content.Exists(address) || Zorbex.Engine.Content.Load(address) is not { } template) return false;
        if (have == 0) PrepareReuse(template);
        if (Zorbex.Engine.Content.Instantiate(address, holder) is not { } made) return false;
        _sparesLeft--;
        readyAhead(made);
        Keep(made);
        _spares.Add((address, made, Runtime.Current.FrameCount));
        return true;
    }

    /// <summary>
    /// Bodies of each design a bot may take made ready before the battle beyond the kept ones (when it keeps any), for
    /// the rare battle with more of one design out or lying as wrecks at once than those cover: five of one design at
    /// once came in one of the bench's eighteen matches. Taken only where the battle would build a body anew, they are
    /// made drawing none of the runtime's seeds, each owing those its making drew, which it draws as it is taken: the
    /// battle is seeded as it would be with the body built there.
    /// </summary>
    public static int readySparesPerDesign = 1;

    // One more body of the address made ready when it has fewer than wanted: true when one was made.
    private bool prepareReady(string address, int wanted, Transform holder)
    {
        var have = 0;
        foreach (var (at, _, _) in _readySpares)
            if (string.Equals(at, address, StringComparison.Ordinal)) have++;
        // Made after the kept bodies of its design, whose making loaded and readied the template.
        if (have >= wanted || !Zorbex.Engine.Content.Exists(address)) return false;
        var runtime = Runtime.Current;
        var held = runtime.SeedsGiven;
        GameObject? made;
        int owed;
        try
        {
            made = Zorbex.Engine.Content.Instantiate(address, holder);
            owed = runtime.SeedsGiven - held;
        }
        finally
        {
            runtime.SeedsGiven = held;
        }
        if (made is null) return false;
        // Its sparks and flames go on with a randomness of their own, apart from the seeds it owes.
        foreach (var ps in made.GetComponentsInChildren<ParticleSystem>(true)) ps.SetSeed(int.MaxValue / 2 + ++_readySeeds);
        _sparesLeft--;
        readyAhead(made);
        Keep(made);
        _readySpares.Add((address, made, owed));
        return true;
    }

    private int _readySeeds;

    /// <summary>
    /// Explosions, smash blasts, shield domes and dark clouds kept before the battle, of each: as many as robots may
    /// hold one at once. A robot explodes once a life, a blast, a dome and a cloud each go before their ability's
    /// cool-down is over, so a battle never has more out at once than it has robots; those made while the first of them
    /// were still out were made anew in the fight, 10-20 KB each.
    /// </summary>
    public const int CopiesAhead = MultiConnManager.MaxPlayers;

    // The copies made ahead, kept together once all are made: a copy kept at once would come back as the next.
    private readonly List<GameObject> _copiesAhead = new(4 * CopiesAhead);

    // Whether the copies ahead are all made and kept.
    private bool _copiesAheadDone;

    // One more copy ahead of the first kind with fewer than its share: true when one was made; once all are, they are kept.
    private bool prepareCopyAhead()
    {
        if (_copiesAheadDone) return false;
        _spareHolder ??= makeSpareHolder();
        var made = copyAhead(_explosions, RobotContent.ExplosionAddress) || copyAhead(_smashBlasts, PlayerControl.SmashAbilityAddress)
            || copyAhead(_shieldDomes, PlayerControl.ShieldAbilityAddress) || copyAhead(_darkClouds, PlayerControl.DarkCloudAbilityAddress);
        if (made) return true;
        _copiesAheadDone = true;
        foreach (var copy in _copiesAhead) Keep(copy);
        _copiesAhead.Clear();
        return false;
    }

    private bool copyAhead(KeptCopies? copies, string address)
    {
        if (copies is null || copies.count >= CopiesAhead || !Zorbex.Engine.Content.Exists(address)
            || Zorbex.Engine.Content.Load(address) is not { } template) return false;
        if (copies.count == 0) PrepareReuse(template);
        if (copies.take(Vector3.Zero, Quaternion.Identity, _spareHolder!.Transform) is not { } copy) return false;
        _sparesLeft--;
        readyAhead(copy);
        _copiesAhead.Add(copy);
        return true;
    }

    private readonly List<IReadyAhead> _readyAhead = new(8);

    // A body or gun kept ahead never lived: the room its first life makes (its pools' shots, left to the arena's kept
    // shots, its lists, its paint) is made now.
    private void readyAhead(GameObject part)
    {
        var kept = GameObject.FindWithTag("scenecontrolobj")?.GetComponent<SpareShots>();
        _readyAhead.Clear();
        part.GetComponentsInChildren(_readyAhead, true);
        foreach (var p in _readyAhead) p.readyAhead(kept);
        _readyAhead.Clear();
    }

    /// <summary>Lets the kept bodies and guns go with the arena.</summary>
    private void releaseSpares()
    {
        foreach (var (_, kept, _) in _spares) Destroy(kept);
        _spares.Clear();
        foreach (var (_, ready, _) in _readySpares) Destroy(ready);
        _readySpares.Clear();
        _sparePlan = null;
        _readyPlan = null;
        _copiesAhead.Clear();
        if (_spareHolder is not null) Destroy(_spareHolder);
        _spareHolder = null;
        _claims.Clear();
        _claimed.Clear();
        _wrecks.Clear();
        _madeFrom.Clear();
    }
}
