using System.Diagnostics;
using Zorbex.Engine;
using Zorbex.Bench.Ui;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;

// Times the UI's per-frame work on a screen of 500 controls, headless: the check for changes and,
// when something changed, the layout and the rebuild of the draw list. Run by hand:
//   dotnet run --project bench/Zorbex.Bench.Ui -c Release
// With --window (under a display) it also times the window's drawing of that screen.

const int Frames = 2000;
if (args.Contains("--window"))
{
    WindowBench.Run(() => BuildScreen());
    return;
}
using var host = new HeadlessHost();
var ui = host.Runtime.GetSystem<UiSystem>();

var build = Stopwatch.StartNew();
var (controls, label) = BuildScreen();
host.Step();
build.Stop();
Console.WriteLine($"controls on screen:            {controls}");
Console.WriteLine($"draw commands:                 {ui.Canvases[0].DrawList.Count}");
Console.WriteLine($"first layout and build:        {build.Elapsed.TotalMilliseconds:0.00} ms (fonts found and read once)");

// Warm up, then the steady state: nothing changes between frames.
for (var i = 0; i < 200; i++) host.Step();
var rebuildsBefore = ui.RebuildCount;
var allocated = GC.GetAllocatedBytesForCurrentThread();
var clock = Stopwatch.StartNew();
for (var i = 0; i < Frames; i++) ui.UpdateCanvases();
clock.Stop();
var steadyAlloc = GC.GetAllocatedBytesForCurrentThread() - allocated;
Console.WriteLine($"unchanged frame, UI update:    {clock.Elapsed.TotalMilliseconds * 1000.0 / Frames:0.0} µs ({steadyAlloc / Frames} bytes allocated per frame, {ui.RebuildCount - rebuildsBefore} rebuilds)");

// The whole frame with the mouse resting over the list: input, pointer routing, layout check.
host.Runtime.GetSystem<Zorbex.Engine.Input.InputSystem>().MouseMove(new System.Numerics.Vector2(200f, 400f));
host.Step();
allocated = GC.GetAllocatedBytesForCurrentThread();
clock.Restart();
for (var i = 0; i < Frames; i++) host.Step();
clock.Stop();
var loopAlloc = GC.GetAllocatedBytesForCurrentThread() - allocated;
Console.WriteLine($"unchanged frame, whole loop:   {clock.Elapsed.TotalMilliseconds * 1000.0 / Frames:0.0} µs ({loopAlloc / Frames} bytes allocated per frame)");

// One text changes every frame: the canvas is laid out and its draw list rebuilt.
const int ChangedFrames = 200;
clock.Restart();
for (var i = 0; i < ChangedFrames; i++)
{
    label.Value = "Score " + i;
    ui.UpdateCanvases();
}
clock.Stop();
Console.WriteLine($"frame with one text changed:   {clock.Elapsed.TotalMilliseconds / ChangedFrames:0.00} ms (layout and draw list of all {controls} controls)");

static (int Controls, Text Label) BuildScreen()
{
    var count = 0;
    Text? label = null;
    var canvas = UiNode.Canvas("BenchCanvas");
    canvas.Panel("Top", top => top.Anchor(AnchorPreset.TopStretch).Height(80f).Color(Color.Black).Row(10f, 10f)
        .Text("Score", "Score 0", 28f, t => { label = t.Get<Text>(); count++; }));
    // A scrolling list of 60 rows, each with an icon, two texts and a button (4 controls plus the row).
    canvas.ScrollList("List", vertical: true, spacing: 6f, content =>
    {
        for (var i = 0; i < 60; i++)
        {
            content.Panel("Row" + i, row => row.Height(60f).Rounded().Color(new Color(0.2f, 0.2f, 0.25f)).Row(8f, 6f)
                .Image("Icon", UiSprites.Circle, im => im.Width(48f))
                .Text("Name", "Robot " + i, 20f)
                .Text("Power", $"{i * 1234:#,#}", 18f)
                .Button("Buy", "BUY", () => { }, b => b.Width(90f)));
            count += 5 + 1;
        }
    }, s => s.Anchor(AnchorPreset.LeftStretch).Width(520f).Fill(10f, 10f, 750f, 100f));
    // A grid of 30 cards (image, text, fill bar: 4 each), toggles and sliders.
    canvas.Panel("Grid", g =>
    {
        g.Anchor(AnchorPreset.TopRight).Pos(-10f, -100f).Size(720f, 600f).Grid(110f, 90f, 8f, 6);
        for (var i = 0; i < 30; i++)
        {
            g.Panel("Card" + i, card => card.Rounded().Color(new Color(0.15f, 0.15f, 0.2f))
                .Image("Pic", new Color(0.3f, 0.5f, 0.9f), im => im.Anchor(AnchorPreset.Top).Pos(0f, -6f).Size(60f, 40f))
                .Text("Title", "Card " + i, 16f, t => t.Anchor(AnchorPreset.Bottom).Pos(0f, 18f))
                .Image("Bar", Color.Green, b => { b.Anchor(AnchorPreset.BottomStretch).Height(6f); var im = b.Get<Image>(); im.Type = ImageType.Filled; im.FillAmount = i / 30f; }));
            count += 4;
        }
    });
    canvas.Panel("Controls", c =>
    {
        c.Anchor(AnchorPreset.BottomRight).Pos(-10f, 10f).Size(720f, 0f).Height(0f).Column(4f).Fit();
        for (var i = 0; i < 8; i++)
        {
            c.Toggle("Toggle" + i, "Option " + i, i % 2 == 0).Slider("Slider" + i, 0f, 1f, i / 8f);
            count += 2 * 4;
        }
    });
    return (count, label!);
}
