/*
 * Checks that the test assembly loads and its runner finds tests.
 */
namespace Zorbex.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void AssemblyLoads() => Assert.NotNull(typeof(SmokeTests).Assembly);
}
