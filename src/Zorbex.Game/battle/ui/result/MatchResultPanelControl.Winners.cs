/*
 * Ranks the participants by damage and stages the best of them in the arena before the results
 * come on. enableShowWinners raises the session's showWinners flag, schedules the panel and calls
 * generateWinners, which writes the names and starts one SpawnWinnerRobots coroutine per winner
 * with a robot record. Each coroutine adds its model to the session's winnerRobots.
 * continueAnimButtonClick ends the view: it destroys those models, lowers the flag and plays the
 * state that starts the result counters.
 */
using System.Collections;
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Scheduling;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using SessionPlayer = Zorbex.Game.Match.SessionPlayerManager.SessionPlayer;

namespace Zorbex.Game.Battle.Ui.Result;

// The winners' view: the robots with the most damage of the match dropped into the arena before the results.
public sealed partial class MatchResultPanelControl
{
    public const int WinnerCount = 3;

    public Text[] winnerNames = [];
    public GameObject? winnersPanel;

    /// <summary>A winner and its damage.</summary>
    public sealed class WinnerRobotTable
    {
        public SessionPlayer player = null!;
        public double score;
    }

    /// <summary>The score board's order: largest "d_" first, equal damage by participant id.</summary>
    public sealed class CreditBasedComparer : IComparer<WinnerRobotTable>
    {
        /// <summary>
        /// Comparing b with a puts the largest score first, and nulls go last. List.Sort does not
        /// keep the order of equal items, so the id is what makes the ranking of equal damage
        /// repeatable.
        /// </summary>
        public int Compare(WinnerRobotTable? a, WinnerRobotTable? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            if (a is null) return 1;
            if (b is null) return -1;
            var byScore = b.score.CompareTo(a.score);
            return byScore != 0 ? byScore : a.player.id.CompareTo(b.player.id);
        }
    }

    public void enableShowWinners()
    {
        if (session is not { } s) return;
        s.showWinners = true;
        // The delegate looks the session up at each call, so it turns false as soon as
        // continueAnimButtonClick lowers the flag, or when no session manager is left.
        PlayerControl.showWinners = () => SessionManager.instance?.showWinners == true;
        Invoke(nameof(enableWinnersPanel), 3.5f);
        generateWinners();
    }

    public void enableWinnersPanel() => winnersPanel?.SetActive(true);

    /// <summary>The participants by "d_", most first, at most three (fewer in a smaller match).</summary>
    public static List<WinnerRobotTable> rankWinners(IReadOnlyList<SessionPlayer> players, Func<SessionPlayer, int> damage)
    {
        var ranked = players.Select(p => new WinnerRobotTable { player = p, score = damage(p) }).ToList();
        ranked.Sort(new CreditBasedComparer());
        return ranked.Take(Math.Min(WinnerCount, ranked.Count)).ToList();
    }

    /// <summary>Where winner <paramref name="i"/> lands: a step left, forward and up for each place after the first.</summary>
    public static Vector3 winnerPosition(Vector3 basePoint, Vector3 right, Vector3 forward, int i)
    {
        // Sideways and forward offsets grow with the place, the height does not: place 1 lands 8
        // left, 7 forward and 15 up, place 2 lands 20 left, 14 forward and 15 up.
        var l = i == 1 ? 8f : 10f;
        var p = basePoint - l * i * right + 7f * i * forward;
        return i >= 1 ? p + Vector3.UnitY * 15f : p;
    }

