/*
 * Checks the cycle in which a copy is made with Instantiate, put aside with Keep and brought back
 * with Reuse. Template builds a tree with references, lists, physics and particles; Live then
 * spoils a copy's state, so that whatever Reuse fails to restore shows up against a newly made
 * copy. Keep takes effect when a frame runs, so each test steps its host between Keep and Reuse.
 * The last two tests measure the cost of a reuse, in bytes allocated and in methods compiled.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;

namespace Zorbex.Engine.Tests.Core;

/// <summary>A kept copy is gone to everyone holding it, and comes back through reuse as a new copy of its template would.</summary>
public class ReuseTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.1f);

    public ReuseTests() => Recorder.Log.Clear();

    public void Dispose() => _host.Dispose();

    private sealed class Body : Behaviour
    {
        /// <summary>
        /// Shared by all bodies and written without a name, so the order of entries is what tells
        /// one copy's hooks from another's; tests clear it before the part they check.
        /// </summary>
        public static readonly List<string> Seen = new();
        public Transform? muzzle;
        public GameObject? outside;
        public List<Transform> slots = new();
        /// <summary>
        /// The field cannot be reassigned by ordinary code, so Live changes an element instead, and
        /// the array's contents have to be restored as well.
        /// </summary>
        public readonly float[] levels = [1f, 2f];
        public int health = 100;
        public Vector3 aim;
        /// <summary>
        /// False in the template, which never wakes; on a copy it is true only if Awake ran after
        /// the fields were set back.
        /// </summary>
        public bool awake;
        public int calls;

        protected internal override void Awake()
        {
            awake = true;
            Seen.Add("Awake");
        }

        protected internal override void OnEnable() => Seen.Add("OnEnable");

        protected internal override void Start() => Seen.Add("Start");

        protected internal override void OnDisable() => Seen.Add("OnDisable");

        protected internal override void OnDestroy() => Seen.Add("OnDestroy");

        public void tick() => calls++;
    }

    /// <summary>
    /// Lies outside the templates, so a new copy and a reused one must both refer to this same
    /// object and not to a duplicate.
    /// </summary>
    private static readonly GameObject s_outside = new("outside");

    private static int s_address;

    // A template as content builds one: a body with a muzzle and a particle system below it, a physics body and a collider.
    private static GameObject Template()
    {
        // Registrations are static and last beyond one test, so each call takes a new number
        // (Body1, Body2 and so on) and gets a template of its own. The increment is atomic because
        // some tests call this from inside OwnThread.Run.
        var address = $"Assets/Test/Reuse/Body{Interlocked.Increment(ref s_address)}.prefab";
        Content.Register(address, () =>
        {
            var go = new GameObject("Body") { Tag = "robot", Layer = 9 };
            // Being kinematic, the body is not pulled down by gravity, so a copy stays where it
            // was placed while frames run.
            go.AddComponent<Rigidbody>().IsKinematic = true;
            go.AddComponent<SphereCollider>();
            var muzzle = new GameObject("Muzzle");
            muzzle.Transform.SetParent(go.Transform, false);
            muzzle.Transform.LocalPosition = new Vector3(0, 0, 2);
            var sparks = muzzle.AddComponent<ParticleSystem>();
            sparks.PlayOnAwake = false;
            var body = go.AddComponent<Body>();
            body.muzzle = muzzle.Transform;
            body.outside = s_outside;
            body.slots.Add(muzzle.Transform);
            return go;
        });
        return Content.Load(address)!;
    }

    // A life of the copy: every kind of state a part keeps changed, and parts added to it.
    private static void Live(GameObject copy)
    {
        var body = copy.GetComponent<Body>()!;
        body.health = 3;
        body.aim = Vector3.One;
        body.levels[1] = 9f;
        body.slots.Add(copy.Transform);
        body.muzzle = null;
        body.outside = null;
        // Five seconds are 50 frames at 0.1 s, more than a test runs, so the call is still pending
        // when the copy is kept and Reuse has to drop it.
        body.Invoke(nameof(Body.tick), 5f);
        copy.Layer = 2;
        copy.Tag = "wreck";
        copy.Transform.Find("Muzzle")!.LocalPosition = new Vector3(7, 7, 7);
        copy.Transform.Find("Muzzle")!.GameObject.SetActive(false);
        copy.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, -5, 0);
        copy.GetComponent<Collider>()!.Enabled = false;
        // An extra component and, below, an extra child: Reuse must take away what the template
        // lacks as well as reset what it has.
        copy.AddComponent<Recorder>();
        new GameObject("grip").Transform.SetParent(copy.Transform, false);
    }

    [Fact]
    public void A_reused_copy_starts_as_a_new_copy_of_its_template_and_holders_see_the_old_one_gone()
    {
        var template = Template();
        var copy = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var firstBody = copy.GetComponent<Body>()!;
        var firstId = firstBody.InstanceId;
        // One frame lets Start run in the first life, so that a Start seen after the reuse is
        // clearly a second one.
        _host.RunFrames(1);
        Live(copy);
        Body.Seen.Clear();
        EngineObject.Keep(copy);
        _host.RunFrames(1);

        // To its own hooks, being kept looks the same as being destroyed; IsKept is what sets the
        // two apart.
        Assert.Equal(["OnDisable", "OnDestroy"], Body.Seen);
        Assert.True(copy.IsKept && copy.IsDestroyed && firstBody.IsDestroyed);
        Assert.False(copy);
        Assert.Null(copy.GetComponent<Body>());

        Body.Seen.Clear();
        var at = new Vector3(4, 0, 0);
        Assert.True(EngineObject.Reuse(template, copy, at, Quaternion.Identity));
        var fresh = EngineObject.Instantiate(template, at, Quaternion.Identity);
        _host.RunFrames(3);

        var body = copy.GetComponent<Body>()!;
        var other = fresh.GetComponent<Body>()!;
        // The very same component object comes back, but under a new id, so an id noted in the
        // first life does not match the second.
        Assert.Same(firstBody, body);
        Assert.NotEqual(firstId, body.InstanceId);
        // Reuse wakes the copy before it returns, ahead of the fresh one made after it. Both
        // Starts then come together in the next frame, as for new objects.
        Assert.Equal(["Awake", "OnEnable", "Awake", "OnEnable", "Start", "Start"], Body.Seen);
        var muzzle = copy.Transform.Find("Muzzle")!;
        // What a spawn would set, field by field, on the reused copy and on a new one.
        var cases = new (string What, object? Reused, object? New)[]
        {
            ("alive", !copy.IsDestroyed && !copy.IsKept && copy.ActiveInHierarchy, !fresh.IsDestroyed && fresh.ActiveInHierarchy),
            ("health", body.health, other.health),
            ("aim", body.aim, other.aim),
            ("levels", string.Join(",", body.levels), string.Join(",", other.levels)),
            ("muzzle inside the tree", body.muzzle == muzzle, other.muzzle == fresh.Transform.Find("Muzzle")),
            ("slots inside the tree", body.slots.Count == 1 && body.slots[0] == muzzle, other.slots.Count == 1 && other.slots[0] == fresh.Transform.Find("Muzzle")),
            ("outside reference", body.outside, other.outside),
            ("awoken", body.awake, other.awake),
            ("delayed call", body.IsInvoking(nameof(Body.tick)), other.IsInvoking(nameof(Body.tick))),
            ("layer and tag", (copy.Layer, copy.Tag), (fresh.Layer, fresh.Tag)),
            ("muzzle pose", muzzle.Position, fresh.Transform.Find("Muzzle")!.Position),
            ("muzzle active", muzzle.GameObject.ActiveInHierarchy, fresh.Transform.Find("Muzzle")!.GameObject.ActiveInHierarchy),
            ("body velocity", copy.GetComponent<Rigidbody>()!.Velocity, fresh.GetComponent<Rigidbody>()!.Velocity),
            ("collider on", copy.GetComponent<Collider>()!.Enabled, fresh.GetComponent<Collider>()!.Enabled),
            ("collider on its body", copy.GetComponent<Collider>()!.AttachedRigidbody == copy.GetComponent<Rigidbody>(), fresh.GetComponent<Collider>()!.AttachedRigidbody == fresh.GetComponent<Rigidbody>()),
            ("parts added", copy.GetComponent<Recorder>() is null, fresh.GetComponent<Recorder>() is null),
            ("children", copy.Transform.ChildCount, fresh.Transform.ChildCount),
            ("its own slots", ReferenceEquals(body.slots, template.GetComponent<Body>()!.slots), false),
        };
        // Each pair is compared by value, and the message names the part that differs, which a
        // plain list of asserts on two copies would not show.
        foreach (var (what, reused, made) in cases) Assert.True(Equals(reused, made), $"{what}: reused {reused}, new {made}");
        // It runs: its delayed calls and the physics world take it again.
        fresh.Transform.Position = new Vector3(40, 0, 0);
        // The call is due after 0.1 s, within the two frames that follow, and must raise the
        // restored count from 0 to exactly 1.
        body.Invoke(nameof(Body.tick), 0.1f);
        _host.RunFrames(2);
        Assert.Equal(1, body.calls);
        // The ray starts 5 above the reused copy at (4, 0, 0) and reaches 10 down. The fresh copy
        // stood on the same spot, so it was moved to x = 40 to leave one possible hit.
        Assert.True(Zorbex.Engine.Physics.Physics.Raycast(new Vector3(4, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(copy, hit.Collider.GameObject);
    }

    [Fact]
    public void A_kept_part_is_gone_from_its_object_until_the_object_comes_back()
    {
        var template = Template();
        var copy = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        _host.RunFrames(1);
        var body = copy.GetComponent<Body>()!;
        body.health = 1;
        // Frames last 0.1 s, so after one frame the delay of 0.25 s is still running, and after
        // three more, at 0.4 s, it has passed.
        EngineObject.Keep(body, 0.25f);
        _host.RunFrames(1);
        Assert.Same(body, copy.GetComponent<Body>());
        _host.RunFrames(3);
        Assert.True(body.IsDestroyed && body.IsKept);
        Assert.Null(copy.GetComponent<Body>());
        // Keeping one component leaves its object alive and active; only the component drops out
        // of lookups.
        Assert.True(copy.ActiveInHierarchy);

        EngineObject.Keep(copy);
        _host.RunFrames(1);
        Assert.True(EngineObject.Reuse(template, copy, Vector3.Zero, Quaternion.Identity));
        // The body was kept earlier and separately, yet it returns with its object as the same
        // instance, with health back from 1 to the template's 100.
        Assert.Same(body, copy.GetComponent<Body>());
        Assert.Equal(100, body.health);
        Assert.False(body.IsDestroyed || body.IsKept);
    }

    [Fact]
    public void Reuse_takes_only_a_kept_copy_of_the_template_and_leaves_anything_else_as_it_is()
    {
        var template = Template();
        GameObject KeptCopy(Action<GameObject>? change = null)
        {
            var copy = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            // The change is made before Keep, so the copy is already short of a part when it is
            // put aside.
            change?.Invoke(copy);
            EngineObject.Keep(copy);
            _host.RunFrames(1);
            return copy;
        }

        var live = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var destroyed = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        EngineObject.Destroy(destroyed);
        _host.RunFrames(1);
        var cases = new (string What, GameObject Original, GameObject Kept)[]
        {
            ("a live copy", template, live),
            ("a destroyed copy", template, destroyed),
            ("a copy that lost a part for good", template, KeptCopy(c => EngineObject.DestroyImmediate(c.GetComponent<Collider>()))),
            ("a copy that lost a child for good", template, KeptCopy(c => EngineObject.DestroyImmediate(c.Transform.GetChild(0).GameObject))),
            ("a copy let go", template, KeptCopy(c => { })),
        };
        // Destroying a kept copy ends its keeping. It is done after the array is built, so up to
        // here this entry was a valid candidate for reuse.
        EngineObject.Destroy(cases[^1].Kept);
        foreach (var (what, original, kept) in cases)
        {
            // Read before the call and compared after it: a refusal must come before anything is
            // changed, or the caller would be left with a half-restored object.
            var state = (kept.IsDestroyed, kept.IsKept, kept.ActiveInHierarchy, kept.Components.Count);
            Assert.False(EngineObject.Reuse(original, kept, Vector3.Zero, Quaternion.Identity), what);
            Assert.Equal(state, (kept.IsDestroyed, kept.IsKept, kept.ActiveInHierarchy, kept.Components.Count));
        }
    }

    [Fact]
    public void A_warm_reuse_allocates_nothing() => OwnThread.Run(() =>
    {
        // The host is made inside the callback, so that it runs on the same thread as the
        // allocation counter, which counts the calling thread alone.
        using var host = new HeadlessHost(0.1f);
        var template = Template();
        var copy = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var bytes = new List<long>();
        for (var life = 0; life < 4; life++)
        {
            host.RunFrames(2);
            Live(copy);
            // Live switched the muzzle off; it is switched on again so that the particle system
            // holds live particles when the copy is kept.
            copy.Transform.Find("Muzzle")!.GameObject.SetActive(true);
            copy.GetComponentInChildren<ParticleSystem>()!.Emit(20);
            EngineObject.Keep(copy);
            host.RunFrames(1);
            // Clear keeps the list's capacity, so the hook names added during the measured reuse
            // do not make it grow.
            Body.Seen.Clear();
            var before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(EngineObject.Reuse(template, copy, new Vector3(life, 0, 0), Quaternion.Identity));
            // The step is measured too, because the reused copy's Start and its first updates
            // belong to the cost of bringing it back.
            host.Step();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // The first reuses compile the part copiers and make the kept tables; then the parts' own room serves.
        Assert.True(bytes[2] == 0 && bytes[3] == 0, string.Join(", ", bytes));
    });

    private sealed class Arm : Behaviour
    {
        /// <summary>
        /// Holds the arm's own Transform, so the reuse must point it at the copy, and this type
        /// needs a copier that the Body template did not already cause to be compiled.
        /// </summary>
        public List<Transform> joints = new();
        public int strength = 5;
    }

    [Fact]
    public void A_reuse_readied_ahead_compiles_nothing_in_its_frame() => OwnThread.Run(() =>
    {
        using var host = new HeadlessHost(0.1f);
        // A first reuse of another template compiles the reuse's own code and the common parts' copiers.
        var body = Template();
        var bodyCopy = EngineObject.Instantiate(body, Vector3.Zero, Quaternion.Identity);
        EngineObject.Keep(bodyCopy);
        host.RunFrames(1);
        Assert.True(EngineObject.Reuse(body, bodyCopy, Vector3.Zero, Quaternion.Identity));

        var arm = new GameObject("Arm");
        arm.AddComponent<SphereCollider>();
        arm.AddComponent<Arm>().joints.Add(arm.Transform);
        // With the shared code already compiled above, what is left is the work particular to Arm,
        // and it has to happen here, before counting starts.
        EngineObject.PrepareReuse(arm);
        var copy = EngineObject.Instantiate(arm, Vector3.Zero, Quaternion.Identity);
        EngineObject.Keep(copy);
        host.RunFrames(1);

        var before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var reused = EngineObject.Reuse(arm, copy, Vector3.One, Quaternion.Identity);
        // The count is read before the asserts, so methods compiled for them are not charged to
        // the reuse.
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.True(reused);
        Assert.Equal(0, compiled);
        // Shows that the readied path also does its work: the joint leads to the copy's own
        // Transform and not to the template's.
        Assert.Same(copy.Transform, copy.GetComponent<Arm>()!.joints[0]);
    });
}
