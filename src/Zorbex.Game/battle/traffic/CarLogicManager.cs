using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Arena;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Traffic;

/// <summary>
/// One car of the arena's traffic: drives from node to node of the road graph in its lane, brakes
/// before turns and for cars ahead, turns back when a robot stands in its way, and is wrecked by any
/// contact but the road's. Scenery only: each client drives its own.
/// </summary>
public sealed class CarLogicManager : Behaviour
{
    public const string CarTag = "car";

    /// <summary>Each variant is the renderer of its body; its parent object holds the rest of that body.</summary>
    public List<Renderer> MyCarList = new();
    public Renderer? renderer;
    public int Carindex;
    public GameObject? DestroyedCarGO;
    public CarWayPointNode? ComeFrom, Target;
    public Transform myTransform = null!;
    public Rigidbody? myRigidbody;
    public bool isPanic, isPanicChecked;
    public float gasacc = 1f, brakeacc = 1f;
    public float acc = 1f;
    public float speed;
    public float calmMaxSpeed = 1f, panicMaxSpeed = 2f;
    public float currentMaxSpeed = 1f;
    public float arrivedDistance = 0.1f;
    public float CarNodeBreakeDistance = 5f;
    public float minrot = 1f, maxrot = 4f, rot = 1f;
    public float offset = 1f;
    public float rayRange = 1f;

    public GameRandom random = new();

    private readonly MaterialPropertyBlock _paint = new();

    // The car's timed routines, kept as due times rather than routine objects (a car brakes often and
    // nothing of a frame should allocate). Like routines they end when the car goes back to the pool.
    private const float NotDue = float.MaxValue;
    private float _gasAt = NotDue, _calmAt = NotDue, _despawnAt = NotDue;
    private static readonly RaycastHit[] s_hits = new RaycastHit[8];

    /// <summary>A car is wrecked while its wreck shows.</summary>
    public bool isWrecked => DestroyedCarGO is not null && DestroyedCarGO.ActiveSelf;

    protected override void Awake()
    {
        myTransform = Transform;
        myRigidbody = GetComponent<Rigidbody>();
        // Seeded in the order of this run, not by object id, so a match replays the same.
        random = new GameRandom(Runtime.Current.NextSeed());
        // Every body gets its colour block now, so a trip's new colour allocates nothing.
        foreach (var r in MyCarList) SetRandomMatColor(r);
    }

    protected override void OnEnable() => SetCar();

    protected override void OnDisable() => _gasAt = _calmAt = _despawnAt = NotDue;

    private static void due(ref float at, float seconds) => at = MathF.Min(at, Time.GameTime + seconds);

    private void runTimers()
    {
        var now = Time.GameTime;
        if (now >= _gasAt)
        {
            _gasAt = NotDue;
            Gas();
        }
        if (now >= _calmAt)
        {
            _calmAt = NotDue;
            isPanic = false;
        }
        if (now >= _despawnAt)
        {
            _despawnAt = NotDue;
            DestroyedCarGO?.SetActive(false);
            if (CarSpawnManager.instance is { } spawner) spawner.DeSpawnCar(this);
            else GameObject.SetActive(false);
        }
    }

    /// <summary>A fresh look for the trip: one body variant, in a colour of its own.</summary>
    public void SetCar()
    {
        DisableCars();
        if (MyCarList.Count > 0)
        {
            Carindex = random.Range(0, MyCarList.Count);
            renderer = MyCarList[Carindex];
            variantOf(renderer).SetActive(true);
            SetRandomMatColor(renderer);
        }
        // A car put away mid-panic is calm again on its next trip.
        isPanic = false;
        isPanicChecked = false;
        acc = gasacc;
    }

    public void DisableCars()
    {
        foreach (var r in MyCarList) variantOf(r).SetActive(false);
    }

    private static GameObject variantOf(Renderer r) => r.Transform.Parent?.GameObject ?? r.GameObject;

    public void SetRandomMatColor(Renderer r)
    {
        var c = hsv(random.Range(0f, 1f), random.Range(0.5f, 0.6f), random.Range(0.5f, 0.6f));
        _paint.SetColor(Material.BaseColorProperty, c);
        r.SetPropertyBlock(_paint);
    }

    /// <summary>A colour from hue, saturation and value, each in [0, 1].</summary>
    public static Color hsv(float h, float s, float v)
    {
        var k = (h - MathF.Floor(h)) * 6f;
        float f(float n)
        {
            var m = (n + k) % 6f;
            return v - v * s * Math.Clamp(MathF.Min(m, 4f - m), 0f, 1f);
        }
        return new Color(f(5f), f(3f), f(1f));
    }

    public void Gas() => acc = gasacc;

    /// <summary>One frame's speed change; not scaled by the frame time.</summary>
    public float Acceleration(float speed, float acc) => Math.Clamp(speed + acc, 0f, MathF.Max(0f, currentMaxSpeed));