    public void generateWinners()
    {
        var players = SessionPlayerManager.instance;
        if (players is null || session is not { } s) return;
        var winners = rankWinners(players.sessionPlayers, p => s.roomStat(RoomPropertyKeys.DamagePrefix, p.id));
        var spawn = GameObject.FindWithTag("spawnpoint");
        if (spawn is null)
        {
            CsDebug.LogError("[ZORBEX] MatchResultPanelControl-> the arena has no spawn point for the winners");
            return;
        }
        var t = spawn.Transform;
        var p = t.Position + 15f * t.Forward + 7f * t.Right;
        // The ray looks for ground up to 100 below the point and the base sits 15 above the hit;
        // with no hit the point itself serves. Over ground the later winners therefore start 30
        // up.
        var b = Physics.Raycast(p, -Vector3.UnitY, out var hit, 100f) ? hit.Point + Vector3.UnitY * 15f : p;
        // With fewer winners than labels, the spare labels must not keep their old text.
        for (var i = 0; i < winnerNames.Length; i++) winnerNames[i].Value = "";
        for (var i = 0; i < winners.Count; i++)
        {
            var w = winners[i].player;
            if (i < winnerNames.Length) winnerNames[i].Value = w == players.myPlayer ? text("ME") : w.name;
            // A winner with no last spawned robot is shown with a random one from the local
            // player's saved robots; if there is none either, only the name appears.
            var record = w.lastSpawnedRobot ?? randomOwnRobot();
            if (record is null) continue;
            StartCoroutine(SpawnWinnerRobots(i, w, record, winnerPosition(b, t.Right, t.Forward, i), t.Rotation));
        }
    }

    private SpawnedRobotTable? randomOwnRobot()
    {
        var robots = db?.usrTable.robots;
        if (robots is not { Count: > 0 }) return null;
        return getSpawnRobot(robots[random.Range(0, robots.Count)]);
    }

    public SpawnedRobotTable getSpawnRobot(UsrRobotTable robot) => new()
    {
        id = robot.id,
        rI = robot.robotId,
        sId = robot.skinId,
        gs = db?.getUsrGunListByRobotId(robot.id) ?? new List<UsrGunTable>(),
    };

    public IEnumerator SpawnWinnerRobots(float delayIndex, SessionPlayer player, SpawnedRobotTable record, Vector3 position, Quaternion rotation)
    {
        // The first place comes after 1 second, the next two after 2.25 and 2.5.
        yield return new WaitForSeconds(delayIndex == 0f ? 1f : 2f + 0.25f * delayIndex);
        var design = SpawnManager.robotLookup(record.rI);
        if (design is null) yield break;
        var model = Zorbex.Engine.Content.Instantiate(design.ModelAddress, position, rotation);
        if (model is null) yield break;
        yield return null;
        // The half turn about the vertical axis makes the robot face against the spawn point's
        // forward direction.
        model.Transform.Rotation = rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        session?.winnerRobots.Add(model);
        if (model.GetComponent<PlayerControl>() is { } pc)
        {
            pc.isAI = false;
            pc.disableHeadRotation = true;
            pc.setPositions(position);
            pc.isWinnerRobot = true;
            pc.owner = player;
            // From here the participant's pControl is this display robot, so code that goes
            // through it, such as PausePanelControl.leaveMatch, acts on this model.
            player.pControl = pc;
            pc.Init(record);
            var slots = GunSlot.orderedSlots(model);
            // Slots the model does not have become null, and any beyond the array's length are
            // ignored.
            for (var i = 0; i < pc.gunSlotTransforms.Length; i++) pc.gunSlotTransforms[i] = i < slots.Length ? slots[i] : null;
            foreach (var row in record.gs)
            {
                var gun = SpawnManager.gunLookup(row.gI);
                if (gun is null) continue;
                var gunModel = Zorbex.Engine.Content.Instantiate(gun.ModelAddress, Vector3.Zero, Quaternion.Identity);
                yield return null;
                if (gunModel is null) continue;
                GunSlot.mountGun(gunModel, pc, row, record);
            }
        }
        model.GetComponent<RobotIKHandler>()?.init();
    }

    /// <summary>The winners leave and the results come on.</summary>
    public void continueAnimButtonClick()
    {
        if (session is { } s)
        {
            foreach (var robot in s.winnerRobots)
                if (!robot.IsDestroyed) Destroy(robot);
            s.winnerRobots.Clear();
            s.showWinners = false;
        }
        winnersPanel?.SetActive(false);
        play("MatchResultAnim");
    }
}
