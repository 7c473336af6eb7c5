using System.Globalization;
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;

namespace Zorbex.Game.Battle.Ui;

/// <summary>
/// What the pilot sees around the controls: heat and fuel bars with the overheat warnings, the gun
/// readiness, the target box with its health, armor, flag and name, the crosshair and its hit marker,
/// the guided-rocket lock box, the distance, the aim-lock and zoom icons, and the leg-damage and
/// low-protection alerts. The target box also decides whether the
/// crosshair lies on the target, which auto fire needs.
/// </summary>
public sealed partial class GunControlPanel
{
    /// <summary>Heat share of the capacity from which the alarm sounds.</summary>
    public const float CriticalHeatShare = 0.7f;

    /// <summary>The flag shown for an owner without one of its own.</summary>
    public const int NoFlagSprite = 247;

    public Image? heatIndImg, fuelIndImg;
    public Animator? heatBarAnim;
    public AudioSource? heatAlarmSound, robotShutDownSound, robotCoolingSound;
    public GameObject? criticalHeatTextBar;
    public readonly Image?[] gunFillAmounts = new Image?[4];
    public Color inDistanceColor = new(0.3f, 0.9f, 0.4f, 1f);
    public Color outDistanceColor = new(1f, 1f, 1f, 0.35f);

    public RectTransform? targetIndicator;
    public RectTransform? lockTargetInd;

    /// <summary>The lock box's material: its "_Color" is the colour its images are drawn in.</summary>
    public readonly Material lockMat = new("Unlit") { Name = "lockMat" };

    /// <summary>The lock box's images, drawn in <see cref="lockMat"/>'s colour.</summary>
    public readonly List<Image> lockImgs = new();
    public RectTransform? gunTargetInd;
    public readonly List<Image> gunTargetIndImgs = new();
    public RectTransform? gunTargetIndImgTrans;
    public Vector2 initGunTargetInd;
    public Vector2 gunTargetIndPos;

    /// <summary>
    /// The crosshair's home where the pilot aims by hand (manual pitch) and in first person: the line the
    /// camera and the guns look along. The crosshair stays there, so auto fire waits for the player's aim.
    /// </summary>
    public RectTransform? fpsGunTargetInitTrans;

    // Where the crosshair rests: the hand-aimed home in manual pitch (and in first person without a target).
    private Vector2 fpsHome => fpsGunTargetInitTrans?.AnchoredPosition ?? initGunTargetInd;

    private static bool manualPitch => prefs()?.isYAxisManuel == true;
    public Image? healthFill1, healthFill2;
    public GameObject? armorHealth;
    public Image? armorHealthFill;
    public GameObject? healthProtectImage;
    public Image? flagImg, tagImg;
    public Text? nameText, distanceText;
    public Color nonTargetColor = new(1f, 1f, 1f, 0.8f);
    public Color targetColor = new(1f, 0.25f, 0.2f, 1f);
    public Color targetTextColor = Color.White;
    public Color nonTargetLockColor = new(1f, 1f, 1f, 0.6f);
    public static readonly Color disableColor = new(1f, 1f, 1f, 0.25f);
    public static readonly Color enableColor = new(1f, 1f, 1f, 1f);
    public static readonly Color hitColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public GameObject? flyActiveImg;
    public Image? lockAimImg, switchLockAimImg, lockAimIndImg;
    public GameObject? zoomBg, zoomBgUp, zoomBgDown;
    public GameObject? criticDamageObj;
    public GameObject? showingdownTextBar;
    public Text? showingdownText;
    public GameObject? lowArmorProtectionBar;
    public string legsdamagedSlowing = "LEGS DAMAGED: SLOWING", legsdamagedStopped = "LEGS DAMAGED: STOPPED", legsdamagedRepair = "LEGS REPAIRING";
    public Text? fpsText;

    public bool isOverHeated, isCriticalHeat;
    public float oldUsedHealth, oldHc = -1f, lastHcTime, oldBulletHit, distanceUpdateDelay;
    public static readonly Vector2 scaleVec1 = new(1f, 1f), scaleVec2 = new(1.4f, 1.4f);

