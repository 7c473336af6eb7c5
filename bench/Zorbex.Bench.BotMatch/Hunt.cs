using System.Runtime;
using Zorbex.Engine.Core;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Battle.Actors;

namespace Zorbex.Bench.BotMatch;

/// <summary>
/// Plays matches the way the allocation test does (60 s warm, then 90 s measured) and prints, per match, the
/// quiet frames that allocated and a digest of where every robot stood each frame, to compare runs.
/// </summary>
internal static class Hunt
{
    public static void Run(int[] stages, GameMode[] modes, int seedFrom, int seedTo, int repeats)
    {
        // No background collections, as in the allocation test: one ending in a quiet frame charges the thread's
        // counter with the unused rest of its allocation buffer.
        GCSettings.LatencyMode = GCLatencyMode.Batch;
        var loudMatches = 0;
        var matches = 0;
        for (var seed = seedFrom; seed <= seedTo; seed++)
        foreach (var stage in stages)
        foreach (var mode in modes)
        for (var r = 0; r < repeats; r++)
        {
            var (quiet, loud, digest, frames, kills) = Play(stage, mode, seed);
            matches++;
            if (loud.Count > 0) loudMatches++;
            Console.WriteLine($"stage {stage} {mode} seed {seed}: {frames} frames, kills {kills}, digest {digest:x16}, {loud.Count} of {quiet} quiet frames allocated{(loud.Count > 0 ? ": " + string.Join("; ", loud.Take(10)) : "")}");
        }
        Console.WriteLine($"{loudMatches} of {matches} matches had an allocating quiet frame");
    }

    private static (int Quiet, List<string> Loud, ulong Digest, int Frames, string Kills) Play(int stage, GameMode mode, int seed)
    {
        Runtime.Current = new Runtime();
        using var match = new AllBotMatch(stage, mode, seed);
        ulong digest = 14695981039346656037UL;
        void Mix(float v)
        {
            digest ^= BitConverter.SingleToUInt32Bits(v);
            digest *= 1099511628211UL;
        }
        void Fold()
        {
            foreach (var p in match.Players)
            {
                if (p.pControl is not { } pc || pc.trans is null) continue;
                var at = pc.trans.Position;
                Mix(p.id);
                Mix(at.X);
                Mix(at.Y);
                Mix(at.Z);
            }
        }
        while (match.State == GameState.WAIT_FOR_PLAY) match.Step();
        for (var i = 0; i < 60 * AllBotMatch.FramesPerSecond; i++)
        {
            match.Step();
            Fold();
        }
        var runtime = match.Host.Runtime;
        var quiet = 0;
        var loud = new List<string>();
        var frames = 90 * AllBotMatch.FramesPerSecond;
        for (var frame = 0; frame < frames && !match.Ended; frame++)
        {
            var (isQuiet, bytes) = match.StepMeasured();
            Fold();
            if (!isQuiet) continue;
            quiet++;
            if (bytes != 0) loud.Add($"frame {runtime.FrameCount} {Time.GameTime:0.00} s: {bytes} B");
        }
        var s = match.Session!;
        return (quiet, loud, digest, runtime.FrameCount, $"{s.teamAKillCount}-{s.teamBKillCount}");
    }
}
