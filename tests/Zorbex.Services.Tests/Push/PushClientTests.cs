/*
 * Checks that push delivery follows a fixed order, reaches only the addressed player and raises
 * its events on the game thread. Two devices poll the same server; the test pumps the game thread
 * until both hold tokens, sends one message to the first device's player and compares the recorded
 * events.
 */
using Zorbex.Services.Push;

namespace Zorbex.Services.Tests.Push;

[Trait("Category", "Server")]
public sealed class PushClientTests : IAsyncLifetime
{
    private ClientFixture _fixture = null!;

    public async Task InitializeAsync() => _fixture = await ClientFixture.StartAsync();

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    [Fact]
    public async Task Push_events_carry_the_token_then_the_message_to_its_player_only()
    {
        var alice = _fixture.NewDevice();
        var bob = _fixture.NewDevice();
        var aliceEvents = new List<string>();
        var bobMessages = new List<PushMessage>();
        var offThread = false;
        // The handlers only accumulate into offThread, so one call on a wrong thread stays visible
        // to the final assertion.
        alice.Push.TokenReceived += token => { aliceEvents.Add("token " + token); offThread |= !_fixture.GameThread.IsOnGameThread; };
        alice.Push.MessageReceived += m => { aliceEvents.Add($"from {m.From}: {string.Join(",", m.Data.Select(p => p.Key + "=" + p.Value))}"); offThread |= !_fixture.GameThread.IsOnGameThread; };
        bob.Push.MessageReceived += bobMessages.Add;
        ((PushClient)alice.Push).PollWait = TimeSpan.FromSeconds(5);
        ((PushClient)bob.Push).PollWait = TimeSpan.FromSeconds(5);

        alice.Push.Start();
        bob.Push.Start();
        // Both devices need a token before the send; otherwise an empty list for bob would prove
        // nothing.
        await _fixture.GameThread.PumpUntilAsync(() => aliceEvents.Count == 1 && bob.Push.Token.Length > 0);
        await _fixture.Server!.Push.SendAsync(alice.Connection.PlayerId!, "operator", new Dictionary<string, string> { ["gold"] = "100", ["chest"] = "2" });
        await _fixture.GameThread.PumpUntilAsync(() => aliceEvents.Count == 2);
        // Absence can't be awaited, so a stray message gets 300 ms to arrive and RunPending then
        // delivers whatever was queued.
        await Task.Delay(300);
        _fixture.GameThread.RunPending();

        Assert.Equal(["token " + alice.Push.Token, "from operator: gold=100,chest=2"], aliceEvents);
        Assert.Empty(bobMessages);
        Assert.False(offThread);
    }
}
