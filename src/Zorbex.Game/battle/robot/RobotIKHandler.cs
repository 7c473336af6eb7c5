using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Battle.Robot;

/// <summary>
/// The arms and feet of a humanoid robot: carries the hand-held gun at an idle or run pose, raises and
/// aims it (with recoil and target lead) while the robot fires or looks through its own eyes, puts the
/// hands on the gun's grips, turns the head to the target and plants the feet on uneven ground while
/// lowering the pelvis. It also decides the robot's aim mode, which movement and extrapolation read.
/// </summary>
public sealed class RobotIKHandler : Behaviour
{
    public Transform? GunRightHandPos, GunleftHandPos;
    public BaseGunControl? bGunControl;
    public Transform? gunTrans;
    public Transform? gunPosTrans;
    public Transform? gunIdlePosTrans, gunRunPosTrans;
    public float aimLeftIkWeight, aimRightIkWeight;
    public float lookAtWeight, lookAtBodyWeight = 1f, lookAtHeadWeight = 1f, clampWeight = 1f;
    public Vector3 rightFootPosition, leftFootPosition;
    public Vector3 leftFootIkPosition, rightFootIkPosition;
    public Quaternion leftFootIkRotation = Quaternion.Identity, rightFootIkRotation = Quaternion.Identity;
    public float lastPevlisPositionY, lastRightFootPositionY, lastLeftFootPositionY;
    public bool enableFeetIk = true;
    public float heightFromGrandRaycast = 1.14f;
    public float raycastDownDistance = 1.5f;
    public int environmentLayer;
    public float pelvisOffset;
    public float pelvisUpAndDownSpeed = 0.28f;
    public float feetToIkPositionSpeed = 0.28f;
    public string leftFootAnimVariableName = "LeftFootCurve", rightFootAnimVariableName = "RightFootCurve";
    public bool useProIkFeature;
    public Vector3 lookAtPos = Vector3.Zero;
    public Animator? anim;
    public PlayerControl? pControl;
    public Vector3 gunTransInitPos;
    public bool isInHomeScene;
    public float fireOffset;
    public int fireCount;
    public bool isAimModeOn;

    /// <summary>
    /// Bones no clip of the model drives: put back to their rest pose before each IK pass, so that the
    /// pass works from the rest pose and a lowered pelvis does not sink further every frame.
    /// </summary>
    public List<Transform> restBones = new();

    private (Vector3 position, Quaternion rotation)[] _rest = [];
    private bool _inited;
    private bool _mountCaptured;

    /// <summary>The aim-assist threshold of the design data.</summary>
    public static Func<float> aimAssistLocalCoef = () => MetaDataManager.instance?.aimAssistLocalCoef ?? 3f;

    /// <summary>Whether the match is in play (the first-person aim counts only then).</summary>
    public static Func<bool> isMatchInPlay = () => (RobotMatch.current?.currentGameState ?? RobotMatchState.PLAY) == RobotMatchState.PLAY;

    /// <summary>Lets the guns find this handler and hand it their grips (the slot-2 gun of a humanoid).</summary>
    public static void registerGunHooks()
    {
        BaseGunControl.handIkLookup = t => t?.GameObject.GetComponent<RobotIKHandler>();
        BaseGunControl.giveGripPoints = (handler, right, left, gun) => ((RobotIKHandler)handler).setGunGrips(right, left, gun);
    }

    protected override void Awake()
    {
        anim ??= GetComponent<Animator>();
        captureRestPose();
    }

    /// <summary>Takes the bones' current local poses as their rest pose.</summary>
    public void captureRestPose() => _rest = restBones.Select(b => (b.LocalPosition, b.LocalRotation)).ToArray();

    protected override void Start()
    {
        // The spawners call init once the model is placed; a model nobody initialised still works.
        if (!_inited) init();
    }

