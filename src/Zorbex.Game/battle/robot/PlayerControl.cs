/*
 * Runs one robot's life on each client: model links and capacities are set up first, then each
 * rendered frame and each physics step moves it on. Awake caches components, and Init needs
 * robotTable, owner and isAI already filled in, because it derives speeds, health, heat, fuel and
 * ability flags from them. The first Update finds the camera and builds the layer masks; each
 * Update then applies gravity, targeting, heat, fuel, health and movement in a fixed order.
 * FixedUpdate measures the velocity of a robot driven here and extrapolates the others. Damage
 * counts upward in usedHealth, and reaching healthCapacity means destroyed, a test the gravity and
 * extrapolation rules share.
 */
using System.Numerics;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Battle.Robot;

/// <summary>
/// One robot in the arena, on every client: the owner drives it and streams its state, the others
/// show it from the stream. Creation, <see cref="Init"/> and the per-frame order live here; the stream,
/// health and destruction in the other parts of the class.
/// </summary>
public partial class PlayerControl : Behaviour, IStreamObserver, IReadyAhead
{
    // Identity and links.
    public RobotTable robotTable = new();
    public bool isAI;
    /// <summary>
    /// Narrower than isMine: a bot driven by this client has isMine true but this false.
    /// Camera-based sight and aiming depend on this flag.
    /// </summary>
    public bool isPlayerRobot;
    public bool isOpponent;
    public SessionPlayerManager.SessionPlayer? owner;
    public int usrRobotId;
    /// <summary>
    /// Compared by chooseTarget to notice a change of target; -1 stands for no robot, so Awake must
    /// replace it before this robot can be chosen.
    /// </summary>
    public int instanceId = -1;
    public NetworkViewComponent? _photonView;
    public CameraControl? cameraControl;
    public Transform? camTrans;
    public bool hasWheels;
    public int lastKilledRobotCount;

    // References of the model (set by the model builder).
    public Transform? headTrans;
    public Transform? camHeadTrans;
    public Transform? targetTrans;
    public Transform? centerTrans;
    public GameObject? jumpRocket;
    public ParticleSystem?[] coolingPs = new ParticleSystem?[2];
    public GameObject? damagedPsObj;
    public GameObject? armorDamagedPsObj;

    public readonly List<Renderer> robotRenderers = new();
    /// <summary>
    /// Entries may be null. sightOrigin takes the first filled slot as the start of the line of
    /// sight for robots other than the local player's.
    /// </summary>
    public readonly Transform?[] gunSlotTransforms = new Transform?[4];

    // Capacities and counters.
    public float healthCapacity = 100f;
    /// <summary>
    /// Damage taken, not health left: with a capacity of 100 and 30 used, 70 remain.
    /// </summary>
    public float usedHealth;
    public float usedArmorHealth;
    public float criticalUsedHealth;
    public bool isCriticalDamage;
    public float heatCapacity = 1f;
    public float currentHeat;
    public float coolingCoef;
    public float coolingDelay;
    public float oldHeatVal;
    public bool isOverheated;
    public float fuelCapacity = 100f;
    public float usedFuel;
    public float refuelDelay;
    public float oldFuelVal;
    public float repairTime;
    public float RunSpeed = 0.75f;
    public float FlySpeed;
    public float stackDamage;
    public float stackDamageDec;
    public float stackDamageCoef;
    public float reChargeArmorDelay;
    public float slowDownFactor;
    public float lastSlowDownFactorTime;
    public float offlineUsedHealth;
    public int offlineLastHittedPlayerId = -1;
    public int lastHittedPlayerId = -1;
    public int lastHittedOldPlayerId = -1;
    public bool isDead;
    public bool isDestroyingForChange;

    // Abilities read here (the abilities themselves set them).
    public bool hasAbilities;
    public bool hasDashAbility, hasJumpAbility, hasRushAbility, hasStealthAbility, hasShieldAbility, hasSmashAbility;
    public bool hasPyroblastAbility, hasDarkCloudAbility, hasCageAbility, hasRaidAbility, hasVultureAbility;
    public bool isDashAbility, isRushAbility, isJumpAbility, isRaidAbility, isMeleeAbility, isPyroblastAbility;

    // Guns.
    public int gunCount;
    public float minGunDistance = 99999f;
    public float maxGunDistance;
    public readonly bool[] isGunFired = new bool[4];
    public readonly bool[] isGunFiredNet = new bool[4];
    public bool gunFireButtonPressed;

