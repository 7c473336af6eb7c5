/*
 * Writes room messages with a PayloadWriter, reads them back with a PayloadReader and compares the
 * fields, so the Write and Read of each message must agree on the order and size of what they
 * carry. AtEnd after the last read shows that no bytes are left over. One more test alters a
 * single byte of a written sign-in request and expects Read to refuse it.
 */
using Zorbex.Protocol.Rooms;

namespace Zorbex.Protocol.Tests.Rooms;

public class MessageLayoutTests
{
    [Fact]
    public void RoomSnapshotRoundTrips()
    {
        // Neighbouring fields of one type get different values, such as actors 2 and 1 or times
        // 35000 and 37000, so a Read that swaps them fails the comparison.
        var snapshot = new RoomSnapshot(
            "abc",
            2,
            1,
            12,
            true,
            false,
            35000,
            37000,
            new PropertyTable { ["stage"] = 4 },
            [new PlayerInfo(1, "u1", "Ann", false, new PropertyTable { ["lvl"] = 3 }), new PlayerInfo(2, "u2", "Bob", true, new PropertyTable())],
            new Dictionary<int, int> { [1001] = 2 });
        var writer = new PayloadWriter();
        snapshot.Write(writer);

        var reader = new PayloadReader(writer.Written);
        var back = RoomSnapshot.Read(ref reader);

        Assert.True(reader.AtEnd);
        Assert.Equal(("abc", 2, 1, 12, true, false, 35000, 37000), (back.Name, back.LocalActor, back.MasterActor, back.MaxPlayers, back.IsOpen, back.IsVisible, back.PlayerTtlMs, back.EmptyRoomTtlMs));
        Assert.Equal(4, back.Properties["stage"]);
        Assert.Equal(["Ann", "Bob"], back.Players.Select(p => p.NickName));
        Assert.True(back.Players[1].IsInactive);
        Assert.Equal(3, back.Players[0].Properties["lvl"]);
        Assert.Equal(2, back.ViewOwners[1001]);
    }

    [Fact]
    public void RoomOptionsAndListEntriesRoundTrip()
    {
        var options = new RoomOptions
        {
            IsVisible = false,
            MaxPlayers = 12,
            PlayerTtlMs = 35000,
            EmptyRoomTtlMs = 37000,
            CleanupCacheOnLeave = false,
            LobbyProperties = ["lvl", "typ"],
            CustomProperties = new PropertyTable { ["lvl"] = 2 },
        };
        var writer = new PayloadWriter();
        options.Write(writer);
        // Three messages go into one payload with nothing between them, so each Read must stop
        // exactly where the next message begins.
        new RoomListEntry("r", false, 3, 12, true, new PropertyTable { ["lvl"] = 2 }).Write(writer);
        new RoomListEntry("gone", true, 0, 0, false, new PropertyTable()).Write(writer);

        var reader = new PayloadReader(writer.Written);
        var o = RoomOptions.Read(ref reader);
        var e1 = RoomListEntry.Read(ref reader);
        var e2 = RoomListEntry.Read(ref reader);

        Assert.True(reader.AtEnd);
        // IsOpen is not set above, so the true expected here is its default, carried through the
        // payload.
        Assert.Equal((false, true, (byte)12, 35000, 37000, false), (o.IsVisible, o.IsOpen, o.MaxPlayers, o.PlayerTtlMs, o.EmptyRoomTtlMs, o.CleanupCacheOnLeave));
        Assert.Equal(["lvl", "typ"], o.LobbyProperties);
        Assert.Equal((3, 12, true, 2), (e1.PlayerCount, e1.MaxPlayers, e1.IsOpen, e1.Properties["lvl"]));
        Assert.True(e2.Removed);
    }

    [Fact]
    public void SignInOfAnotherProtocolVersionIsRefused()
    {
        var writer = new PayloadWriter();
        new SignInRequest("zorbex", "1", "u", "t").Write(writer);
        var data = writer.ToArray();
        // The version is the first byte of the request. Only that byte changes, so the rest is
        // still well formed and cannot be what causes the refusal.
        data[0] = SignInRequest.ProtocolVersion + 1;

        Assert.Throws<PayloadException>(() =>
        {
            var reader = new PayloadReader(data);
            SignInRequest.Read(ref reader);
        });
    }
}
