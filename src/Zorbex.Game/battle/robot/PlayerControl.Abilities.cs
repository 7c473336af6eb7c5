using System.Numerics;
using System.Runtime.CompilerServices;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Abilities;
using Zorbex.Game.Core;
using Zorbex.Game.Match;
using Zorbex.Services.Rooms;
using Ability = Zorbex.Game.Core.Data.RobotTable.RobotAbilityType;

namespace Zorbex.Game.Battle.Robot;

public partial class PlayerControl
{
    // Content addresses of the ability objects.
    public const string ShieldAbilityAddress = "shieldAbility";
    public const string DarkCloudAbilityAddress = "DarkCloudAbility";
    public const string CageAbilityAddress = "CageAbility";
    public const string SmashAbilityAddress = "SmashAbility";
    public const string StealthTexturePath = "PowerUpTextures/stealth";

    // Cool-downs left, in seconds; the maxima hold their values from creation until the first frame.
    public float rushDelay, dashDelay, jumpDelay, pyroblastDelay, darkCloudDelay, cageDelay, shieldDelay, stealthDelay, smashDelay, raidDelay, meleeDelay;
    public float darkCloudMaxDelay = 25f, cageMaxDelay = 25f, shieldMaxDelay = 30f, stealthMaxDelay = 40f, rushMaxDelay = 25f, dashMaxDelay = 1f;
    public float jumpMaxDelay = 20f, pyroblastMaxDelay = 25f, smashMaxDelay = 40f, raidMaxDelay = 40f, meleeMaxDelay = 3f;
    public bool rushAvail, dashAvail, jumpAvail, pyroblastAvail, darkCloudAvail, cageAvail, shieldAvail, stealthAvail, smashAvail, raidAvail, meleeAvail;

    // Running effects not declared with the movement and damage fields.
    public bool isStealthAbility, isVulture, isInDarkCloud;

    public float abDelay;
    public float raidEffectIntensity;

    /// <summary>Whole points of the vulture heal still owed; the heal follows time, not frames.</summary>
    public float vultureHealCarry;

    // Set by the model: the vulture heal's marker and the body's stealth shells.
    public GameObject? selfHealthObj;
    public readonly List<GameObject> fxObjects = new();
    // Looked up once per body: a body brought back keeps the one it found.
    [KeptOnReuse] public GameObject? shieldAbilityPrefab;

    /// <summary>Starts the robot's melee attack; the melee component plugs in here.</summary>
    public static Action<PlayerControl>? meleeStarter;

    /// <summary>The stealth shells' scrolling texture; the content may supply one when the file is missing.</summary>
    public static Func<Texture2D?> stealthTexture = () => Texture2D.LoadPng(StealthTexturePath);

    private bool _abilitiesSetUp;
    private float _noDelay;
    private bool _noAvail;
    // The raid glow's values, made once per body (a body brought back keeps its block, and one kept ahead has it made).
    [KeptOnReuse] private MaterialPropertyBlock? _raidBlock;

    static PlayerControl() => plugAbilities();

    /// <summary>Puts the abilities into the battle controls' and the ground check's hooks (again, after statics were reset).</summary>
    public static void plugAbilities()
    {
        abilityStarter = (pc, ability, on) => pc.startAbility(ability, on);
        abilityState = (pc, ability) => pc.abilityStateOf(ability);
        finishSmashAbility = (pc, playerId, position) => pc.sendAbilityRpc("FinishSmashAbility", RpcTarget.All, playerAndPlaceArgs(playerId, position));
        meleeStarter = pc => pc.robotMeleeControl?.applyMelee();
    }

    /// <summary>The first-frame values of the cool-downs (smash keeps its value from creation).</summary>
    private void setUpAbilities()
    {
        _abilitiesSetUp = true;
        rushMaxDelay = 25f;
        dashMaxDelay = 1f;
        jumpMaxDelay = 15f;
        pyroblastMaxDelay = 25f;
        darkCloudMaxDelay = 25f;
        cageMaxDelay = 30f;
        shieldMaxDelay = 25f;
        stealthMaxDelay = 40f;
        raidMaxDelay = 15f;
        meleeMaxDelay = 2f;
        findShieldAbilityPrefab();
    }

    private void findShieldAbilityPrefab()
    {
        if (shieldAbilityPrefab is null && Zorbex.Engine.Content.Exists(ShieldAbilityAddress))
            shieldAbilityPrefab = Zorbex.Engine.Content.Load(ShieldAbilityAddress);
    }

