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
// robot's state stream costs on the wire. Run by hand: dotnet run -c Release [-- --no-window]
var window = !args.Contains("--no-window");
var windowRobots = args.Contains("--one-robot") ? 1 : 12;

// 1. Headless frame cost.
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
    if (args.Contains("--uncapped")) Application.TargetFrameRate = 1000;
    using var host = new RaylibHost(runtime, new RaylibHostOptions { Frames = frames });
    WorldDrawing.Install(host);
    ArenaDemoMatch.start(ArenaScenes.Dunes, windowRobots, gathered: true);
    if (args.Contains("--no-shadows"))
        foreach (var light in GameObject.FindObjectsOfType<Zorbex.Engine.Rendering.Light>()) light.Shadows = Zorbex.Engine.Rendering.LightShadows.None;
    var frameClock = new Zorbex.Bench.Arena.FrameClock();
    host.AddLayer(frameClock);
    host.Run();
    Console.WriteLine($"window, 1280x720, {windowRobots} robots:    {frameClock.SteadyFps(60):0.0} frames/s (frames 60 to {frameClock.Seconds.Count}, after the spawns)");
    runtime.Shutdown();
    RobotMatch.current = null;
}