    // Movement, flight and rotation.
    public float upAngle;
    public bool isFly, flyActive, isInAir, isInWater, isSlowDown;
    public bool isInSmallInside;
    public bool isInTeleport;
    public bool isWinnerRobot;
    public bool disableHeadRotation;
    public float remoteAnimSpeed;
    public float hitGroundCamEffectCoef = -2f;
    public float maneuverCoef;
    public float collRadius = 1f, collRadiusS = 0.9f, collHeight = 2f;
    /// <summary>
    /// All three stay 0 until firstFrameSetUp has run, so casts that use them must not come before
    /// the first Update.
    /// </summary>
    public int robotMask, groundMask, simpleGroundMask;

    // Remote robot's interpolation.
    public Vector3 lastPos, lastVelocity, localPos, targetPosition, transformVelocity;
    public Quaternion lastRot = Quaternion.Identity;
    public float upAngleFromNet, oldUpAngleFromNet;
    public double lastTimeStamp, currentTimeStamp;
    public float readDataDelay;
    public float syncTime;
    public bool isOfflink;
    public bool isInFpsModeNet;

    // Target.
    public PlayerControl? targetRobot;
    /// <summary>
    /// isTargetLocked comes first; isRocketTargetLocked follows only once updateLockRing has closed
    /// the ring to 0, and falls again when the lock or the target's visibility is lost.
    /// </summary>
    public bool isTargetLocked, isRocketTargetLocked, isAimOnTarget;
    public int targetRobotIdForNet = -1;
    public int oldTargetRobotId = -1;
    /// <summary>
    /// How many robots have their lock counted on this one. The locking robots change it through
    /// countLockOn, which pairs each fall with an earlier rise.
    /// </summary>
    public int lockedOpponentCount;
    /// <summary>
    /// Despite its name, targetSqrtDistance holds the squared distance: a target 50 m away gives
    /// 2500 there and 50 in targetDistance.
    /// </summary>
    public float targetSqrtDistance = 1000f, targetDistance = 1000f;

    public bool viewIdRegistered;

    public Rigidbody? _rigidbody;
    public Animator? anim;
    public Transform trans = null!;
    private Vector3 _lastStepPosition;
    private bool _firstFrameDone;

    /// <summary>The repair ends of the player's destroyed robots, by saved robot id, as ticks.</summary>
    public static readonly Dictionary<int, long> repairListDict = new();

    public static Func<long> networkNowTicks = () => NistDate.DeviceUtcNow.Ticks;

    /// <summary>The player's camera preference (off while no preferences are loaded).</summary>
    public static Func<bool> isFpsCamera = () => Core.GLUtils.instance?.gamePrefs?.isFpsCamera ?? false;

    public bool IsOfflink
    {
        // An inactive owner counts as cut off whatever was set, so writing false does not hide a
        // lost owner. Without a view, the stored flag alone decides.
        get => isOfflink || (_photonView?.Owner is { IsInactive: true });
        set => isOfflink = value;
    }

    /// <summary>Writing a new hitter keeps the previous one as the assist.</summary>
    public int LastHittedPlayerId
    {
        get => lastHittedPlayerId;
        set
        {
            // Repeated hits by one player must not push that player into the assist slot: hits by
            // 3, 7, 7 leave 7 as last and 3 as assist, where without this test both would be 7.
            if (value == lastHittedPlayerId) return;
            lastHittedOldPlayerId = lastHittedPlayerId;
            lastHittedPlayerId = value;
        }
    }

    /// <summary>True on the client that drives this robot.</summary>
    public virtual bool isMine => _photonView?.IsMine ?? false;

    protected override void Awake()
    {
        instanceId = GetHashCode();
        trans = Transform;
        _rigidbody = GetComponent<Rigidbody>();
        anim = GetComponent<Animator>();
        // Decides in Update between the wheel calls and applyRun, so wheel markers must be on the
        // model before Awake.
        hasWheels = GetComponentInChildren<WheelMarker>() is not null;
        nmAgent = GetComponent<Engine.Navigation.NavMeshAgent>();
        audioSrc = GetComponent<Engine.Audio.AudioSource>();
        readyCallArgs();
    }

