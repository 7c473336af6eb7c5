using System.Diagnostics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Content;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Services;
using Zorbex.Services.Platform;

// Loading all design data as the prepare step does (design assets through the content catalogue,
// paint jobs, the design text) plus the English and Arabic texts and the loading tips. The first
// run includes start-up costs (JIT, reflection caches); the rest are steady-state loads.
// Run: dotnet run -c Release --project bench/Zorbex.Bench.DesignData [-- runs]
var runs = args.Length > 0 ? int.Parse(args[0]) : 50;

// The log lines go to listeners only: console output is not what is measured here.
Zorbex.Engine.Diagnostics.EngineLog.WriteToConsole = false;
using var host = new HeadlessHost(1f / 60f);
var context = new ServiceContext(GameThread.Post, Path.Combine(host.DataFolder, "services"));
host.Step(); // the engine's own first frame is not design data
var samples = new double[runs];
var phases = new List<(double Assets, double TextAndLanguages)>();
MetaDataManager? meta = null;
var clock = new Stopwatch();
for (var run = 0; run < runs; run++)
{
    clock.Restart();
    meta = LoadAll();
    samples[run] = clock.Elapsed.TotalMilliseconds;
    EngineObject.DestroyImmediate(meta.GameObject);
}
var cold = samples[0];
var warm = samples.Skip(1).Order().ToArray();

meta = LoadAll();
Console.WriteLine($"robots {meta.robots.Length}, guns {meta.guns.Length}, power-ups {meta.powerups.Length}, boosters {meta.equips.Length}, " +
    $"paint jobs {meta.skins.Length}, bot gun sets {meta.DefaultGunsForAI.Count}, level steps {meta.levelPointList.Length}, " +
    $"texts {MultiLangManager.instance!.langDict.Count}, tips {QuickTipMultiLangManager.instance!.langDict.Count}, design text {meta.metaVersion}");
Console.WriteLine($"first load ms: {cold:0.00} (assets {phases[0].Assets:0.00}, design text and languages {phases[0].TextAndLanguages:0.00})");
if (warm.Length > 0)
    Console.WriteLine($"later loads ms ({warm.Length}): median {warm[warm.Length / 2]:0.000}, p90 {warm[warm.Length * 9 / 10]:0.000}, max {warm[^1]:0.000}");

MetaDataManager LoadAll()
{
    var phase = Stopwatch.StartNew();
    var source = new DictionaryContentSource();
    GameContent.RegisterDesignAssets(source);
    var go = new GameObject("managers");
    var manager = go.AddComponent<MetaDataManager>();
    manager.skins = DesignAssets.loadSkins();
    manager.catalog = new DesktopContentCatalog(context, source);
    var load = manager.fillDictionaies();
    while (!load.IsCompleted)
    {
        host.Step();
    }
    load.GetAwaiter().GetResult();
    var assetsMs = phase.Elapsed.TotalMilliseconds;
    if (!manager.UpdateContentOfMeta(manager.getLocalMetaContent())) throw new InvalidOperationException("the design text has a malformed record");
    var lang = go.AddComponent<MultiLangManager>();
    lang.LoadLanguage("English");
    lang.LoadLanguage("Arabic");
    lang.LoadLanguage("English");
    go.AddComponent<QuickTipMultiLangManager>();
    phases.Add((assetsMs, phase.Elapsed.TotalMilliseconds - assetsMs));
    return manager;
}