    /// <summary>The canvas that holds the indicators: screen points become its points.</summary>
    public Canvas? hudCanvas;

    private PlayerControl? _indicatorRobot;
    private Renderer[] _targetRenderers = [];
    private PlayerControl? _targetRenderersOf;

    /// <summary>Reads the alert texts and the crosshair's home once the panel starts.</summary>
    public void startIndicators()
    {
        if (gunTargetInd is not null) initGunTargetInd = gunTargetInd.AnchoredPosition;
        gunTargetIndPos = initGunTargetInd;
        targetIndicator?.GameObject.SetActive(false);
        legsdamagedSlowing = localized("legsdamagedSlowing", legsdamagedSlowing);
        legsdamagedStopped = localized("legsdamagedStopped", legsdamagedStopped);
        legsdamagedRepair = localized("legsdamagedRepair", legsdamagedRepair);
    }

    private static string localized(string key, string fallback) => Core.MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : fallback;

    /// <summary>Critical heat: at 70 % of the capacity or more, and not overheated yet.</summary>
    public static bool isCriticalHeatOf(float heat, float capacity, bool overheated) => !overheated && heat >= CriticalHeatShare * capacity;

    /// <summary>The target box: half the target's size plus 25, at least 65 each way.</summary>
    public static Vector2 targetBoxSize(float width, float height) => new(MathF.Max(65f, 0.5f * width + 25f), MathF.Max(65f, 0.5f * height + 25f));

    /// <summary>
    /// The trailing health bar: it waits 2 s after the last change, then falls towards the health at 1
    /// per second (jumping there once it is within a frame's step).
    /// </summary>
    public static float trailingFill(float trailing, float health, float sinceChange, float dt)
    {
        if (sinceChange <= 2f || trailing == health) return trailing;
        var diff = health - trailing;
        return MathF.Abs(diff) <= dt ? health : trailing + MathF.Sign(diff) * dt;
    }

    /// <summary>The owner's flag, or the no-flag sprite for a negative index.</summary>
    public static Sprite? flagSpriteFor(SessionPlayerManager.SessionPlayer? owner)
    {
        if (owner is null) return null;
        if (owner.flagIndex >= 0) return owner.flagImg;
        var sprites = SessionPlayerManager.instance?.flagSprites;
        return sprites is not null && sprites.Length > NoFlagSprite ? sprites[NoFlagSprite] : null;
    }

    /// <summary>The leg and low-protection alerts; both hidden without a robot.</summary>
    public void applyLegDamageAlert(float now)
    {
        var pc = pControl;
        if (pc is null)
        {
            showingdownTextBar?.SetActive(false);
            lowArmorProtectionBar?.SetActive(false);
            return;
        }
        if (pc.slowDownFactor > 0f)
        {
            showingdownTextBar?.SetActive(true);
            if (showingdownText is not null)
                showingdownText.Value = now - pc.lastSlowDownFactorTime > 2f ? legsdamagedRepair : pc.slowDownFactor < 1f ? legsdamagedSlowing : legsdamagedStopped;
        }
        else
        {
            showingdownTextBar?.SetActive(false);
        }
        lowArmorProtectionBar?.SetActive(pc.stackDamageCoef > 0f);
    }