    /// <summary>Applies the spawn record: speeds, health, heat, fuel, repair, boosters, abilities, paint job.</summary>
    public void Init(SpawnedRobotTable srt)
    {
        // Must come before isMine is read below, since isMine is false while the view is null.
        _photonView = GetComponent<NetworkViewComponent>();
        lastKilledRobotCount = owner?.killCount ?? 0;
        if (!isAI && isMine)
        {
            isPlayerRobot = true;
            usrRobotId = srt.id;
            if (anim is not null) anim.CullingMode = AnimatorCullingMode.AlwaysAnimate;
        }
        else
        {
            isPlayerRobot = false;
        }

        var rt = robotTable;
        // The upgrade adds a share that shrinks as the base speed grows: with baseRunSpeed 10,
        // step_speed 1.2 and rUpd 3, it is 0.75 / 36 × 3.6 = 0.075 on top of runSpeed.
        RunSpeed = rt.runSpeed + (0.75f / (rt.baseRunSpeed * 3.6f)) * (rt.step_speed * srt.rUpd);
        // Scaled by the same ratio as the upgraded run speed, so RunSpeed must be set first; a run
        // speed 10% higher gives a flight speed 10% higher.
        FlySpeed = rt.baseRunSpeed * 1.5f * (RunSpeed / rt.runSpeed);
        // Rounded down to a whole number before boosters: aH 0.5, health 1000, step_health 50 and
        // hUpd 3 give 0.5 × 1150 = 575. Boosters may make it fractional again.
        healthCapacity = (int)MathF.Floor(srt.aH * (rt.health + rt.step_health * srt.hUpd));
        heatCapacity = rt.heatCapacity + rt.step_heat * srt.cfUpd;
        coolingCoef = 0.3f * heatCapacity;
        repairTime = rt.repairTime - rt.step_repair * srt.rpUpd;
        fuelCapacity = rt.fuelCapacity + rt.step_fuel * srt.fUpd;

        foreach (var booster in srt.boosters)
        {
            var row = equipmentLookup(booster.type);
            // A booster kind without a design row changes nothing and does not stop the rest.
            if (row is null) continue;
            // Levels 0 and 1 both give the plain row value. A HitPoint of 10 at level 3 has n = 2
            // and factor 1.12; -10 at the same level gives 0.88. Several boosters multiply rather
            // than add.
            var n = Math.Max(booster.level - 1, 0);
            if (row.HitPoint != 0f) healthCapacity *= boosterFactor(row.HitPoint, n);
            if (row.Speed != 0f)
            {
                var f = boosterFactor(row.Speed, n);
                RunSpeed *= f;
                FlySpeed *= f;
            }
            if (row.Fuel != 0f) fuelCapacity *= boosterFactor(row.Fuel, n);
            if (row.Heating != 0f)
            {
                heatCapacity *= boosterFactor(row.Heating, n);
                // Taken again from the boosted capacity, since the value set earlier belongs to
                // the unboosted one; the share here is 0.2 instead of 0.3.
                coolingCoef = 0.2f * heatCapacity;
            }
        }
        // Has to follow the booster loop to use the final capacity: 1120 gives a threshold of 840
        // damage, which leaves a quarter of the health.
        criticalUsedHealth = 0.75f * healthCapacity;

        var abilities = rt.abilities ?? [];
        hasAbilities = abilities.Length > 0;
        foreach (var a in abilities)
        {
            switch (a)
            {
                case RobotTable.RobotAbilityType.DASH: hasDashAbility = true; break;
                case RobotTable.RobotAbilityType.JUMP: hasJumpAbility = true; break;
                case RobotTable.RobotAbilityType.RUSH: hasRushAbility = true; break;
                case RobotTable.RobotAbilityType.STEALTH: hasStealthAbility = true; break;
                case RobotTable.RobotAbilityType.SHIELD: hasShieldAbility = true; break;
                case RobotTable.RobotAbilityType.SMASH: hasSmashAbility = true; break;
                case RobotTable.RobotAbilityType.PYROBLAST: hasPyroblastAbility = true; break;
                case RobotTable.RobotAbilityType.DARKCLOUD: hasDarkCloudAbility = true; break;
                case RobotTable.RobotAbilityType.CAGE: hasCageAbility = true; break;
                case RobotTable.RobotAbilityType.RAID: hasRaidAbility = true; break;
                case RobotTable.RobotAbilityType.VULTURE: hasVultureAbility = true; break;
            }
        }

        makeRoomForWhatHangs();
        collectRobotRenderers();
        loadTextures(srt.sId);
        if (hasRaidAbility) makeRoomForRaidGlow();
        gunCount = srt.gs.Count;
    }

