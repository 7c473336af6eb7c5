/*
 * Drives the design tables from JSON files on disk into a MetaDataManager. The constructor writes
 * five small tables under the host's data folder and points the static Resources.Root at them.
 * Load then registers them in a content source, puts a catalog over it and runs the host until the
 * fill has completed. A test that needs other rows overwrites a file with Write before it loads.
 * Dispose puts the shared root and the game's statics back, because both outlive a single test.
 */
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core.Data;
using Zorbex.Services.Platform;

namespace Zorbex.Game.Tests.Core.Data;

public class DesignAssetsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root from before the
    /// constructor replaces it.
    /// </summary>
    private readonly string _shippedRoot = Resources.Root;
    private readonly string _root;

    public DesignAssetsTests()
    {
        GameStatics.Reset();
        _root = Path.Combine(_host.DataFolder, "assets");
        Directory.CreateDirectory(Path.Combine(_root, "Design"));
        Resources.Root = _root;
        Write("Robots", """{"rows": [{"id": 1, "displayName": "Alpha", "defaultGunIds": [2, -1, 9]}]}""");
        Write("Guns", """{"rows": [{"id": 2, "displayName": "Spark"}, {"id": 3}]}""");
        Write("Powerups", """{"rows": []}""");
        Write("Equipments", """{"rows": [{"type": 4, "Speed": 6}]}""");
        Write("Posteffects", """{"rows": []}""");
    }

    public void Dispose()
    {
        Resources.Root = _shippedRoot;
        GameStatics.Reset();
        _host.Dispose();
    }

    private void Write(string name, string json) => File.WriteAllText(Path.Combine(_root, "Design", name + ".json"), json);

    /// <summary>
    /// Returns once the fill has completed, whether it succeeded or failed: only completion is
    /// asserted here. A failed load therefore throws at the caller's await, which is how the
    /// repeated gun id test gets its InvalidOperationException.
    /// </summary>
    private Task Load(MetaDataManager meta)
    {
        var source = new DictionaryContentSource();
        DesignAssets.registerInto(source);
        meta.catalog = new DesktopContentCatalog(GameStatics.Services(_host), source);
        var load = meta.fillDictionaies();
        Assert.True(_host.RunUntilReal(() => load.IsCompleted, TimeSpan.FromSeconds(60)));
        return load;
    }

    [Fact]
    public async Task AssetsLoadByLabelWithDefaultsForWhatTheFileLeavesOut()
    {
        var meta = GameStatics.NewMeta();
        await Load(meta);
        var robot = meta.getRobotMetadata(1)!;
        Assert.Equal(100000, robot.health);
        // The row asks for guns 2, -1 and 9 and only gun 2 exists, so the other two become null
        // but keep their places in the array.
        Assert.Equal(new[] { meta.getGunMetadata(2), null, null }, robot.defaultGuns);
        Assert.Equal(6f, meta.GetEquipByType(EquipCardType.SEM)!.Speed);
        Assert.Null(meta.GetPowerUpByType(PowerUpCardType.ARMOR));
        Assert.Null(meta.getRobotMetadata(2));

        // Each load reads the rows afresh: the design text's changes stay with the loaded copy.
        robot.health = 5;
        await Load(meta);
        Assert.Equal(100000, meta.getRobotMetadata(1)!.health);
    }

    [Fact]
    public void TheDesignSourceAddsTheDesignLabelsToTheEnginesContent()
    {
        var engine = new DictionaryContentSource();
        engine.Register("Test/Other.prefab", () => "a model", 0, "Robots", "Arenas");
        var source = new DesignContentSource(engine);
        // One entry is the engine's prefab and the other the design table; the next line also
        // requires the design table to come first.
        Assert.Equal(2, source.EntriesOf("Robots").Count);
        Assert.IsType<RobotTable>(source.Load(source.EntriesOf("Robots")[0].Address));
        Assert.Equal("a model", source.Load("Test/Other.prefab"));
        Assert.Single(source.EntriesOf("Arenas"));
        Assert.Empty(source.EntriesOf("Nothing"));
    }

    [Fact]
    public async Task ARepeatedGunIdFailsTheLoadNamingBothGuns()
    {
        Write("Guns", """{"rows": [{"id": 2, "displayName": "Spark"}, {"id": 2, "displayName": "Flare"}]}""");
        var meta = GameStatics.NewMeta();
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => Load(meta));
        Assert.Contains("Spark", error.Message);
        Assert.Contains("Flare", error.Message);
        // Robot 1 is already in its dictionary when the repeated gun id stops the load.
        Assert.Single(meta.robotsDict);
    }

    /// <summary>
    /// The cases are a value of the wrong type, a missing rows list and text that is cut short. The
    /// first two errors must name the field, the last one the file.
    /// </summary>
    [Theory]
    [InlineData("""{"rows": [{"id": "one"}]}""", "id")]
    [InlineData("""{"robots": []}""", "rows")]
    [InlineData("""{"rows": [""", "Design/Robots")]
    public void AMalformedFileGivesAClearError(string json, string named)
    {
        Write("Robots", json);
        var source = new DictionaryContentSource();
        // Registering and loading both run inside the recorded call, so the error may come from
        // either step.
        var error = Xunit.Record.Exception(() =>
        {
            DesignAssets.registerInto(source);
            foreach (var e in source.EntriesOf("Robots")) source.Load(e.Address);
        });
        Assert.NotNull(error);
        Assert.Contains(named, error!.Message);
    }
}