    /// <summary>The indicators' part of the frame, before the auto-fire decision.</summary>
    public void updateIndicators(float dt, float now)
    {
        applyLegDamageAlert(now);
        var pc = pControl;
        if (pc is null)
        {
            if (_indicatorRobot is not null)
            {
                _indicatorRobot = null;
                oldUsedHealth = 0f;
                criticDamageObj?.SetActive(false);
            }
            applyFpsEffects(false, dt);
            noTargetDisplay(dt);
            updateFpsText();
            return;
        }
        _indicatorRobot = pc;
        flyActiveImg?.SetActive(pc.flyActive);
        lockAimIndImg?.GameObject.SetActive(pc.isAimLocked);
        switchLockAimImg?.GameObject.SetActive(pc.isAimLocked);
        lockAimImg?.GameObject.SetActive(!pc.isAimLocked);
        var zoomed = camControl?.isZoomed == true;
        zoomBg?.SetActive(zoomed);
        zoomBgUp?.SetActive(zoomed);
        zoomBgDown?.SetActive(zoomed);
        var damaged = oldUsedHealth < pc.usedHealth;
        oldUsedHealth = pc.usedHealth;
        applyFpsEffects(damaged, dt);
        applyHeatWarnings(pc);
        if (heatIndImg is not null) heatIndImg.FillAmount = pc.heatCapacity > 0f ? Mathx.Clamp01(pc.currentHeat / pc.heatCapacity) : 0f;
        if (fuelIndImg is not null) fuelIndImg.FillAmount = pc.fuelCapacity > 0f ? Mathx.Clamp01(1f - pc.usedFuel / pc.fuelCapacity) : 0f;
        for (var i = 0; i < 4; i++)
        {
            // Indicators sit left and right of the crosshair: 0 shows gun 1, 1 gun 0, 2 gun 3, 3 gun 2.
            var gun = i ^ 1;
            if (gunFillAmounts[i] is not { } img) continue;
            img.FillAmount = pc.gunFillAmounts[gun];
            img.Color = pc.gunInDistance[gun] ? inDistanceColor : outDistanceColor;
        }
        if (pc is { isTargetLocked: true, targetRobot: { IsDestroyed: false } target }) targetDisplay(pc, target, dt, now);
        else noTargetDisplay(dt);
        criticDamageObj?.SetActive(pc.isCriticalDamage);
        updateFpsText();
    }

    private void applyHeatWarnings(PlayerControl pc)
    {
        if (pc.isOverheated != isOverHeated)
        {
            isOverHeated = pc.isOverheated;
            if (isOverHeated) robotShutDownSound?.Play();
        }
        isCriticalHeat = isCriticalHeatOf(pc.currentHeat, pc.heatCapacity, pc.isOverheated);
        heatBarAnim?.SetBool("isCriticalHeat", isCriticalHeat);
        if (isCriticalHeat)
        {
            if (heatAlarmSound is { IsPlaying: false }) heatAlarmSound.Play();
        }
        else if (heatAlarmSound is { IsPlaying: true })
        {
            heatAlarmSound.Stop();
        }
        if (heatIndImg is not null) heatIndImg.Color = isCriticalHeat || isOverHeated ? new Color(1f, 0.25f, 0.15f, 1f) : new Color(1f, 0.6f, 0.15f, 1f);
        if (isOverHeated)
        {
            criticalHeatTextBar?.SetActive(true);
            if (robotCoolingSound is { IsPlaying: false }) robotCoolingSound.Play();
        }
        else
        {
            robotCoolingSound?.Stop();
            criticalHeatTextBar?.SetActive(false);
        }
    }

