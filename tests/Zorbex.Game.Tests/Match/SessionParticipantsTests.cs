/*
 * Checks the participant list of SessionPlayerManager and what a SessionPlayer writes into the
 * room's properties. The constructor attaches the manager to an offline RoomClient and creates a
 * room, so each test starts with one participant, the local player under id 1. Tests then set
 * values on a participant and read the room back under keys made of a prefix and the id, such as
 * "d_1" for damage. Game time comes from the headless host, and publishing depends on it.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;
using Zorbex.Protocol.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.Match;

/// <summary>Participants and what they publish, on the offline room (the same calls as online).</summary>
public sealed class SessionParticipantsTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.1f);
    private readonly RoomClient _client = new();
    private readonly SessionPlayerManager _players;

    public SessionParticipantsTests()
    {
        GameStatics.Reset();
        MatchStatics.Reset();
        _players = new GameObject("players").AddComponent<SessionPlayerManager>();
        // Attached before the room is created, because joining is what fills the participant list.
        // The properties are set before that too, since the participant takes its level and uid
        // from them.
        _players.attach(_client);
        _client.OfflineMode = true;
        _client.SetLocalPlayerProperties(new PropertyTable { [PlayerPropertyKeys.Level] = 7, [PlayerPropertyKeys.UserKey] = "uid-me" });
        Assert.True(_client.CreateRoom(new RoomOptions()));
    }

    public void Dispose()
    {
        _host.Dispose();
        _client.Dispose();
        MatchStatics.Reset();
    }

    /// <summary>
    /// Read anew from the current room on each use, so it stays right after a test leaves and
    /// creates another room.
    /// </summary>
    private PropertyTable Room => _client.CurrentRoom!.CustomProperties;

    private SessionPlayerManager.SessionPlayer Me => _players.myPlayer!;

    [Fact]
    public void JoiningBuildsTheListAndAddingTheSamePlayerAgainChangesNothing()
    {
        Assert.Equal(1, Me.id);
        Assert.True(Me.isMyPlayer);
        Assert.Equal(("uid-me", 7, 0), (Me.uid, Me.level, Me.flagIndex));
        Assert.Equal((7, 7), (_players.minPlayerLevel, _players.maxPlayerLevel));
        // Null is the answer for a player who is already listed.
        Assert.Null(_players.addPlayer(_client.LocalPlayer!));
        Assert.Single(_players.sessionPlayers);
        // No bot id was used up by the join or by the refused second add.
        Assert.Equal(SessionPlayerManager.FirstDummyId, _players.dummyPlayerId);
    }

    [Fact]
    public void AJoiningPlayersFlagIsTheLoadedSpriteOfItsIdAndItsTagShowsIt()
    {
        SessionPlayerManager.LoadFlagSprites();
        var flags = _players.flagSprites;
        try
        {
            // Properties as the room service hands them over for a player who joined.
            var player = _client.LocalPlayer!;
            player.SetCustomProperties(new PropertyTable { [PlayerPropertyKeys.FlagId] = 5 });
            // The player is listed since the constructor, and addPlayer would return null for it;
            // the list is emptied so that a new record reads the flag id.
            _players.clearPlayerLists();
            var record = _players.addPlayer(player)!;
            Assert.Equal(5, record.flagIndex);
            Assert.Same(flags[5], record.flagImg);
            Assert.Same(flags[5], Zorbex.Game.Battle.Ui.TagControl.flagSprite(record));
            // Were neighbouring flags the same sprite, the checks above would pass for a wrong
            // index too.
            Assert.NotSame(flags[4], flags[5]);

            // An id past the loaded flags, and none at all, show nothing.
            foreach (var id in new[] { flags.Length, -1 })
            {
                player.SetCustomProperties(new PropertyTable { [PlayerPropertyKeys.FlagId] = id });
                _players.clearPlayerLists();
                Assert.Null(_players.addPlayer(player)!.flagImg);
            }
        }
        finally
        {
            // Loading the flags filled static state, which is emptied even when an assertion
            // fails.
            GameStatics.Reset();
        }
    }

    // Damage so far, the rise, seconds since the last publication; whether it is published now.
    [Theory]
    [InlineData(24999, 1.0f, false)]
    [InlineData(25000, 1.0f, true)]
    [InlineData(1, 2.0f, true)]
    [InlineData(1, 1.9f, false)]
    public void DamageIsPublishedOnABigRiseOrAfterTwoSeconds(int rise, float since, bool published)
    {
        // Moves the clock well past the largest offset, so the back-dated time below stays above
        // zero.
        _host.RunSeconds(5f);
        // Sets the last publication back by the given seconds; 2.0 is just enough for a rise of 1,
        // while 1.9 is not.
        Me.lastDamageTimeForUpdate = Time.GameTime - since;
        Me.damage = rise;
        Assert.Equal(published, Room.ContainsKey("d_1"));
        // The participant has its new damage at once, whether or not the room was told.
        Assert.Equal(rise, Me.damage);
    }

    [Fact]
    public void ThePublishedDamageIsAlwaysTheNewTotal()
    {
        _host.RunSeconds(5f);
        // 10000 is under the 25000 rise, so it goes out only because more than two seconds have
        // passed. The 12000 that follows at the same moment meets neither condition and stays
        // local.
        Me.damage = 10000;
        Me.damage = 12000;
        Assert.Equal(10000, Room["d_1"]);
        // 25000 above the last value and 27000 above the published one, so the rise is big enough
        // either way. The room gets the total of 37000, not the rise.
        Me.damage = 37000;
        Assert.Equal(37000, Room["d_1"]);
    }

    [Fact]
    public void The_damage_the_room_holds_stays_as_published_while_damage_and_kills_publish_in_turn()
    {
        // Damage goes out in boxes the participant keeps and writes again: never the one the room holds.
        _host.RunSeconds(5f);
        var published = new List<int>();
        for (var i = 1; i <= 6; i++)
        {
            // Holds the very object the room has now, to look into it again after the next
            // publication; -1 stands for no value yet.
            var held = Room.GetValueOrDefault("d_1");
            var before = held is int h ? h : -1;
            // Every third turn sets kills, which publishes the damage along with them, unchanged:
            // turn 3 repeats the 50000 of turn 2, and turn 6 the 125000 of turn 5.
            if (i % 3 == 0) Me.killCount = i;
            else Me.damage = 25000 * i;
            // Fails if the participant wrote its new damage into the box the room was still
            // holding.
            Assert.Equal(before, held is int again ? again : -1);
            published.Add((int)Room["d_1"]!);
        }
        Assert.Equal([25000, 50000, 50000, 100000, 125000, 125000], published);
    }

    [Fact]
    public void The_capture_time_the_room_holds_stays_as_published_until_a_kill_publishes_the_next()
    {
        // The capture time goes out in two boxes the participant keeps: the one the room holds is never written, and a
        // participant under a new id starts on boxes of its own (the room keeps the old key's).
        var published = new List<float>();
        foreach (var (time, kill) in new[] { (1.5f, true), (4f, false), (4f, true), (4f, true), (7.25f, true), (9f, true) })
        {
            var held = Room.GetValueOrDefault("ct_1");
            var before = held is float h ? h : -1f;
            // Setting the time publishes nothing by itself. In the second row only damage goes
            // out, so the room stays at 1.5 until the kill of the third row sends the 4.
            Me.captureTime = time;
            if (kill) Me.killAssistCount++;
            else Me.damage += 30000;
            Assert.Equal(before, held is float again ? again : -1f);
            published.Add((float)Room["ct_1"]!);
        }
        Assert.Equal([1.5f, 1.5f, 4f, 4f, 7.25f, 9f], published);

        // The id is part of the key, so the next publication goes to "ct_2" and "ct_1" keeps its
        // last value, 9.
        Me.id = 2;
        Me.captureTime = 3f;
        Me.killAssistCount++;
        Assert.Equal((9f, 3f), ((float)Room["ct_1"]!, (float)Room["ct_2"]!));
    }

    [Fact]
    public void KillsAndAssistsPublishTheWholeSet()
    {
        Me.captureTime = 2.5f;
        Me.killCount = 2;
        Me.killAssistCount = 4;
        // Any kill or assist sends all four values, so damage is in the room as 0 although it was
        // never set.
        Assert.Equal((2, 4, 0, 2.5f), ((int)Room["kc_1"]!, (int)Room["kac_1"]!, (int)Room["d_1"]!, (float)Room["ct_1"]!));
        // Each new kill count is one kill more for the combo.
        Assert.Equal(1, Me.comboKillCount);
        // A death publishes its own key and sets the combo back to 0.
        Me.SetDieCount(1, false);
        Assert.Equal((1, 0), ((int)Room["di_1"]!, Me.comboKillCount));
    }

    [Fact]
    public void AParticipantOfAnotherClientWritesNothingButAForcedDeathCount()
    {
        var remote = new SessionPlayerManager.SessionPlayer(_players) { id = 5 };
        _players.add(remote);
        remote.killCount = 3;
        remote.killAssistCount = 1;
        // Three seconds and 90000 damage meet both conditions for publishing, so only the
        // participant's not being the local player keeps the room free of its keys.
        _host.RunSeconds(3f);
        remote.damage = 90000;
        remote.SetDieCount(2, false);
        Assert.DoesNotContain(Room.Keys, k => k.EndsWith("_5", StringComparison.Ordinal));
        // The second argument forces the write, even for a participant this client doesn't own.
        remote.SetDieCount(4, true);
        Assert.Equal(4, Room["di_5"]);
    }

    [Fact]
    public void TheDeathCountOfTheRoomWinsAndIsKept()
    {
        var remote = new SessionPlayerManager.SessionPlayer(_players) { id = 5 };
        // Unforced, the count stays with the participant, which answers from it as long as the
        // room has none.
        remote.SetDieCount(2, false);
        Assert.Equal(2, remote.GetDieCount());
        _client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["di_5"] = 7 });
        Assert.Equal(7, remote.GetDieCount());
        // With the room's value gone, the participant still answers 7: it kept the count it read
        // from the room and not its own earlier 2.
        _client.CurrentRoom.SetCustomProperties(new PropertyTable { ["di_5"] = null });
        Assert.Equal(7, remote.GetDieCount());
    }

    [Fact]
    public void ABotQueuesAFourthPowerUpOnlyAfterThreeKillsAndNeverATypeTwice()
    {
        // The fixed seed makes the delays drawn for the power-ups the same on every run.
        var bot = new SessionPlayerManager.SessionPlayer(_players) { id = 1000, isDummy = true, teamId = 1, random = new GameRandom(4) };
        Assert.True(bot.addPendingPowerup(PowerUpCardType.ARMOR, 1));
        Assert.False(bot.addPendingPowerup(PowerUpCardType.ARMOR, 1));
        Assert.True(bot.addPendingPowerup(PowerUpCardType.HEALTH, 1));
        Assert.True(bot.addPendingPowerup(PowerUpCardType.TELEPORT, 1));
        // Refused for the number queued, not for its type: three are waiting and the bot has no
        // kills. Two kills are still too few, three let the same type in.
        Assert.False(bot.addPendingPowerup(PowerUpCardType.DRONE_ASSIST, 1));
        bot.killCount = 1;
        bot.killCount = 2;
        Assert.False(bot.addPendingPowerup(PowerUpCardType.DRONE_ASSIST, 1));
        bot.killCount = 3;
        Assert.True(bot.addPendingPowerup(PowerUpCardType.DRONE_ASSIST, 1));
        // The queue must already be in the order in which its entries become available, whatever
        // order they were added in.
        Assert.Equal(bot.pendingPowerupsForAI.OrderBy(p => p.availTime).Select(p => p.type), bot.pendingPowerupsForAI.Select(p => p.type));
        Assert.All(bot.pendingPowerupsForAI, p => Assert.InRange(p.availTime - Time.GameTime, 5f, 30f));

        Assert.Null(bot.getAvailPendingPowerup());
        // The longest delay is 30 s, so after 31 all four are due. Each call takes one out of the
        // queue, which is what ends the loop.
        _host.RunSeconds(31f);
        var taken = 0;
        while (bot.getAvailPendingPowerup() is not null) taken++;
        Assert.Equal(4, taken);
    }

    [Fact]
    public void ARejoinAfterALostConnectionKeepsEveryParticipant()
    {
        _players.add(new SessionPlayerManager.SessionPlayer(_players) { id = 1000, isDummy = true, teamId = 2 });
        // Set before leaving, so that the next join keeps the list, bot 1000 included. That join
        // clears the flag again, and the one after it starts with the local player only.
        _players.isReTryToConnect = true;
        _client.LeaveRoom();
        Assert.True(_client.CreateRoom(new RoomOptions()));
        Assert.Equal([1, 1000], _players.sessionPlayers.Select(p => p.id));
        Assert.False(_players.isReTryToConnect);

        // A fresh join starts over.
        _client.LeaveRoom();
        Assert.True(_client.CreateRoom(new RoomOptions()));
        Assert.Equal([1], _players.sessionPlayers.Select(p => p.id));
    }
}
