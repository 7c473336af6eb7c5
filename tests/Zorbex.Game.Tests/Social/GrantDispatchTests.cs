/*
 * Checks how GrantDispatcher.applyAll turns key and value pairs into changes of the player's
 * record. A test hands its pairs to Apply, which passes them on with the fixture's record manager
 * and a home menu on an inactive object, and then compares the record with what it held before. A
 * counter on the static save event shows whether the whole batch was written once or not at all.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Core.Record;

namespace Zorbex.Game.Tests.Social;

/// <summary>A grant's pairs as the home applies them: by key prefix, one save, bad pairs skipped and the rest applied.</summary>
public sealed class GrantDispatchTests : IDisposable
{
    private readonly RecordManagerFixture _record;
    private readonly MainMenuManager _home;
    private int _saves;

    public GrantDispatchTests()
    {
        GameStatics.Reset();
        _record = new RecordManagerFixture();
        UsrDbManager.onSaveSuccess += countSave;
        var shell = new GameObject("shell");
        // Switched off before the component is added, so the menu never sits on an active object
        // here.
        shell.SetActive(false);
        _home = shell.AddComponent<MainMenuManager>();
    }

    private void countSave() => _saves++;

    private UsrTable T => _record.Table;

    private void Apply(params (string Key, string Value)[] pairs)
    {
        GrantDispatcher.applyAll(_record.Manager, pairs.Select(p => new KeyValuePair<string, string>(p.Key, p.Value)), _home);
    }

    [Fact]
    public void Two_gold_keys_of_one_grant_add_800_with_one_save()
    {
        var before = _record.Manager.getAvailableGold();
        // The digit after "gold" only keeps the keys apart; both pairs reach the same row, and 500
        // + 300 gives 800.
        Apply(("gold1", "500"), ("gold2", "300"));
        Assert.Equal(before + 800, _record.Manager.getAvailableGold());
        Assert.Equal(1, _saves);
        Assert.All(T.earnedCurrencyHistory.TakeLast(2), h => Assert.Equal(GrantDispatcher.Source, h.ItemName));
    }

    [Fact]
    public void A_bad_pair_is_skipped_and_the_pairs_after_it_still_apply_once()
    {
        var gold = _record.Manager.getAvailableGold();
        var silver = _record.Manager.getAvailableCredit();
        // The amounts "12x" and "-5", a profile with two fields and a key without a row are
        // dropped. Only silver 40 and gold 100 remain, so gold rises by exactly 100.
        Apply(("gold1", "12x"), ("silver", "40"), ("profile", "1#2"), ("nothing", "5"), ("gold2", "-5"), ("gold3", "100"));
        Assert.Equal((gold + 100, silver + 40), (_record.Manager.getAvailableGold(), _record.Manager.getAvailableCredit()));
        Assert.Equal(1, _saves);
    }

    /// <summary>
    /// The match is case-sensitive and tied to the start of the key: "goldchest" is gold and not
    /// chest, while "Gold" and "xgold" find no row.
    /// </summary>
    [Theory]
    [InlineData("gold", "gold")]
    [InlineData("goldchest", "gold")]
    [InlineData("chest_1", "chest")]
    [InlineData("premium7", "premium")]
    [InlineData("robotauto", "robot")]
    [InlineData("gunX", "gun")]
    [InlineData("levelup", "level")]
    [InlineData("bp_0", "bp")]
    [InlineData("profile", "profile")]
    [InlineData("skin2", "skin")]
    [InlineData("Gold", null)]
    [InlineData("xgold", null)]
    public void A_key_is_handled_by_the_first_row_it_begins_with(string key, string? row) => Assert.Equal(row, GrantDispatcher.rowOf(key));

    [Fact]
    public void Record_rows_change_the_record_as_the_table_says()
    {
        // The profile fields are, in order, plays, wins, kills, highest damage, most kills and
        // deaths. The skin value is rId#sId, and the chest value is the number of the ChestType.
        Apply(("chest", ((int)ChestType.PAID_LEVEL1).ToString()), ("league", "31"), ("level", "12"), ("profile", "10#4#30#900#7#6"), ("skin", "5#2"));
        Assert.Contains(T.earnedChests, c => c.type == ChestType.PAID_LEVEL1 && c.quantity == 1);
        Assert.Equal((31, 12), (T.leagueId, T.level));
        Assert.Equal((10, 4, 30, 900, 7, 6), (T.totalPlayCount, T.totalWinCount, T.totalKillCount, T.maxDamageCount, T.maxKillCount, T.dieCount));
        Assert.Contains(T.boughtPaintJobs, p => p.rId == 5 && p.sId == 2);
        Assert.Equal(1, _saves);
    }

    /// <summary>
    /// With 3 days left, 7 more end 10 days from now. A membership that ended 2 days ago counts
    /// from now, giving 7 and not 5.
    /// </summary>
    [Theory]
    [InlineData(3, 10)]
    [InlineData(-2, 7)]
    public void Premium_days_extend_a_running_membership_or_start_from_now(int daysLeft, int daysAfter)
    {
        // Makes the game's time count as synchronized before the days are added.
        RecordHooks.timeSynced = () => true;
        T.premiumTimeout = _record.Now.AddDays(daysLeft).Ticks;
        Apply(("premium", "7"));
        Assert.Equal(_record.Now.AddDays(daysAfter).Ticks, T.premiumTimeout);
    }

    [Fact]
    public void Restore_alone_sets_the_preference_and_saves_no_record()
    {
        // This row writes to Prefs and leaves the record alone, so applyAll has nothing to save.
        Apply(("restore", "1"));
        Assert.Equal(1, Prefs.GetInt(GrantDispatcher.RestorePref, 0));
        Assert.Equal(0, _saves);
    }

    public void Dispose()
    {
        // The event is static, so the handler is taken off or this instance would go on counting
        // later saves.
        UsrDbManager.onSaveSuccess -= countSave;
        _record.Dispose();
        GameStatics.Reset();
    }
}
