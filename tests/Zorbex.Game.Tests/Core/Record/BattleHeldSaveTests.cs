/*
 * Tests when a save asked for through saveLocalAfterBattle reaches the disk. Each test starts from
 * a loaded record, changes the level, asks for the save and reads the level back from the file,
 * not from memory. While battleHoldsSaves is set the file must stay as it was, until the flag is
 * cleared or the game quits, pauses or destroys the record.
 */
using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Tests.Core.Record;

/// <summary>A save that may wait for the battle's end (taken scraps) is written then, or by any flush before it; never lost.</summary>
public class BattleHeldSaveTests
{
    private static int LevelOnDisk(RecordManagerFixture f)
    {
        // Settling first lets a write under way finish, so the file is read whole and up to date.
        f.Settle();
        return ZorbexUtils.Deserialize<UsrTable>(File.ReadAllBytes(f.DataPath))!.level;
    }

    private static RecordManagerFixture Loaded()
    {
        var f = new RecordManagerFixture();
        f.Manager.LoadLocal();
        // Lets the load and any write it causes finish, so that they do not count among a test's
        // own writes.
        f.Host.RunSeconds(0.3f);
        f.Settle();
        return f;
    }

    [Fact]
    public void InABattleTheSaveWaitsForItsEndAndOutsideOneItIsWrittenAsAnySave()
    {
        using var f = Loaded();
        f.Table.level = 1;
        f.Manager.saveLocalAfterBattle();
        f.Host.RunSeconds(0.3f);
        Assert.Equal(1, LevelOnDisk(f));

        f.Manager.battleHoldsSaves = true;
        var writes = f.Writes;
        f.Table.level = 2;
        f.Manager.saveLocalAfterBattle();
        // Far longer than the 0.3 s in which the save above was written, so only the battle can be
        // holding this one back.
        f.Host.RunSeconds(5f);
        Assert.Equal(writes, f.Writes);
        Assert.Equal(1, LevelOnDisk(f));

        f.Manager.battleHoldsSaves = false;
        f.Host.RunSeconds(0.3f);
        Assert.Equal(2, LevelOnDisk(f));
        Assert.Equal(writes + 1, f.Writes);
    }

    public static TheoryData<string> LeavingPaths() => ["quit", "pause", "destroy"];

    [Theory]
    [MemberData(nameof(LeavingPaths))]
    public void AHeldSaveIsWrittenByAQuitAPauseOrTheRecordGoingAway(string path)
    {
        using var f = Loaded();
        f.Manager.battleHoldsSaves = true;
        f.Table.level = 3;
        f.Manager.saveLocalAfterBattle();
        f.Host.Step();

        switch (path)
        {
            case "quit": f.Host.Dispose(); break;
            case "pause": f.Host.Runtime.SetPaused(true); break;
            default:
                EngineObject.Destroy(f.Manager.GameObject);
                // Gives the host a frame in which to carry out the destruction.
                f.Host.Step();
                break;
        }

        Assert.Equal(3, LevelOnDisk(f));
    }
}
