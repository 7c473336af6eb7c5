using Xunit.Abstractions;
using Zorbex.Game.Tests.Core;
using Zorbex.Journey;

namespace Zorbex.Game.Tests.Home.Tutorial;

/// <summary>
/// A new player's first run of the real game, headless, driven only through the input model: taps on
/// the controls found by name, keys and a drag. The script is the journey tool's, played here on the faked
/// platform services; each stage waits for what the player would see next and fails naming the stage it
/// was stuck at.
/// </summary>
public sealed class FirstRunJourneyTests(ITestOutputHelper output)
{
    [Fact]
    public void ANewPlayerIsLedByTapsFromTheFirstStartThroughEveryTutorialStepAndThreeBattlesToTheFirstChestOpened()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-journey-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var f = new StartupFixture(dataFolder: folder);
            var j = new Zorbex.Journey.Journey(new HeadlessJourneyHost(f.Host, output.WriteLine));
            f.Start();
            // A stage not reached throws, naming it and what the game showed.
            var timing = FirstRunScript.Run(j);
            // On past the tutorial: a victory's chest, opened, and a power-up it levels.
            FirstChestScript.Run(j);
            // A new player is in the first battle within two minutes of game time.
            Assert.True(timing.GameSeconds < 120, $"the first battle's PLAY came after {timing.GameSeconds:0.0} s of game time");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
