using System.Diagnostics;
using LiteNetLib;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;

namespace Zorbex.Server.Tests.Rooms;

/// <summary>A peer that stays connected but takes in nothing it is sent must not make the server hold it all.</summary>
[Trait("Category", "Server")]
public sealed class SlowReaderTests : IDisposable
{
    private readonly RoomServer _server = new(new RoomServerOptions { DisconnectTimeout = TimeSpan.FromSeconds(30) });

    public SlowReaderTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void APeerThatStopsReadingIsDroppedAndTheRoomGoesOn()
    {
        using var a = new RawPeer(_server.Port, "a");
        using var reader = new RawPeer(_server.Port, "reader");
        using var deaf = new RawPeer(_server.Port, "deaf", manual: true);
        RawPeer.Until(() => a.SignedIn && reader.SignedIn && deaf.SignedIn, a, reader, deaf);
        a.Create(new RoomOptions { MaxPlayers = 4 });
        var name = a.RoomName();
        reader.Join(name);
        deaf.Join(name);
        Assert.NotNull(reader.AwaitRoom());
        Assert.NotNull(deaf.AwaitRoom());

        // From here the deaf peer only pings and acknowledges nothing, while a member sends calls of 1 KB at a
        // pace the server lets through (500 a second), up to 12 MB of them.
        var call = new PayloadWriter();
        call.WriteByte((byte)ClientOp.Rpc);
        call.WriteInt(1001);
        call.WriteString("Say");
        call.WriteByte((byte)RelayTarget.Others);
        call.WriteInt(0);
        call.WriteBool(false);
        call.WriteValues(new object?[] { new byte[1000] });
        var packet = call.ToArray();
        var watch = Stopwatch.StartNew();
        var sent = 0;
        while (_server.Stats.DroppedBacklogged == 0 && sent < 12_000)
        {
            for (var i = 0; i < 10; i++, sent++)
            {
                a.Send(packet, DeliveryMethod.ReliableUnordered);
            }

            // Paced by the clock it has taken so far, so a slow machine sends no faster than the server takes.
            while (watch.ElapsedMilliseconds < sent * 2)
            {
                deaf.KeepAliveUnread();
                reader.Poll();
                a.Poll();
                Thread.Sleep(5);
            }
        }

        RawPeer.Until(() => _server.Stats.DroppedBacklogged == 1 && _server.SessionCount == 2, a, reader);
        Assert.True(sent < 12_000, $"the deaf peer was still held after {sent} calls ({watch.Elapsed.TotalSeconds:0.0} s)");

        // The others play on: the reader gets every call and hears the deaf one leave.
        RawPeer.Until(() => reader.Received.Count(p => p[0] == (byte)ServerOp.Rpc) == sent && reader.Received.Any(p => p[0] == (byte)ServerOp.PlayerLeft), a, reader);
    }
}
