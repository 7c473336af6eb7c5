using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Tests.Core.Record;

/// <summary>
/// The progress file is written by a background writer: the frame that saves only serialises. A
/// write held inside the writer (the temporary-file hook waits on a gate) shows what the game thread
/// waits for and what it does not.
/// </summary>
public class RecordWriterTests
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);

    /// <summary>Holds every write after its temporary file until <see cref="Release"/>; never longer than a minute.</summary>
    private sealed class HeldWrites
    {
        private readonly ManualResetEventSlim _gate = new();
        private int _entered;

        public HeldWrites() => UsrDbManager.onTempFileWritten = _ =>
        {
            if (GameThread.IsGameThread) OnGameThread = true;
            Interlocked.Increment(ref _entered);
            if (!_gate.Wait(Generous)) TimedOut = true;
        };

        public int Entered => Volatile.Read(ref _entered);

        public bool OnGameThread { get; private set; }

        /// <summary>The gate was never opened: whoever waited for the write waited the whole minute.</summary>
        public bool TimedOut { get; private set; }

        public void WaitEntered(int count) => Assert.True(SpinWait.SpinUntil(() => Entered >= count, Generous), "the writer never reached write " + count);

        public void Release() => _gate.Set();

        /// <summary>Opens the gate from another thread once someone waits for the writer.</summary>
        public void ReleaseWhenWaitedFor(UsrDbManager manager) => _ = Task.Run(() =>
        {
            SpinWait.SpinUntil(() => manager.recordWriter.Waiting > 0, Generous);
            Release();
        });
    }

    private static int LevelOnDisk(RecordManagerFixture f) => ZorbexUtils.Deserialize<UsrTable>(File.ReadAllBytes(f.DataPath))!.level;

    private static int LevelOfBackup(RecordManagerFixture f) => ZorbexUtils.Deserialize<UsrTable>(File.ReadAllBytes(f.DataPath + ".bak"))!.level;

    private static void SaveLevel(RecordManagerFixture f, int level)
    {
        f.Table.level = level;
        f.Manager.saveLocal();
        f.Host.RunSeconds(0.3f); // the delayed write is handed over
    }

    [Fact]
    public void ASaveReturnsWhileItsWriteIsHeldAndLaterSavesQueueBehindItNewestLast()
    {
        using var f = new RecordManagerFixture();
        f.Manager.LoadLocal();
        f.Host.RunSeconds(0.3f);
        f.Settle();
        var held = new HeldWrites();

        SaveLevel(f, 1);
        held.WaitEntered(1);
        Assert.False(held.TimedOut);
        Assert.False(held.OnGameThread);
        Assert.Equal(0, LevelOnDisk(f)); // the write is under way, the old file still whole

        // Two more saves while the first is held: both return, and wait behind it as one write of the newest.
        SaveLevel(f, 2);
        SaveLevel(f, 3);
        Assert.Equal(1, held.Entered);
        Assert.False(f.Manager.recordWriter.IsIdle);

        held.Release();
        f.Settle();
        Assert.False(held.TimedOut);
        Assert.Equal(2, held.Entered);
        Assert.Equal(3, LevelOnDisk(f));
        Assert.Equal(1, LevelOfBackup(f)); // level 1 landed first, then the newest over it
    }

    public static TheoryData<string> WaitingPaths() => ["quit", "pause", "reload", "destroy"];

    [Theory]
    [MemberData(nameof(WaitingPaths))]
    public void QuitPauseAndReloadWaitForTheHeldWriteAndLeaveTheLastRecordOnDisk(string path)
    {
        using var f = new RecordManagerFixture();
        f.Manager.LoadLocal();
        f.Host.RunSeconds(0.3f);
        f.Settle();
        var held = new HeldWrites();
        SaveLevel(f, 1);
        held.WaitEntered(1);
        f.Table.level = 2;
        f.Manager.saveLocal(); // still waiting for its delay
        held.ReleaseWhenWaitedFor(f.Manager);

        switch (path)
        {
            case "quit": f.Host.Dispose(); break;
            case "pause": f.Host.Runtime.SetPaused(true); break;
            case "reload": f.Manager.LoadLocal(); break;
            default:
                EngineObject.Destroy(f.Manager.GameObject);
                f.Host.Step();
                break;
        }

        // Read at once, without waiting here: the path itself waited for the writer.
        Assert.Equal(2, LevelOnDisk(f));
        Assert.True(f.Manager.recordWriter.IsIdle);
        Assert.False(held.TimedOut);
        if (path == "reload") Assert.Equal(2, f.Table.level);
    }

    [Fact]
    public void AFailedWriteReachesTheGameThreadWithoutAWaitAndTheNextFlushWritesItAgain()
    {
        using var f = new RecordManagerFixture();
        f.Manager.LoadLocal();
        f.Host.RunSeconds(0.3f);
        f.Settle();
        var failures = 0;
        UsrDbManager.onTempFileWritten = _ =>
        {
            if (Interlocked.Increment(ref failures) == 1) throw new IOException("disk full");
        };

        SaveLevel(f, 4);
        // Frames alone bring the news: nothing on the game thread waits for the writer.
        Assert.True(f.Host.RunUntilReal(() => f.Errors.Any(e => e.Contains("saveLocal failed", StringComparison.Ordinal)), Generous));
        Assert.Contains(f.Errors, e => e.EndsWith("disk full", StringComparison.Ordinal));
        Assert.Equal(0, LevelOnDisk(f));
        Assert.False(File.Exists(f.DataPath + ".tmp"));

        f.Logs.Clear();
        f.Manager.flushPendingSave();
        Assert.Equal(4, LevelOnDisk(f));
        Assert.Contains("[ZORBEX] UsrDbManager-> saveLocal", f.Logs);
        Assert.Equal(2, Volatile.Read(ref failures));
    }
}
