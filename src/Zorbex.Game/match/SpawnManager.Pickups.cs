using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Game.Battle.Loot;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;

namespace Zorbex.Game.Match;

// Power-ups, loot items, their models and the flying blueprints: each copy is kept when it ends and brought back for
// the next of its kind, so a battle makes one anew only while all of a kind are out.
public sealed partial class SpawnManager
{
    // Power-ups that lend parts of their tree to the arena while they live (a storm's explosions) come back changed,
    // and are made anew each time.
    private static readonly string[] s_powerUpsMadeAnew = ["missilestorm_PU"];

    // Power-ups whose particles decide what they hit (a drone's shots): a copy brought back is seeded as a new one.
    private static readonly string[] s_powerUpsSeededAsNew = ["droneassist_PU"];
    private readonly HashSet<KeptCopies> _seededAsNew = new(2, ReferenceEqualityComparer.Instance);
    private readonly List<ParticleSystem> _systemsSeeded = new(4);

    // The kept copies of each power-up and loot model, by content address.
    private readonly Dictionary<string, KeptCopies> _pickupCopies = new(16, StringComparer.Ordinal);

    // The kept loot items and blueprints, with the template each was made for (tests may set their own).
    private KeptCopies? _lootItems, _bpItems;
    private GameObject? _lootItemsOf, _bpItemsOf;

    // Templates readied for reuse: each as its first copy is made, so that the first one brought back compiles nothing.
    private readonly HashSet<GameObject> _pickupsReady = new(16, ReferenceEqualityComparer.Instance);

    /// <summary>Power-ups, loot items and loot models brought back from kept copies so far (tests and benchmarks).</summary>
    public int pickupsReused { get; private set; }

    /// <summary>Power-ups, loot items and loot models made anew, with none of their kind kept, so far (those made ahead among them; tests and benchmarks).</summary>
    public int pickupsMade { get; private set; }

    private void makePickupCopies()
    {
        foreach (var address in PlayerControl.powerUpResources)
        {
            if (Array.IndexOf(s_powerUpsMadeAnew, address) >= 0) continue;
            var kept = _pickupCopies[address] = new KeptCopies(address);
            if (Array.IndexOf(s_powerUpsSeededAsNew, address) >= 0) _seededAsNew.Add(kept);
        }
        foreach (var address in LootItemControl.meshAddresses) _pickupCopies[address] = new KeptCopies(address);
    }