    /// <summary>Set-up after the robot model is spawned (battle, menus, lists, winners' view).</summary>
    public void init()
    {
        _inited = true;
        var scene = SceneManager.ActiveSceneName;
        isInHomeScene = scene is "HomeScene" or "CreateMatchScene";
        anim ??= GetComponent<Animator>();
        if (anim is not null && anim.Controller?.Parameters.ContainsKey("isInHome") == true) anim.SetBool("isInHome", isInHomeScene);
        pControl = GetComponent<PlayerControl>();
        if (pControl is not null && pControl.robotTable.isHumanoid) pControl.robotIKHandler = this;
        if (gunPosTrans is null) return;
        // A second set-up (the spawner's after the model's own) must not take the run pose for the rest.
        if (!_mountCaptured) gunTransInitPos = gunPosTrans.LocalPosition;
        _mountCaptured = true;
        if (gunRunPosTrans is not null) gunPosTrans.SetPositionAndRotation(gunRunPosTrans.Position, gunRunPosTrans.Rotation);
    }

    /// <summary>The hand-held gun's grip points and the gun itself.</summary>
    public void setGunGrips(Transform? right, Transform? left, BaseGunControl gun)
    {
        GunRightHandPos = right;
        GunleftHandPos = left;
        bGunControl = gun;
        gunTrans = gun.Transform;
        fireCount = gun.fireCount;
    }

    // A gun mounted without grips of its own (its model brings none) still gets held with both hands:
    // grips just behind and ahead of its middle. Grips the model brings always win.
    private void findHandGun()
    {
        if (bGunControl is not null || gunPosTrans is null) return;
        var gun = gunPosTrans.GetComponentInChildren<BaseGunControl>();
        if (gun is null || !gun.gunTable.isHumanoidSupport) return;
        var right = gun.rightHandPos ?? grip(gun.Transform, "gripR", new Vector3(0f, -0.25f, 0f));
        var left = gun.leftHandPos ?? grip(gun.Transform, "gripL", new Vector3(0f, 0.35f, 0f));
        setGunGrips(right, left, gun);
    }

