using System.Runtime;
using Zorbex.Engine.Core;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Battle.Actors;
using Kind = Zorbex.Game.Tests.Battle.Actors.AllBotMatch.FrameKind;

namespace Zorbex.Bench.BotMatch;

/// <summary>
/// What each kind of warm frame allocates, played as the allocation test plays a match (60 s warm, 90 s measured,
/// no background collections): per arena and mode, over the seeds given, the frames of each combination of what a
/// frame did (made, destroyed or kept an object, started a behaviour, brought a robot in, published, sent a call or
/// event, logged, reported, saved; whether all it sent were events, and whether it ran a call here), how many of them allocated, their bytes in all and per frame; then the same per single thing
/// done (a frame that did two is counted under both); then the mean over every measured frame, and the types the
/// runtime sampled (one sample per ~100 KB) over all the measured frames.
/// </summary>
internal static class Kinds
{
    private sealed class Tally
    {
        public long Frames;
        public long Allocating;
        public long Bytes;
        public long Most;

        public void Add(long bytes)
        {
            Frames++;
            Bytes += bytes;
            if (bytes != 0) Allocating++;
            Most = Math.Max(Most, bytes);
        }
    }

    public static void Run(int[] stages, GameMode[] modes, int[] seeds)
    {
        GCSettings.LatencyMode = GCLatencyMode.Batch;
        using var listener = new AllocListener();
        long allFrames = 0, allBytes = 0;
        foreach (var stage in stages)
        foreach (var mode in modes)
        {
            var byCombination = new Dictionary<Kind, Tally>();
            var byKind = new Dictionary<Kind, Tally>();
            long frames = 0, bytes = 0;
            var kills = new List<string>();
            foreach (var seed in seeds)
            {
                Runtime.Current = new Runtime();
                using var match = new AllBotMatch(stage, mode, seed);
                while (match.State == GameState.WAIT_FOR_PLAY) match.Step();
                for (var i = 0; i < 60 * AllBotMatch.FramesPerSecond; i++) match.Step();
                var session = match.Session!;
                var kills0 = session.teamAKillCount + session.teamBKillCount;
                GC.Collect();
                listener.On = true;
                for (var frame = 0; frame < 90 * AllBotMatch.FramesPerSecond && !match.Ended; frame++)
                {
                    var mark = match.Mark();
                    var b = GC.GetAllocatedBytesForCurrentThread();
                    match.Step();
                    b = GC.GetAllocatedBytesForCurrentThread() - b;
                    var kind = match.KindOf(mark);
                    frames++;
                    bytes += b;
                    tally(byCombination, kind).Add(b);
                    for (var k = 1; k <= (int)Kind.RanCall; k <<= 1)
                        if ((kind & (Kind)k) != 0) tally(byKind, (Kind)k).Add(b);
                }
                listener.On = false;
                kills.Add($"{session.teamAKillCount + session.teamBKillCount - kills0}");
            }
            allFrames += frames;
            allBytes += bytes;
            Console.WriteLine($"stage {stage} {mode} seeds {string.Join(',', seeds)}: {frames} frames, {(double)bytes / Math.Max(frames, 1):0.0} B/frame, kills while measured {string.Join(',', kills)}");
            Console.WriteLine($"  {"frames did",-44} {"frames",7} {"alloc",6} {"bytes",9} {"B/frame",8} {"most",7}");
            foreach (var (kind, t) in byCombination.OrderByDescending(kv => kv.Value.Bytes)) print(kind.ToString(), t);
            Console.WriteLine("  per thing done:");
            foreach (var (kind, t) in byKind.OrderByDescending(kv => kv.Value.Bytes)) print(kind.ToString(), t);
        }
        Console.WriteLine($"all: {allFrames} frames, {(double)allBytes / Math.Max(allFrames, 1):0.0} B/frame");
        Console.WriteLine("sampled types over the measured frames:");
        foreach (var (t, c) in listener.ByType.OrderByDescending(kv => kv.Value).Take(25)) Console.WriteLine($"  {c,6} {t}");

        static Tally tally(Dictionary<Kind, Tally> tallies, Kind kind)
        {
            if (!tallies.TryGetValue(kind, out var t)) tallies[kind] = t = new Tally();
            return t;
        }

        static void print(string name, Tally t) =>
            Console.WriteLine($"  {name,-44} {t.Frames,7} {t.Allocating,6} {t.Bytes,9} {(double)t.Bytes / t.Frames,8:0.0} {t.Most,7}");
    }
}
