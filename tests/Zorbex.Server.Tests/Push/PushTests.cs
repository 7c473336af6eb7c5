/*
 * Checks delivery of push messages through long polling: a client asks for messages after a cursor
 * and the server may hold the request until one arrives. Tests send through the server's push
 * service, or through a second one on the same store, and read the result with PollAsync. Timing
 * carries meaning here, as a poll must be pending before the send and must end well before its own
 * wait runs out.
 */
using System.Net.Http.Json;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Tests.Push;

[Trait("Category", "Server")]
public sealed class PushTests : IAsyncLifetime
{
    private TestBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// The cursor of an earlier reply goes in as after, which acknowledges the messages up to it; 0
    /// acknowledges nothing. With waitMs 0 the server is asked not to hold the request.
    /// </summary>
    private static Task<PushPollReply?> PollAsync(HttpClient client, long after, int waitMs) =>
        client.GetFromJsonAsync<PushPollReply>($"{BackendRoutes.PushPoll}?after={after}&waitMs={waitMs}", BackendJson.Options);

    [Fact]
    public async Task A_push_reaches_only_its_player_while_both_are_polling()
    {
        var (alice, aliceClient) = await _backend.SignInAsync("a");
        var (_, bobClient) = await _backend.SignInAsync("b");
        var alicePoll = PollAsync(aliceClient, 0, 5000);
        // Bob's wait is the shorter one because his poll is expected to run out empty, and the
        // test has to sit through it.
        var bobPoll = PollAsync(bobClient, 0, 1500);
        // Both polls are started but not awaited; the pause gives them time to reach the server,
        // so the send meets waiting requests.
        await Task.Delay(100);

        var id = await _backend.Server.Push.SendAsync(alice, "operator", new Dictionary<string, string> { ["gold"] = "100", ["chest"] = "2" });

        // Three seconds is less than the five the poll may wait, so only a poll woken by the
        // message passes.
        var delivered = await alicePoll.WaitAsync(TimeSpan.FromSeconds(3));
        Assert.Equal(id, Assert.Single(delivered!.Messages).Id);
        Assert.Equal(new Dictionary<string, string> { ["gold"] = "100", ["chest"] = "2" }, delivered.Messages[0].Data);
        Assert.Empty((await bobPoll)!.Messages);
    }

    [Fact]
    public async Task A_message_waits_for_an_absent_player_and_is_gone_once_acknowledged()
    {
        var (_, client) = await _backend.SignInAsync();
        using var register = await client.PostAsync(BackendRoutes.PushRegister, null);
        // Here the message is addressed by registration token; the other tests address it by
        // player id.
        var token = (await register.Content.ReadFromJsonAsync<PushRegistration>(BackendJson.Options))!.RegistrationToken;
        await _backend.Server.Push.SendAsync(token, "operator", new Dictionary<string, string> { ["silver"] = "5" });

        var first = await PollAsync(client, 0, 0);
        var again = await PollAsync(client, 0, 0); // not acknowledged yet: delivered again
        var acknowledged = await PollAsync(client, first!.Cursor, 0);

        Assert.Single(first.Messages);
        Assert.Single(again!.Messages);
        Assert.Empty(acknowledged!.Messages);
    }

    [Fact]
    public async Task A_push_from_the_operator_command_line_reaches_a_waiting_poll_of_the_running_server()
    {
        var (player, client) = await _backend.SignInAsync();
        var poll = PollAsync(client, 0, 8000);
        // Lets the poll start waiting first; otherwise it could simply find the message already
        // stored.
        await Task.Delay(100);

        // What the command line does: its own store and push service on the same data folder.
        var commandLine = new Zorbex.Server.Push.PushService(_backend.OpenStore());
        await commandLine.SendAsync(player, "operator", new Dictionary<string, string> { ["premium"] = "3" });

        // The poll could wait eight seconds, so an answer within three shows that the running
        // server noticed a message sent through another PushService.
        var reply = await poll.WaitAsync(TimeSpan.FromSeconds(3));
        Assert.Equal("3", Assert.Single(reply!.Messages).Data["premium"]);
    }

    [Fact]
    public async Task Sending_to_nobody_or_with_bad_data_is_refused()
    {
        // An unknown recipient gives a null id, whereas bad data for a known player throws: an
        // empty table, or a value of 5000 characters.
        Assert.Null(await _backend.Server.Push.SendAsync("nobody", "operator", new Dictionary<string, string> { ["gold"] = "1" }));
        var (player, _) = await _backend.SignInAsync();
        await Assert.ThrowsAsync<ArgumentException>(() => _backend.Server.Push.SendAsync(player, "operator", new Dictionary<string, string>()));
        await Assert.ThrowsAsync<ArgumentException>(() => _backend.Server.Push.SendAsync(player, "operator", new Dictionary<string, string> { ["k"] = new string('v', 5000) }));
    }
}
