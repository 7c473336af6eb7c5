using System.Runtime;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Core;

namespace Zorbex.Game.Tests.Core;

/// <summary>The start's code compiled beside the game thread, once a process: the home then builds without compiling on the game thread.</summary>
public sealed class StartWarmUpTests
{
    [Fact]
    public async Task CompiledAheadTheHomeBuildsWithAlmostNothingLeftToCompileOnTheGameThread()
    {
        var warmUp = StartWarmUp.start();
        Assert.Same(warmUp, StartWarmUp.start());
        await warmUp.WaitAsync(TimeSpan.FromMinutes(2));

        using var f = new StartupFixture();
        long prepared = -1, built = -1;
        void loaded(string name)
        {
            if (name == "PrepareScene") prepared = JitInfo.GetCompiledMethodCount(currentThread: true);
            else if (name == "HomeScene") built = JitInfo.GetCompiledMethodCount(currentThread: true);
        }
        SceneManager.SceneLoaded += loaded;
        try
        {
            f.Start();
            Assert.True(f.RunUntil(() => f.InScene("HomeScene")), "the home");
        }
        finally
        {
            SceneManager.SceneLoaded -= loaded;
        }
        // Cold, the design data and the home's screens compile a few thousand methods here; what is left are
        // generic instances over the game's types, made at their first use.
        Assert.True(built - prepared < 400, $"{built - prepared} methods compiled on the game thread between the prepare scene and the home");
    }
}