    private void targetDisplay(PlayerControl pc, PlayerControl target, float dt, float now)
    {
        if (lockAimButton is not null) lockAimButton.interactable = true;
        setLockAimColor(enableColor);
        var hc = target.healthCapacity > 0f ? 1f - target.usedHealth / target.healthCapacity : 0f;
        if (hc != oldHc) lastHcTime = now;
        oldHc = hc;
        if (healthFill1 is not null) healthFill1.FillAmount = hc;
        var boxShown = targetIndicator?.GameObject.ActiveSelf ?? false;
        if (target.instanceId != _shownTargetId || !boxShown)
        {
            _shownTargetId = target.instanceId;
            if (flagImg is not null)
            {
                flagImg.Sprite = flagSpriteFor(target.owner);
                // No flag picture at all: no blank box in its place.
                flagImg.Enabled = flagImg.Sprite is not null;
            }
            armorHealth?.SetActive(target.robotTable.armorHealth > 0);
        }
        healthProtectImage?.SetActive(target.hasShield_PU);
        if (armorHealth is { ActiveSelf: true } && armorHealthFill is not null)
            armorHealthFill.FillAmount = 1f - target.usedArmorHealth / target.robotTable.armorHealth;
        if (nameText is not null) nameText.Value = target.owner?.name ?? "";
        if (!boxShown)
        {
            targetIndicator?.GameObject.SetActive(true);
            if (healthFill2 is not null) healthFill2.FillAmount = hc;
        }
        if (healthFill2 is not null) healthFill2.FillAmount = trailingFill(healthFill2.FillAmount, hc, now - lastHcTime, dt);

        if (targetIndicator is not null && screenRectOf(target) is { } screen)
        {
            var scale = hudCanvas is { ScaleFactor: > 0f } c ? c.ScaleFactor : 1f;
            var rect = new Rect(screen.X / scale, screen.Y / scale, screen.Width / scale, screen.Height / scale);
            var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
            targetIndicator.AnchoredPosition = centre;
            var size = targetBoxSize(rect.Width, rect.Height);
            targetIndicator.SizeDelta = size;
            if (lockTargetInd is not null) lockTargetInd.SizeDelta = new Vector2(size.X + pc.lockSize + 60f, size.Y + pc.lockSize + 60f);
            // Resized from its lower-left corner: the centre the crosshair is measured against moves with it.
            var cx = rect.X + size.X / 2f;
            var cy = rect.Y + size.Y / 2f;
            gunTargetIndPos = new Vector2(initGunTargetInd.X, centre.Y);
            var cross = gunTargetInd?.AnchoredPosition ?? initGunTargetInd;
            crossOnTarget = isCrossOnTarget(cross, cx, cy, size.X, size.Y);
        }
        // By hand the crosshair stays where the guns look; otherwise it keeps its horizontal home and follows the target's height.
        if (gunTargetInd is not null) gunTargetInd.AnchoredPosition = manualPitch ? fpsHome : gunTargetIndPos;

        if (pc.bulletHit > 0f)
        {
            if (gunTargetIndImgTrans is not null) gunTargetIndImgTrans.LocalScale = scaleVec2;
            changegunTargetIndImgsColor(hitColor);
            if (nameText is not null) nameText.Color = hitColor;
            if (tagImg is not null) tagImg.Color = hitColor;
            if (pc.bulletHit > oldBulletHit && prefs()?.autoLockToRobotYouShoot == true)
                pc.isAimLocked = !(pc.isPlayerRobot && prefs()?.isYAxisManuel == true);
        }
        else
        {
            if (gunTargetIndImgTrans is { LocalScale.X: > 1.01f } t) t.LocalScale = Vector2.Lerp(t.LocalScale, scaleVec1, MathF.Min(1f, 12f * dt));
            if (nameText is not null) nameText.Color = targetTextColor;
            if (tagImg is not null) tagImg.Color = targetColor;
            changegunTargetIndImgsColor(crossOnTarget ? targetColor : nonTargetColor);
        }
        oldBulletHit = pc.bulletHit;
        pc.bulletHit -= dt;

        applyLockBox(pc, dt);
        distanceUpdateDelay += dt;
        if (distanceUpdateDelay > 0.25f)
        {
            distanceUpdateDelay = 0f;
            if (distanceText is not null) distanceText.Value = BattleNumberTexts.metres(pc.targetDistance);
        }
    }

    private int _shownTargetId = -1;

    /// <summary>Whether the crosshair lies strictly within the box's reach: (cx ± w) × (cy ± h).</summary>
    public static bool isCrossOnTarget(Vector2 cross, float cx, float cy, float w, float h) =>
        cross.X > cx - w && cross.X < cx + w && cross.Y > cy - h && cross.Y < cy + h;

    private void noTargetDisplay(float dt)
    {
        if (pControl is { } pc)
        {
            oldBulletHit = pc.bulletHit;
            pc.isRocketTargetLocked = false;
        }
        setLockAimColor(disableColor);
        crossOnTarget = false;
        if (gunTargetInd is not null)
        {
            if (manualPitch) gunTargetInd.AnchoredPosition = fpsHome;
            else gunTargetInd.AnchoredPosition = Vector2.Lerp(gunTargetInd.AnchoredPosition, prefs()?.isFpsCamera == true ? fpsHome : initGunTargetInd, MathF.Min(1f, 6f * dt));
        }
        if (targetIndicator is { GameObject.ActiveSelf: true })
        {
            _shownTargetId = -1;
            if (distanceText is not null) distanceText.Value = "";
            targetIndicator.GameObject.SetActive(false);
            changegunTargetIndImgsColor(nonTargetColor);
            if (gunTargetIndImgTrans is { LocalScale.X: > 1.01f } t) t.LocalScale = scaleVec1;
        }
        else if (distanceText is not null && distanceText.Value.Length > 0)
        {
            distanceText.Value = "";
        }
        lockTargetInd?.GameObject.SetActive(false);
    }