    private ref float delayOf(Ability a)
    {
        switch (a)
        {
            case Ability.DASH: return ref dashDelay;
            case Ability.JUMP: return ref jumpDelay;
            case Ability.RUSH: return ref rushDelay;
            case Ability.STEALTH: return ref stealthDelay;
            case Ability.SHIELD: return ref shieldDelay;
            case Ability.SMASH: return ref smashDelay;
            case Ability.PYROBLAST: return ref pyroblastDelay;
            case Ability.DARKCLOUD: return ref darkCloudDelay;
            case Ability.CAGE: return ref cageDelay;
            case Ability.RAID: return ref raidDelay;
            case Ability.MELEE: return ref meleeDelay;
            default:
                _noDelay = 0f;
                return ref _noDelay;
        }
    }

    private ref bool availOf(Ability a)
    {
        switch (a)
        {
            case Ability.DASH: return ref dashAvail;
            case Ability.JUMP: return ref jumpAvail;
            case Ability.RUSH: return ref rushAvail;
            case Ability.STEALTH: return ref stealthAvail;
            case Ability.SHIELD: return ref shieldAvail;
            case Ability.SMASH: return ref smashAvail;
            case Ability.PYROBLAST: return ref pyroblastAvail;
            case Ability.DARKCLOUD: return ref darkCloudAvail;
            case Ability.CAGE: return ref cageAvail;
            case Ability.RAID: return ref raidAvail;
            case Ability.MELEE: return ref meleeAvail;
            default:
                _noAvail = false;
                return ref _noAvail;
        }
    }

    /// <summary>The full cool-down of an ability; 0 for those without one (armor, vulture).</summary>
    public float maxDelayOf(Ability a) => a switch
    {
        Ability.DASH => dashMaxDelay,
        Ability.JUMP => jumpMaxDelay,
        Ability.RUSH => rushMaxDelay,
        Ability.STEALTH => stealthMaxDelay,
        Ability.SHIELD => shieldMaxDelay,
        Ability.SMASH => smashMaxDelay,
        Ability.PYROBLAST => pyroblastMaxDelay,
        Ability.DARKCLOUD => darkCloudMaxDelay,
        Ability.CAGE => cageMaxDelay,
        Ability.RAID => raidMaxDelay,
        Ability.MELEE => meleeMaxDelay,
        _ => 0f,
    };

    /// <summary>What the ability buttons show: the counter, its maximum and whether the ability can be used.</summary>
    public (float delay, float maxDelay, bool available) abilityStateOf(Ability a)
    {
        if (!_abilitiesSetUp) setUpAbilities();
        return a switch
        {
            // The armor is a toggle without cool-down; vulture is passive.
            Ability.ARMOR => (0f, 1f, true),
            Ability.VULTURE => (0f, 1f, false),
            _ => (MathF.Max(delayOf(a), 0f), maxDelayOf(a), availOf(a)),
        };
    }

    /// <summary>Whether an ability whose counter has run out may be used in the robot's present state.</summary>
    public bool abilityConditionHolds(Ability a) => a switch
    {
        Ability.JUMP => !isInAir,
        Ability.SMASH => isInAir,
        Ability.PYROBLAST => isInAir && isTargetLocked && targetSqrtDistance <= 15000f && groundDistance > 4f,
        Ability.DARKCLOUD or Ability.CAGE => isTargetLocked,
        _ => true,
    };

    /// <summary>The robot's abilities' per-frame rules.</summary>
    protected virtual void checkAbilities()
    {
        if (!_abilitiesSetUp) setUpAbilities();
        var dt = Time.DeltaTime;
        var mine = isMine;

        if (hasVultureAbility)
        {
            var kills = owner?.killCount ?? 0;
            if (kills != lastKilledRobotCount)
            {
                lastKilledRobotCount = kills;
                // Every client counts the kill, but only the owner speaks for the robot: one message per kill.
                if (mine) sendAbilityRpc("applyAbilityVulture", RpcTarget.AllViaServer);
            }
            if (mine && isVulture) vultureHeal(dt);
        }

        if (anim is not null) anim.Speed = isRushAbility ? 1.2f : 1f;
        if (hasRaidAbility)
        {
            var target = isRaidAbility ? 1f : 0f;
            raidEffectIntensity += (target - raidEffectIntensity) * MathF.Min(6f * dt, 1f);
            if (anim is not null) anim.Speed = 1f + 0.25f * raidEffectIntensity;
            _raidBlock ??= new MaterialPropertyBlock();
            foreach (var r in robotRenderers)
            {
                r.GetPropertyBlock(_raidBlock);
                _raidBlock.SetFloat("_EffectIntensity", raidEffectIntensity);
                r.SetPropertyBlock(_raidBlock);
            }
        }

        if (!mine || !hasAbilities) return;
        abDelay += dt;
        if (abDelay < 0.1f) return;
        abDelay = 0f;
        foreach (var a in robotTable.abilities ?? [])
        {
            if (a is Ability.ARMOR or Ability.VULTURE) continue;
            ref var delay = ref delayOf(a);
            ref var avail = ref availOf(a);
            if (delay > 0f)
            {
                delay -= 0.1f;
                avail = false;
            }
            else
            {
                avail = abilityConditionHolds(a);
            }
        }
    }

