using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;

namespace Zorbex.Server.Tests.Rooms;

/// <summary>A token check that takes its time must not stop the server: other rooms relay until it answers.</summary>
[Trait("Category", "Server")]
public sealed class HeldSignInTests : IDisposable
{
    private readonly HeldCheck _check = new();
    private readonly RoomServer _server;

    public HeldSignInTests()
    {
        _server = new RoomServer(new RoomServerOptions { Authenticator = _check, DisconnectTimeout = TimeSpan.FromSeconds(1) });
        _server.Start();
    }

    public void Dispose() => _server.Dispose();

    /// <summary>Answers every token at once with the claimed id, except "held", whose answer waits for the test.</summary>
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
                return ValueTask.FromResult<string?>(claimedUserId);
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

    /// <summary>Two peers in a room of their own, signed in at once.</summary>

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
        var (a, b) = RawPeer.TwoInARoom(_server.Port);
        using var _ = a;
        using var __ = b;
        var held = new RawPeer(_server.Port, signIn: SignIn("gone", "held"));
        RawPeer.Until(() => _check.Asked, held);
        held.Dispose();

        _check.Answer("gone");

        // Let in to nobody, the connection times out like any silent peer and its session ends with it.
        RawPeer.Until(() => _server.SignInsInFlight == 0 && _server.SessionCount == 2, a, b);
        a.Send(Event(1));
        RawPeer.Until(() => Events(b).Count == 1, a, b);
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