    /// <summary>
    /// The guided-rocket lock box while its ring closes: t = <paramref name="lockSize"/> / 250; while
    /// locking it is (1 + 2t) times its size and turns at (1 − t) × 500 degrees a second, speeding up as
    /// it closes; once closed (0 or less) it stands still at its own size.
    /// </summary>
    public static (float scale, float degreesPerSecond, bool closed) lockBoxLook(float lockSize)
    {
        if (lockSize <= 0f) return (1f, 0f, true);
        var t = lockSize / PlayerControl.LockRingSize;
        return (1f + 2f * t, (1f - t) * 500f, false);
    }

    /// <summary>The lock box, only for a robot with a guided rocket: shown while the target is visible.</summary>
    public void applyLockBox(PlayerControl pc, float dt)
    {
        if (lockTargetInd is null) return;
        if (!pc.hasGuidedRocket)
        {
            // Robots without a guided rocket never show it.
            lockTargetInd.GameObject.SetActive(false);
            return;
        }
        lockTargetInd.GameObject.SetActive(pc.isTargetVisible);
        if (!pc.isTargetVisible) return;
        var (scale, spin, closed) = lockBoxLook(pc.lockSize);
        lockTargetInd.LocalScale = new Vector2(scale, scale);
        lockTargetInd.ZRotation = closed ? 0f : lockTargetInd.ZRotation + spin * dt;
        lockMat.Color = closed ? targetColor : nonTargetLockColor;
        foreach (var img in lockImgs) img.Color = lockMat.Color;
    }

    private void setLockAimColor(Color color)
    {
        if (lockAimImg is not null) lockAimImg.Color = color;
        if (switchLockAimImg is not null) switchLockAimImg.Color = color;
    }

    public void changegunTargetIndImgsColor(Color color)
    {
        foreach (var img in gunTargetIndImgs) img.Color = color;
    }

    /// <summary>The screen rectangle of the target's renderers (their joined bounds' eight corners, projected).</summary>
    public Rect? screenRectOf(PlayerControl target)
    {
        var camera = Camera.Main;
        if (camera is null) return null;
        IReadOnlyList<Renderer> renderers = target.robotRenderers;
        if (renderers.Count == 0)
        {
            // Robots built without a renderer list still have their parts' renderers.
            if (!ReferenceEquals(_targetRenderersOf, target))
            {
                _targetRenderersOf = target;
                _targetRenderers = target.GameObject.GetComponentsInChildren<Renderer>(false);
            }
            renderers = _targetRenderers;
        }
        return RendererBoundsInScreenSpace(renderers, camera);
    }

    public static Rect? RendererBoundsInScreenSpace(IReadOnlyList<Renderer> renderers, Camera camera)
    {
        if (renderers.Count == 0) return null;
        var bounds = renderers[0].Bounds;
        for (var i = 1; i < renderers.Count; i++) bounds.Encapsulate(renderers[i].Bounds);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var p = camera.WorldToScreenPoint(bounds.Corner(i));
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    private float _fpsShown = -1f, _pingShown = -1f;

    /// <summary>The developer readout, only in the cheating mode.</summary>
    private void updateFpsText()
    {
        if (fpsText is null) return;
        var on = GamePrefs.isCheatingMode;
        if (fpsText.GameObject.ActiveSelf != on) fpsText.GameObject.SetActive(on);
        if (!on) return;
        var fps = MathF.Floor(SessionManager.currentFps);
        if (fps == _fpsShown && SessionManager.currentPing == _pingShown) return;
        _fpsShown = fps;
        _pingShown = SessionManager.currentPing;
        fpsText.Value = SessionManager.currentPing.ToString(CultureInfo.InvariantCulture) + " " + fps.ToString(CultureInfo.InvariantCulture) + "fps";
    }
}
