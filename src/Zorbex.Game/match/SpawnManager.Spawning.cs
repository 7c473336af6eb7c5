using System.Collections;
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Scheduling;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Match;

// Which robots are on their way in: a spawn takes a frame for the body and one for each gun. The spawn routines are
// kept and run again for the next robots, with their routine handles: a robot coming back starts no new routine object.
public sealed partial class SpawnManager
{
    /// <summary>Robots whose spawn has begun and not yet run to its end (a spawn stopped with its manager stays counted).</summary>
    public int robotsSpawning { get; private set; }

    private readonly Stack<Spawn> _freeSpawns = new();

    /// <summary>Builds the robot over frames, then tells the others when <paramref name="runRpc"/> is set; one pass, run as a routine.</summary>
    public IEnumerator SpawnRobot(int viewID, int playerId, bool isAI, SpawnedRobotTable sRobot, int teamId, Vector3 position, Quaternion rotation, bool runRpc) =>
        takeSpawn(viewID, playerId, isAI, sRobot, position, rotation, runRpc);

    /// <summary>Starts <see cref="SpawnRobot(int, int, bool, SpawnedRobotTable, int, Vector3, Quaternion, bool)"/> as this spawner's routine.</summary>
    public Routine startSpawn(int viewID, int playerId, bool isAI, SpawnedRobotTable sRobot, int teamId, Vector3 position, Quaternion rotation, bool runRpc)
    {
        var spawn = takeSpawn(viewID, playerId, isAI, sRobot, position, rotation, runRpc);
        return StartCoroutine(spawn, spawn.handle);
    }

    /// <summary>Robots on their way in at once that find their spawn, routine and records' room made before the battle.</summary>
    public const int SpawnsReserved = 16;

    private void reserveSpawns(int count)
    {
        while (_freeSpawns.Count < count) _freeSpawns.Push(new Spawn(this));
        ReserveRoutines(count);
        _claimed.EnsureCapacity(count);
        _madeFrom.EnsureCapacity(count * MadePerRobotAtMost);
        _wrecks.EnsureCapacity(2 * count);
        // Gun rows for records whose next design carries more guns than their last, before any record lets rows go.
        readyFreeGunRows();
    }

    // A robot's body and guns, and those of its wrecks still standing: the parts the spawner tracks for each robot.
    private const int MadePerRobotAtMost = 3 * 5;

    private Spawn takeSpawn(int viewID, int playerId, bool isAI, SpawnedRobotTable sRobot, Vector3 position, Quaternion rotation, bool runRpc)
    {
        // A spawn whose routine is still under way (run by hand, or its handle not yet let go) is not taken.
        var spawn = _freeSpawns.Count > 0 && !_freeSpawns.Peek().handle.IsRunning ? _freeSpawns.Pop() : new Spawn(this);
        spawn.set(viewID, playerId, isAI, sRobot, position, rotation, runRpc);
        return spawn;
    }

    /// <summary>One robot's way in, step by step: the body, then a gun a frame, then the robot's start and the call to the others.</summary>
    private sealed class Spawn(SpawnManager spawner) : IEnumerator
    {
        public readonly Routine handle = Routine.Unstarted();
        private int _viewID, _playerId, _step, _gun;
        private bool _isAI, _runRpc, _claimed;
        private SpawnedRobotTable _record = null!;
        private Vector3 _position;
        private Quaternion _rotation;
        private IRobotMatch? _match;
        private RobotTable? _design;
        private GameObject? _model;
        private PlayerControl? _pc;
        private SessionPlayerManager.SessionPlayer? _owner;
        private RoomClient? _client;
        private UsrGunTable? _row;
        private GunTable? _gunRow;
        private bool _duplicate;
        private GameObject? _gunModel;

        public object? Current => null;

        public void set(int viewID, int playerId, bool isAI, SpawnedRobotTable sRobot, Vector3 position, Quaternion rotation, bool runRpc)
        {
            (_viewID, _playerId, _isAI, _record, _position, _rotation, _runRpc) = (viewID, playerId, isAI, sRobot, position, rotation, runRpc);
            _step = 0;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    spawner.robotsSpawning++;
                    _step = 1;
                    if (!spawnBodyStep(spawner)) return end();
                    return true;
                case 1:
                    setUpBodyStep(spawner);
                    _gun = 0;
                    return nextGun();
                case 2:
                    mountGunStep();
                    _gun++;
                    return nextGun();
                default:
                    return false;
            }
        }