    /// <summary>
    /// Room for what hangs from the body in a battle (its power-ups, a few at once, and its ability's effects) and for
    /// the power-ups' looks on its shells: made as a kept body is readied, and at each spawn for a body built for it
    /// (nothing to do then for a kept one).
    /// </summary>
    private void makeRoomForWhatHangs()
    {
        Transform.ReserveChildren(8);
        targetTrans?.ReserveChildren(4);
        PowerUps.PowerUpLook.makeRoom(fxObjects);
    }

    /// <summary>The body's own look, not painted: it shows and hides with the body.</summary>
    public const string VisorPart = "visor";

    /// <summary>The body's renderers, which the first-person view, stealth and teleports hide together.</summary>
    public void collectRobotRenderers()
    {
        robotRenderers.Clear();
        // Into a kept list: a robot coming back makes no array of its parts.
        var all = t_renderers ??= new List<Renderer>(64);
        all.Clear();
        GameObject.GetComponentsInChildren(all, true);
        foreach (var r in all)
        {
            var name = r.GameObject.Name;
            // The match is ordinal and by prefix: both spellings of robot are accepted, but shield
            // only in lower case. A renamed model part drops out of the group that is hidden
            // together.
            if (name.StartsWith("robot", StringComparison.Ordinal) || name.StartsWith("Robot", StringComparison.Ordinal) || name.StartsWith("shield", StringComparison.Ordinal)
                || name == VisorPart)
                robotRenderers.Add(r);
        }
        // The list outlives the call, so emptying it keeps it from holding on to the renderers of
        // removed robots.
        all.Clear();
    }

    /// <summary>
    /// One list per thread, created on first use because an initializer on a thread-static field
    /// would run on one thread only.
    /// </summary>
    [ThreadStatic] private static List<Renderer>? t_renderers;

    /// <summary>(p + s·n) / 100 + 1, with s the sign of p.</summary>
    public static float boosterFactor(float percent, int n) => (percent + (percent >= 0f ? 1f : -1f) * n) / 100f + 1f;

    /// <summary>The booster rows by kind; the design data manager's by default.</summary>
    public static Func<EquipCardType, EquipmentTable?> equipmentLookup =
        type => MetaDataManager.instance?.GetEquipByType(type);

    /// <summary>Puts the robot at <paramref name="pos"/>, the body with it.</summary>
    public void setPositions(Vector3 pos)
    {
        // Every stored copy of the position moves together, so that neither the interpolation nor
        // the physics body keeps the old place.
        localPos = pos;
        targetPosition = pos;
        lastPos = pos;
        Transform.Position = pos;
        if (_rigidbody is not null) _rigidbody.Position = pos;
        // Without this the next physics step would read the jump as motion: 50 m in a 0.02 s step
        // would be 2500 m/s.
        _lastStepPosition = pos;
    }

    private void firstFrameSetUp()
    {
        // Set before the lookups, so they are made once; if no main camera is found then, camTrans
        // and cameraControl stay null.
        _firstFrameDone = true;
        var mainCam = GameObject.FindWithTag(Camera.MainCameraTag);
        // The camera's parent, the rig, and not the camera itself; its position and forward serve
        // for sight and manual pitch.
        camTrans = mainCam?.Transform.Parent;
        cameraControl = camTrans?.GetComponent<CameraControl>();
        robotMask = (1 << GameLayers.Robot) | (1 << GameLayers.Armor);
        // Robots and armor are included because isTargetNotBehingObstacle needs the line to hit a
        // robot; with terrain layers alone no target would ever be in sight. simpleGroundMask
        // leaves them out.
        groundMask = (1 << GameLayers.Ground) | (1 << GameLayers.MetalGround) | (1 << GameLayers.Robot) | (1 << LayerMask.Default) | (1 << GameLayers.Armor);
        simpleGroundMask = (1 << GameLayers.Ground) | (1 << GameLayers.MetalGround) | (1 << LayerMask.Default);
        // Without a capsule the field defaults stay: radius 1, reduced radius 0.9, height 2.
        if (GetComponent<CapsuleCollider>() is { } capsule)
        {
            collRadius = capsule.Radius;
            collRadiusS = 0.9f * capsule.Radius;
            collHeight = capsule.Height;
        }
        (maneuverCoef, hitGroundCamEffectCoef) = robotTable.robotType switch
        {
            RobotTable.RobotType.LIGHT => (8f, -1.25f),
            RobotTable.RobotType.MEDIUM => (6f, -1.4f),
            _ => (3f, -1.6f),
        };
    }

