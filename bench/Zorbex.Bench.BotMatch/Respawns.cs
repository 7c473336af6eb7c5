using System.Runtime;
using Zorbex.Engine.Core;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Battle.Actors;

namespace Zorbex.Bench.BotMatch;

/// <summary>
/// What the frames of robots coming back allocate in a warm battle (60 s warm, 90 s measured, as the allocation
/// test plays it): per match the robots that came back, the bodies and guns built anew, the bytes of their frames and
/// the first of those frames that allocated, by game time; apart, the bytes of those frames that did nothing else (made
/// or destroyed no object for good, published, sent, logged or saved nothing), which a warm battle keeps at 0. SPARES=n
/// sets the bodies kept ahead per design.
/// </summary>
internal static class Respawns
{
    public static void Run(int[] stages, GameMode[] modes, int seed)
    {
        GCSettings.LatencyMode = GCLatencyMode.Batch;
        if (Environment.GetEnvironmentVariable("SPARES") is { } spares) SpawnManager.sparesPerDesign = int.Parse(spares);
        foreach (var stage in stages)
        foreach (var mode in modes)
        {
            Runtime.Current = new Runtime();
            using var match = new AllBotMatch(stage, mode, seed);
            while (match.State == GameState.WAIT_FOR_PLAY) match.Step();
            for (var i = 0; i < 60 * AllBotMatch.FramesPerSecond; i++) match.Step();
            var spawner = SpawnManager.instance!;
            var spawns = 0;
            SpawnManager.SpawnActions onSpawn = () => spawns++;
            SpawnManager.onRobotSpawn += onSpawn;
            var built0 = spawner.partsBuilt;
            long bytes = 0, quietBytes = 0;
            var quietFrames = 0;
            var frames = new List<(float, long)>(4096);
            // As the allocation test: a collection first, which also drops what reflection had cached.
            GC.Collect();
            var gcs = GC.CollectionCount(0);
            for (var frame = 0; frame < 90 * AllBotMatch.FramesPerSecond && !match.Ended; frame++)
            {
                var mark = match.Mark();
                var spawning = spawner.robotsSpawning > 0;
                var b = GC.GetAllocatedBytesForCurrentThread();
                match.Step();
                b = GC.GetAllocatedBytesForCurrentThread() - b;
                if (match.WasQuietComingBack(mark))
                {
                    quietFrames++;
                    quietBytes += b;
                }
                if (spawning || mark.Spawning || spawner.robotsSpawning > 0)
                {
                    bytes += b;
                    if (b != 0) frames.Add((Time.GameTime, b));
                }
            }
            SpawnManager.onRobotSpawn -= onSpawn;
            Console.WriteLine($"stage {stage} {mode} seed {seed}: {spawns} came back, {spawner.partsBuilt - built0} parts built, {bytes} B in their frames ({quietBytes} B in the {quietFrames} that did nothing else), {GC.CollectionCount(0) - gcs} collections; {string.Join(' ', frames.Take(30).Select(f => $"{f.Item1:0.00}:{f.Item2}"))}");
        }
    }
}