    /// <summary>2.5 % of the capacity per second, paid in whole points as the time adds up.</summary>
    private void vultureHeal(float dt)
    {
        if (usedHealth <= 0f)
        {
            vultureHealCarry = 0f;
            return;
        }
        vultureHealCarry += 0.025f * healthCapacity * dt;
        var whole = MathF.Floor(vultureHealCarry);
        if (whole <= 0f) return;
        vultureHealCarry -= whole;
        usedHealth = MathF.Max(usedHealth - whole, 0f);
    }

    /// <summary>Starts an ability on the robot that uses it; the callers check availability.</summary>
    public void startAbility(Ability ability, bool isEnabled)
    {
        if (!_abilitiesSetUp) setUpAbilities();
        switch (ability)
        {
            case Ability.DASH:
                coolDown(Ability.DASH);
                isDashAbility = true;
                if (isMine && _rigidbody is not null) _rigidbody.UseGravity = false;
                Invoke(nameof(DisableDashAbilityWithForceSlowdown), 0.75f);
                break;
            case Ability.JUMP:
                coolDown(Ability.JUMP);
                if (_rigidbody is not null) _rigidbody.Drag = 1f;
                isJumpAbility = true;
                jumpPower = 400f;
                flyActive = true;
                if (isPlayerRobot) CameraControl.setPulseFactor(0.02f, 3f);
                break;
            case Ability.RUSH:
                coolDown(Ability.RUSH);
                isRushAbility = true;
                anim?.SetBool("isRush", true);
                Invoke(nameof(DisableRushAbility), 10f);
                break;
            case Ability.STEALTH:
                coolDown(Ability.STEALTH);
                sendAbilityRpc("applyStealth", RpcTarget.All);
                break;
            case Ability.SHIELD:
                coolDown(Ability.SHIELD);
                sendAbilityRpc("applyShieldOnNet", RpcTarget.AllViaServer);
                break;
            case Ability.SMASH:
                // On the ground a smash does nothing and costs nothing.
                if (!isInAir) return;
                isSmashAbility = true;
                coolDown(Ability.SMASH);
                break;
            case Ability.ARMOR:
                // One message per change: asking again for the state the armor is in sends nothing.
                if (isEnabled == isArmorEnabled && !robotTable.isHumanoid) return;
                if (isAI) isArmorEnabled = isEnabled;
                sendAbilityRpc("applyAbilityArmor", RpcTarget.All, onOrOff(isEnabled));
                break;
            case Ability.PYROBLAST:
                coolDown(Ability.PYROBLAST);
                sendAbilityRpc("applyAbilityPyroblast", RpcTarget.AllViaServer, onOrOff(isEnabled));
                break;
            case Ability.DARKCLOUD:
            case Ability.CAGE:
                // Both are aimed at the locked target; without one there is nowhere to put them.
                if (targetRobot is null)
                {
                    CsDebug.LogWarning("[ZORBEX] PlayerControl " + ability + " without a target robot is ignored.");
                    return;
                }
                var dark = ability == Ability.DARKCLOUD;
                coolDown(ability);
                sendAbilityRpc(dark ? "applyAbilityDarkCloud" : "applyAbilityCage", RpcTarget.AllViaServer, placeArgs(targetRobot.Transform.Position));
                break;
            case Ability.RAID:
                coolDown(Ability.RAID);
                sendAbilityRpc("applyAbilityRaid", RpcTarget.AllViaServer);
                break;
            case Ability.MELEE:
                coolDown(Ability.MELEE);
                sendAbilityRpc("applyAbilityMelee", RpcTarget.AllViaServer);
                break;
            case Ability.VULTURE:
                break;
        }
    }

