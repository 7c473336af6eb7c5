using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;

namespace Zorbex.Game.Battle.Ui;

/// <summary>
/// The three power-up buttons of the battle, filled from the loadout chosen before it. Spent buttons
/// refill from the damage and the kills the player deals, measured against the robot's damage per minute.
/// </summary>
public sealed class PowerupListControl : Behaviour
{
    public const string SlotKey = "PowerUpSlot";
    public const int SlotCount = 3;

    /// <summary>Players still in the first tutorial steps see no power-up buttons.</summary>
    public const int TutorialHideLevel = 4;

    public GunControlPanel? gcp;
    public readonly PowerupInGameButtonControl?[] powerups = new PowerupInGameButtonControl?[SlotCount];
    public double maxDamageCapacity;
    public float fillAmounth;
    public float fillKillAmounth;

    // What the buttons read of the record, the design data and the cards; tests plug in their own.
    public static Func<PowerUpCardType, int> getPowerupCount = t => UsrDbManager.instance?.getPowerupCount(t) ?? 0;
    public static Action<PowerUpCardType> decPowerupCount = t =>
    {
        if (UsrDbManager.instance is not { } db) return;
        // A charge spent is saved at once, so leaving the battle cannot give it back.
        db.decPowerupCount(t);
        db.saveLocal();
    };
    public static Func<PowerUpCardType, int> claimedLevel = t => ChestManager.getUpgradeTuple(t).level;
    public static Func<PowerUpCardType, PowerUpTable?> powerUpRow = t => MetaDataManager.instance?.GetPowerUpByType(t);
    public static Func<int> tutorialLevel = () => MultiConnManager.usr.tutorialLevel;
    public static Func<(int damageSpeed, int killSpeed)> refillSpeeds = () =>
        MetaDataManager.instance is { } m ? (m.powerupRefillDamageSpeed, m.powerupRefillKillSpeed) : (500, 500);

    private static readonly Dictionary<string, Sprite?> s_icons = new(StringComparer.Ordinal);

    /// <summary>The icon among the resources "PowerUps/" + the display name, when there is one.</summary>
    public static Sprite? iconFor(string shortName)
    {
        if (shortName.Length == 0) return null;
        if (!s_icons.TryGetValue(shortName, out var sprite))
            s_icons[shortName] = sprite = Texture2D.LoadPng("PowerUps/" + shortName) is { } tex ? Sprite.Create(tex) : null;
        return sprite;
    }

    internal static string text(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;

    private bool _prepared;

    /// <summary>The player's current robot.</summary>
    public PlayerControl? robot => gcp?.pControl is { IsDestroyed: false } pc ? pc : null;

    protected override void Start()
    {
        if (!_prepared) prepare();
    }

    protected override void OnEnable()
    {
        PlayerControl.onPowerUpGenerated += powerUpGenerated;
        BaseGunControl.onCollectDamage += collectDamage;
        SessionPlayerManager.SessionPlayer.onCollectKill += collectKill;
        MapSelectionControl.OnCancel += mapCanceled;
    }

    protected override void OnDisable()
    {
        PlayerControl.onPowerUpGenerated -= powerUpGenerated;
        BaseGunControl.onCollectDamage -= collectDamage;
        SessionPlayerManager.SessionPlayer.onCollectKill -= collectKill;
        MapSelectionControl.OnCancel -= mapCanceled;
    }

    public void prepare()
    {
        _prepared = true;
        for (var i = 0; i < SlotCount; i++)
        {
            if (powerups[i] is not { } b) continue;
            b.plc = this;
            var slot = Prefs.GetInt(SlotKey + i, -1);
            if (slot < 0 || !Enum.IsDefined((PowerUpCardType)slot)) b.EmptyInit();
            else b.init((PowerUpCardType)slot);
        }
        if (tutorialLevel() <= TutorialHideLevel) GameObject.SetActive(false);
    }

    protected override void Update() => frame(Time.DeltaTime);

    public void frame(float dt)
    {
        // The damage reference belongs to one robot: the next one measures again.
        if (robot is null) maxDamageCapacity = 0;
        foreach (var b in powerups) b?.tick(dt);
    }

    private void powerUpGenerated(PowerUpCardType type, int level)
    {
        foreach (var b in powerups)
        {
            if (b is null || b.isEmpty || b.type != type) continue;
            var row = b.meta;
            b.destroyTime = b.maxDestroyTime = row is null ? 0f : row.duration + row.durationUpg * (level - 1);
            return;
        }
    }

    public void collectDamage(int d)
    {
        if (maxDamageCapacity < 1)
        {
            var c = (double)(robot?.dpmCapacity ?? 0f);
            var (s, _) = refillSpeeds();
            maxDamageCapacity = c * 0.1 * s;
            fillKillAmounth = maxDamageCapacity > 0 ? (float)(c / 60.0 * 0.25 * 0.1 / maxDamageCapacity) : 0f;
        }
        // A robot without damage per minute never sets the reference, and nothing refills.
        if (maxDamageCapacity < 1) return;
        fillAmounth = (float)(d / maxDamageCapacity);
        foreach (var b in powerups)
            if (b is not null) applyRefill(b, 1);
    }

    public void collectKill(int killCount)
    {
        // No refill by kills before the robot's first damage.
        if (fillAmounth <= 0f || maxDamageCapacity < 1) return;
        var (_, k) = refillSpeeds();
        foreach (var b in powerups)
            if (b is not null) applyRefill(b, k);
    }

    public void applyRefill(PowerupInGameButtonControl pu, int killSpeed)
    {
        if (pu.isEmpty || pu.usageCount < pu.rate || pu.destroyTime >= 0.01f) return;
        pu.fillAmounth += killSpeed < 2 ? fillAmounth : fillKillAmounth * killSpeed;
        PowerupInGameButtonControl.fill(pu.refillImg, pu.fillAmounth);
        if (pu.fillAmounth < 1f) return;
        pu.fillAmounth = 0f;
        PowerupInGameButtonControl.fill(pu.refillImg, 0f);
        pu.usageCount = 0;
        pu.applyUsageUIChanges();
    }

    private void mapCanceled(System.Numerics.Vector3 _)
    {
        foreach (var b in powerups) b?.mapCanceled();
    }
}