    /// <summary>
    /// A copy of the power-up or loot model at <paramref name="address"/>: a kept one brought back, else a new one; null
    /// when this arena keeps none of the address (the caller makes its own) or it has no content.
    /// </summary>
    public GameObject? takePickup(string address, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        _pickupCopies.TryGetValue(address, out var kept) ? take(kept, Zorbex.Engine.Content.Load(address), position, rotation, parent) : null;

    /// <summary>True when this arena keeps the copies of <paramref name="address"/>.</summary>
    public bool keepsPickup(string address) => _pickupCopies.ContainsKey(address);

    private GameObject? takeLootItem(GameObject template, Vector3 position) =>
        take(copiesOf(ref _lootItems, ref _lootItemsOf, template), template, position, Quaternion.Identity, null);

    private GameObject? takeBpItem(GameObject template, Vector3 position) =>
        take(copiesOf(ref _bpItems, ref _bpItemsOf, template), template, position, Quaternion.Identity, null);

    private static KeptCopies copiesOf(ref KeptCopies? copies, ref GameObject? of, GameObject template)
    {
        if (copies is not null && ReferenceEquals(of, template)) return copies;
        copies?.release();
        of = template;
        return copies = new KeptCopies(template);
    }

    private GameObject? take(KeptCopies kept, GameObject? template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (template is null) return null;
        var runtime = Runtime.Current;
        var made = runtime.ObjectsMade;
        // A kind made ahead with its template loaded then: the first copy taken draws what the load would have drawn here.
        if (_seedsOwed.Remove(kept, out var owed))
            for (var i = 0; i < owed; i++) runtime.NextSeed();
        var seeds = runtime.SeedsGiven;
        var copy = kept.take(position, rotation, parent);
        if (copy is null) return null;
        if (runtime.ObjectsMade == made)
        {
            pickupsReused++;
            if (_seededAsNew.Contains(kept)) seedAsNew(copy, seeds);
            return copy;
        }
        pickupsMade++;
        // Its template is readied now, in a frame that makes a copy anyway: loading a template in the countdown would
        // draw its particle systems' seeds there, and change what every later copy draws.
        if (_pickupsReady.Add(template)) PrepareReuse(template);
        return copy;
    }

    /// <summary>
    /// The power-ups and loot models kept before the battle, each about as many times as a battle has out at once (an
    /// enhanced bullet without a design row lasts as long as its robot: half a dozen at once in the bench's matches): those
    /// whose templates carry no particle system, so that loading them then draws no seed and every later copy draws
    /// what it drew before. Those with particle systems are made ahead with the runtime's seeds put back (see
    /// <see cref="pickupsReadiedAhead"/>).
    /// </summary>
    public static readonly (string Address, int Count)[] pickupsMadeAhead =
    [
        ("health_PU", 6), ("enhancedbullet_PU", 8), ("armor_PU", 2), ("mobileshield_PU", 2), ("areahealth_PU", 1),
        ("LootItemScrapMesh", 2), ("LootItemHealthMesh", 1), ("LootItemBulletMesh", 1), ("LootItemShieldMesh", 1),
        ("LootItemDroneMesh", 1), ("LootItemArmorMesh", 1),
    ];

    /// <summary>
    /// The power-ups kept before the battle whose templates carry particle systems (an area shield's dome burst, a
    /// drone's shots), as many as a battle has out at once: made, and brought back once a frame later, drawing none of
    /// the runtime's seeds, their own sparks seeded apart. Each copy brought back in the battle draws the seeds a new
    /// one would (see <see cref="KeptCopies"/>), and the first one also those loading the template drew, so the battle
    /// is seeded as it would be with the first made there; a drone's shots are seeded with those seeds, as a new
    /// drone's would be, so they hit what a new one's would.
    /// </summary>
    public static readonly (string Address, int Count)[] pickupsReadiedAhead = [("areashield_PU", 8), ("droneassist_PU", 4)];

    // A new copy's particle systems each draw the runtime's next seed as the copy is made, in the order of its tree; a
    // kept copy brought back drew as many (see KeptCopies), and takes them, in place.
    private void seedAsNew(GameObject copy, int seedsBefore)
    {
        _systemsSeeded.Clear();
        copy.GetComponentsInChildren(_systemsSeeded, true);
        foreach (var ps in _systemsSeeded) ps.SetSeed(++seedsBefore);
        _systemsSeeded.Clear();
    }

    // Seeds a kind readied ahead owes the battle: those its template's load (and its readying) drew before it.
    private readonly Dictionary<KeptCopies, int> _seedsOwed = new(4, ReferenceEqualityComparer.Instance);

    private int _pickupSeeds;

    /// <summary>Loot items kept before the battle: the player's kills drop them, a few at most lying about at once.</summary>
    public static int lootItemsMadeAhead = 2;

    // Once the loot item's template is loaded, before the battle: the kept loot items, power-ups and models, made under
    // an object that is switched off, so they never wake until reused, and readied for reuse.
    private void makePickupsAhead(GameObject? lootTemplate)
    {
        // The player's power-up levels, read at each use: their counters' names and readers are made at the first read.
        foreach (var kind in Enum.GetValues<Zorbex.Game.Core.Data.PowerUpCardType>()) _ = PlayerControl.powerUpCardLevel(kind);
        Zorbex.Game.Battle.PowerUps.BasePowerUp.readyCameraLooks();
        Zorbex.Game.Battle.PowerUps.BasePowerUp.readyAreaHolds();
        Zorbex.Game.Battle.PowerUps.PowerUpLook.ready();
        var under = pickupsHolder();
        foreach (var (address, count) in pickupsMadeAhead)
        {
            if (!_pickupCopies.TryGetValue(address, out var kept) || !Zorbex.Engine.Content.Exists(address)
                || Zorbex.Engine.Content.Load(address) is not { } template) continue;
            if (_pickupsReady.Add(template)) PrepareReuse(template);
            for (var i = 0; i < count; i++)
            {
                var copy = kept.take(Vector3.Zero, Quaternion.Identity, under);
                // Readied as its first waking would be (an area heal's own table of heals).
                if (copy is not null) readyAhead(copy);
                Keep(copy);
            }
        }
        var runtime = Runtime.Current;
        foreach (var (address, count) in pickupsReadiedAhead)
        {
            if (!_pickupCopies.TryGetValue(address, out var kept) || !Zorbex.Engine.Content.Exists(address)) continue;
            var held = runtime.SeedsGiven;
            try
            {
                if (Zorbex.Engine.Content.Load(address) is not { } template) continue;
                // Readied as the first made in the battle would ready it.
                if (_pickupsReady.Add(template)) PrepareReuse(template);
                var owed = runtime.SeedsGiven - held;
                for (var i = 0; i < count; i++)
                {
                    if (kept.take(Vector3.Zero, Quaternion.Identity, under) is not { } copy) break;
                    foreach (var ps in copy.GetComponentsInChildren<ParticleSystem>(true)) ps.SetSeed(int.MaxValue / 4 + ++_pickupSeeds);
                    readyAhead(copy);
                    Keep(copy);
                }
                if (owed > 0) _seedsOwed[kept] = owed;
            }
            finally
            {
                runtime.SeedsGiven = held;
            }
        }
        if (lootTemplate is not null)
        {
            var kept = copiesOf(ref _lootItems, ref _lootItemsOf, lootTemplate);
            if (_pickupsReady.Add(lootTemplate)) PrepareReuse(lootTemplate);
            for (var i = 0; i < lootItemsMadeAhead; i++)
            {
                var copy = kept.take(Vector3.Zero, Quaternion.Identity, under);
                if (copy is not null) readyAhead(copy);
                Keep(copy);
            }
        }
        Destroy(under.GameObject);
    }

    // A frame later, each kind made ahead brought back once, asleep, and kept again: what the first copy of a kind
    // brought back does once (its kept copies count its template's particle systems) is done before the battle. Those
    // kinds have none, so this draws no seed.
    private void bringPickupsBackAhead()
    {
        var under = pickupsHolder();
        foreach (var (address, _) in pickupsMadeAhead)
            if (_pickupCopies.TryGetValue(address, out var kept) && Zorbex.Engine.Content.Exists(address))
                Keep(kept.take(Vector3.Zero, Quaternion.Identity, under));
        if (_lootItems is { } loot) Keep(loot.take(Vector3.Zero, Quaternion.Identity, under));
        var runtime = Runtime.Current;
        var held = runtime.SeedsGiven;
        foreach (var (address, _) in pickupsReadiedAhead)
            if (_pickupCopies.TryGetValue(address, out var kept) && Zorbex.Engine.Content.Exists(address))
                Keep(kept.take(Vector3.Zero, Quaternion.Identity, under));
        runtime.SeedsGiven = held;
        Destroy(under.GameObject);
    }

    private static Transform pickupsHolder()
    {
        var holder = new GameObject("pickupsAhead");
        holder.SetActive(false);
        return holder.Transform;
    }

    private void releasePickupCopies()
    {
        foreach (var kept in _pickupCopies.Values) kept.release();
        _pickupCopies.Clear();
        _lootItems?.release();
        _bpItems?.release();
        _lootItems = _bpItems = null;
        _lootItemsOf = _bpItemsOf = null;
        _pickupsReady.Clear();
        _seedsOwed.Clear();
        _seededAsNew.Clear();
    }
}
