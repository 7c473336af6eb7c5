/*
 * Loads the shipped design data once per test and checks it for gaps, duplicates and broken
 * references. xUnit creates a new instance for each test, so the constructor resets GameStatics
 * and LoadShipped fills a fresh MetaDataManager, which the tests read through _meta. Rows reads
 * the raw design rows again, to compare them with what the manager holds, and Texts loads a
 * language table through a short-lived component. The reset has to come before the load, because
 * the load takes its manager and services from GameStatics.
 */
using System.Text.Json;
using Xunit.Abstractions;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Content;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Services.Platform;

namespace Zorbex.Game.Tests.Core.Data;

/// <summary>The content we ship: it loads whole, and everything in it refers to things that exist and fit.</summary>
public class ShippedContentTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the host already exists when
    /// LoadShipped needs it.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly ITestOutputHelper _output;
    private readonly MetaDataManager _meta;

    public ShippedContentTests(ITestOutputHelper output)
    {
        _output = output;
        GameStatics.Reset();
        _meta = LoadShipped(_host);
    }

    /// <summary>
    /// xUnit calls this after each test, failed ones included, so the loaded statics do not reach
    /// the next test.
    /// </summary>
    public void Dispose()
    {
        GameStatics.Reset();
        _host.Dispose();
    }

    /// <summary>The prepare step's data work: design assets through the catalogue, paint jobs, then the design text.</summary>
    internal static MetaDataManager LoadShipped(HeadlessHost host)
    {
        // The source is filled before the catalogue is built over it, since the load finds the
        // design assets through that catalogue.
        var source = new DictionaryContentSource();
        GameContent.RegisterDesignAssets(source);
        var meta = GameStatics.NewMeta();
        // Paint jobs do not pass through the catalogue; they are loaded directly and assigned
        // before the dictionaries are filled.
        meta.skins = DesignAssets.loadSkins();
        meta.catalog = new DesktopContentCatalog(GameStatics.Services(host), source);
        var load = meta.fillDictionaies();
        // Gives the load at most 60 seconds to finish while the host runs, so a load that hangs
        // fails here instead of blocking the test run.
        Assert.True(host.RunUntilReal(() => load.IsCompleted, TimeSpan.FromSeconds(60)));
        // IsCompleted is also true for a faulted task. GetResult on a finished task does not
        // block, and it rethrows the load's own exception, so the cause shows up rather than a
        // later null or empty table.
        load.GetAwaiter().GetResult();
        // Applied last because the design text overrides values already loaded from the assets; a
        // false result fails each test that loads this content.
        Assert.True(meta.UpdateContentOfMeta(meta.getLocalMetaContent()), "the shipped design text has a malformed record");
        return meta;
    }

    /// <summary>
    /// Parses one design resource and returns the elements of its "rows" array; a resource without
    /// that property throws.
    /// </summary>
    private static JsonElement[] Rows(string resource)
    {
        using var doc = JsonDocument.Parse(Resources.LoadText(resource)!);
        // The elements belong to the document, which is disposed on return. Clone detaches each
        // one, and ToArray forces the cloning to happen before the disposal; a lazy query would
        // read a disposed document.
        return doc.RootElement.GetProperty("rows").EnumerateArray().Select(e => e.Clone()).ToArray();
    }

    [Fact]
    public void ThePrepareStepLoadsEveryTable()
    {
        _output.WriteLine($"robots {_meta.robots.Length}, guns {_meta.guns.Length}, power-ups {_meta.powerups.Length}, boosters {_meta.equips.Length}, " +
            $"paint jobs {_meta.skins.Length}, bot gun sets {_meta.DefaultGunsForAI.Count}, level steps {_meta.levelPointList.Length}, " +
            $"gold packs {_meta.iabGoldAmounts.Length}, design text version {_meta.metaVersion}");
        Assert.True(_meta.robots.Length >= 12);
        // The dictionary holds one entry per key, so two robots sharing a key could not give equal
        // counts.
        Assert.Equal(_meta.robots.Length, _meta.robotsDict.Count);
        // Comparing the sorted keys with all enum values works both ways: a card type without a
        // row fails, and so does a key outside the enum.
        Assert.Equal(Enum.GetValues<PowerUpCardType>().Order(), _meta.powerupsDict.Keys.Order());
        Assert.Equal(Enum.GetValues<EquipCardType>().Order(), _meta.equipsDict.Keys.Order());
        Assert.Equal(60, _meta.levelPointList.Length);
        // Zip with Skip(1) pairs each step with its successor, so 60 steps give 59 pairs. The
        // comparison is strict: two equal neighbours fail as well.
        Assert.All(_meta.levelPointList.Zip(_meta.levelPointList.Skip(1)), p => Assert.True(p.Second.value > p.First.value, "level steps must grow"));
        // The two row types are joined as object, hence the type test. A level of 59 is the
        // highest accepted.
        Assert.All(_meta.robots.Concat<object>(_meta.guns), row => Assert.True(row is RobotTable r ? r.level < 60 : ((GunTable)row).level < 60, $"{row} unlocks beyond the last level"));
        Assert.All(_meta.aIHealthHardness, v => Assert.True(v > 0f));
        Assert.All(_meta.aIDamageHardness, v => Assert.True(v > 0f));
    }

    [Fact]
    public void RobotsCoverEveryClassBodyDriveAndAbility()
    {
        // ToDictionary throws on a repeated ResName, so a duplicate model row fails the test here.
        var models = Rows("Design/RobotModels").ToDictionary(r => r.GetProperty("ResName").GetString()!, r => r.GetProperty("drive").GetString()!);
        // This has to pass before the drive check below, which indexes models by ResName and would
        // otherwise throw without naming the robot.
        Assert.All(_meta.robots, r => Assert.True(models.ContainsKey(r.ResName), $"{r} has no model row"));
        // Distinct keeps first-seen order, so the values are sorted before being compared with the
        // enum; a class that no robot has makes the sequences differ.
        Assert.Equal(Enum.GetValues<RobotTable.RobotType>(), _meta.robots.Select(r => r.robotType).Distinct().Order());
        Assert.Equal(new[] { "legs", "wheels" }, _meta.robots.Select(r => models[r.ResName]).Distinct().Order());
        Assert.Equal(new[] { false, true }, _meta.robots.Select(r => r.isHumanoid).Distinct().Order());
        Assert.Equal(Enum.GetValues<RobotTable.RobotAbilityType>(), _meta.robots.SelectMany(r => r.abilities!).Distinct().Order());
        // One direction only: a robot with the MELEE ability must be able to strike and do damage,
        // while a robot that can strike need not have the ability.
        Assert.All(_meta.robots.Where(r => r.abilities!.Contains(RobotTable.RobotAbilityType.MELEE)), r => Assert.True(r.canMelee && r.strikeDamage > 0, $"{r} melee"));
        Assert.Equal(Enum.GetValues<RobotTable.RobotType>(), _meta.robots.Where(r => r.canMelee).Select(r => r.robotType).Distinct().Order());
        // As many distinct card types as robots means that no two robots share one.
        Assert.Equal(_meta.robots.Length, _meta.robots.Select(r => r.robotCardType).Distinct().Count());
        Assert.All(_meta.robots, r => Assert.True(r.abilities!.Length >= 1 && r.gunSlots!.Length is >= 1 and <= 4, $"{r}"));
    }

    [Fact]
    public void GunsCoverEveryKindInEverySize()
    {
        var kinds = Rows("Design/GunModels").ToDictionary(r => r.GetProperty("ResName").GetString()!, r => r.GetProperty("kind").GetString()!);
        Assert.All(_meta.guns, g => Assert.True(kinds.ContainsKey(g.ResName), $"{g} has no model row"));
        // Checks each kind separately, so a kind that lacks one gun type fails even when another
        // kind has it.
        foreach (var kind in new[] { "fire", "laser", "lightning", "energy", "rocket" })
        {
            Assert.Equal(Enum.GetValues<GunTable.GunType>(), _meta.guns.Where(g => kinds[g.ResName] == kind).Select(g => g.gunType).Distinct().Order());
        }
        Assert.Equal(_meta.guns.Length, _meta.guns.Select(g => g.gunCardType).Distinct().Count());
        // The maximum distance must exceed the minimum strictly; equal values would leave the gun
        // no range.
        Assert.All(_meta.guns, g => Assert.True(g.damage > 0 && g.fireRate > 0 && g.heatFactor > 0 && g.maxDistance > g.minDistance, $"{g}"));
    }

    /// <summary>
    /// Decides whether a gun may sit in a slot, for both default guns and bot sets. The slot's
    /// value is the largest gun type it takes. Slot 1 of a humanoid is the hand slot and needs
    /// isHumanoidSupport; slot 0 of that robot, or slot 1 of a non-humanoid, only refuses guns
    /// marked onlyForHumanoids. The slot must be a valid index into gunSlots.
    /// </summary>
    private static bool Fits(RobotTable robot, int slot, GunTable gun)
    {
        if (gun.gunType > robot.gunSlots![slot]) return false;
        var handSlot = robot.isHumanoid && slot == 1;
        return handSlot ? gun.isHumanoidSupport : !gun.onlyForHumanoids;
    }

    [Fact]
    public void DefaultGunsAndBotGunSetsExistAndFitTheirSlots()
    {
        foreach (var robot in _meta.robots)
        {
            // Equal lengths are required first, because Fits indexes gunSlots with the position in
            // defaultGuns.
            Assert.Equal(robot.gunSlots!.Length, robot.defaultGuns!.Length);
            for (var s = 0; s < robot.defaultGuns.Length; s++)
            {
                var gun = robot.defaultGuns[s];
                Assert.True(gun is not null, $"{robot}: default gun of slot {s} does not exist");
                Assert.True(Fits(robot, s, gun!), $"{robot}: {gun} does not fit slot {s}");
            }
        }
        // Without this, an empty dictionary would let the loop below pass with nothing checked.
        Assert.NotEmpty(_meta.DefaultGunsForAI);
        foreach (var (robotId, sets) in _meta.DefaultGunsForAI)
        {
            var robot = _meta.getRobotMetadata(robotId);
            Assert.True(robot is not null, $"bot gun sets name robot {robotId}");
            Assert.False(robot!.isHumanoid, $"{robot} is humanoid; bots take non-humanoids below level 60");
            foreach (var set in sets)
            {
                Assert.Equal(robot.gunSlots!.Length, set.Length);
                for (var s = 0; s < set.Length; s++)
                {
                    var gun = _meta.getGunMetadata(set[s]);
                    // The null test comes first, so an unknown gun id fails with the message
                    // instead of throwing inside Fits.
                    Assert.True(gun is not null && Fits(robot, s, gun), $"{robot}: bot gun {set[s]} in slot {s}");
                }
            }
        }
        // The loop above proves that the sets name only non-humanoid robots; this proves the
        // converse, that no non-humanoid is left out.
        Assert.All(_meta.robots.Where(r => !r.isHumanoid), r => Assert.True(_meta.DefaultGunsForAI.ContainsKey(r.id), $"{r} has no bot gun sets"));
    }

    [Fact]
    public void TheDesignTextAgreesWithTheAssets()
    {
        // The design text overrides the assets; both are authored together and must say the same.
        var assets = Rows("Design/Robots").Select(r => JsonRecord.FromJson<RobotTable>(r.GetRawText())).ToDictionary(r => r.id);
        // Walks the loaded robots and looks up the authored row by id, so a robot that exists only
        // in the design text throws here.
        foreach (var robot in _meta.robots)
        {
            var authored = assets[robot.id];
            Assert.Equal((authored.health, authored.robotType), (robot.health, robot.robotType));
            // Fractional values are compared to four decimals, which tolerates rounding between
            // the two sources; whole numbers and enums must match exactly.
            Assert.Equal(authored.runSpeed, robot.runSpeed, 4);
            Assert.Equal(authored.gunSlots, robot.gunSlots);
            Assert.Equal(authored.abilities, robot.abilities);
            Assert.Equal(authored.defaultGunIds, robot.defaultGunIds);
            Assert.Equal(authored.step_repair, robot.step_repair, 4);
        }
        var guns = Rows("Design/Guns").Select(r => JsonRecord.FromJson<GunTable>(r.GetRawText())).ToDictionary(g => g.id);
        foreach (var gun in _meta.guns)
        {
            var authored = guns[gun.id];
            Assert.Equal((authored.damage, authored.stepDamage, authored.maxDistance, authored.gunType), (gun.damage, gun.stepDamage, gun.maxDistance, gun.gunType));
            Assert.Equal(authored.heatFactor, gun.heatFactor, 4);
        }
    }

    [Fact]
    public void EveryRobotHasTwoOrMorePaintJobsStartingWithAFreeOne()
    {
        Assert.All(_meta.skins, s => Assert.NotNull(_meta.getRobotMetadata(s.robotId)));
        // The pair must be unique, not the skin id alone: two robots may both have a skin 0.
        Assert.Equal(_meta.skins.Length, _meta.skins.Select(s => (s.robotId, s.skinId)).Distinct().Count());
        foreach (var robot in _meta.robots)
        {
            Assert.True(_meta.skins.Count(s => s.robotId == robot.id) >= 2, $"{robot} paint jobs");
            // Skin 0 is the starting paint job, so it must exist for each robot and cost nothing.
            Assert.Equal(0, _meta.getSkin(robot.id, 0)!.price);
        }
    }

    [Fact]
    public void BotsFindRobotsAtEveryLevel()
    {
        // Samples levels 0, 5, 10 up to 60, the last being one above the highest unlock level the
        // tables allow.
        for (var level = 0; level <= 60; level += 5)
        {
            var choice = _meta.getAIRobotsByLevel(level, false);
            Assert.NotEmpty(choice);
            Assert.All(choice, r => Assert.False(r.isHumanoid));
        }
    }

    /// <summary>Keys the core and the start-up, notifications, backup and time texts look up.</summary>
    public static readonly string[] KeysUsedByCode =
    [
        "LOADING", "CONNERROR", "RETRY", "downloadViaCarrierDesc", "downloadingDesc", "downloadfailedDesc",
        "notifUpdateText", "notifBpProductText", "Last 1 hour to use your gift", "LEAGUENOTIF1DAYLEFT", "LEAGUENOTIFFINISHED",
        "restoreText", "restoreSuccessText", "restoreFailedText", "d", "h", "m", "s", "DISCOUNT", "EXTRA",
        "just now", "1 minute ago", "{0} minutes ago", "1 hour ago", "{0} hours ago", "yesterday", "{0} days ago", "{0} weeks ago",
        "LIGHT", "MEDIUM", "HEAVY",
    ];

    /// <summary>
    /// Text keys, some with spaces, so they cannot be taken from enum names as the booster keys
    /// are. Each one stands for two entries, such as "ARMOR" and "ARMOR_DESC".
    /// </summary>
    private static readonly string[] PowerUpNames =
        ["ARMOR", "AREA HEALTH", "HEALTH", "AREA SHIELD", "MOBILE SHIELD", "TELEPORT", "ENHANCED BULLET", "MISSILE STORM", "DRONE ASSIST"];

    /// <summary>
    /// Returns a copy of the loaded table, so the result does not depend on the component, which is
    /// destroyed before returning.
    /// </summary>
    private static Dictionary<string, string> Texts(string resource)
    {
        var lang = new GameObject("lang").AddComponent<MultiLangManager>();
        lang.LoadLanguage(resource);
        var copy = new Dictionary<string, string>(lang.langDict);
        EngineObject.DestroyImmediate(lang.GameObject);
        return copy;
    }

    [Fact]
    public void EveryKeyTheCodeUsesExistsInEnglishAndEveryLanguageHasTheSameKeys()
    {
        var english = Texts("English");
        var needed = KeysUsedByCode
            .Concat(Enumerable.Range(0, 13).Select(n => $"gift{n}_title"))
            .Concat(PowerUpNames).Concat(PowerUpNames.Select(n => n + "_DESC"))
            .Concat(Enum.GetNames<EquipCardType>()).Concat(Enum.GetNames<EquipCardType>().Select(n => n + "_DESC"));
        // Checks for presence and for non-empty text, in English only; the other languages are
        // then held to the English key set.
        Assert.All(needed, key => Assert.True(english.ContainsKey(key) && english[key].Length > 0, $"English lacks \"{key}\""));
        foreach (var language in new[] { "Turkish", "Arabic" })
        {
            Assert.True(Resources.Exists("MultiLang/" + language), language);
            var texts = Texts(language);
            // Equal sorted keys mean nothing is missing and nothing is extra, which also makes the
            // lookup english[p.Key] below succeed.
            Assert.Equal(english.Keys.Order(), texts.Keys.Order());
            // A translation must have the {0} placeholder exactly where English does, or a text
            // such as "{0} minutes ago" would lose its number.
            Assert.All(texts, p => Assert.Equal(english[p.Key].Contains("{0}"), p.Value.Contains("{0}")));
        }
        var tips = new Dictionary<string, string>();
        var tipsText = Resources.LoadText("QuickTipMultiLang/English")!;
        // Skips lines that start with # or have no equals sign, and takes the text before the
        // first equals sign as the key.
        foreach (var line in tipsText.Split('\n').Where(l => l.Contains('=') && !l.StartsWith('#'))) tips[line[..line.IndexOf('=')]] = line;
        // Expects exactly QuickTip(0) to QuickTip(30). Both sides are sorted as strings, so it
        // does not matter that 10 sorts before 2.
        Assert.Equal(Enumerable.Range(0, 31).Select(n => $"QuickTip({n})").Order(), tips.Keys.Order());
    }
}
