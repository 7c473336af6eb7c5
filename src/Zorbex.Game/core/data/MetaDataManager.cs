using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Services.Backend;
using Zorbex.Services.Platform;

namespace Zorbex.Game.Core.Data;

/// <summary>
/// The single owner of the design data: the design assets by id and kind, the design text, the
/// remote configuration values and the blueprint offers. Lives for the whole run; read-only to others.
/// </summary>
public sealed partial class MetaDataManager : Behaviour
{
    public delegate void MetaActions();

    public static MetaDataManager? instance;

    /// <summary>Raised once the remote configuration and the design text are applied. The home scene subscribes.</summary>
    public static MetaActions? OnUpdatedMetaFromFirebase;

    /// <summary>Set by the start scene on the first run of an installation.</summary>
    public static bool isAppFirstRun;

    /// <summary>The player's level from the saved record; the record manager assigns it.</summary>
    public static Func<int> playerLevel = () => 0;

    /// <summary>Where the design assets come from; when none is assigned, the catalogue of the run's back end services.</summary>
    public IContentCatalog? catalog;

    public string metaVersion = "";
    public RobotTable[] robots = [];
    public GunTable[] guns = [];
    public EquipmentTable[] equips = [];
    public PowerUpTable[] powerups = [];

    /// <summary>The paint jobs; set when the manager is made (they are part of its scene object).</summary>
    public SkinTable[] skins = [];

    public readonly Dictionary<int, RobotTable> robotsDict = new();
    public readonly Dictionary<int, GunTable> gunsDict = new();
    public readonly Dictionary<EquipCardType, EquipmentTable> equipsDict = new();
    public readonly Dictionary<PowerUpCardType, PowerUpTable> powerupsDict = new();

    public float[] aIHealthHardness = new float[10];
    public float[] aIDamageHardness = new float[10];
    public readonly Dictionary<int, int[][]> DefaultGunsForAI = new();
    public int playCountForOnline = 1;
    public bool forceOfflineMode;

    public ProductGoldTable[] iabGoldAmounts =
    [
        new("gold_001", 300), new("gold_002", 750), new("gold_003", 1750),
        new("gold_004", 6000), new("gold_005", 10000), new("gold_006", 15000),
    ];

    public readonly ProductChestTable[] iabChestAmounts = [new("chest_001", 15), new("chest_002", 5), new("chest_003", 1)];

    public LevelPointTable[] levelPointList = [];
    public AwardTable goldAwardTable = new(0f, 10f, 0.25f, 50f, 10f, 10f, 10f);
    public AwardTable silverAwardTable = new(2f, 1000f, 100f, 1000f, 100f, 5000f, 0f);
    public AwardTable xpAwardTable = new(0f, 10f, 0.25f, 50f, 10f, 10f, 10f);

    /// <summary>Randomness of the bot choices; tests seed it.</summary>
    public GameRandom random = GameRandom.Shared;

