using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;

namespace Zorbex.Server.Tests.Rooms;

/// <summary>A token check that takes its time must not stop the server: other rooms relay until it answers.</summary>
[Trait("Category", "Server")]
public sealed class HeldSignInTests : IDisposable
{
    private readonly HeldCheck _check = new();
    private RoomServer _server;

    // Peers that take part must outlive a test host the machine holds up for seconds, so they are dropped only
    // by what the test does, never by a stall.
    public HeldSignInTests() => _server = StartServer(TimeSpan.FromSeconds(30));

    public void Dispose() => _server.Dispose();

    private RoomServer StartServer(TimeSpan disconnectTimeout)
    {
        var server = new RoomServer(new RoomServerOptions { Authenticator = _check, DisconnectTimeout = disconnectTimeout });
        server.Start();
        return server;
    }

    /// <summary>
    /// Answers every token at once with the claimed id, except "held", whose answer waits for the test, and
    /// "refused", which is refused.
    /// </summary>
    private sealed class HeldCheck : IRoomAuthenticator
    {
        private readonly TaskCompletionSource<string?> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private volatile bool _asked;

        public bool Asked => _asked;

        public CancellationToken Cancellation { get; private set; }

        public void Answer(string? userId) => _answer.SetResult(userId);

        public ValueTask<string?> AuthenticateAsync(string claimedUserId, string token, CancellationToken cancellationToken)
        {
            if (token != "held")
            {
                return ValueTask.FromResult(token == "refused" ? null : claimedUserId);
            }

            Cancellation = cancellationToken;
            _asked = true;
            return new ValueTask<string?>(_answer.Task.WaitAsync(cancellationToken));
        }
    }

    private static byte[] SignIn(string userId, string token)
    {
        var w = new PayloadWriter();
        new SignInRequest("zorbex", "1", userId, token).Write(w);
        return w.ToArray();
    }

    private static byte[] Event(int n)
    {
        var w = new PayloadWriter();
        w.WriteByte((byte)ClientOp.RaiseEvent);
        w.WriteByte(7);
        w.WriteByte((byte)EventReceivers.Others);
        w.WriteByte((byte)EventCaching.DoNotCache);
        w.WriteValue(n);
        return w.ToArray();
    }

    /// <summary>The events of actor 1 that reached <paramref name="peer"/>, by the number each carries, in arrival order.</summary>
    private static List<int> Events(RawPeer peer) => peer.Received
        .Where(p => p[0] == (byte)ServerOp.Event)
        .Select(p =>
        {
            var r = new PayloadReader(p.AsSpan(1));
            r.ReadInt();
            r.ReadInt();
            r.ReadByte();
            return (int)r.ReadValue()!;
        })
        .ToList();

    [Theory]
    [InlineData("carol")]
    [InlineData(null)]
    public void WhileACheckIsHeldOtherRoomsRelayAndThePeerIsLetInOrRefusedOnTheAnswer(string? answer)
    {
        var (a, b) = RawPeer.TwoInARoom(_server.Port);
        using var _ = a;
        using var __ = b;
        using var held = new RawPeer(_server.Port, signIn: SignIn("mallory", "held"));
        RawPeer.Until(() => _check.Asked, a, b, held);

        // The check is still out: the room relays all the same, in order.
        for (var i = 0; i < 50; i++)
        {
            a.Send(Event(i));
        }

        RawPeer.Until(() => Events(b).Count == 50, a, b, held);
        Assert.Equal(Enumerable.Range(0, 50), Events(b));
        held.Poll();
        Assert.False(held.Connected);
        Assert.False(held.Rejected);

        _check.Answer(answer);
        if (answer is null)
        {
            RawPeer.Until(() => held.Rejected, held);
            Assert.Empty(held.Received);
        }
        else
        {
            // Let in under the id the check named, not the one it claimed.
            var welcome = held.WaitFor(ServerOp.Welcome);
            var reader = new PayloadReader(welcome.AsSpan(1));
            Assert.Equal("carol", reader.ReadString());
        }

        a.Send(Event(50));
        RawPeer.Until(() => Events(b).Count == 51, a, b);
    }

    [Fact]
    public void APeerThatLeftWhileItsCheckWasHeldLeavesNoSessionBehind()
    {
        // The peer that left is let in to nobody and ends like any silent peer, so this server drops silence
        // soon; no other peer is held while it waits, as a stall of the test host would drop that one too.
        _server.Dispose();
        _server = StartServer(TimeSpan.FromSeconds(1));
        var held = new RawPeer(_server.Port, signIn: SignIn("gone", "held"));
        RawPeer.Until(() => _check.Asked, held);
        held.Dispose();

        _check.Answer("gone");
        RawPeer.Until(() => _server.SignInsInFlight == 0);

        // Sign-ins are finished one after another, so once a later one is refused the one that left has been
        // let in (or not) in full, and whatever session it made is counted.
        using var probe = new RawPeer(_server.Port, signIn: SignIn("probe", "refused"));
        RawPeer.Until(() => probe.Rejected, probe);

        RawPeer.Until(() => _server.SessionCount == 0 && _server.SignInsInFlight == 0);
    }

    [Fact]
    public async Task StoppingCancelsAHeldCheck()
    {
        using var held = new RawPeer(_server.Port, signIn: SignIn("late", "held"));
        RawPeer.Until(() => _check.Asked, held);

        await Task.Run(_server.Stop).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(_check.Cancellation.IsCancellationRequested);
    }
}
