/*
 * Carries one gun's figures as plain fields whose initial values are the defaults, and derives the
 * content addresses of its model and pictures from ResName. DesignAssets registers it as the row
 * type of the "Guns" label and builds a new object from the JSON on each load. Changes made
 * through the setters therefore stay with that object.
 */
namespace Zorbex.Game.Core.Data;

/// <summary>The design row of one gun; the design text adjusts some fields in memory.</summary>
public sealed class GunTable
{
    /// <summary>Gun size class, also the largest size a robot's gun slot takes.</summary>
    public enum GunType
    {
        LIGHT = 0,
        MEDIUM = 1,
        HEAVY = 2,
    }

    /// <summary>
    /// The closing slash is needed, since the addresses are joined by plain concatenation.
    /// </summary>
    public const string ModelPrefix = "Assets/Models/Guns/Prefabs/";

    public GunType gunType = GunType.LIGHT;
    public int id;
    public int listIndex;
    public string displayName = "";
    public string ResName = "";
    public float maxDistance = 500f;
    public float minDistance;
    public int damage;
    public int fireCountInSameTime = 1;
    public bool areaDamage;
    public float areaDamageDist;
    public int stepDamage = 100;
    public float reloadDuration;
    public float fireRate;
    public float fireRatePerMin;
    public int bulletCount;
    public float heatFactor = 0.01f;
    public PriceType priceType = PriceType.CREDIT;
    public int price;
    public int upgradePrice;
    public int upgradeNowPrice;
    public float upgradePriceLevelCoef;
    public int level;
    /// <summary>
    /// Starts as GUN_1 (0), as the enum has no value for none, so this field alone cannot show that
    /// a gun lacks a card.
    /// </summary>
    public GunCardType gunCardType;
    public bool hasBluePrints;
    public bool isHumanoidSupport;
    public bool onlyForHumanoids;
    public float aimPosOffset;
    public float targetHeatFactor = 100f;
    public float targetSpeedFactor;
    public bool isBodyArmorBreaker;
    public bool stackDamage;
    public bool canAutoFire = true;

    /// <summary>
    /// Passes straight through to the field, unlike AwardTable's scaled getters, so a value read
    /// and written back is unchanged.
    /// </summary>
    public int Damage { get => damage; set => damage = value; }

    public float MaxDistance { get => maxDistance; set => maxDistance = value; }

    public float HeatFactor { get => heatFactor; set => heatFactor = value; }

    public int StepDamage { get => stepDamage; set => stepDamage = value; }

    public float TargetSpeedFactor { get => targetSpeedFactor; set => targetSpeedFactor = value; }

    /// <summary>The model's content address, made once for its name (a robot's spawn asks for it several times).</summary>
    public string ModelAddress => _modelAddress.For(ModelPrefix, ResName);

    /// <summary>
    /// Holds only what can be made again from ResName, so it is kept out of serialization.
    /// </summary>
    [NonSerialized] private ModelAddressCache _modelAddress;

    public string PictureAddress => ModelPrefix + "gunImgs/" + ResName + ".png";

    /// <summary>
    /// The "s" comes before the extension: a ResName of "abc" gives "abcs.png" beside the full
    /// picture's "abc.png".
    /// </summary>
    public string SmallPictureAddress => ModelPrefix + "gunImgs/" + ResName + "s.png";

    public override string ToString() => $"gun {id} \"{displayName}\"";
}