    /// <summary>A started ability: its counter full and, until the counter has run out, not offered.</summary>
    private void coolDown(Ability a)
    {
        delayOf(a) = maxDelayOf(a);
        availOf(a) = false;
    }

    /// <summary>Every ability message leaves through the robot's own network view, so each client's copy of this robot handles it.</summary>
    protected virtual void sendAbilityRpc(string method, RpcTarget target, params object?[] args)
    {
        if (_photonView?.View is null)
        {
            CsDebug.LogWarning("[ZORBEX] PlayerControl \"" + method + "\" dropped: the robot has no network view yet.");
            return;
        }
        _photonView.Rpc(method, target, args);
    }

    // The arguments of a call that says only on or off, made once: a call reads its arguments as it is sent or run and
    // keeps none of them.
    private static readonly object?[] s_onArgs = [true];
    private static readonly object?[] s_offArgs = [false];

    private static object?[] onOrOff(bool on) => on ? s_onArgs : s_offArgs;

    // The arguments of the calls that carry a place (and a player), with their boxes, written again for each call.
    // One set for each thread that runs battles: a call may run on no other.
    [ThreadStatic] private static object?[]? t_placeArgs;
    [ThreadStatic] private static object?[]? t_playerAndPlaceArgs;

    // Made as the thread's first robot wakes, not at its first such call in a battle.
    private static void readyCallArgs()
    {
        t_placeArgs ??= [Vector3.Zero];
        t_playerAndPlaceArgs ??= [0, Vector3.Zero];
        t_powerUpArgs ??= new object?[4];
        t_droneTargetArgs ??= new object?[1];
        t_answering ??= new List<SessionPlayerManager.SessionPlayer>(AnsweringRoom);
    }

    private static object?[] placeArgs(Vector3 place)
    {
        var args = t_placeArgs ??= [Vector3.Zero];
        Unsafe.Unbox<Vector3>(args[0]!) = place;
        return args;
    }

    private static object?[] playerAndPlaceArgs(int playerId, Vector3 place)
    {
        var args = t_playerAndPlaceArgs ??= [0, Vector3.Zero];
        Unsafe.Unbox<int>(args[0]!) = playerId;
        Unsafe.Unbox<Vector3>(args[1]!) = place;
        return args;
    }

    /// <summary>Ability calls are the robot's own: only its owner's client may send them.</summary>
    private bool fromOwner(RpcInfo info, string method)
    {
        var ownerActor = _photonView?.OwnerActorNumber ?? 0;
        if (info.SenderActor == ownerActor) return true;
        CsDebug.LogWarning("[ZORBEX] PlayerControl \"" + method + "\" from actor " + info.SenderActor + " refused: the robot belongs to actor " + ownerActor + ".");
        return false;
    }

    private static bool finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- Timed ends --------------------------------------------------------------------------

    public void DisableDashAbilityWithForceSlowdown()
    {
        forceSlowdown = true;
        isDashAbility = false;
        if (isMine && _rigidbody is not null) _rigidbody.UseGravity = true;
    }

    public void DisableRushAbility()
    {
        isRushAbility = false;
        anim?.SetBool("isRush", false);
    }

    public void DisableStealthAbility()
    {
        removeStealthEffect();
        isStealthAbility = false;
    }

    public void DisableRaidAbility() => isRaidAbility = false;

    public void DisableSmashAbility() => isSmashAbility = false;

    public void disableAbilityVulture()
    {
        isVulture = false;
        vultureHealCarry = 0f;
        selfHealthObj?.SetActive(false);
    }

    /// <summary>Switches the armor off for everybody (the armor part calls it once the armor is used up).</summary>
    public void disableAbilityArmor() => sendAbilityRpc("applyAbilityArmor", RpcTarget.All, onOrOff(false));

    // ---- Receivers of the remote calls -------------------------------------------------------

    public void applyStealth(RpcInfo info)
    {
        if (!fromOwner(info, nameof(applyStealth))) return;
        applyStealthEffect(true);
        isStealthAbility = true;
        Invoke(nameof(DisableStealthAbility), 10f);
    }

    public void applyAbilityArmor(bool isEnabled, RpcInfo info)
    {
        if (!fromOwner(info, nameof(applyAbilityArmor))) return;
        if (robotTable.isHumanoid) return;
        isArmorEnabled = isEnabled;
        headTrans?.GetComponent<Engine.Animation.Animator>()?.Play(isEnabled ? "ShieldActive" : "ShieldDisable", 0, 0f);
    }

