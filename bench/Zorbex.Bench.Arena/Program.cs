using System.Diagnostics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Raylib;
using Zorbex.Engine.Raylib.World;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Arenas;
using Zorbex.Protocol.Rooms;
using Zorbex.Services.Rooms;

// The arena with twelve robots: frame cost headless, frames per second in the window, and what one
// robot's state stream costs on the wire. Run by hand:
//   dotnet run -c Release [-- --no-window]                the headless figures, then the window with 12 robots
//   dotnet run -c Release -- --window-only --robots 24 [--uncapped] [--antialias on|off] [--screenshot PATH] [--stepped]   one window run (1, 12, 24, 48 robots...)
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release -- --sweep [--counts 1,12,24,48] [--runs 3] [--against OTHER_BUILD/Zorbex.Bench.Arena] [--antialias on|off]
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release -- --bare 247 [--uncapped]   the bare raylib window alone
// The sweep runs the window for 1, 12, 24 and 48 robots, capped and uncapped, three times each in
// processes of their own, and prints medians; with --against it runs another build of this tool
// (say, one made from main) alternately with this one, so both see the same machine load. Beside
// each it runs the bare raylib window with each build's number of mesh draws, in the same turns.
var bareAt = Array.IndexOf(args, "--bare");
if (bareAt >= 0 && bareAt + 1 < args.Length)
{
    Zorbex.Bench.Arena.BareWindow.Run(int.Parse(args[bareAt + 1], System.Globalization.CultureInfo.InvariantCulture), args.Contains("--uncapped"), 600);
    return;
}
if (args.Contains("--sweep"))
{
    Zorbex.Bench.Arena.WindowSweep.Run(args);
    return;
}
var window = !args.Contains("--no-window");
var windowRobots = args.Contains("--one-robot") ? 1 : 12;
var robotsAt = Array.IndexOf(args, "--robots");
if (robotsAt >= 0 && robotsAt + 1 < args.Length) windowRobots = int.Parse(args[robotsAt + 1], System.Globalization.CultureInfo.InvariantCulture);
var uncapped = args.Contains("--uncapped");
// --antialias on|off forces the window's 4x multisampling; without it the host decides by renderer.
var antialiasAt = Array.IndexOf(args, "--antialias");
bool? antialias = antialiasAt >= 0 && antialiasAt + 1 < args.Length ? args[antialiasAt + 1] == "on" : null;

// 1. Headless frame cost.
if (!args.Contains("--window-only"))
{
    using var host = new HeadlessHost(1f / 60f);
    ArenaDemoMatch.start(ArenaScenes.Dunes, 12, gathered: true);
    host.RunFrames(240); // spawns, first-frame set-ups, robots settle on the ground
    var times = new List<double>();
    for (var i = 0; i < 1200; i++)
    {
        var clock = Stopwatch.StartNew();
        host.Step();
        times.Add(clock.Elapsed.TotalMilliseconds);
    }
    times.Sort();
    var robots = GameObject.FindObjectsOfType<PlayerControl>().Length;
    Console.WriteLine($"headless frame, {robots} robots:    median {times[times.Count / 2]:0.000} ms, 95th percentile {times[(int)(times.Count * 0.95)]:0.000} ms, mean {times.Average():0.000} ms ({times.Count} frames)");

    // 3. One robot's stream: the values of one message as the room protocol encodes them, at the view's send rate.
    var robot = RobotMatch.current!.myPlayer!.pControl!;
    var values = new List<object?>();
    var stream = (RoomStream)typeof(RoomStream).GetConstructor(
        System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, [typeof(bool), typeof(List<object?>)])!
        .Invoke([true, values]);
    robot.writeStream(stream);
    var writer = new PayloadWriter();
    writer.WriteValues(values);
    var rate = RoomServiceSystem.Find(Runtime.Current)!.SerializationRate;
    Console.WriteLine($"one robot's stream:             {values.Count} items, {writer.Length} bytes a message, {rate} messages/s = {writer.Length * rate} bytes/s of payload (before the transport's headers)");
    RobotMatch.current = null;
}

// 2. Window frames per second.
if (window)
{
    var runtime = new Runtime();
    Runtime.Current = runtime;
    const int frames = 600;
    // Uncapped, to see the headroom above the window's usual 60 frames a second.
    if (uncapped) Application.TargetFrameRate = 1000;
    // --screenshot PATH writes the last frame's picture.
    var shotAt = Array.IndexOf(args, "--screenshot");
    var shot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
    using var host = new RaylibHost(runtime, new RaylibHostOptions { Frames = frames, Antialias = antialias, ScreenshotPath = shot });
    var world = WorldDrawing.Install(host);
    ArenaDemoMatch.start(ArenaScenes.Dunes, windowRobots, gathered: true);
    if (args.Contains("--no-shadows"))
        foreach (var light in GameObject.FindObjectsOfType<Zorbex.Engine.Rendering.Light>()) light.Shadows = Zorbex.Engine.Rendering.LightShadows.None;
    var frameClock = new Zorbex.Bench.Arena.FrameClock(world);
    host.AddLayer(frameClock);
    // --stepped: every frame accounts for 1/60 s whatever it took, so the picture of the last frame is the
    // same from run to run and from build to build (a screenshot to compare two builds by).
    if (args.Contains("--stepped"))
        for (var f = 0; f < frames && host.RunFrame(1f / 60f, f == frames - 1 ? shot : null); f++) { }
    else host.Run();
    var draws = frameClock.MedianDraws(60);
    Console.WriteLine($"window, 1280x720, {windowRobots} robots, {(uncapped ? "uncapped" : "capped")}: {frameClock.SteadyFps(60):0.0} frames/s, {draws} mesh draws a frame ({draws / (double)windowRobots:0.0} a robot) (frames 60 to {frameClock.Seconds.Count}, after the spawns)");
    runtime.Shutdown();
    RobotMatch.current = null;
}
