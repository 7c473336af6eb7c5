using System.Diagnostics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Raylib;
using Zorbex.Engine.Raylib.World;
using Zorbex.Game.Content.Demos;
using Zorbex.Game.Content.Hangar;
using Zorbex.Game.Home.Hangar;

// The home's frame cost with the hangar shown and its camera orbiting the armed robot, next to an
// anchor: the same bay with no hangar screen and no robot. Three rounds, medians. Run by hand:
//   dotnet run -c Release --project bench/Zorbex.Bench.Hangar [-- --no-window]
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Zorbex.Bench.Hangar
//   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Zorbex.Bench.Hangar -- --screenshot FILE --size 1920x1080
// The window rounds run uncapped, so the figure is the headroom above the usual 60 frames a second.
// With --screenshot it only writes a picture of the hangar, mid-turn, at the window size given.
var shotAt = Array.IndexOf(args, "--screenshot");
if (shotAt >= 0 && shotAt + 1 < args.Length)
{
    var sizeAt = Array.IndexOf(args, "--size");
    var size = sizeAt >= 0 && sizeAt + 1 < args.Length ? args[sizeAt + 1].Split('x').Select(int.Parse).ToArray() : [1280, 720];
    var runtime = new Runtime();
    Runtime.Current = runtime;
    using (var host = new RaylibHost(runtime, new RaylibHostOptions { Frames = 70, Width = size[0], Height = size[1], ScreenshotPath = args[shotAt + 1] }))
    {
        WorldDrawing.Install(host);
        Zorbex.Engine.Raylib.UI.UiHost.Install(host);
        HangarDemo.build();
        host.Run();
    }
    runtime.Shutdown();
    return;
}
const int rounds = 3;
var window = !args.Contains("--no-window");
var headless = new List<(double hangar, double anchor)>();
var windowed = new List<(double hangar, double anchor)>();
for (var r = 0; r < rounds; r++)
{
    headless.Add((headlessFrame(true), headlessFrame(false)));
    if (window) windowed.Add((windowFps(true), windowFps(false)));
    Console.WriteLine($"round {r + 1}: headless {headless[^1].hangar:0.000} / {headless[^1].anchor:0.000} ms" + (window ? $", window {windowed[^1].hangar:0.0} / {windowed[^1].anchor:0.0} frames/s" : ""));
}
static double median(IEnumerable<double> v) { var s = v.Order().ToList(); return s[s.Count / 2]; }
Console.WriteLine($"headless frame ms, median of {rounds}: hangar turning {median(headless.Select(h => h.hangar)):0.000}, bay alone {median(headless.Select(h => h.anchor)):0.000}");
if (window) Console.WriteLine($"window 1280x720 uncapped frames/s, median of {rounds}: hangar turning {median(windowed.Select(h => h.hangar)):0.0}, bay alone {median(windowed.Select(h => h.anchor)):0.0}");

// The scene: the demo hangar, or the bay by itself; the rig is kept turning as a steady drag would.
static void build(bool hangar)
{
    if (hangar) HangarDemo.build();
    else HangarBay.build();
}

static void keepTurning()
{
    foreach (var rig in GameObject.FindObjectsOfType<ManuelRotationControl>()) rig.velocityX = 12f;
}

static double headlessFrame(bool hangar)
{
    using var host = new HeadlessHost(1f / 60f);
    build(hangar);
    host.RunFrames(120); // the model's build, first layouts
    if (hangar && MenuRobotSpawnControl.instance?.currentRobot is null) throw new InvalidOperationException("the hangar shows no robot");
    var times = new List<double>();
    for (var i = 0; i < 1200; i++)
    {
        keepTurning();
        var clock = Stopwatch.StartNew();
        host.Step();
        times.Add(clock.Elapsed.TotalMilliseconds);
    }
    return median(times);
}

static double windowFps(bool hangar)
{
    var runtime = new Runtime();
    Runtime.Current = runtime;
    Application.TargetFrameRate = 1000;
    using var host = new RaylibHost(runtime, new RaylibHostOptions { Frames = 600 });
    WorldDrawing.Install(host);
    Zorbex.Engine.Raylib.UI.UiHost.Install(host);
    build(hangar);
    var clock = new FrameClock();
    host.AddLayer(clock);
    host.AddLayer(new Turner());
    host.Run();
    runtime.Shutdown();
    return clock.SteadyFps(60);
}

/// <summary>Keeps the rig turning before each drawn frame.</summary>
internal sealed class Turner : IDrawLayer
{
    public int Order => -1;

    public void Draw(Runtime runtime)
    {
        foreach (var rig in GameObject.FindObjectsOfType<ManuelRotationControl>()) rig.velocityX = 12f;
    }
}

/// <summary>A last draw layer that notes when each frame was drawn.</summary>
internal sealed class FrameClock : IDrawLayer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<double> _seconds = new();

    public int Order => 9999;

    public void Draw(Runtime runtime) => _seconds.Add(_clock.Elapsed.TotalSeconds);

    public double SteadyFps(int skip) => _seconds.Count <= skip + 1 ? 0 : (_seconds.Count - 1 - skip) / (_seconds[^1] - _seconds[skip]);
}