    public void applyAbilityPyroblast(bool isEnabled, RpcInfo info)
    {
        if (!fromOwner(info, nameof(applyAbilityPyroblast))) return;
        var pyro = GetComponent<PyroblastAbilityControl>();
        if (pyro is null)
        {
            CsDebug.LogError("[ZORBEX] PlayerControl pyroblast on '" + Name + "', whose model has no PyroblastAbilityControl.");
            return;
        }
        pyro.enablePyroblast();
    }

    public void applyAbilityDarkCloud(Vector3 targetPos, RpcInfo info)
    {
        if (!fromOwner(info, nameof(applyAbilityDarkCloud)) || !finite(targetPos)) return;
        var kept = darkClouds?.take(targetPos, Quaternion.Identity);
        var cloud = kept ?? instantiateAbility(DarkCloudAbilityAddress, targetPos);
        if (cloud?.GetComponent<DarkCloudControl>() is not { } control) return;
        control.keep = kept is not null;
        control.init(targetPos);
    }

    /// <summary>The arena's dark clouds, kept as each goes and brought back for the next (set by the arena's spawner).</summary>
    public static KeptCopies? darkClouds;

    public void applyAbilityCage(Vector3 targetPos, RpcInfo info)
    {
        if (!fromOwner(info, nameof(applyAbilityCage)) || !finite(targetPos)) return;
        instantiateAbility(CageAbilityAddress, targetPos);
    }

    public void applyAbilityRaid(RpcInfo info)
    {
        if (!fromOwner(info, nameof(applyAbilityRaid))) return;
        isRaidAbility = true;
        Invoke(nameof(DisableRaidAbility), 6f);
    }

    public void applyAbilityMelee(RpcInfo info)
    {
        if (!fromOwner(info, nameof(applyAbilityMelee))) return;
        if (meleeStarter is null) CsDebug.LogWarning("[ZORBEX] PlayerControl melee on '" + Name + "' with no melee attack plugged in.");
        meleeStarter?.Invoke(this);
    }

    public void applyShieldOnNet(RpcInfo info)
    {
        if (!fromOwner(info, nameof(applyShieldOnNet))) return;
        if (!_abilitiesSetUp) setUpAbilities();
        // The arena's domes are copies of the content's, which is what every body finds.
        var fromContent = shieldAbilityPrefab is null
            || (Zorbex.Engine.Content.Exists(ShieldAbilityAddress) && shieldAbilityPrefab == Zorbex.Engine.Content.Load(ShieldAbilityAddress));
        var kept = fromContent ? shieldDomes?.take(Transform.Position, Quaternion.Identity) : null;
        var dome = kept ?? (shieldAbilityPrefab is not null
            ? EngineObject.Instantiate(shieldAbilityPrefab, Transform.Position, Quaternion.Identity)
            : instantiateAbility(ShieldAbilityAddress, Transform.Position));
        if (dome is null) return;
        if (dome.GetComponent<ShieldAbilityControl>() is { } shield)
        {
            shield.pc = this;
            shield.keep = kept is not null;
        }
        _shieldParts.Clear();
        dome.GetComponentsInChildren(_shieldParts, true);
        foreach (var d in _shieldParts) d.teamId = owner?.teamId ?? 0;
        _shieldParts.Clear();
    }

    /// <summary>The arena's shield domes, kept as each goes and brought back for the next (set by the arena's spawner).</summary>
    public static KeptCopies? shieldDomes;

    // The dome's shield parts, gathered as each dome goes up.
    private static readonly List<PowerUps.BaseShieldControl> _shieldParts = new(2);

    public void applyAbilityVulture(RpcInfo info)
    {
        if (!fromOwner(info, nameof(applyAbilityVulture))) return;
        isVulture = true;
        selfHealthObj?.SetActive(true);
        CancelInvoke(nameof(disableAbilityVulture));
        Invoke(nameof(disableAbilityVulture), 3f);
    }

