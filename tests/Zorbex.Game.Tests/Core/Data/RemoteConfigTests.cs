/*
 * Follows a remote configuration update from the fetch to the event that ends it.
 * updateMetaFromFirebase registers defaults, fetches and activates values, parses each key,
 * applies the design text and raises OnUpdatedMetaFromFirebase. The fields have one set of values
 * at creation and another once the registered defaults are parsed, and two assert helpers tell
 * these states apart. Most tests run against a fake that answers at once; the last uses the real
 * client and has to wait for the event.
 */
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Tests.Core.Data;

public class RemoteConfigTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FakeRemoteConfig _config = new();
    private readonly FakeAnalytics _analytics = new();
    private readonly MetaDataManager _meta;
    /// <summary>
    /// Counts the raises of the update event, so that a missing or a doubled one shows.
    /// </summary>
    private int _updates;

    public RemoteConfigTests()
    {
        GameStatics.Reset();
        LogEventHelper.cloudAnalytics = _analytics;
        _meta = GameStatics.NewMeta();
        _meta.remoteConfig = _config;
        MetaDataManager.OnUpdatedMetaFromFirebase += () => _updates++;
    }

    public void Dispose()
    {
        GameStatics.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// The event must have been raised by the time the call returns, and exactly once, so a test
    /// can call this only once. Without an argument the fake keeps the server values it started
    /// with.
    /// </summary>
    private void Run(Dictionary<string, string>? server = null)
    {
        if (server is not null) _config.Server = server;
        _meta.updateMetaFromFirebase();
        Assert.Equal(1, _updates);
    }

    /// <summary>
    /// State after a successful update in which the server sent no values. Nearly all of these
    /// differ from the values at creation, which is what proves that the defaults were parsed.
    /// </summary>
    private void AssertDefaultsInForce()
    {
        Assert.Equal((2f, 4f, 4, 50), (_meta.joystickSens, _meta.aimAssistLocalCoef, _meta.powerupRefillDamageSpeed, _meta.powerupRefillKillSpeed));
        Assert.Equal(new[] { 1f }, _meta.mcRatesEasy);
        Assert.Equal(new[] { ChestType.WIN_SILVER, ChestType.WIN_BRONZE, ChestType.WIN_GOLD }, _meta.rwChestTypes);
        Assert.Equal((10f, 4, 15), (_meta.bpProductPriceCoef, _meta.bpProduceExtraTime, _meta.nextRtAlertMinDuration));
        Assert.Equal(new[] { 0, 1, 2 }, _meta.tutorialMapIds);
        Assert.True(_meta.isStore2xBonusActive);
        Assert.Equal(15, _meta.reduceTimeForGunUpgrade);
    }

    /// <summary>
    /// State of a manager whose remote keys have never been parsed. A failed update must end here
    /// too, not in the registered defaults.
    /// </summary>
    private void AssertValuesAtCreation()
    {
        Assert.Equal((1f, 3f, 500, 500), (_meta.joystickSens, _meta.aimAssistLocalCoef, _meta.powerupRefillDamageSpeed, _meta.powerupRefillKillSpeed));
        Assert.Equal(new[] { 0.5f, 0.6f, 0.6f, 0.7f, 0.8f }, _meta.mcRatesEasy);
        Assert.Equal(new[] { ChestType.WIN_BRONZE, ChestType.WIN_SILVER, ChestType.WIN_GOLD }, _meta.rwChestTypes);
        Assert.Equal((1f, 1, 5), (_meta.bpProductPriceCoef, _meta.bpProduceExtraTime, _meta.nextRtAlertMinDuration));
        Assert.Equal(new[] { 0, 1, 2, 3 }, _meta.tutorialMapIds);
        Assert.False(_meta.isStore2xBonusActive);
        Assert.True(_meta.RtAlertActive);
        Assert.Equal(10, _meta.reduceTimeForGunUpgrade);
        Assert.Empty(_meta.AllyAIDamageCoefs);
        // This array is static, not part of the manager, so a value left over from another test
        // would show up here.
        Assert.Equal(2, ChestFootprintLevels.POWERUP_FOOTPRINT_LEVEL[0]);
    }

    [Fact]
    public void BeforeAnyUpdateTheFieldsHoldTheirValuesAtCreation() => AssertValuesAtCreation();

    [Fact]
    public void AServerWithoutKeysLeavesTheRegisteredDefaultsAndThenTheDesignTextApplies()
    {
        Run();
        AssertDefaultsInForce();
        Assert.Equal(1, _config.Fetches);
        // Adding or removing a registered key changes this count.
        Assert.Equal(33 + 3, _config.RegisteredDefaults.Count);
        Assert.Equal("metalist1.txt", _config.RegisteredDefaults["metaList"]);
        Assert.Equal("-", _config.RegisteredDefaults["sku_prefix"]);
        // The registered "-" stands for no prefix and is read as an empty string.
        Assert.Equal("", _meta.skuPrefix);
        Assert.Equal("1.0.0", _meta.metaVersion); // from the packed design text
        Assert.Contains(("variant", "vr1"), _analytics.Properties);
        // The four entries come from the default text of the allyAID key; at creation the list is
        // empty.
        Assert.Equal(4, _meta.AllyAIDamageCoefs.Count);
        var first = _meta.AllyAIDamageCoefs[0];
        Assert.Equal(1f, first.defaultCoef);
        Assert.Equal(new[] { 1.1f, 1.1f, 0.9f }, first.coefs.Select(c => c.coef));
        Assert.Equal(1.1f, _meta.EnemyAIDamageCoefs[3].defaultCoef);
    }

    // No key is parsed without fetched values: the registered defaults are not the values at creation
    // (the power-up refill speeds would drop from 500 to 4 and 50).
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AFailedFetchOrActivationKeepsTheValuesAtCreationAndStillEndsWithTheDesignTextAndTheEvent(bool failFetch, bool failActivate)
    {
        _config.FailFetch = failFetch;
        _config.FailActivate = failActivate;
        // The server does hold a value for this key, so the asserts show that it is not applied
        // when either step fails.
        Run(new Dictionary<string, string> { ["rbtPrms"] = "1|6#9#9#9#9#9#9#n" });
        AssertValuesAtCreation();
        Assert.Equal("1.0.0", _meta.metaVersion);
        // Only a failed fetch is reported under this name; a failed activation adds no such event.
        Assert.Equal(failFetch ? 1 : 0, _analytics.Events.Count(e => e.Name == "RemoteConfigFetchException"));
        // The variant is reported only after fetched values have been activated.
        Assert.DoesNotContain(_analytics.Properties, p => p.Name == "variant");
    }

    [Fact]
    public void WithoutARemoteConfigurationTheValuesAtCreationStay()
    {
        // With no client there is nothing to fetch, yet the design text must still be applied and
        // the event still raised, as Run checks.
        _meta.remoteConfig = null;
        Run();
        AssertValuesAtCreation();
        Assert.Equal("1.0.0", _meta.metaVersion);
    }

    [Fact]
    public void ServerValuesReplaceTheDefaults()
    {
        Run(new Dictionary<string, string>
        {
            ["rvConf"] = "GU, 20 # GU,99#RU,5#BBS,25",
            ["connPrms"] = "12|6|8|eu|Y",
            ["upgrade_ratio"] = "40|60",
            ["clanPrms"] = "200|70",
            ["BpCoefForChest"] = "1|50#2",
            ["lootParams"] = "y|100,50|10,20|15|50,10,10,10,10,10|10,5",
            ["poLvl"] = "3,5",
        });
        // In rvConf the first GU entry wins over the second, and the spaces around it are ignored.
        // BBS is a percentage, so 25 gives 0.25.
        Assert.Equal((20, 5, 0.25f), (_meta.reduceTimeForGunUpgrade, _meta.reduceTimeForRobotUpgrade, _meta.battleVideoBonus));
        Assert.Equal((12, 6, 8, "eu", true), (_meta.connWaitHangar, _meta.connWaitInGame, _meta.matchingDivision, _meta.photonRegion, _meta.filterBadPing));
        // Only two of the three ratios were sent, so the skin coefficient stays at 1.
        Assert.Equal((0.4f, 0.6f, 1f), (_meta.gunUpgradeNowCoef, _meta.robotUpgradeNowCoef, _meta.skinPriceCoef));
        // The third value is likewise missing from clanPrms, and csAskDay reads 5.
        Assert.Equal((200, 70, 5), (_meta.clanCreatePrice, _meta.maxBpLootCount, _meta.csAskDay));
        // The second entry, 2, has no factor and is dropped without losing the first.
        Assert.Equal(new[] { new MetaDataManager.ChestBpCoef(ChestType.WIN_SILVER, 0.5f) }, _meta.chestBpCoefs);
        // Weights become consecutive ranges with both ends included. The first, 50, covers 0 to
        // 50; the next, 10, covers 51 to 60; and so on up to 91 to 100.
        Assert.Equal(new MetaDataManager.lootWeight(0, 50), _meta.scrap_VisibilityWeight);
        Assert.Equal(new MetaDataManager.lootWeight(51, 60), _meta.health_VisibilityWeight);
        Assert.Equal(new MetaDataManager.lootWeight(61, 70), _meta.shield_VisibilityWeight);
        Assert.Equal(new MetaDataManager.lootWeight(91, 100), _meta.drone_VisibilityWeight);
        // The sum is 101, one past the end of the last range, because the first range starts at 0.
        Assert.Equal((101, 10, 5, 15f), (_meta.loot_sumWeight, _meta.loot_decStep, _meta.loot_minScrap, _meta.loot_Duration));
        // Two values replace the first two levels only; the others keep 10 and 20.
        Assert.Equal(new[] { 3, 5, 10, 20 }, ChestFootprintLevels.POWERUP_FOOTPRINT_LEVEL[..4]);
    }

    /// <summary>
    /// Each value breaks its key in its own way: text for a number, too many or too few parts, or
    /// an address with a scheme that is not accepted. A key is taken whole or not at all, so the
    /// result must be its default.
    /// </summary>
    [Theory]
    [InlineData("MinVicForAssault", "lots", "minVictoriesForAssaultMode")]
    [InlineData("awRates", "abc", "awRates")]
    [InlineData("allyAID", "abc", "allyAID")]
    [InlineData("poLvl", "1,2,3,4,5,6,7,8,9,10,11,12,13", "poLvl")]
    [InlineData("connPrms", "10|5", "connPrms")]
    [InlineData("app_engine_url", "file:///etc/passwd", "app_engine_url")]
    [InlineData("discordLink", "javascript:alert(1)", "discordLink")]
    public void AValueThatDoesNotParseWholeKeepsTheDefaultAndTheLaterKeysStillParse(string key, string value, string what)
    {
        Run(new Dictionary<string, string> { [key] = value, ["store2xBonus"] = "n|4|20" });
        // The default here is true, so false shows that this key was still parsed after the bad
        // one.
        Assert.False(_meta.isStore2xBonusActive);
        Assert.Equal(4, _meta.Store2x_WinCount);
        // A new data row needs a matching case here, because a name without one would check
        // nothing.
        switch (what)
        {
            case "minVictoriesForAssaultMode": Assert.Equal(15, _meta.minVictoriesForAssaultMode); break;
            case "awRates": Assert.Equal(new[] { 1f, 1f, 1.1f, 1.2f, 1.3f, 1.4f, 1.4f, 1.5f }, _meta.awRates); break;
            case "allyAID": Assert.Equal(4, _meta.AllyAIDamageCoefs.Count); break;
            case "poLvl": Assert.Equal(2, ChestFootprintLevels.POWERUP_FOOTPRINT_LEVEL[0]); break;
            case "connPrms": Assert.Equal((10, 5, 7, "auto"), (_meta.connWaitHangar, _meta.connWaitInGame, _meta.matchingDivision, _meta.photonRegion)); break;
            case "app_engine_url": Assert.Equal(MetaDataManager.DefaultAppEngineUrl, _meta.appEngineUrl); break;
            case "discordLink": Assert.Equal(MetaDataManager.DefaultDiscordLink, _meta.discordLink); break;
        }
    }

    [Fact]
    public void TheOfferSettingsAndTheEventLogSwitchesComeFromTheirKeys()
    {
        Run(new Dictionary<string, string> { ["OfferBundlePOSConsts"] = "n|4|5|48|6|2", ["EventLogs"] = "y,n" });
        // The six parts are read in the order of this tuple, with n as false. The values land in
        // static members, not on the manager.
        Assert.Equal((false, 4, 5, 48, 6, 2f), (OfferBundlePOSConsts.IS_OFFER_SUGGESTION_ENABLED, OfferBundlePOSConsts.MIN_WIN_COUNT,
            OfferBundlePOSConsts.MIN_LOOSE_COUNT, OfferBundlePOSConsts.MIN_OFFER_HOUR_CAP, OfferBundlePOSConsts.BASE_MULTIPLIER_FOR_PLAY_COUNT,
            OfferBundlePOSConsts.BASE_MULTIPLIER_FOR_PRICE_USD));
        // The first switch of "y,n" is for Firebase and the second for Unity.
        Assert.Equal((true, false), (_meta.firebaseEventLogEnabled, _meta.unityEventLogEnabled));
    }

    [Fact]
    public void WithTheRealClientTheUpdateCompletesOnTheGameThread()
    {
        // Nothing listens on this port: the fetch fails fast and the values at creation must stay.
        using var connection = new Zorbex.Services.Backend.BackendConnection(new Uri("http://127.0.0.1:1"), Path.Combine(_host.DataFolder, "backend"));
        var client = new Zorbex.Services.RemoteConfig.RemoteConfigClient(connection, GameStatics.Services(_host));
        _meta.remoteConfig = client;
        _meta.updateMetaFromFirebase();
        // The real client finishes later, so Run cannot be used: the host has to be pumped until
        // the event arrives, for at most sixty seconds.
        Assert.True(_host.RunUntilReal(() => _updates == 1, TimeSpan.FromSeconds(60)));
        AssertValuesAtCreation();
    }
}