    protected override void Update()
    {
        runTimers();
        if (Target is null || !GameObject.ActiveInHierarchy) return;
        var pos = myTransform.Position;
        var aim = Target.Transform.Position + myTransform.Right * offset;
        var d = aim - pos;
        var s = d.LengthSquared();
        if (s <= arrivedDistance * arrivedDistance)
        {
            ArrivedTarget();
        }
        else if (Target.nodeType == CarWayPointNode.WayPointType.Way)
        {
            var zone = arrivedDistance * CarNodeBreakeDistance;
            if (s <= zone * zone && speed >= currentMaxSpeed / 2f)
            {
                acc = -brakeacc;
                ReleaseBreak(0.1f);
            }
        }
        if (currentMaxSpeed > 0f && speed > currentMaxSpeed / 5f)
        {
            rot = minrot + (1f - speed / currentMaxSpeed) * (maxrot - minrot);
            // The car stays level: only the way along the road turns it.
            var flat = new Vector3(d.X, 0f, d.Z);
            var dir = flat.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(flat);
            if (dir != Vector3.Zero)
                myTransform.Rotation = Mathx.Slerp(myTransform.Rotation, Mathx.LookRotation(dir), rot * Time.DeltaTime);
        }
        if (myRigidbody is not null) myRigidbody.Velocity = myTransform.Forward * speed;
        speed = Acceleration(speed, acc);
    }

    /// <summary>Looks ahead once (the obstacle manager asks the cars in turn): brakes for a car, turns back from a robot.</summary>
    public void checkForObstacle()
    {
        if (isWrecked) return;
        var origin = myTransform.Position + Vector3.UnitY;
        var n = Physics.RaycastNonAlloc(origin, myTransform.Forward, s_hits, rayRange, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        Collider? nearest = null;
        var best = float.MaxValue;
        for (var k = 0; k < n; k++)
        {
            var h = s_hits[k];
            // The ray starts inside the car's own body.
            if (h.Collider is null || h.Collider.AttachedRigidbody == myRigidbody && myRigidbody is not null || h.Collider.GameObject == GameObject) continue;
            if (h.Distance < best)
            {
                best = h.Distance;
                nearest = h.Collider;
            }
        }
        if (nearest is null) return;
        var other = nearest.GameObject;
        if (other.Layer == GameLayers.Robot && !isPanic)
        {
            if (!isPanicChecked)
            {
                Wait();
                isPanicChecked = true;
            }
            else
            {
                PanicAnim();
            }
        }
        else if (other.CompareTag(CarTag) || nearest.AttachedRigidbody?.GameObject.CompareTag(CarTag) == true)
        {
            Wait();
        }
    }

    /// <summary>Turns back the way it came, at full gas, and stays in panic for 2 s.</summary>
    public void PanicAnim()
    {
        (ComeFrom, Target) = (Target, ComeFrom);
        acc = gasacc;
        isPanic = true;
        isPanicChecked = false;
        Calm(2f);
    }

    public void Wait() => Breake(0.5f);

    public void Breake(float seconds)
    {
        acc = -brakeacc;
        ReleaseBreak(seconds);
    }

    /// <summary>Gas again <paramref name="seconds"/> from now.</summary>
    public void ReleaseBreak(float seconds) => due(ref _gasAt, seconds);

    /// <summary>Out of panic <paramref name="seconds"/> from now.</summary>
    public void Calm(float seconds) => due(ref _calmAt, seconds);

    /// <summary>The next node from <paramref name="current"/>, never straight back while there is another way.</summary>
    public CarWayPointNode findNextTarget(CarWayPointNode current)
    {
        var ways = current.connections;
        var n = ways.Count;
        if (n == 0) return current;
        var i = random.Range(0, n);
        if (ways[i] == ComeFrom && n > 1) i = (i + random.Range(1, n)) % n;
        ComeFrom = current;
        Target = ways[i];
        return Target;
    }

    public void ArrivedTarget()
    {
        isPanic = false;
        if (Target is null) return;
        if (Target.nodeType == CarWayPointNode.WayPointType.Way) findNextTarget(Target);
        else DeSpawnCar(0f);
    }

    /// <summary>Wrecked: the wreck shows where the body was, the car stops and is gone 5 s later.</summary>
    public void DestroyCar()
    {
        if (renderer is not null) variantOf(renderer).SetActive(false);
        DestroyedCarGO?.SetActive(true);
        currentMaxSpeed = 0f;
        acc = 0f;
        speed = 0f;
        if (myRigidbody is not null) myRigidbody.Velocity = Vector3.Zero;
        DeSpawnCar(5f);
    }

    /// <summary>Back to the pool <paramref name="seconds"/> from now, the wreck hidden.</summary>
    public void DeSpawnCar(float seconds) => due(ref _despawnAt, seconds);

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (other is null) return;
        if (other.CompareTag(DestructableControl.DestructableTag) && other.GetComponent<DestructableControl>() is { } prop)
        {
            var point = collision.Contacts.Count > 0 ? collision.Contacts[0].Point : myTransform.Position;
            prop.applyDestroy(DestructableControl.ContactDamage, point, true);
        }
        if (other.Layer != GameLayers.MetalGround) DestroyCar();
    }
}
