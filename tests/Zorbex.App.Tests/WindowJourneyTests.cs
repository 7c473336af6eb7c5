using System.Text.Json;
using Zorbex.Journey;
using Zorbex.Testing;

namespace Zorbex.App.Tests;

/// <summary>The scripted player in the window, as a player would watch it: from a fresh start into the first battle's play, with a picture at each stage.</summary>
[Trait("Category", "Window")]
public sealed class WindowJourneyTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbex-window-journey-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void TheWindowedFirstRunReachesTheFirstBattlesPlayWithAPictureAtEachStage()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run)");
        var shots = Path.Combine(_folder, "shots");
        // A back end of its own, inside the journey's process, on a free port.
        using var player = new JourneyProcess("window", "--window", "--shots", shots, "--data-dir", Path.Combine(_folder, "data"),
            "--server", "127.0.0.1:" + LoopbackPorts.Free(), "--until", FirstRunScript.FirstPlayStage);
        Assert.True(player.WaitForExit(TimeSpan.FromMinutes(4)), "still running\n" + player.Tail());
        Assert.True(player.ExitCode == 0, $"exit code {player.ExitCode}\n" + player.Tail());
        var line = player.WaitForLine(JourneyProgram.ResultLine, TimeSpan.Zero)!;
        var result = JsonDocument.Parse(line[JourneyProgram.ResultLine.Length..]).RootElement;
        Assert.Equal(FirstRunScript.FirstPlayStage, result.GetProperty("lastStage").GetString());

        // A picture for every stage, each a whole window's PNG.
        var stages = result.GetProperty("stages").GetInt32();
        var files = Directory.GetFiles(shots, "*.png").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(stages, files.Length);
        Assert.StartsWith("01-start-scene-home", Path.GetFileName(files[0]), StringComparison.Ordinal);
        Assert.EndsWith("-the-first-battle-plays.png", files[^1], StringComparison.Ordinal);
        Assert.All(files, f => Assert.True(new FileInfo(f).Length > 10_000, f + " is too small for a picture of the game"));
    }
}
