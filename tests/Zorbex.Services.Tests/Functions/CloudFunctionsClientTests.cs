/*
 * Exercises device.Functions against a running back end: when a result arrives, what a reply or an
 * error looks like, and what happens with no server. Each test gets its own fixture from
 * InitializeAsync. Calls complete only while the fixture's game thread is pumped, so each is
 * passed to PumpAsync.
 */
using Zorbex.Protocol.Backend;

namespace Zorbex.Services.Tests.Functions;

[Trait("Category", "Server")]
public sealed class CloudFunctionsClientTests : IAsyncLifetime
{
    private ClientFixture _fixture = null!;

    public async Task InitializeAsync() => _fixture = await ClientFixture.StartAsync();

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    [Fact]
    public async Task A_result_arrives_only_through_the_game_thread_queue()
    {
        var device = _fixture.NewDevice();
        var call = device.Functions.CallAsync("checkConnection");
        var continuedOnGameThread = false;
        // ExecuteSynchronously runs the continuation on the thread that completes the call, so the
        // flag tells whether completion happened inside RunPending.
        var continued = call.ContinueWith(_ => continuedOnGameThread = _fixture.GameThread.IsOnGameThread, TaskContinuationOptions.ExecuteSynchronously);

        await Task.Delay(500); // long enough for the back end to answer
        Assert.False(call.IsCompleted);

        var result = await _fixture.GameThread.PumpAsync(call);
        // PumpAsync may return before the continuation has finished; waiting here makes sure the
        // flag is set before it is read.
        await continued;
        Assert.True(result.IsSuccess);
        Assert.Empty(result.Map!);
        Assert.True(continuedOnGameThread);
    }

    [Fact]
    public async Task Replies_and_errors_come_back_as_plain_values()
    {
        var device = _fixture.NewDevice();
        var backup = await _fixture.GameThread.PumpAsync(device.Functions.CallAsync("logGameData", new Dictionary<string, object?> { ["gameData"] = "{\"level\":1}", ["uid"] = "u" }));
        var code = (string)backup.Map!["restoreCode"]!;
        // The code comes from the first reply, so the text read back must have been stored by the
        // back end in between.
        var restored = await _fixture.GameThread.PumpAsync(device.Functions.CallAsync("getGameData", new Dictionary<string, object?> { ["code"] = code }));
        var unknown = await _fixture.GameThread.PumpAsync(device.Functions.CallAsync("noSuchFunction"));

        Assert.Equal("{\"level\":1}", restored.Text);
        Assert.True(unknown.IsFaulted);
        Assert.Equal(ErrorCodes.UnknownFunction, unknown.ErrorCode);
    }

    [Fact]
    public async Task A_back_end_that_is_down_gives_a_failed_result()
    {
        // This second fixture has no server, so its device points at a closed port and the call
        // fails to connect.
        await using var offline = await ClientFixture.StartAsync(withServer: false);
        var result = await offline.GameThread.PumpAsync(offline.NewDevice().Functions.CallAsync("checkConnection"));
        Assert.True(result.IsFaulted);
        Assert.Equal(ErrorCodes.Unavailable, result.ErrorCode);
    }
}
