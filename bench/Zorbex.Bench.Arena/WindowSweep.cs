using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zorbex.Bench.Arena;

/// <summary>
/// Runs the window figure for several robot counts, capped and uncapped, three times each, one
/// process a run, and prints the medians; with another build given, the two take turns.
/// </summary>
internal static partial class WindowSweep
{
    private static readonly int[] AllCounts = [1, 12, 24, 48];
    private const int Runs = 3;

    [GeneratedRegex(@"([0-9.]+) frames/s, ([0-9]+) mesh draws")]
    private static partial Regex Figures();

    public static void Run(string[] args)
    {
        var builds = new List<(string Name, string Exe)> { ("this build", Environment.ProcessPath!) };
        var against = Array.IndexOf(args, "--against");
        if (against >= 0 && against + 1 < args.Length) builds.Insert(0, ("other build", Path.GetFullPath(args[against + 1])));
        // --counts 1,12 runs only those robot counts.
        var antialiasAt = Array.IndexOf(args, "--antialias");
        var antialias = antialiasAt >= 0 && antialiasAt + 1 < args.Length ? args[antialiasAt + 1] : null;
        var countsAt = Array.IndexOf(args, "--counts");
        var counts = countsAt >= 0 && countsAt + 1 < args.Length
            ? args[countsAt + 1].Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray()
            : AllCounts;
        var fps = new Dictionary<(string, int, bool), List<double>>();
        var draws = new Dictionary<(string, int), int>();
        for (var run = 0; run < Runs; run++)
        {
            foreach (var count in counts)
            {
                foreach (var uncapped in new[] { false, true })
                {
                    foreach (var (name, exe) in builds)
                    {
                        var (f, d) = Once(exe, count, uncapped, antialias);
                        Console.WriteLine($"  run {run + 1}, {name}, {count} robots, {(uncapped ? "uncapped" : "capped")}: {f:0.0} frames/s, {d} mesh draws");
                        if (!fps.TryGetValue((name, count, uncapped), out var list)) fps[(name, count, uncapped)] = list = new List<double>();
                        list.Add(f);
                        draws[(name, count)] = d;
                    }
                }
            }
        }
        Console.WriteLine();
        Console.WriteLine($"medians of {Runs} runs, 1280x720:");
        Console.WriteLine("| build | robots | mesh draws a frame | a robot | frames/s capped | frames/s uncapped |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var (name, _) in builds)
        {
            foreach (var count in counts)
            {
                var d = draws[(name, count)];
                // What each robot adds beyond the one-robot scene (the arena itself draws too).
                var perRobot = count == 1 || !draws.ContainsKey((name, 1)) ? d / (double)count : (d - draws[(name, 1)]) / (double)(count - 1);
                Console.WriteLine($"| {name} | {count} | {d} | {perRobot:0.0} | {Median(fps[(name, count, false)]):0.0} | {Median(fps[(name, count, true)]):0.0} |");
            }
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static (double Fps, int Draws) Once(string exe, int robots, bool uncapped, string? antialias)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--window-only", "--robots", robots.ToString(CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        if (uncapped) info.ArgumentList.Add("--uncapped");
        if (antialias is not null) { info.ArgumentList.Add("--antialias"); info.ArgumentList.Add(antialias); }
        using var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = Figures().Match(output);
        if (!m.Success) throw new InvalidOperationException($"{exe} gave no window figure (exit {p.ExitCode}):\n{output}");
        return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }
}