    private static bool clientReady()
    {
        var client = RoomServiceSystem.Find(Runtime.Current);
        // Offline mode counts as ready without a connection; with no client at all the robot
        // stands still.
        return client is not null && (client.OfflineMode || client.IsConnectedAndReady);
    }

    protected override void Update()
    {
        // Comes before the readiness test, so the masks and camera links exist even while the
        // client is still connecting.
        if (!_firstFrameDone) firstFrameSetUp();
        if (!clientReady() || _photonView?.View is null) return;
        var dt = Time.DeltaTime;
        var mine = isMine;

        applyGravityRule(mine);
        if (readDataDelay > 0f) readDataDelay -= dt;
        if (mine && robotTable.isBodyArmor) armorRecharge();
        setGunTarget();
        heatControl();
        fuelControl();
        healthControl();
        checkAbilities();
        checkGround();
        // Runs after setGunTarget, so the lock ring works with the sight result of an earlier
        // frame.
        checkTargetRealVisible();
        checkForObstacles();
        if (isPlayerRobot) calcWalkDistances();
        if (hasWheels)
        {
            wheelSteering();
            wheelThrottle();
            applyJumpRockets();
        }
        else
        {
            applyRun();
        }
        if (!disableHeadRotation) applyHeadRotation();
        checkCameraViewType();
        // The id may still be negative in the first frames, so this is tried each frame until one
        // is assigned, then not again.
        if (!viewIdRegistered && _photonView.ViewId >= 0)
        {
            viewIdRegistered = true;
            RobotMatch.current?.usedViewIds.Add(_photonView.ViewId);
        }
    }

    /// <summary>Gravity on the owner always; elsewhere only for a destroyed or cut-off robot.</summary>
    private void applyGravityRule(bool mine)
    {
        if (_rigidbody is null) return;
        // Used health at capacity means destroyed: such a robot falls by physics on every client,
        // as does one whose owner is gone.
        var gravity = mine || usedHealth >= healthCapacity || IsOfflink;
        // Before play starts, a remote body already falling and still above its last known height
        // may finish the fall: at height 2 with lastPos.Y 0 it keeps gravity until it gets down to
        // 0.
        if (!gravity && RobotMatch.current?.currentGameState == RobotMatchState.WAIT_FOR_PLAY && _rigidbody.Velocity.Y < 0f && _rigidbody.Position.Y > lastPos.Y)
            gravity = true;
        if (isWinnerRobot) gravity = true;
        _rigidbody.UseGravity = gravity;
        if (anim is not null) anim.ApplyRootMotion = gravity;
        // A remote robot is placed from the stream, so leftover physics velocity would make it
        // drift away from that place.
        if (!gravity) _rigidbody.Velocity = Vector3.Zero;
    }

    protected override void FixedUpdate()
    {
        // A winner robot still gets applyFly when the client is no longer ready.
        if (!clientReady() && !isWinnerRobot) return;
        applyFly();
        if (_photonView?.View is null) return;
        if (isMine)
        {
            var pos = _rigidbody?.Position ?? Transform.Position;
            // Measured from the distance really moved, not from the body's own velocity: 0.1 m in
            // a 0.02 s step gives 5 m/s.
            transformVelocity = (pos - _lastStepPosition) / Time.FixedDeltaTime;
            _lastStepPosition = pos;
        }
        else if (usedHealth < healthCapacity && !isInTeleport)
        {
            // Skipped for a destroyed robot, which applyGravityRule leaves to physics, and during
            // a teleport, where extrapolation would pull against the move.
            applyExtrapolation();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Triggers entered outside play are ignored and not caught up when play begins.
        if (RobotMatch.current?.currentGameState != RobotMatchState.PLAY) return;
        // The flag changes on entering a zone, not on leaving one: it holds until an outside
        // trigger is met. A killer area uses up all health at once, whatever was left.
        if (other.CompareTag("smallInside")) isInSmallInside = true;
        else if (other.CompareTag("outside")) isInSmallInside = false;
        else if (other.CompareTag("killerarea")) usedHealth = healthCapacity;
    }
}