    /// <summary>
    /// The smash landed. The blast belongs to this robot: the call comes only from its owner, so the
    /// participant id it carries is this robot's owner and is not looked up again.
    /// </summary>
    public void FinishSmashAbility(int playerId, Vector3 position, RpcInfo info)
    {
        if (!fromOwner(info, nameof(FinishSmashAbility)) || !finite(position)) return;
        if (owner is not null && playerId != owner.id)
            CsDebug.LogWarning("[ZORBEX] PlayerControl FinishSmashAbility names participant " + playerId + " for the robot of " + owner.id + "; the robot's own owner is used.");
        Invoke(nameof(DisableSmashAbility), 1f);
        if (isPlayerRobot) CameraControl.setPulseFactor(0.5f, 5f);
        var blast = smashBlasts?.take(position, Quaternion.Identity) ?? instantiateAbility(SmashAbilityAddress, position);
        if (blast?.GetComponent<SmashAbilityControl>() is { } smash) smash.pControl = this;
    }

    /// <summary>The arena's smash blasts, kept as each goes and brought back for the next (set by the arena's spawner).</summary>
    public static KeptCopies? smashBlasts;

    private static GameObject? instantiateAbility(string address, Vector3 position)
    {
        if (!Zorbex.Engine.Content.Exists(address))
        {
            CsDebug.LogError("[ZORBEX] PlayerControl the ability object '" + address + "' is not in the content.");
            return null;
        }
        return Zorbex.Engine.Content.Instantiate(address, position, Quaternion.Identity);
    }

    // ---- Stealth look ------------------------------------------------------------------------

    private static MaterialPropertyBlock stealthBlock()
    {
        var block = new MaterialPropertyBlock();
        block.SetFloat("_EffectOffset", 0f);
        block.SetFloat("_EffectIntensity", 0.1f);
        block.SetFloat("_ScrollSpeedU", 2f);
        block.SetFloat("_ScrollSpeedV", 2f);
        block.SetTexture("_EffectTex", stealthTexture());
        return block;
    }

    // The stealth look's values, made at the body's first stealth (each renderer copies them into its own block; a body
    // brought back keeps them), and the list a shell's renderers are gathered in.
    [KeptOnReuse] private MaterialPropertyBlock? _stealthBlock;
    private readonly List<Renderer> _shellRenderers = new();

    // A body kept ahead that may go stealthy: the look's values, and each of its shells' renderers' room for them, made
    // before the battle, so that its first stealth in the battle makes none (a shell shows nothing until it is switched on).
    private void makeRoomForStealth()
    {
        var block = _stealthBlock ??= stealthBlock();
        foreach (var shell in fxObjects)
        {
            _shellRenderers.Clear();
            shell.GetComponentsInChildren(_shellRenderers, true);
            foreach (var r in _shellRenderers) r.SetPropertyBlock(block);
        }
        _shellRenderers.Clear();
    }

    private void showShells(List<GameObject> shells, MaterialPropertyBlock block)
    {
        foreach (var shell in shells)
        {
            shell.SetActive(true);
            _shellRenderers.Clear();
            shell.GetComponentsInChildren(_shellRenderers, true);
            foreach (var r in _shellRenderers) r.SetPropertyBlock(block);
        }
        _shellRenderers.Clear();
    }

    private bool playerInFirstPerson => isPlayerRobot && isFpsCamera();

    /// <summary>Puts the stealth look on; again after the player switched the camera type (the delayed "applyStealthEffect").</summary>
    public void applyStealthEffect() => applyStealthEffect(isStealthAbility);

    private void applyStealthEffect(bool running)
    {
        if (!running) return;
        var block = _stealthBlock ??= stealthBlock();
        if (playerInFirstPerson)
        {
            // In first person the player's own body is the camera's business: only the shells go.
            foreach (var fx in fxObjects) fx.SetActive(false);
        }
        else
        {
            showShells(fxObjects, block);
            foreach (var r in robotRenderers) r.Enabled = false;
        }
        showShells(gunFxObjects, block);
        foreach (var r in gunRenderers) r.Enabled = false;
    }

    public void removeStealthEffect()
    {
        if (!playerInFirstPerson)
            foreach (var r in robotRenderers) r.Enabled = true;
        foreach (var fx in fxObjects) fx.SetActive(false);
        foreach (var fx in gunFxObjects) fx.SetActive(false);
        foreach (var r in gunRenderers) r.Enabled = true;
    }

    /// <summary>The battle interface's camera-type change: the player's stealth look is laid again a moment later.</summary>
    public void onCameraTypeChanged()
    {
        if (isPlayerRobot && isStealthAbility) Invoke(nameof(applyStealthEffect), 0.1f);
    }

    /// <summary>Works the camera view type out again (the pyroblast flight changes what the player may see).</summary>
    public void recheckCameraViewType() => checkCameraViewType();
}
