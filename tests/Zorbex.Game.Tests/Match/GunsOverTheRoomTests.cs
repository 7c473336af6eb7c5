using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;

namespace Zorbex.Game.Tests.Match;

/// <summary>
/// Guns over a real room server: alice fires at a robot bob's client owns; bob's client applies the
/// hits, and both clients end with the same health on the victim.
/// </summary>
[Trait("Category", "Server")]
public sealed class GunsOverTheRoomTests : IDisposable
{
    private readonly RoomMatch _match = new();

    public void Dispose() => _match.Dispose();

    [Theory]
    [InlineData(1, 30f)]   // fire
    [InlineData(4, 30f)]   // laser
    [InlineData(7, 30f)]   // lightning
    [InlineData(10, 30f)]  // energy
    [InlineData(13, 30f)]  // rockets: unguided
    public void AGunOfAliceHurtsBobsRobotByTheSameAmountOnBothClients(int gunId, float standoff)
    {
        // Alice's robot carries two guns of the kind on its two slots.
        var (alice, bob) = _match.TwoInPlay(u =>
        {
            if (u.userName != "alice") return;
            u.guns.Add(new UsrGunTable { i = 1, gI = gunId, rI = 1, mI = 0 });
            u.guns.Add(new UsrGunTable { i = 2, gI = gunId, rI = 1, mI = 1 });
        });
        RoomMatch.HoldBots(alice, bob);
        var bobActor = bob.Room!.LocalPlayer!.ActorNumber;

        // An enemy of alice's that bob's client owns: bob himself or one of the bots he drives.
        var victimId = RoomMatch.Get(alice, () =>
        {
            var me = SessionPlayerManager.instance!.myPlayer!;
            return SessionPlayerManager.instance.sessionPlayers.First(p => p.team != me.team && p.roomPlayer?.ActorNumber == bobActor).id;
        });
        PlayerControl Victim() => SessionPlayerManager.instance!.sessionPlayers.First(p => p.id == victimId).pControl!;

        // Alice stands off from it (past the gun's shortest range) on the side away from the other robots, facing it: the nearest enemy
        // straight ahead is the one she locks.
        alice.Run(() =>
        {
            var me = SessionPlayerManager.instance!.myPlayer!.pControl!;
            var v = Victim().Transform.Position;
            var others = SessionPlayerManager.instance.sessionPlayers.Where(p => p.id != victimId && p.pControl is not null && p.pControl != me)
                .Select(p => p.pControl!.Transform.Position).ToList();
            var centre = others.Aggregate(Vector3.Zero, (a, b) => a + b) / others.Count;
            var away = new Vector3(v.X - centre.X, 0f, v.Z - centre.Z);
            away = away.LengthSquared() < 1e-4f ? Vector3.UnitZ : Vector3.Normalize(away);
            me.setPositions(v + away * standoff);
            var yaw = MathF.Atan2(-away.X, -away.Z) * 180f / MathF.PI;
            me.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
            me.upAngle = yaw;
        });
        _match.Until(() => RoomMatch.Get(bob, () => Vector3.Distance(SessionPlayerManager.instance!.sessionPlayers.First(p => p.roomPlayer?.ActorNumber != bobActor && !p.isDummy).pControl!.Transform.Position, Victim().Transform.Position) < standoff + 1f),
            "bob sees alice in front of his robot", dt: 0.05f);

        // The test holds alice's trigger itself: her battle controls (and their auto fire) stand aside.
        alice.Run(() => GameObject.FindObjectOfType<Zorbex.Game.Battle.Ui.GunControlPanel>()!.Enabled = false);
        var before = RoomMatch.Get(bob, () => Victim().usedHealth);
        void Fire(bool on) => alice.Run(() =>
        {
            var me = SessionPlayerManager.instance!.myPlayer!.pControl!;
            for (var i = 0; i < me.isGunFired.Length; i++) me.isGunFired[i] = on;
        });
        Fire(true);
        var frames = 0;
        _match.Until(() => { Fire(true); return ++frames > 240; }, "four seconds of fire", dt: 1f / 60f, realTime: true);
        Fire(false);
        _match.Until(() => { Fire(false); return ++frames > 330; }, "the last shots land", dt: 1f / 60f, realTime: true);

        // Some guns stack their damage and it drains in over time: wait for the health to settle on the
        // victim's own client, then a little longer for the stream.
        var settled = RoomMatch.Get(bob, () => Victim().usedHealth);
        var still = 0;
        _match.Until(() =>
        {
            var now = RoomMatch.Get(bob, () => Victim().usedHealth);
            still = now == settled ? still + 1 : 0;
            settled = now;
            return still > 60;
        }, "the victim's health settles", dt: 1f / 60f);
        // Then the victim's stream, sent by bob's client after it settled, reaches alice's copy: whatever it
        // carries is the health alice ends with, however long the delivery takes on a busy machine.
        var settledAt = bob.Room!.Time;
        _match.Until(() => RoomMatch.Get(alice, () => Victim().lastTimeStamp) > settledAt + 0.2, "a stream message sent after the health settled reaches alice", dt: 1f / 60f);

        var onBob = RoomMatch.Get(bob, () => Victim().usedHealth);
        var onAlice = RoomMatch.Get(alice, () => Victim().usedHealth);
        Assert.True(onBob > before, $"bob's robot took no damage ({before} -> {onBob})");
        // The stream carries whole points.
        Assert.Equal(MathF.Floor(onBob), onAlice);
    }
}