    private static Transform grip(Transform gun, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(gun, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    protected override void Update()
    {
        findHandGun();
        ApplyGunPos(Time.DeltaTime);
    }

    /// <summary>The gun's pose for this frame, and the robot's aim mode.</summary>
    public void ApplyGunPos(float dt)
    {
        if (anim is null) return;
        var pc = pControl;
        if (pc is not null)
        {
            isAimModeOn = pc.gunFireButtonPressed;
            pc.isAimModeOn = isAimModeOn || pc.isInFpsModeNet
                || (pc.isPlayerRobot && PlayerControl.isFpsCamera() && !pc.isPyroblastAbility && !pc.isMeleeAbility && isMatchInPlay());
        }
        if (pc is not null && isAimModeOn)
        {
            if (bGunControl is not null && bGunControl.fireCount != fireCount)
            {
                fireOffset = 0.25f;
                fireCount = bGunControl.fireCount;
            }
            if (gunPosTrans is not null)
                gunPosTrans.LocalPosition = Mathx.MoveTowards(gunPosTrans.LocalPosition, gunTransInitPos - Vector3.UnitZ * fireOffset, 8f * dt);
            fireOffset = Mathx.Lerp(fireOffset, 0f, 20f * dt);
            aimToTarget();
            return;
        }
        if (gunTrans is not null) gunTrans.LocalRotation = Quaternion.Identity;
        var pose = anim.LayerCount > 1 && anim.GetLayerWeight(1) == 1f ? gunIdlePosTrans : gunRunPosTrans;
        if (gunPosTrans is not null && pose is not null) gunPosTrans.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    // Our gun models lie with the barrel along their local up axis: the turns below tip up onto the
    // look direction (a quarter turn about x), the same way the slot guns aim.
    private void aimToTarget()
    {
        var pc = pControl;
        var gun = gunTrans;
        if (pc is null || gun is null) return;
        var t = pc.targetRobot;
        if (t is not null && pc.isTargetLocked && !pc.isOverheated)
        {
            var aimPoint = (t.targetTrans ?? t.Transform).Position;
            if (pc.targetAimValue > aimAssistLocalCoef() && !pc.isAimOnTarget)
            {
                // Keep the body's heading and match only the target's elevation.
                var head = (pc.headTrans ?? pc.Transform).Position;
                var from = new Vector3(head.X, gun.Position.Y, head.Z);
                var ahead = from + pc.Transform.Forward * pc.targetDistance;
                gun.Rotation = look(ahead - gun.Position, gun.Rotation);
                var toTarget = aimPoint - gun.Position;
                var down = -gun.Up;
                var a = toTarget.Length() * down.Length() < 1e-15f ? 0f : Mathx.Angle(toTarget, down);
                // Down is opposite to up: tipping by (180 - a) about x lays up on the target.
                gun.Rotation = gun.Rotation * Mathx.AngleAxis(180f - a, Vector3.UnitX);
                return;
            }
            // Lead the target by the shot's flight time.
            var speed = bGunControl?.gunSpeed ?? 0f;
            var lead = speed > 0f ? pc.targetVelocity * (pc.targetDistance / speed) : Vector3.Zero;
            var e = Mathx.ToEuler(look(aimPoint + lead - gun.Position, gun.Rotation));
            gun.Rotation = Mathx.Euler(e.X + 90f, e.Y, e.Z);
            return;
        }
        gun.Rotation = look(lookAtPos - gun.Position, gun.Rotation) * Mathx.AngleAxis(90f, Vector3.UnitX);
    }

    private static Quaternion look(Vector3 dir, Quaternion current) =>
        dir.LengthSquared() < 1e-12f ? current : Mathx.LookRotation(dir, Vector3.UnitY);

    // ---- Feet ------------------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        if (!enableFeetIk || anim is null) return;
        if (anim.GetBoneTransform(HumanBone.RightFoot) is { } right)
        {
            rightFootPosition = probeStart(right.Position);
            FeetPositionSolver(rightFootPosition, ref rightFootIkPosition, ref rightFootIkRotation);
        }
        if (anim.GetBoneTransform(HumanBone.LeftFoot) is { } left)
        {
            leftFootPosition = probeStart(left.Position);
            FeetPositionSolver(leftFootPosition, ref leftFootIkPosition, ref leftFootIkRotation);
        }
    }

    private Vector3 probeStart(Vector3 foot) => foot with { Y = Transform.Position.Y + heightFromGrandRaycast };

    /// <summary>Finds the ground under a foot: its point (zero when none) and the rotation matching its slope.</summary>
    public void FeetPositionSolver(Vector3 fromSkyPosition, ref Vector3 feetIkPositions, ref Quaternion feetIkRotations)
    {
        if (Physics.Raycast(fromSkyPosition, -Vector3.UnitY, out var hit, raycastDownDistance + heightFromGrandRaycast, environmentLayer, QueryTriggerInteraction.Ignore))
        {
            feetIkPositions = fromSkyPosition with { Y = hit.Point.Y + pelvisOffset };
            feetIkRotations = Mathx.FromToRotation(Vector3.UnitY, hit.Normal) * Transform.Rotation;
            return;
        }
        feetIkPositions = Vector3.Zero;
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (anim is null) return;
        if (_rest.Length != restBones.Count) captureRestPose();
        for (var i = 0; i < restBones.Count; i++)
        {
            restBones[i].LocalPosition = _rest[i].position;
            restBones[i].LocalRotation = _rest[i].rotation;
        }
        applyGunIK();
        if (enableFeetIk)
        {
            applyFootIK();
            return;
        }
        // Goals last until changed: with foot placement off, the feet follow the animation.
        anim.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 0f);
        anim.SetIKPositionWeight(AvatarIKGoal.RightFoot, 0f);
        anim.SetIKRotationWeight(AvatarIKGoal.LeftFoot, 0f);
        anim.SetIKRotationWeight(AvatarIKGoal.RightFoot, 0f);
    }

    private void applyGunIK()
    {
        var a = anim!;
        var pc = pControl;
        if (pc is not null && pc.isAimModeOn && GunleftHandPos is not null)
        {
            setArmsLayer(a, 1f);
            aimLeftIkWeight = aimRightIkWeight = lookAtWeight = 1f;
            var t = pc.targetRobot;
            lookAtPos = isAimModeOn && t is not null && pc.isTargetLocked && pc.targetAimValue < 15f
                ? (t.targetTrans ?? t.Transform).Position
                : pc.Transform.Position + pc.Transform.Forward * 100f;
            a.SetLookAtWeight(lookAtWeight, lookAtBodyWeight, lookAtHeadWeight, 0f, clampWeight);
            a.SetLookAtPosition(lookAtPos);
        }
        else
        {
            var held = isInHomeScene && GunleftHandPos is not null;
            setArmsLayer(a, held ? 1f : 0f);
            aimLeftIkWeight = aimRightIkWeight = held ? 1f : 0f;
            // No look-at this pass (the animator keeps the last one otherwise).
            a.SetLookAtWeight(0f);
        }
        a.SetIKPositionWeight(AvatarIKGoal.LeftHand, aimLeftIkWeight);
        a.SetIKRotationWeight(AvatarIKGoal.LeftHand, aimLeftIkWeight);
        a.SetIKPositionWeight(AvatarIKGoal.RightHand, aimRightIkWeight);
        a.SetIKRotationWeight(AvatarIKGoal.RightHand, aimRightIkWeight);
        if (GunleftHandPos is null) return;
        a.SetIKPosition(AvatarIKGoal.LeftHand, GunleftHandPos.Position);
        a.SetIKRotation(AvatarIKGoal.LeftHand, GunleftHandPos.Rotation);
        if (GunRightHandPos is null) return;
        a.SetIKPosition(AvatarIKGoal.RightHand, GunRightHandPos.Position);
        a.SetIKRotation(AvatarIKGoal.RightHand, GunRightHandPos.Rotation);
    }

    private static void setArmsLayer(Animator a, float weight)
    {
        if (a.LayerCount > 1) a.SetLayerWeight(1, weight);
    }

    private void applyFootIK()
    {
        var a = anim!;
        MovePelvisHeight(a);
        a.SetIKPositionWeight(AvatarIKGoal.RightFoot, 1f);
        if (useProIkFeature) a.SetIKRotationWeight(AvatarIKGoal.RightFoot, a.GetFloat(rightFootAnimVariableName));
        MoveFeetToIkPoint(a, AvatarIKGoal.RightFoot, HumanBone.RightFoot, rightFootIkPosition, rightFootIkRotation, ref lastRightFootPositionY);
        a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1f);
        if (useProIkFeature) a.SetIKRotationWeight(AvatarIKGoal.LeftFoot, a.GetFloat(leftFootAnimVariableName));
        MoveFeetToIkPoint(a, AvatarIKGoal.LeftFoot, HumanBone.LeftFoot, leftFootIkPosition, leftFootIkRotation, ref lastLeftFootPositionY);
    }

