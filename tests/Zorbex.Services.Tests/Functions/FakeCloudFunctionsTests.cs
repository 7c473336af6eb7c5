/*
 * Puts FakeCloudFunctions in place of the real client in BackendServices and checks that scripted
 * answers still arrive through the posted queue and that calls are recorded in order.
 */
using Zorbex.Services.Backend;
using Zorbex.Services.Functions;

namespace Zorbex.Services.Tests.Functions;

public sealed class FakeCloudFunctionsTests
{
    [Fact]
    public async Task A_fake_answers_by_name_through_the_game_thread_and_can_stand_in_for_the_client()
    {
        var thread = new ManualGameThread();
        var context = new ServiceContext(thread.Post, Path.Combine(Path.GetTempPath(), "zorbex-fake-" + Guid.NewGuid().ToString("N")));
        var fake = new FakeCloudFunctions(context)
            .Reply("getGameData", "{\"level\":2}")
            .Fail("checkConnection");
        // The initializer runs after the constructor, so the fake replaces whatever Functions was
        // set there. No back end is started for this address.
        await using var services = new BackendServices(new BackendConnection(new Uri("http://127.0.0.1:9"), context.DataFolder), context) { Functions = fake };

        var restored = services.Functions.CallAsync("getGameData", new Dictionary<string, object?> { ["code"] = "ABC" });
        Assert.False(restored.IsCompleted);
        Assert.Equal("{\"level\":2}", (await thread.PumpAsync(restored)).Text);
        Assert.True((await thread.PumpAsync(services.Functions.CallAsync("checkConnection"))).IsFaulted);
        // A name given neither a Reply nor a Fail is answered with an error, yet it still shows up
        // in Calls below.
        Assert.Equal("unknown-function", (await thread.PumpAsync(services.Functions.CallAsync("other"))).ErrorCode);
        Assert.Equal(["getGameData", "checkConnection", "other"], fake.Calls.Select(c => c.Name));
        Assert.Equal("ABC", fake.Calls[0].Payload["code"]);
        Directory.Delete(context.DataFolder, recursive: true);
    }
}
