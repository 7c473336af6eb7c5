/*
 * Measures the arena window by starting child processes one after another and reading the figures
 * they print. Run loops over runs, robot counts, cap modes and builds; Once starts a game window
 * and Bare an empty one, and both parse the child's standard output, so the text printed there and
 * the patterns here must change together. The bare turns follow the builds' turns because they
 * need the mesh draws those have just reported. Rates gather in lists in the order of the runs,
 * and the closing ratios pair them by position.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zorbex.Bench.Arena;

/// <summary>
/// Runs the window figure for several robot counts, capped and uncapped, three times each, one
/// process a run, and prints the medians; with another build given, the two take turns. After each
/// turn the bare raylib window runs with each build's number of mesh draws, so the anchor sees the same
/// machine load as the game.
/// </summary>
internal static partial class WindowSweep
{
    /// <summary>
    /// The single robot gives the larger counts a scene to subtract when draws per robot are worked
    /// out.
    /// </summary>
    private static readonly int[] AllCounts = [1, 12, 24, 48];
    private const int DefaultRuns = 3;

    /// <summary>
    /// Group 1 is the rate and group 2 the draws: "59.9 frames/s, 247 mesh draws a frame" gives
    /// 59.9 and 247.
    /// </summary>
    [GeneratedRegex(@"([0-9.]+) frames/s, ([0-9]+) mesh draws")]
    private static partial Regex Figures();

    /// <summary>
    /// The bare window's line ends at the rate, and its draws are known beforehand since the caller
    /// chose them.
    /// </summary>
    [GeneratedRegex(@"([0-9.]+) frames/s")]
    private static partial Regex BareFigure();

    public static void Run(string[] args)
    {
        // The path of the running executable, so the sweep starts further copies of itself.
        var builds = new List<(string Name, string Exe)> { ("this build", Environment.ProcessPath!) };
        // The other build goes to the front of the list, so it runs first in each turn and becomes
        // the anchor whose draws set the bare window for the closing ratios.
        var against = Array.IndexOf(args, "--against");
        if (against >= 0 && against + 1 < args.Length) builds.Insert(0, ("other build", Path.GetFullPath(args[against + 1])));
        // --counts 1,12 runs only those robot counts.
        var antialiasAt = Array.IndexOf(args, "--antialias");
        var antialias = antialiasAt >= 0 && antialiasAt + 1 < args.Length ? args[antialiasAt + 1] : null;
        var countsAt = Array.IndexOf(args, "--counts");
        var counts = countsAt >= 0 && countsAt + 1 < args.Length
            ? args[countsAt + 1].Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray()
            : AllCounts;
        // --runs N: more turns for a busy machine.
        var runsAt = Array.IndexOf(args, "--runs");
        // Needs to be at least 1, since the tables below look up entries that only a run creates.
        var runs = runsAt >= 0 && runsAt + 1 < args.Length ? int.Parse(args[runsAt + 1], CultureInfo.InvariantCulture) : DefaultRuns;
        // Keyed by name, robot count and uncapped. Builds and bare windows share it, the latter
        // under a name that holds their draw count.
        var fps = new Dictionary<(string, int, bool), List<double>>();
        // The key has no cap mode, so each turn overwrites the last and the tables show the draws
        // of the latest one.
        var draws = new Dictionary<(string, int), int>();
        // For each robot count, the different draw counts a bare window has run with; they become
        // the rows of the second part of the table.
        var bareDraws = new Dictionary<int, HashSet<int>>();
        for (var run = 0; run < runs; run++)
        {
            foreach (var count in counts)
            {
                foreach (var uncapped in new[] { false, true })
                {
                    foreach (var (name, exe) in builds)
                    {
                        // Returns after the child has exited, so two windows never compete for the
                        // machine.
                        var (f, d) = Once(exe, count, uncapped, antialias);
                        Console.WriteLine($"  run {run + 1}, {name}, {count} robots, {(uncapped ? "uncapped" : "capped")}: {f:0.0} frames/s, {d} mesh draws");
                        if (!fps.TryGetValue((name, count, uncapped), out var list)) fps[(name, count, uncapped)] = list = new List<double>();
                        list.Add(f);
                        draws[(name, count)] = d;
                    }
                    // Two builds that both drew 247 meshes share one bare run; with 247 and 260
                    // there are two.
                    foreach (var d in builds.Select(b => draws[(b.Name, count)]).Distinct())
                    {
                        (bareDraws.TryGetValue(count, out var seen) ? seen : bareDraws[count] = new HashSet<int>()).Add(d);
                        var bareName = $"bare window, {d} draws";
                        var f = Bare(d, uncapped);
                        Console.WriteLine($"  run {run + 1}, {bareName}, {(uncapped ? "uncapped" : "capped")}: {f:0.0} frames/s");
                        if (!fps.TryGetValue((bareName, count, uncapped), out var list)) fps[(bareName, count, uncapped)] = list = new List<double>();
                        list.Add(f);
                    }
                }
            }
        }
        Console.WriteLine();
        Console.WriteLine($"medians of {runs} runs, 1280x720:");
        Console.WriteLine("| build | robots | mesh draws a frame | a robot | frames/s capped | frames/s uncapped |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var (name, _) in builds)
        {
            foreach (var count in counts)
            {
                // With 40 draws for one robot and 260 for twelve, a robot adds (260 - 40) / 11 =
                // 20.0; had the one-robot scene not been run, it would be 260 / 12 = 21.7.
                var d = draws[(name, count)];
                // What each robot adds beyond the one-robot scene (the arena itself draws too).
                var perRobot = count == 1 || !draws.ContainsKey((name, 1)) ? d / (double)count : (d - draws[(name, 1)]) / (double)(count - 1);
                Console.WriteLine($"| {name} | {count} | {d} | {perRobot:0.0} | {Median(fps[(name, count, false)]):0.0} | {Median(fps[(name, count, true)]):0.0} |");
            }
        }
        foreach (var count in counts)
        {
            // Every bare window run: a build's draws may differ by one between runs (a robot's part in or out of reach).
            foreach (var d in bareDraws[count].Order())
            {
                var bareName = $"bare window, {d} draws";
                // A draw count may have turned up in one cap mode alone, and the other cell then
                // shows a dash.
                string cell(bool uncapped) => fps.TryGetValue((bareName, count, uncapped), out var l) ? Median(l).ToString("0.0", CultureInfo.InvariantCulture) : "-";
                Console.WriteLine($"| {bareName} | ({count}) | {d} | | {cell(false)} | {cell(true)} |");
            }
        }
        Console.WriteLine();
        Console.WriteLine("uncapped frames/s against the bare window with the same draws as the first build listed (each run's turn, then the median):");
        var anchorBuild = builds[0].Name;
        foreach (var count in counts)
        {
            // The stored draws come from the latest turn, which is an uncapped one because false
            // precedes true in the loop above, so an uncapped bare list under that count exists.
            var bare = fps[($"bare window, {draws[(anchorBuild, count)]} draws", count, true)];
            foreach (var (name, _) in builds)
            {
                // Divides turn by turn before taking the median, so a slow spell of the machine
                // weighs on both sides of a ratio: 90 against 120 frames/s gives 0.75.
                var ratios = fps[(name, count, true)].Zip(bare, (g, b) => g / b).ToList();
                Console.WriteLine($"  {name}, {count} robots: {Median(ratios):0.00}x the bare window's {draws[(anchorBuild, count)]} draws ({string.Join(", ", ratios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))})");
                // And against the bare window with the build's own draws, where it has a turn in every run.
                if (name != anchorBuild && fps.TryGetValue(($"bare window, {draws[(name, count)]} draws", count, true), out var own) && own.Count == runs)
                {
                    // A full list of bare turns means that entry n on both sides comes from the
                    // same run, which pairing by position relies on.
                    var mine = fps[(name, count, true)].Zip(own, (g, b) => g / b).ToList();
                    Console.WriteLine($"  {name}, {count} robots: {Median(mine):0.00}x the bare window's {draws[(name, count)]} draws, its own ({string.Join(", ", mine.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))})");
                }
            }
        }
    }

    /// <summary>
    /// Starts this build's executable even for the other build's draw count, so the anchor is the
    /// same program for both. Throws if the child printed no rate.
    /// </summary>
    private static double Bare(int draws, bool uncapped)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--bare", draws.ToString(CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        if (uncapped) info.ArgumentList.Add("--uncapped");
        using var p = Process.Start(info)!;
        // The empty handler drains the error pipe while the output is read below. Left unread, a
        // full error pipe would block the child, and ReadToEnd would wait for it forever.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = BareFigure().Match(output);
        if (!m.Success) throw new InvalidOperationException($"the bare window gave no figure (exit {p.ExitCode}):\n{output}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sorts a copy, because callers still need the list in run order. With an even count it takes
    /// the upper of the two middle values (index 2 of 4); an empty list throws.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// Runs one game window of the given build and returns its rate and median mesh draws. Another
    /// build must accept the same options and print the same wording, or this throws with its
    /// output.
    /// </summary>
    private static (double Fps, int Draws) Once(string exe, int robots, bool uncapped, string? antialias)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--window-only", "--robots", robots.ToString(CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        if (uncapped) info.ArgumentList.Add("--uncapped");
        // Without a choice the option is left out, and the child decides for itself.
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