    private void MovePelvisHeight(Animator a)
    {
        if (rightFootIkPosition == Vector3.Zero || leftFootIkPosition == Vector3.Zero || lastPevlisPositionY == 0f)
        {
            lastPevlisPositionY = a.BodyPosition.Y;
            return;
        }
        var rootY = Transform.Position.Y;
        var offset = MathF.Min(leftFootIkPosition.Y - rootY, rightFootIkPosition.Y - rootY);
        var body = a.BodyPosition + Vector3.UnitY * offset;
        body.Y = Mathx.Lerp(lastPevlisPositionY, body.Y, pelvisUpAndDownSpeed);
        a.BodyPosition = body;
        lastPevlisPositionY = body.Y;
    }

    private void MoveFeetToIkPoint(Animator a, AvatarIKGoal foot, HumanBone bone, Vector3 positionIkHolder, Quaternion rotationIkHolder, ref float lastFootPositionY)
    {
        // Where the animation put the foot this frame (the goal of the last pass would feed back on itself).
        var target = a.GetBoneTransform(bone)?.Position ?? a.GetIKPosition(foot);
        if (positionIkHolder != Vector3.Zero)
        {
            var local = Transform.InverseTransformPoint(target);
            var y = Mathx.Lerp(lastFootPositionY, Transform.InverseTransformPoint(positionIkHolder).Y, feetToIkPositionSpeed);
            lastFootPositionY = y;
            target = Transform.TransformPoint(local with { Y = local.Y + y });
            a.SetIKRotation(foot, rotationIkHolder);
        }
        a.SetIKPosition(foot, target);
    }
}