    protected override void Awake()
    {
        instance = this;
        RtAlertActive = true;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- Design assets -------------------------------------------------------------------------

    /// <summary>Loads the four labels of design assets at once and fills the arrays and dictionaries.</summary>
    public async Task fillDictionaies()
    {
        robotsDict.Clear();
        gunsDict.Clear();
        equipsDict.Clear();
        powerupsDict.Clear();
        var source = catalog ?? BackendServices.Current?.Content ?? throw new InvalidOperationException("[ZORBEX] MetaDataManager: no content catalogue to load the design assets from");
        var robotsTask = source.LoadAllAsync("Robots");
        var gunsTask = source.LoadAllAsync("Guns");
        var powerupsTask = source.LoadAllAsync("Powerups");
        var equipsTask = source.LoadAllAsync("Equipments");
        await Task.WhenAll(robotsTask, gunsTask, powerupsTask, equipsTask);
        setDesignAssets(
            (await robotsTask).OfType<RobotTable>().ToArray(),
            (await gunsTask).OfType<GunTable>().ToArray(),
            (await equipsTask).OfType<EquipmentTable>().ToArray(),
            (await powerupsTask).OfType<PowerUpTable>().ToArray());
    }

    /// <summary>
    /// Puts loaded assets in place, in the given order. A repeated id or kind throws naming both rows;
    /// what was filled before it stays.
    /// </summary>
    internal void setDesignAssets(RobotTable[] robotRows, GunTable[] gunRows, EquipmentTable[] equipRows, PowerUpTable[] powerupRows)
    {
        robots = robotRows;
        foreach (var r in robots) AddUnique(robotsDict, r.id, r, "robot id");
        guns = gunRows;
        foreach (var g in guns) AddUnique(gunsDict, g.id, g, "gun id");
        equips = equipRows;
        foreach (var e in equips) AddUnique(equipsDict, e.type, e, "booster kind");
        powerups = powerupRows;
        foreach (var p in powerups) AddUnique(powerupsDict, p.type, p, "power-up kind");

        // The asset files name default guns by id; link them now that every gun is known.
        foreach (var r in robots)
        {
            if (r.defaultGunIds is null) continue;
            r.defaultGuns = r.defaultGunIds.Select(id => id >= 0 ? gunsDict.GetValueOrDefault(id) : null).ToArray();
        }
    }

    private static void AddUnique<TKey, TRow>(Dictionary<TKey, TRow> dict, TKey key, TRow row, string what) where TKey : notnull where TRow : notnull
    {
        if (dict.TryGetValue(key, out var first))
            throw new InvalidOperationException($"[ZORBEX] MetaDataManager: {what} {key} appears twice: {Describe(first)} and {Describe(row)}");
        dict.Add(key, row);
    }

    private static string Describe(object row) => row switch
    {
        RobotTable r => $"robot \"{r.displayName}\" ({r.ResName})",
        GunTable g => $"gun \"{g.displayName}\" ({g.ResName})",
        _ => row.GetType().Name,
    };

    public RobotTable? getRobotMetadata(int id) => robotsDict.GetValueOrDefault(id);

    public GunTable? getGunMetadata(int id) => gunsDict.GetValueOrDefault(id);

    public EquipmentTable? GetEquipByType(EquipCardType type) => equipsDict.GetValueOrDefault(type);

    public PowerUpTable? GetPowerUpByType(PowerUpCardType type) => powerupsDict.GetValueOrDefault(type);

    public SkinTable? getSkin(int robotId, int skinId) => skins.FirstOrDefault(s => s.robotId == robotId && s.skinId == skinId);

    public RobotTable? GetRobotByBluePrintType(RobotCardType type) => robots.FirstOrDefault(r => r.hasBluePrints && r.robotCardType == type);

    public GunTable? GetGunByBluePrintType(GunCardType type) => guns.FirstOrDefault(g => g.hasBluePrints && g.gunCardType == type);

    // ---- Bots ----------------------------------------------------------------------------------

    /// <summary>The candidate robots for one bot: the five up to the last within the level, one more for new players.</summary>
    public IReadOnlyList<RobotTable> getAIRobotsByLevel(int level, bool useHumanoidsAsAI)
    {
        // The same choice for the same rows and levels: a bot coming back sorts nothing.
        var own = playerLevel();
        lock (_aiRobots)
        {
            if (!ReferenceEquals(_aiRobotsOf, robots))
            {
                _aiRobots.Clear();
                _aiRobotsOf = robots;
            }
            if (_aiRobots.TryGetValue((level, useHumanoidsAsAI, own), out var known)) return known;
            var choice = aiRobotsByLevel(level, useHumanoidsAsAI, own);
            _aiRobots[(level, useHumanoidsAsAI, own)] = choice;
            return choice;
        }
    }

    private readonly Dictionary<(int Level, bool Humanoids, int Own), List<RobotTable>> _aiRobots = new();
    private RobotTable[]? _aiRobotsOf;

    private List<RobotTable> aiRobotsByLevel(int level, bool useHumanoidsAsAI, int own)
    {
        var sorted = robots.Where(r => useHumanoidsAsAI || !r.isHumanoid).ToList();
        // A stable sort by level: equal levels keep the asset order, so the choice is repeatable.
        sorted = sorted.OrderBy(r => r, new LevelBasedRobotComparer()).ToList();
        if (sorted.Count == 0) return sorted;
        var a = 0;
        for (var i = 0; i < sorted.Count && sorted[i].level <= level; i++) a = i;
        var extra = own is >= 1 and <= 3 ? 1 : 0;
        var from = Math.Max(0, a - 4);
        var to = Math.Min(a + extra, sorted.Count - 1);
        return sorted.GetRange(from, to - from + 1);
    }

    /// <summary>One gun set of the robot, chosen at random, or an empty array when it has none.</summary>
    public int[] getRandomGunListForAI(int robotId)
    {
        if (!DefaultGunsForAI.TryGetValue(robotId, out var rows) || rows.Length == 0) return [];
        return rows[random.Range(0, rows.Length)];
    }
}
