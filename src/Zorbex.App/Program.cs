using System.Diagnostics;
using Zorbex.App;
using Zorbex.App.Demos;
using Zorbex.Engine;
using Zorbex.Engine.Raylib;
using Zorbex.Game.Content;

// ---- Options --------------------------------------------------------------------------------
var options = AppOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(AppOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}

// ---- Data folder ----------------------------------------------------------------------------
var dataDir = Path.GetFullPath(options.DataDir ?? Application.DefaultDataFolder());
Directory.CreateDirectory(dataDir);
Application.PersistentDataPath = dataDir;

// ---- Content --------------------------------------------------------------------------------
GameContent.RegisterAll();
DemoScenes.RegisterAll();
var scene = options.Scene ?? GameContent.StartSceneName;
if (!SceneManager.IsRegistered(scene))
{
    Console.Error.WriteLine($"There is no scene '{scene}'.");
    return 2;
}

// ---- Run ------------------------------------------------------------------------------------
if (options.Headless)
{
    using var headless = new HeadlessHost(1f / 60f, dataDir) { ThrowOnError = false };
    SceneManager.LoadScene(scene);
    if (options.Frames is int frames)
    {
        headless.RunFrames(frames);
    }
    else
    {
        // Without a frame limit, run in real time until the game quits or the process is stopped.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; GameThread.Post(Application.Quit); };
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!headless.Runtime.QuitRequested)
        {
            var now = clock.Elapsed;
            headless.Step((float)(now - last).TotalSeconds);
            last = now;
            Thread.Sleep(Math.Max(0, 16 - (int)(clock.Elapsed - now).TotalMilliseconds));
        }
    }
    return 0;
}

var runtime = new Runtime();
Runtime.Current = runtime;
using var host = new RaylibHost(runtime, new RaylibHostOptions { Frames = options.Frames, ScreenshotPath = options.ScreenshotPath });
SceneManager.LoadScene(scene);
var code = host.Run();
runtime.Shutdown();
return code;
