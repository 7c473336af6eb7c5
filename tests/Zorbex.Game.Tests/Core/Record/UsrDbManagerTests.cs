/*
 * Runs the player record manager inside a simulated host: each test builds a RecordManagerFixture,
 * loads, changes f.Table, asks for a save, advances host time and compares the file with the
 * record. Files that a test seeds go in before the load, because the load is where reading,
 * repair, upgrades and the fall back to the backup copy happen. Saves are delayed by 250 ms, so
 * tests run the host past that before reading the file, unless a reload, pause or quit is what
 * should write it. Cloud tests put a FakeGamesService in the static UsrDbManager.gamesService
 * before calling Load or Save, then step the host before checking results.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Services.GamesService;

namespace Zorbex.Game.Tests.Core.Record;

public class UsrDbManagerTests
{
    [Fact]
    public void TheManagerIsTheInstanceWhileItLives()
    {
        using var f = new RecordManagerFixture();
        Assert.Same(f.Manager, UsrDbManager.instance);
        Assert.Equal(f.DataPath, f.Manager.dataPath);
        // The check comes one host step after Destroy, so instance only has to be cleared by the
        // end of that step, not inside the Destroy call.
        EngineObject.Destroy(f.Manager.GameObject);
        f.Host.Step();
        Assert.Null(UsrDbManager.instance);
    }

    [Fact]
    public void AFirstStartMakesTheStartingRecordAndWritesIt250MsLater()
    {
        using var f = new RecordManagerFixture();
        f.Manager.LoadLocal();

        Assert.Equal(600000, f.Manager.getAvailableCredit());
        Assert.Equal(100, f.Manager.getAvailableGold());
        Assert.Equal(-1, f.Table.flagId);
        Assert.NotNull(f.Table.usrChestTable);
        // The starting balance is booked as history too: 600000 under currency type 1 matches the
        // credit and 100 under type 0 matches the gold. The order of the two lines counts.
        Assert.Collection(f.Table.earnedCurrencyHistory,
            l => Assert.Equal(("init", 1, 600000), (l.ItemName, l.currencyType, l.val)),
            l => Assert.Equal(("init", 0, 100), (l.ItemName, l.currencyType, l.val)));

        // Total time is 0.2 s here, short of the 0.25 s delay, and 0.3 s after the next run, so
        // the write has to fall between the two checks.
        f.Host.RunSeconds(0.2f);
        Assert.False(File.Exists(f.DataPath));
        f.Host.RunSeconds(0.1f);
        f.Settle();
        Assert.Equal(1, f.Writes);
        RecordFixtures.AssertSavedEqual(f.Table, f.ReadFile());
    }

    [Theory]
    [InlineData(0.1f)] // a burst spread over a second
    [InlineData(0.02f)] // ten saves within 0.25 s
    public void TenSavesWriteOnce250MsAfterTheLast(float interval)
    {
        // Frames of 10 ms are fine enough to tell 0.24 s from 0.26 s after the last save; with
        // long frames both checks could land on the same frame.
        using var f = new RecordManagerFixture(frameTime: 0.01f);
        f.Manager.LoadLocal();
        for (var i = 0; i < 10; i++)
        {
            f.Table.level = i;
            f.Manager.saveLocal();
            f.Host.RunSeconds(interval);
        }
        // The loop has already run one interval past the last save, so this brings the time since
        // that save to 0.24 s. With an interval of 0.02 the saves span 0.18 s and the total is
        // 0.42 s, so a delay counted from the first save would have written by now. Each save must
        // restart the wait.
        f.Host.RunSeconds(0.24f - interval);
        Assert.Equal(0, f.Writes);
        f.Host.RunSeconds(0.02f);
        f.Settle();
        Assert.Equal(1, f.Writes);
        // The last loop pass set level 9, so the one write holds the state of the last save and
        // not of the first.
        Assert.Equal(9, f.ReadFile().level);
        // A further second shows that the nine earlier requests left no late write behind.
        f.Host.RunSeconds(1f);
        f.Settle();
        Assert.Equal(1, f.Writes);
    }

    [Fact]
    public void SaveLocalAddsThePlayTimeSinceTheLastSave()
    {
        using var f = new RecordManagerFixture(frameTime: 0.1f);
        f.Manager.LoadLocal();
        var start = f.Table.totalPlayTime;
        f.Host.RunSeconds(3f);
        f.Manager.saveLocal();
        f.Host.RunSeconds(2f);
        // The second save may add only the 2 s since the first one. Adding the whole time since
        // the load again would give 3 + 5 = 8 instead of 5.
        f.Manager.saveLocal();
        Assert.Equal(5.0, f.Table.totalPlayTime - start, 3);
    }

    [Fact]
    public void AFailedWriteKeepsThePreviousFileWhole()
    {
        using var f = new RecordManagerFixture();
        f.WriteFile(new UsrTable { userName = "before", isFlagSet = true });
        f.Manager.LoadLocal();
        // Gives a write that the load may have asked for time to finish, so the bytes taken next
        // are the settled file that the failed write must leave alone.
        f.Host.RunSeconds(0.5f);
        var good = f.ReadBytes();

        // The disk fails after the new bytes went to the temporary file, before it replaced the old one.
        UsrDbManager.onTempFileWritten = _ => throw new IOException("disk gone");
        f.Table.userName = "after";
        f.Manager.saveLocal();
        f.Host.RunSeconds(0.5f);

        // Comparing bytes is stricter than comparing the name below: the old file must not even be
        // rewritten with equal content.
        Assert.Equal(good, f.ReadBytes());
        Assert.Equal("before", f.ReadFile().userName);
        Assert.Contains(f.Errors, e => e.Contains("previous file is kept"));
    }

    [Fact]
    public void ACrashMidWriteLeavesAHalfTemporaryFileAndTheLoadStillReadsThePreviousRecord()
    {
        using var f = new RecordManagerFixture();
        f.WriteFile(new UsrTable { userName = "before", isFlagSet = true });
        var bytes = ZorbexUtils.SerializeToByteArray(new UsrTable { userName = "after" })!;
        // Only half of the newer record lands beside the real file, as if the process died while
        // writing. The load must ignore it, even though its name is "after".
        File.WriteAllBytes(f.DataPath + ".tmp", bytes[..(bytes.Length / 2)]);

        f.Manager.LoadLocal();

        Assert.Equal("before", f.Table.userName);
        // The next save must cope with the leftover temporary file: it replaces the record file
        // and leaves no .tmp behind.
        f.Manager.saveLocal();
        f.Host.RunSeconds(0.5f);
        Assert.Equal("before", f.ReadFile().userName);
        Assert.False(File.Exists(f.DataPath + ".tmp"));
    }

    [Fact]
    public void AnUnreadableFileIsKeptAsideAndThePreviousCopyIsUsed()
    {
        using var f = new RecordManagerFixture();
        f.WriteFile(new UsrTable { userName = "first", isFlagSet = true });
        f.Manager.LoadLocal();
        f.Table.userName = "second";
        f.Manager.saveLocal();
        f.Host.RunSeconds(0.5f);
        f.Settle(); // "first" is now the backup copy
        // Four bytes are too few to be a record, so the load has to turn to the backup, which
        // holds "first" because the second write pushed that version there.
        File.WriteAllBytes(f.DataPath, [1, 2, 3, 4]);

        f.Manager.LoadLocal();

        Assert.Equal("first", f.Table.userName);
        // The pattern matches the file name plus ".bad-" and leaves the rest of the name open. One
        // match is required, and its bytes must equal the unreadable input, so a player's file can
        // still be examined later.
        var kept = Directory.GetFiles(f.Host.DataFolder, UsrDbManager.fileName + ".bad-*");
        Assert.Single(kept);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, File.ReadAllBytes(kept[0]));
    }

    [Fact]
    public void AnUnreadableFileWithoutACopyStartsANewRecordAndKeepsTheFile()
    {
        using var f = new RecordManagerFixture();
        // No earlier write has taken place, so there is no backup to turn to, and the load has to
        // end with the starting record and its 600000 credit.
        File.WriteAllText(f.DataPath, "not a record");
        f.Manager.LoadLocal();
        Assert.Equal(600000, f.Manager.getAvailableCredit());
        Assert.Single(Directory.GetFiles(f.Host.DataFolder, UsrDbManager.fileName + ".bad-*"));
    }

    [Fact]
    public void AProgressPathThatIsAFolderIsLoggedAndTheRecordIsWrittenOnceItCanBe()
    {
        using var f = new RecordManagerFixture();
        // A folder in the file's place refuses every write, as a full disk does.
        Directory.CreateDirectory(f.DataPath);
        f.Manager.LoadLocal();
        f.Table.level = 9;
        f.Manager.saveLocal();
        f.Host.RunSeconds(0.5f);
        f.Settle();

        Assert.Contains(f.Errors, e => e.Contains("saveLocal failed"));
        Assert.Equal(9, f.Table.level);
        // The failed write must also clean up its temporary file, since only the last step,
        // putting it in place of the record, is impossible here.
        Assert.False(File.Exists(f.DataPath + ".tmp"));
        // A reload would read an older file (here none at all): the newer record in memory stays.
        f.Manager.LoadLocal();
        Assert.Equal(9, f.Table.level);

        // Nothing else asked for a save, yet the quit writes what could not be written before.
        Directory.Delete(f.DataPath);
        // Disposing the host plays the part of the quit. The folder is gone by now, so the save
        // that failed earlier can succeed, which requires the manager to remember that its record
        // is still unwritten.
        f.Host.Dispose();
        Assert.Equal(9, f.ReadFile().level);
    }

    [Fact]
    public void ADamagedFileIsDetectedAndTheBackupIsLoaded()
    {
        using var f = new RecordManagerFixture();
        f.WriteFile(new UsrTable { level = 5, isFlagSet = true });
        f.Manager.LoadLocal();
        f.Table.level = 12;
        f.Manager.saveLocal();
        f.Host.RunSeconds(0.5f); // the file holds level 12, its backup level 5

        // One flipped bit in a member name: the reader alone would take the field as missing and reset it.
        var bytes = f.ReadBytes();
        var name = FindName(bytes, "level");
        // FindName points at the length byte, so +1 is the first letter. 'l' is 0x6C, and flipping
        // 0x04 gives 0x68, 'h': the member is now called "hevel" while the stream keeps its
        // structure and length.
        bytes[name + 1] ^= 0x04;
        File.WriteAllBytes(f.DataPath, bytes);
        // Proves the premise: plain reading accepts the damaged bytes and yields level 0 instead
        // of 12. Only a check over the whole content can notice this.
        Assert.Equal(0, f.ReadFile().level);
        // Empties the log so that the "damaged" message found below must come from the load that
        // follows.
        f.Errors.Clear();

        f.Manager.LoadLocal();

        Assert.Equal(5, f.Table.level);
        Assert.Contains(f.Errors, e => e.Contains("damaged"));
        var kept = Assert.Single(Directory.GetFiles(f.Host.DataFolder, UsrDbManager.fileName + ".bad-*"));
        Assert.Equal(bytes, File.ReadAllBytes(kept));

        // The backup takes the damaged file's place, and stays the backup for the next write.
        Assert.Equal(5, f.ReadFile().level);
        f.Table.level = 6;
        f.Manager.saveLocal();
        f.Host.RunSeconds(0.5f);
        Assert.Equal(6, f.ReadFile().level);
        // The save of level 6 must put the recovered level 5 into the backup. If the damaged file
        // were rotated there instead, the one good older copy would be lost.
        Assert.Equal(5, ZorbexUtils.Deserialize<UsrTable>(File.ReadAllBytes(f.DataPath + ".bak"))!.level);
    }

    [Fact]
    public void AFileFromBeforeTheChecksumLoadsAndIsWrittenBackWithOne()
    {
        using var f = new RecordManagerFixture();
        // The serialiser's bytes alone carry no checksum, which makes this file look like one
        // written before checksums existed.
        var old = ZorbexUtils.SerializeToByteArray(new UsrTable { userName = "old", level = 3, isFlagSet = true })!;
        File.WriteAllBytes(f.DataPath, old);

        f.Manager.LoadLocal();

        Assert.Equal(("old", 3), (f.Table.userName, f.Table.level));
        // A missing checksum must not be reported as damage, otherwise each player with an older
        // file would be sent to the backup.
        Assert.Empty(f.Errors);
        f.Manager.saveLocal();
        f.Host.RunSeconds(0.5f);
        // The bytes of the record come first and whole, so a reader that knows no checksum still reads it.
        var written = f.ReadBytes();
        var record = ZorbexUtils.SerializeToByteArray(f.Table)!;
        Assert.True(written.Length > record.Length);
        // The stored file is the serialised record followed by extra bytes. The comparison also
        // needs f.Table to stay unchanged between the write and this line, so play time must not
        // creep into it while the host runs.
        Assert.Equal(record, written[..record.Length]);
        // The old file becomes the backup byte for byte, without a checksum being added to it.
        Assert.Equal(old, File.ReadAllBytes(f.DataPath + ".bak"));
    }

    /// <summary>
    /// Returns the index of the length byte in front of the name, not of its first letter, so
    /// callers add 1. For "level" it looks for 5 followed by the five letters. One length byte is
    /// enough for names under 128 bytes. A missing name throws, so that a test can't go on to
    /// change an unrelated byte.
    /// </summary>
    private static int FindName(byte[] bytes, string name)
    {
        // Member names are written with their length in front: the prefix keeps "levelProc" from matching.
        var pattern = new[] { (byte)name.Length }.Concat(System.Text.Encoding.UTF8.GetBytes(name)).ToArray();
        for (var i = 0; i + pattern.Length <= bytes.Length; i++)
        {
            if (bytes.AsSpan(i, pattern.Length).SequenceEqual(pattern)) return i;
        }
        throw new InvalidOperationException("no member " + name);
    }

    [Fact]
    public void AReloadWritesAChangeThatWasStillWaitingFirst()
    {
        using var f = new RecordManagerFixture();
        f.Manager.LoadLocal();
        f.Host.RunSeconds(0.5f);
        f.Table.level = 12;
        f.Manager.saveLocal();
        // No host time passes between the save and this load, so the 250 ms delay is still
        // running. If the load simply read the file, level would fall back to the value written
        // before 12.
        f.Manager.LoadLocal();
        Assert.Equal(12, f.Table.level);
    }

    [Fact]
    public void PausingWritesAWaitingChangeAtOnce()
    {
        using var f = new RecordManagerFixture();
        f.Manager.LoadLocal();
        f.Host.RunSeconds(0.5f);
        f.Table.level = 7;
        f.Manager.saveLocal();
        // The file is read straight after this call, with no host time run, so the write has to be
        // complete when SetPaused returns. A paused app may not get another frame.
        f.Host.Runtime.SetPaused(true);
        Assert.Equal(7, f.ReadFile().level);
    }

    /// <summary>
    /// Valid amounts fold into earned: 100 + 50 - 30 = 120. If more was used than owned, the used
    /// amount is dropped, so 10 earned and 1500 used leaves 10. If earned or bought is negative,
    /// its magnitude becomes the result and the other amount is lost: 100 and -5000 give 5000, not
    /// 5100. Results stop at int.MaxValue, both for MaxValue + 1 and for int.MinValue, which has no
    /// positive counterpart.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> Repairs() => new()
    {
        // earned, bought, used in; earned, bought, used after the load (repair, then fold)
        { 100, -5000, 0, 5000, 0, 0 },
        { -5000, 100, 0, 5000, 0, 0 },
        { 100, 50, 30, 120, 0, 0 },
        { 0, 0, 900, 0, 0, 0 },
        { 10, 0, 1500, 10, 0, 0 },
        { int.MaxValue, 1, 0, int.MaxValue, 0, 0 },
        { int.MinValue, 0, 0, int.MaxValue, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Repairs))]
    public void TheLoadRepairsAndFoldsGoldAndSilver(int earned, int bought, int used, int earnedAfter, int boughtAfter, int usedAfter)
    {
        using var f = new RecordManagerFixture();
        // Gold and credit get the same three amounts, so one row tests both. The ist_ and XP
        // values are there to show what the load must leave alone.
        f.WriteFile(new UsrTable
        {
            earnedGold = earned, buyedGold = bought, usedGold = used,
            earnedCredit = earned, buyedCredit = bought, usedCredit = used,
            ist_buyedGold = 77, earnedXP = 5, buyedXP = 1, usedXP = 2,
        });
        f.Manager.LoadLocal();
        Assert.Equal((earnedAfter, boughtAfter, usedAfter), (f.Table.earnedGold, f.Table.buyedGold, f.Table.usedGold));
        Assert.Equal((earnedAfter, boughtAfter, usedAfter), (f.Table.earnedCredit, f.Table.buyedCredit, f.Table.usedCredit));
        Assert.Equal(77, f.Table.ist_buyedGold);
        // XP keeps its three separate amounts; folding it like gold would give 5 + 1 - 2 = 4 in
        // earnedXP.
        Assert.Equal((5, 1, 2), (f.Table.earnedXP, f.Table.buyedXP, f.Table.usedXP));
    }

    [Fact]
    public void TheLoadCreatesMissingContainersAndRunsTheOneTimeUpgrades()
    {
        using var f = new RecordManagerFixture();
        var chest = new UsrChestTable { powerUpConfigIndex = 3 };
        // The hook has to be set before the load, which calls it because the stored record has no
        // chest table. Returning one known object lets the test check that exactly this instance
        // is used.
        RecordHooks.initChestTable = () => chest;
        Prefs.SetInt("isShowedChangeNickname", 1);
        // Null containers stand for a record saved before those fields existed. isFlagSet stays
        // false, so the stored flagId 44 counts as not set and the load resets it to -1.
        var old = new UsrTable { flagId = 44, guns = null!, midList = null!, last5BattleHours = null!, earnedCurrencyHistory = null! };
        f.WriteFile(old);

        f.Manager.LoadLocal();

        Assert.NotNull(f.Table.guns);
        Assert.NotNull(f.Table.midList);
        Assert.Equal(new int[5], f.Table.last5BattleHours);
        Assert.Same(chest, f.Table.usrChestTable);
        Assert.True(f.Table.isFlagSet);
        Assert.Equal(-1, f.Table.flagId);
        // The value came from the preference set above: the load carries it over into the record.
        Assert.True(f.Table.isShowedChangeNickname);
        Assert.Equal(1, Prefs.GetInt("UpdateDbForXpLocal"));
        Assert.Contains("[ZORBEX] LoadLocal UpdateDbForXpLocal => XP value added to old database !!!", f.Logs);

        // A flag already set is kept.
        f.Table.flagId = 9;
        f.Manager.saveLocal();
        // Relies on the load writing the waiting change first, as no host time has passed since
        // the save. The record now has isFlagSet true, so 9 survives where 44 did not.
        f.Manager.LoadLocal();
        Assert.Equal(9, f.Table.flagId);
    }

    [Fact]
    public void NotSignedInASaveAndALoadStayLocalAndStillAnnounceTheirEnd()
    {
        using var f = new RecordManagerFixture();
        var saved = 0;
        var loaded = 0;
        UsrDbManager.onSaveSuccess += () => saved++;
        UsrDbManager.onLoadSuccess += () => loaded++;
        f.Manager.Load();
        Assert.Equal(1, loaded);
        Assert.Contains("[ZORBEX] UsrDbManager-> User Not authenticated only local load available", f.Logs);
        f.Manager.Save();
        // Checked without running the host after Save, so the event must be raised within the call
        // and does not wait for a frame.
        Assert.Equal(1, saved);
        f.Host.RunSeconds(0.5f);
        f.Settle();
        Assert.True(File.Exists(f.DataPath));
    }

    /// <summary>
    /// Two different, non-empty keys mean the cloud wins whatever the times are, as in 500 against
    /// 1. With equal keys, or when either side has no key, the longer play time wins.
    /// </summary>
    public static TheoryData<string, string, double, string, double, bool> Merges() => new()
    {
        // case, local key, local play time, cloud key, cloud play time, cloud taken
        { "same key, cloud played longer", "k1", 10, "k1", 20, true },
        { "same key, cloud played less", "k1", 20, "k1", 10, false },
        { "another player's key", "k1", 500, "k2", 1, true },
        { "local without a key, played longer", "", 500, "k1", 1, false },
        { "local without a key, played less", "", 1, "k1", 500, true },
        { "cloud without a key, played longer", "k1", 10, "", 20, true },
        { "cloud without a key, played less", "k1", 20, "", 10, false },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void TheCloudCopyIsMergedAtLoad(string what, string localKey, double localTime, string cloudKey, double cloudTime, bool cloudTaken)
    {
        using var f = new RecordManagerFixture();
        var cloud = new FakeGamesService
        {
            Stored = ZorbexUtils.SerializeToByteArray(new UsrTable { userName = "cloud", userNameKey = cloudKey, totalPlayTime = cloudTime, earnedGold = 10, buyedGold = 5 }),
        };
        UsrDbManager.gamesService = cloud;
        f.WriteFile(new UsrTable { userName = "local", userNameKey = localKey, totalPlayTime = localTime, isFlagSet = true });
        // One list collects all three events, so the test can check their order as well as their
        // number. The order is the same whether the cloud copy is taken or not.
        var events = new List<string>();
        UsrDbManager.onCloudOperationStart += () => events.Add("start");
        UsrDbManager.onLoadSuccess += () => events.Add("loaded");
        UsrDbManager.onCloudOperationEnd += () => events.Add("end");

        f.Manager.Load();
        f.Host.Step();

        // Passes the case name as the message, so a failing row can be told apart from the others.
        Assert.True((cloudTaken ? "cloud" : "local") == f.Table.userName, what);
        Assert.Equal(new[] { "start", "loaded", "end" }, events);
        if (cloudTaken)
        {
            Assert.Equal(15, f.Table.earnedGold); // the taken copy was repaired and folded
            // The XP upgrade of a cloud copy has a marker of its own, separate from
            // UpdateDbForXpLocal, so upgrading one copy does not mark the other as done.
            Assert.Equal(1, Prefs.GetInt("UpdateDbForXpRemote"));
        }
    }

    [Theory]
    [InlineData("empty cloud copy")]
    [InlineData("unreadable cloud copy")]
    [InlineData("failed open")]
    [InlineData("failed read")]
    public void ACloudCopyThatCannotBeHadLeavesTheLocalRecord(string what)
    {
        using var f = new RecordManagerFixture();
        // In the two failure cases the stored copy is readable and has a play time of 1e6, with no
        // keys on either side. It would win the merge if it were used, so a surviving "local"
        // shows that the failure status was respected.
        var cloud = new FakeGamesService
        {
            Stored = what == "unreadable cloud copy" ? [9, 9, 9] : what == "empty cloud copy" ? [] : ZorbexUtils.SerializeToByteArray(new UsrTable { userName = "cloud", totalPlayTime = 1e6 }),
            OpenStatus = what == "failed open" ? SavedGameStatus.NetworkError : SavedGameStatus.Success,
            ReadStatus = what == "failed read" ? SavedGameStatus.InternalError : SavedGameStatus.Success,
        };
        UsrDbManager.gamesService = cloud;
        f.WriteFile(new UsrTable { userName = "local", isFlagSet = true });
        var loaded = 0;
        UsrDbManager.onLoadSuccess += () => loaded++;

        f.Manager.Load();
        f.Host.Step();

        Assert.Equal("local", f.Table.userName);
        // A failed cloud step must still end the load, exactly once, or a caller waiting for
        // onLoadSuccess would hang.
        Assert.Equal(1, loaded);
        if (what == "failed open") Assert.Contains("[ZORBEX] UsrDbManager-> OnSavedGameOpened = failed   NetworkError", f.Logs);
        if (what == "failed read") Assert.Contains("[ZORBEX] UsrDbManager-> loadCloudFinished = failed   InternalError", f.Logs);
    }

    [Fact]
    public void AfterACloudLoadOneSaveCommitsOnTheOpenHandleAndTheNextOpensAgain()
    {
        using var f = new RecordManagerFixture(frameTime: 0.1f);
        var cloud = new FakeGamesService();
        UsrDbManager.gamesService = cloud;
        var saved = 0;
        UsrDbManager.onSaveSuccess += () => saved++;
        f.Manager.Load();
        f.Host.Step();
        Assert.Equal((1, 1), (cloud.Opens, cloud.Reads));

        // Lets play time build up, so that the committed total is compared with more than a fresh
        // record's value.
        f.Host.RunSeconds(2f);
        f.Manager.Save();
        f.Host.Step();
        // Opens is still 1: the commit went through the handle that the load had opened.
        Assert.Equal(1, cloud.Opens);
        Assert.Single(cloud.Commits);
        Assert.Equal(f.Table.totalPlayTime, cloud.Commits[0].TotalSeconds, 3);
        Assert.Equal(1, saved);
        RecordFixtures.AssertSavedEqual(f.Table, ZorbexUtils.Deserialize<UsrTable>(cloud.Stored)!);

        f.Manager.Save();
        f.Host.Step();
        // A commit uses the handle up, so the second save has to open again before it can commit.
        Assert.Equal(2, cloud.Opens);
        Assert.Equal(2, cloud.Commits.Count);
        Assert.Equal(2, saved);
    }

    [Fact]
    public void AFailedCommitIsLoggedAndTheSaveStillEnds()
    {
        using var f = new RecordManagerFixture();
        // Only the commit fails; opening and reading keep the fake's defaults, so the save gets as
        // far as its last cloud step.
        UsrDbManager.gamesService = new FakeGamesService { CommitStatus = SavedGameStatus.AuthenticationError };
        var ends = 0;
        UsrDbManager.onCloudOperationEnd += () => ends++;
        f.Manager.LoadLocal();
        f.Manager.Save();
        f.Host.Step();
        Assert.Equal(1, ends);
        Assert.Contains("[ZORBEX] UsrDbManager-> saveCloudFinished = failed   AuthenticationError", f.Logs);
        f.Host.RunSeconds(0.5f);
        f.Settle();
        // The local file is written although the cloud refused the same save, so progress survives
        // on the device.
        Assert.True(File.Exists(f.DataPath));
    }

    [Fact]
    public void SetExtraTutorialLevelSavesLocallyAndToTheCloud()
    {
        using var f = new RecordManagerFixture();
        var cloud = new FakeGamesService();
        UsrDbManager.gamesService = cloud;
        f.Manager.LoadLocal();
        // This one call has to start both saves; the test calls neither Save nor saveLocal itself.
        f.Manager.setExtraTutorialLevel(5);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(5, f.ReadFile().extraTutorialLevel);
        Assert.Equal(5, ZorbexUtils.Deserialize<UsrTable>(cloud.Stored)!.extraTutorialLevel);
    }

    [Fact]
    public void ARestoredRecordIsRepairedAndSaved()
    {
        using var f = new RecordManagerFixture();
        f.Manager.LoadLocal();
        // The record goes through the same repair as a loaded one: the null friends list is
        // created and 40 + 2 folds into 42. It is also queued for writing without a call to
        // saveLocal.
        f.Manager.takeRestoredRecord(new UsrTable { userName = "restored", friends = null!, earnedGold = 40, buyedGold = 2 });
        Assert.NotNull(f.Table.friends);
        Assert.Equal(42, f.Table.earnedGold);
        f.Host.RunSeconds(0.5f);
        Assert.Equal("restored", f.ReadFile().userName);
    }

    [Fact]
    public void ABackupDropsOnlyTheHistoryLinesItCarried()
    {
        using var f = new RecordManagerFixture();
        f.Manager.LoadLocal();
        var sent = f.Table.earnedCurrencyHistory.Count;
        f.Manager.setEarnedGold(5, "while the backup was away");
        // Takes the count noted when the backup left, here the 2 "init" lines, and drops that many
        // from the front. The line added meanwhile is third and must stay; clearing the whole list
        // would lose it before any backup held it.
        f.Manager.clearBackedUpHistory(sent);
        Assert.Single(f.Table.earnedCurrencyHistory);
        Assert.Equal("while the backup was away", f.Table.earnedCurrencyHistory[0].ItemName);
    }
}
