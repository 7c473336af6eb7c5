namespace Zorbex.Game.Core.Data;

/// <summary>
/// The design row of one robot, authored in the design assets and adjusted in memory by the design
/// text. Only <see cref="MetaDataManager"/> writes it; everyone else reads.
/// </summary>
public sealed class RobotTable
{
    public enum RobotType
    {
        LIGHT = 0,
        MEDIUM = 1,
        HEAVY = 2,
    }

    public enum RobotAbilityType
    {
        DASH = 0,
        JUMP = 1,
        RUSH = 2,
        STEALTH = 3,
        SHIELD = 4,
        SMASH = 5,
        ARMOR = 6,
        PYROBLAST = 7,
        DARKCLOUD = 8,
        CAGE = 9,
        RAID = 10,
        VULTURE = 11,
        MELEE = 12,
    }

    public const string ModelPrefix = "Assets/Models/Robots/Prefabs/";

    public RobotType robotType = RobotType.LIGHT;
    public int id;
    public string displayName = "";
    public string ResName = "";
    public float baseRunSpeed = 20.75f;
    public float runSpeed = 0.65f;
    public int health = 100000;
    public int armorHealth;
    public int strikeDamage;
    public bool isBodyArmor;
    public float fuelCapacity = 100f;
    public float heatCapacity = 100f;
    public float repairTime = 5f;
    public float maneuverFactor;
    public int listIndex;
    public GunTable.GunType[]? gunSlots;
    public RobotAbilityType[]? abilities;

    /// <summary>Guns of a new robot, by slot; an entry may be empty. Not stored in the asset file: see <see cref="defaultGunIds"/>.</summary>
    [NonSerialized]
    public GunTable?[]? defaultGuns;

    /// <summary>The asset file names default guns by design id (-1 for an empty slot); they are linked when the assets load.</summary>
    public int[]? defaultGunIds;

    public PriceType priceType = PriceType.CREDIT;
    public int price;
    public int upgradePrice;
    public int level;
    public int step_health = 2000;
    public float step_speed = 2f;
    public float step_heat = 10f;
    public float step_fuel = 5f;
    public float step_repair = 5f;
    public RobotCardType robotCardType;
    public bool hasBluePrints;
    public bool isHumanoid;
    public bool canMelee;
    public string customRobotHdMat = "";
    public string customRobotMat = "";

    public int Health { get => health; set => health = value; }

    public int ArmorHealth { get => armorHealth; set => armorHealth = value; }

    public float RunSpeed { get => runSpeed; set => runSpeed = value; }

    public float HeatCapacity { get => heatCapacity; set => heatCapacity = value; }

    public float FuelCapacity { get => fuelCapacity; set => fuelCapacity = value; }

    public float RepairTime { get => repairTime; set => repairTime = value; }

    /// <summary>The model's content address, made once for its name (a robot's spawn asks for it several times).</summary>
    public string ModelAddress => _modelAddress.For(ModelPrefix, ResName);

    [NonSerialized] private ModelAddressCache _modelAddress;

    public string MenuModelAddress => ModelPrefix + "GUI/" + ResName + "_GUI.prefab";

    public string PictureAddress => ModelPrefix + "robotTextures/" + ResName + "/pj0/rt.png";

    public override string ToString() => $"robot {id} \"{displayName}\"";
}
