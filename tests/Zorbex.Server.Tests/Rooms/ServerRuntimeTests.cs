using System.Text.Json;

namespace Zorbex.Server.Tests.Rooms;

/// <summary>How the server process is collected: the relay's tail depends on it, and the web SDK defaults differ.</summary>
[Trait("Category", "Server")]
public sealed class ServerRuntimeTests
{
    [Theory]
    [InlineData("System.GC.Server")]
    [InlineData("System.GC.Concurrent")]
    public void TheServerProcessRunsOneWorkstationHeapWithoutBackgroundCollection(string setting)
    {
        // The build copies the referenced server's runtime settings next to the tests; they are what it starts with.
        var path = Path.Combine(AppContext.BaseDirectory, "Zorbex.Server.runtimeconfig.json");
        using var config = JsonDocument.Parse(File.ReadAllText(path));
        var options = config.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties");

        // Left out means on for both, in a web project.
        Assert.True(options.TryGetProperty(setting, out var value), $"{setting} is not set in {path}");
        Assert.False(value.GetBoolean(), $"{setting} is on");
    }
}
