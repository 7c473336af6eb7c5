/*
 * Drives BackgroundFileWriter through a fake disk, so that the tests decide when a write finishes
 * and whether it fails. FakeDisk.Write is handed to the writer as its write function; it records
 * each call, then blocks while the gate is shut. Shutting the gate before Submit pins a write in
 * progress, which makes merging, Flush time-outs and the Waiting count observable without relying
 * on timing.
 */
using System.Collections.Concurrent;
using Zorbex.Engine.Data;

namespace Zorbex.Engine.Tests.Data;

public class BackgroundFileWriterTests
{
    /// <summary>
    /// An upper limit for waits that normally end at once; it is only used up when something hangs.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);

    /// <summary>A write that records what it was given and, while the gate is shut, holds there.</summary>
    private sealed class FakeDisk
    {
        /// <summary>
        /// Starts open, so tests that never call Hold have their writes pass straight through.
        /// </summary>
        private readonly ManualResetEventSlim _open = new(initialState: true);

        public ConcurrentQueue<(string Path, string Text, bool KeepBackup)> Writes { get; } = new();

        public Func<string, Exception?> Fault { get; set; } = _ => null;

        public int Entered => Writes.Count;

        public void Hold() => _open.Reset();

        public void Release() => _open.Set();

        public void Write(string path, ReadOnlyMemory<byte> bytes, bool keepBackup)
        {
            var text = System.Text.Encoding.UTF8.GetString(bytes.Span);
            // Recorded before waiting at the gate, so Entered counts writes that have begun,
            // including one still held.
            Writes.Enqueue((path, text, keepBackup));
            Assert.True(_open.Wait(Generous), "the gate was never opened");
            // Asked only after the gate opens; null means the write succeeds.
            if (Fault(text) is { } fault) throw fault;
        }
    }

    private static byte[] B(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    [Fact]
    public void SubmitReturnsWhileAWriteIsHeldAndTheNewestOfABurstLandsLastInOneWrite()
    {
        var disk = new FakeDisk();
        var writer = new BackgroundFileWriter(disk.Write);
        disk.Hold();

        writer.Submit("a", B("1"));
        // "1" must already be inside the disk before the burst starts; if it were still queued, a
        // later text for "a" could replace it and the expected list would not hold.
        Assert.True(SpinWait.SpinUntil(() => disk.Entered == 1, Generous));
        writer.Submit("a", B("2"), keepBackup: false);
        writer.Submit("a", B("3"));
        writer.Submit("b", B("other file"));
        // This "4" is not merged into the queued "3" because "b" was submitted in between, so "a"
        // is written once more after "b".
        writer.Submit("a", B("4"));
        Assert.Equal(1, disk.Entered);
        Assert.False(writer.IsIdle);

        disk.Release();
        Assert.True(writer.Flush(Generous));
        Assert.True(writer.IsIdle);
        // "2" and "3" became one write of "3", which kept the wish to spare the backup; order across files holds.
        Assert.Equal(new[] { ("a", "1", true), ("a", "3", false), ("b", "other file", true), ("a", "4", true) }, disk.Writes.ToArray());
    }

    [Fact]
    public void FlushWaitsForTheWriteUnderWayAndGivesUpWhenItsTimeRunsOut()
    {
        var disk = new FakeDisk();
        var writer = new BackgroundFileWriter(disk.Write);
        Assert.True(writer.Flush(TimeSpan.Zero)); // nothing to wait for
        disk.Hold();
        writer.Submit("a", B("1"));

        // A zero time-out cannot succeed here, as "1" can't finish while the gate is shut.
        Assert.False(writer.Flush(TimeSpan.Zero));
        // The Flush that gave up no longer counts as waiting, so the task below reacts only to the
        // next one.
        Assert.Equal(0, writer.Waiting);
        _ = Task.Run(() =>
        {
            // Opening the gate only once Flush is waiting proves that Flush really blocks, rather
            // than finding the work already done.
            SpinWait.SpinUntil(() => writer.Waiting > 0, Generous);
            disk.Release();
        });
        Assert.True(writer.Flush(Generous));
        Assert.Single(disk.Writes);
    }

    [Fact]
    public void AFailureIsToldWithoutWaitingAndTheNextWriteClearsIt()
    {
        var disk = new FakeDisk { Fault = text => text == "bad" ? new IOException("disk full") : text == "bug" ? new InvalidOperationException("bug") : null };
        var writer = new BackgroundFileWriter(disk.Write);
        var told = new ConcurrentQueue<(string, string?)>();
        writer.Written += (path, failure) => told.Enqueue((path, failure?.Message));

        writer.Submit("a", B("bad"));
        // True means that nothing is left to write, not that the write succeeded; the outcome is
        // read from LastWriteFailed.
        Assert.True(writer.Flush(Generous));
        Assert.True(writer.LastWriteFailed);
        writer.Submit("a", B("bug")); // a fault of any kind is a failed write, not a crashed pool thread
        Assert.True(writer.Flush(Generous));
        Assert.True(writer.LastWriteFailed);
        writer.Submit("a", B("good"));
        Assert.True(writer.Flush(Generous));
        Assert.False(writer.LastWriteFailed);
        // One notice per write in submit order, with a null failure for success. This needs
        // Written to be raised before Flush returns.
        Assert.Equal(new[] { ("a", "disk full"), ("a", "bug"), ("a", (string?)null) }, told.ToArray());
    }
}
