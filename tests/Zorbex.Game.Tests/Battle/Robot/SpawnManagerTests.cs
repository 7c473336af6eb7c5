/*
 * Checks where SpawnManager places a robot, how it builds one with its guns, and which announced
 * spawns it accepts. Each test gets a spawner from the Spawner helper, which registers the robot
 * content and lays out the spawn points. Robots are built either by running the SpawnRobot
 * coroutine directly or through SpawnRobotOnNet with a serialized table and a sender. Building
 * takes some frames, so the tests run the host before they look at a participant's pControl.
 */
using System.Numerics;
using System.Reflection;
using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Arenas;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.Battle.Robot;

public class SpawnManagerTests
{
    /// <summary>
    /// Content has to be registered before a robot row can be built. The four point sets differ in
    /// z and the six points of a set lie 10 m apart in x, so a position tells both the set and the
    /// index.
    /// </summary>
    private static SpawnManager Spawner(RobotFixture f)
    {
        ArenaDemoMatch.useDesignAssets();
        RobotContent.registerAll();
        var spawner = new GameObject("SpawnManager").AddComponent<SpawnManager>();
        spawner.Enabled = false;
        Transform[] Points(string name, float z) => Enumerable.Range(0, 6).Select(i =>
        {
            var t = new GameObject(name + i).Transform;
            t.Position = new Vector3(i * 10f, 0f, z);
            return t;
        }).ToArray();
        spawner.teamASpawnPoints = Points("a", -50f);
        spawner.teamBSpawnPoints = Points("b", 50f);
        spawner.teamASpawnPoints_dm = Points("adm", -20f);
        spawner.teamBSpawnPoints_dm = Points("bdm", 20f);
        return spawner;
    }

    [Fact]
    public void ThirdMemberOfTeamTwoTakesPointTwoOfItsSet()
    {
        using var f = new RobotFixture();
        var spawner = Spawner(f);
        f.Player(1, team: 1);
        f.Player(2, team: 2);
        f.Player(3, team: 1);
        f.Player(4, team: 2);
        var third = f.Player(5, team: 2);
        // Participants 2, 4 and 5 form team 2, so participant 5 has index 2 within its team,
        // whatever its id: x = 2 * 10 and z = 50, the teamB set.
        var (pos, _) = spawner.spawnPointFor(third);
        Assert.Equal(new Vector3(20f, 0f, 50f), pos);
    }

    [Fact]
    public void ARobotIsBuiltWithItsGunsOnTheirSlotsAndOwnedByItsParticipant()
    {
        using var f = new RobotFixture();
        var spawner = Spawner(f);
        var me = f.Player(1);
        f.Match.myPlayer = me;
        var row = RobotModelBuilder.designRows()[1];
        var srt = new SpawnedRobotTable { rI = row.id };
        srt.gs.Add(new UsrGunTable { gI = row.defaultGunIds![0], mI = 1 });
        srt.gs.Add(new UsrGunTable { gI = 99999, mI = 0 }); // no such gun: skipped
        spawner.StartCoroutine(spawner.SpawnRobot(-1, 1, false, srt, 1, new Vector3(3f, 0f, 4f), Quaternion.Identity, true));
        f.Host.RunFrames(5);
        var pc = me.pControl!;
        Assert.Same(srt, me.lastSpawnedRobot);
        Assert.True(pc.isPlayerRobot);
        Assert.Same(pc, spawner.pControl);
        // The slot's own mount object is also a child, so it is left out of the count. One gun on
        // slot 1 and none on slot 0 shows that the unknown gun left nothing behind.
        Assert.Equal(1, pc.gunSlotTransforms[1]!.CountChildren(g => g.Name != "mount2"));
        Assert.Equal(0, pc.gunSlotTransforms[0]!.CountChildren(g => g.Name != "mount1"));
        Assert.Contains(pc._photonView!.ViewId, f.Match.usedViewIds);
    }

    [Fact]
    public void SpawnCallsAreIgnoredWhenReplayedOrNotTheSendersView()
    {
        using var f = new RobotFixture();
        var spawner = Spawner(f);
        var other = f.Player(2, team: 2);
        var row = RobotModelBuilder.designRows()[0];
        var bytes = ZorbexUtils.SerializeToByteArray(new SpawnedRobotTable { rI = row.id })!;

        spawner.SpawnRobotOnNet(3001, 2, false, bytes, 2, Vector3.Zero, Quaternion.Identity, new RpcInfo(null, 2, 0)); // actor 2 announcing actor 3's view
        f.Host.RunFrames(3);
        Assert.Null(other.pControl);

        // The same call with a view of the sender's own goes through, which shows that the refusal
        // above came from the view id and not from the setup.
        spawner.SpawnRobotOnNet(2001, 2, false, bytes, 2, Vector3.Zero, Quaternion.Identity, new RpcInfo(null, 2, 0));
        f.Host.RunFrames(3);
        var first = other.pControl;
        Assert.NotNull(first);
        spawner.SpawnRobotOnNet(2001, 2, false, bytes, 2, Vector3.Zero, Quaternion.Identity, new RpcInfo(null, 2, 0));
        f.Host.RunFrames(3);
        Assert.Same(first, other.pControl);
        // Counting robots in the whole scene also catches a replay that builds a second robot
        // without handing it to the participant.
        Assert.Single(GameObject.FindObjectsOfType<PlayerControl>());
    }

    [Fact]
    public void OnlyTheParticipantsOwnClientMaySpawnItsRobot()
    {
        using var f = new RobotFixture();
        var spawner = Spawner(f);
        var row = RobotModelBuilder.designRows()[0];
        var bytes = ZorbexUtils.SerializeToByteArray(new SpawnedRobotTable { rI = row.id })!;
        // Participant 2 is played from actor 2's client; actor 3 tries to spawn it under a view of its own.
        var p = f.Player(2, team: 2);
        // RoomPlayer has no public constructor to call here, so reflection makes one that ties the
        // participant to actor 2.
        p.roomPlayer = (RoomPlayer)Activator.CreateInstance(typeof(RoomPlayer), BindingFlags.Instance | BindingFlags.NonPublic, null,
            [f.Client, 2, "u2", "u2", false], null)!;
        // Sender 3 uses view 3001, which is its own, so the view check has no reason to refuse.
        // The refusal has to come from the participant belonging to actor 2.
        spawner.SpawnRobotOnNet(3001, 2, false, bytes, 2, Vector3.Zero, Quaternion.Identity, new RpcInfo(null, 3, 0));
        f.Host.RunFrames(3);
        Assert.Null(p.pControl);
        spawner.SpawnRobotOnNet(2001, 2, false, bytes, 2, Vector3.Zero, Quaternion.Identity, new RpcInfo(null, 2, 0));
        f.Host.RunFrames(3);
        Assert.NotNull(p.pControl);
    }
}

internal static class TransformCounts
{
    /// <summary>
    /// Counts direct children that satisfy the predicate, without going deeper; a transform with no
    /// children gives 0.
    /// </summary>
    public static int CountChildren(this Transform t, Func<GameObject, bool> which)
    {
        var n = 0;
        for (var i = 0; i < t.ChildCount; i++)
            if (which(t.GetChild(i).GameObject)) n++;
        return n;
    }
}