        // Makes the next gun of the record, a frame for each; past the last, the robot is ready.
        private bool nextGun()
        {
            var rows = _record.gs;
            for (; _gun < rows.Count; _gun++)
            {
                _row = rows[_gun];
                _gunRow = gunLookup(_row.gI);
                if (_gunRow is null) continue;
                // A second gun of the same design stays quiet: one loop per design is enough.
                _duplicate = mountedBefore(rows, _row);
                _gunModel = spawner.makeFrom(_gunRow.ModelAddress, Vector3.Zero, Quaternion.Identity, _claimed);
                _step = 2;
                return true;
            }
            finishStep(spawner);
            return end();
        }

        private bool end()
        {
            _step = 3;
            spawner.robotsSpawning--;
            (_record, _match, _design, _model, _pc, _owner, _client, _row, _gunRow, _gunModel) = (null!, null, null, null, null, null, null, null, null, null);
            spawner._freeSpawns.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        private bool spawnBodyStep(SpawnManager s)
        {
            _match = RobotMatch.current;
            _design = robotLookup(_record.rI);
            if (_design is null)
            {
                CsDebug.LogError($"SpawnRobot: no robot design {_record.rI}");
                return false;
            }
            // Claimed kept parts are taken as the claim said; a claim the routine does not take (it broke off) lapses with the arena.
            _claimed = s._claimed.Remove(_record);
            _model = s.makeFrom(_design.ModelAddress, _position, _rotation, _claimed);
            if (_model is null)
            {
                CsDebug.LogError($"SpawnRobot: no model at {_design.ModelAddress}");
                return false;
            }
            return true;
        }

        private void setUpBodyStep(SpawnManager s)
        {
            var match = _match;
            var model = _model!;
            _client = s.client;
            var view = model.GetComponent<NetworkViewComponent>();
            if (_viewID < 0) _viewID = _client?.AllocateViewId() ?? 1;
            match?.usedViewIds.Add(_viewID);
            if (view is not null) view.ViewId = _viewID;

            var pc = _pc = model.GetComponent<PlayerControl>()!;
            var owner = _owner = match?.getPlayerById(_playerId);
            pc.isAI = _isAI;
            pc.setPositions(_position);
            pc.owner = owner;
            if (owner is not null)
            {
                owner.pControl = pc;
                owner.lastSpawnedRobot = _record;
            }
            var yaw = Mathx.ToEuler(model.Transform.LocalRotation).Y;
            pc.upAngle = yaw > 180f ? yaw - 360f : yaw;
            pc.Init(_record);

            if (pc.isPlayerRobot)
            {
                s.pControl = pc;
                if (s.cameraControl is not null)
                {
                    s.cameraControl.pControl = pc;
                    s.cameraControl.initPlayer();
                }
                CsDebug.Log($"spawned the player's robot {_design!.ResName}");
            }
            else
            {
                pc.isOpponent = owner is not null && match?.myPlayer is { } me && owner.team != me.team;
                s.createTag(pc);
            }

            GunSlot.fillOrderedSlots(model, pc.gunSlotTransforms);
        }

        private void mountGunStep()
        {
            var gunModel = _gunModel;
            var row = _row!;
            var gun = _gunRow!;
            var pc = _pc!;
            if (gunModel is null) return;
            GunSlot.mountGun(gunModel, pc, row, _record, _duplicate);
            if (gun.maxDistance > pc.maxGunDistance) pc.maxGunDistance = gun.maxDistance;
            if (gun.maxDistance < pc.minGunDistance) pc.minGunDistance = gun.maxDistance;
        }

        private void finishStep(SpawnManager s)
        {
            var pc = _pc!;
            // The arms take their grips, and a bot its brain, once every gun hangs on the robot.
            _model!.GetComponent<RobotIKHandler>()?.init();
            if (_isAI) s.startAI(pc);
            onRobotSpawn?.Invoke();
            if (_runRpc && _client is { OfflineMode: false } && s.spawnView?.View is not null)
            {
                s.spawnView.Rpc("SpawnRobotOnNet", RpcTarget.OthersBuffered, _viewID, _playerId, _isAI,
                    ZorbexUtils.SerializeToByteArray(_record), (byte)(_owner?.team ?? 0), _position, _rotation);
            }
        }

    }

    // Whether a row before this one mounts the same gun design (a robot carries a few guns: no set is made for it).
    private static bool mountedBefore(List<UsrGunTable> rows, UsrGunTable row)
    {
        foreach (var other in rows)
        {
            if (ReferenceEquals(other, row)) return false;
            if (other.gI == row.gI && gunLookup(other.gI) is not null) return true;
        }
        return false;
    }
}
