/*
 * Checks that the server reports a finished match for each player who departs, whether by asking
 * to leave or by losing the connection. The server's callback fills a queue, which the test reads
 * while raw peers drive the room.
 */
using System.Collections.Concurrent;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;

namespace Zorbex.Server.Tests.Rooms;

[Trait("Category", "Server")]
public sealed class MatchReportTests : IDisposable
{
    /// <summary>
    /// Concurrent because the server may enqueue from its own thread while the test reads.
    /// </summary>
    private readonly ConcurrentQueue<FinishedMatch> _reports = new();
    private readonly RoomServer _server = new(new RoomServerOptions { DisconnectTimeout = TimeSpan.FromSeconds(30) });

    public MatchReportTests()
    {
        _server.MatchFinished = _reports.Enqueue;
        _server.Start();
    }

    public void Dispose() => _server.Dispose();

    [Fact]
    public void Each_departure_reports_the_room_with_everyone_in_it_before_the_player_hears_it_left()
    {
        var (a, b) = RawPeer.TwoInARoom(_server.Port);
        using var _ = a;
        using var __ = b;
        var joined = a.WaitFor(ServerOp.Joined);
        // Skips the leading op byte.
        var reader = new PayloadReader(joined.AsSpan(1));
        var room = RoomSnapshot.Read(ref reader).Name;
        Assert.Empty(_reports);

        b.Send(w =>
        {
            w.WriteByte((byte)ClientOp.LeaveRoom);
            w.WriteBool(false);
        });
        b.WaitFor(ServerOp.LeftRoom);
        // No polling here: the report must already be queued when LeftRoom arrives.
        var first = Assert.Single(_reports);

        // A lost connection ends the match for that player too.
        a.Dispose();
        RawPeer.Until(() => _reports.Count == 2, b);

        Assert.Equal(room, first.MatchId);
        // The leaver still counts as a member, listed ahead of a, who joined first.
        Assert.Equal(["b", "a"], first.Members);
        var second = _reports.Last();
        Assert.Equal(room, second.MatchId);
        Assert.Equal(["a"], second.Members);
        Assert.True(second.Length >= first.Length && first.Length > TimeSpan.Zero);
    }
}
