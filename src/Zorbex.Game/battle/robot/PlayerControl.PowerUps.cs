using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Game.Battle.PowerUps;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Battle.Robot;

public partial class PlayerControl
{
    /// <summary>The resource of each power-up kind, by its card value.</summary>
    public static readonly string[] powerUpResources =
    [
        "armor_PU", "areahealth_PU", "health_PU", "areashield_PU", "mobileshield_PU",
        "teleport_PU", "enhancedbullet_PU", "missilestorm_PU", "droneassist_PU",
    ];

    /// <summary>The highest card level a power-up can reach; one past each blueprint step.</summary>
    public static int maxPowerUpLevel => ChestFootprintLevels.POWERUP_FOOTPRINT_LEVEL.Length + 1;

    /// <summary>The local player used a power-up (type, level); the power-up buttons refresh.</summary>
    public static event Action<PowerUpCardType, int>? onPowerUpGenerated;

    /// <summary>A robot (its instance id) vanishes into a teleport.</summary>
    public static event Action<int>? onTeleportStart;

    /// <summary>A robot (its instance id) arrives from a teleport.</summary>
    public static event Action<int>? onTeleportEnd;

    /// <summary>A robot's missile storm got its target point, or was cancelled.</summary>
    public static event Action<int, Vector3, bool>? OnMissileStormStart;

    /// <summary>A robot's drone got a target participant (below 0: none).</summary>
    public static event Action<int, int>? OnDroneAssistBehaviour;

    /// <summary>The player's claimed card level of a power-up kind (0 before it is unlocked; a use counts it as 1).</summary>
    public static Func<PowerUpCardType, int> powerUpCardLevel = Cards.ChestManager.getAvailablePowerUpLevel;

    /// <summary>The actor number of the client that drives a bot participant, or −1 when unknown.</summary>
    public static Func<SessionPlayerManager.SessionPlayer, int> botOwnerActor = p => p.roomPlayer?.ActorNumber ?? -1;

    /// <summary>Picks the enemy bot that answers a power-up; the shared source when unset.</summary>
    public static GameRandom? powerUpRandom;

    // Written by the power-ups (the bots, the heal lock-out and the teleport read them).
    public float movableAITime;
    public float lastHealTime = -1000f;
    public Vector3 teleportPos;

    /// <summary>The local player's use of a power-up, at the player's card level of it.</summary>
    public void GeneratePowerUp(PowerUpCardType type) => sendPowerUp(type, powerUpCardLevel(type), false);

    /// <summary>A bot's use of a pending power-up.</summary>
    public void GeneratePowerUp(PowerUpCardType type, int level) => sendPowerUp(type, level, true);

    // The power-up call's arguments: the call copies them out as it is sent, so one array is kept for them, taken while
    // in use (a call sent from its own handler gets its own), with shared boxes.
    [ThreadStatic] private static object?[]? t_powerUpArgs;
    private static readonly object s_true = true, s_false = false;

    private void sendPowerUp(PowerUpCardType type, int level, bool fromAI)
    {
        var args = t_powerUpArgs ?? new object?[4];
        t_powerUpArgs = null;
        args[0] = BoxedInts.Of((int)type);
        args[1] = BoxedInts.Of(level);
        args[2] = BoxedInts.Of(owner?.id ?? -1);
        args[3] = fromAI ? s_true : s_false;
        try
        {
            sendToAllViaServer("GeneratePowerUpOnNet", args);
        }
        finally
        {
            Array.Clear(args);
            t_powerUpArgs = args;
        }
    }

    public void SendTeleportCommand(int state) => sendToAllViaServer("SendTeleportCommandOnNet", state);

    public void SendMissileStorm(Vector3 position, bool isCanceled) => send("SendMissileStormOnNet", RpcTarget.All, position, isCanceled);

    // The drone's target call's argument, in a kept array as the power-up call's (taken while in use), with shared
    // boxes: a drone changing its mind every few seconds allocates nothing.
    [ThreadStatic] private static object?[]? t_droneTargetArgs;
    private static readonly object s_noDroneTarget = -1;

    /// <summary>This robot's drone turns on participant <paramref name="playerId"/> (below 0: none), on every client.</summary>
    public void SetDroneTarget(int playerId)
    {
        var args = t_droneTargetArgs ?? new object?[1];
        t_droneTargetArgs = null;
        args[0] = playerId == -1 ? s_noDroneTarget : BoxedInts.Of(playerId);
        try
        {
            send("SetDroneTargetOnNet", RpcTarget.All, args);
        }
        finally
        {
            args[0] = null;
            t_droneTargetArgs = args;
        }
    }

    /// <summary>
    /// The end of a melee swing. Every client plays the swing and its events, so only the robot's own
    /// client sends the call: one return to idle per swing for everybody.
    /// </summary>
    public void returnToIdle()
    {
        if (isMine) sendToAllViaServer("returnToIdleRpc");
    }

    private void sendToAllViaServer(string method, params object?[] args) => send(method, RpcTarget.AllViaServer, args);

    private void send(string method, RpcTarget target, params object?[] args)
    {
        if (_photonView?.View is null)
        {
            CsDebug.Log("[ZORBEX] PlayerControl-> \"" + method + "\" dropped: the robot has no network view");
            return;
        }
        _photonView.Rpc(method, target, args);
    }

    /// <summary>Only the client that drives this robot speaks for it.</summary>
    private bool fromRobotOwner(RpcInfo info, string method)
    {
        var ownerActor = _photonView?.OwnerActorNumber ?? 0;
        if (info.SenderActor == ownerActor) return true;
        CsDebug.LogError("[ZORBEX] PlayerControl-> \"" + method + "\" from actor " + info.SenderActor + " refused: the robot belongs to actor " + ownerActor);
        return false;
    }

    public void GeneratePowerUpOnNet(int type, int level, int actorNum, bool fromAI, RpcInfo info)
    {
        if (!fromRobotOwner(info, "GeneratePowerUpOnNet")) return;
        // The user must be this robot's participant, and a bot's use must say it is a bot's.
        if (owner is not null && (actorNum != owner.id || fromAI != owner.isDummy))
        {
            CsDebug.LogError("[ZORBEX] PlayerControl-> \"GeneratePowerUpOnNet\" for user " + actorNum + " (bot " + fromAI + ") refused on the robot of " + owner.id);
            return;
        }
        level = Math.Clamp(level, 1, maxPowerUpLevel);
        var match = RobotMatch.current;
        var userIsLocal = match?.myPlayer is { } me && me.id == actorNum;
        var known = type is >= 0 and <= 8;
        var puType = (PowerUpCardType)type;

        if (!fromAI && known && puType is not (PowerUpCardType.TELEPORT or PowerUpCardType.MISSILE_STORM) && match is not null)
        {
            var localActor = _photonView?.Client.LocalPlayer?.ActorNumber ?? -1;
            var bot = chooseAnsweringBot(match.sessionPlayers, owner?.team ?? 0, actorNum, userIsLocal, localActor, botOwnerActor, powerUpRandom ?? GameRandom.Shared);
            bot?.addPendingPowerup(puType, level);
        }

        if (known) createPowerUp(puType, level, actorNum);
        if (!fromAI && userIsLocal) onPowerUpGenerated?.Invoke(puType, level);
    }

    /// <summary>
    /// The enemy bot this client hands a copy of a player's power-up to, or none: the user's own client
    /// answers with one of its bots; another client only when the user drives none and this client drives
    /// more than the clients driving neither.
    /// </summary>
    internal static SessionPlayerManager.SessionPlayer? chooseAnsweringBot(
        IEnumerable<SessionPlayerManager.SessionPlayer> players, int userTeam, int userActor, bool userIsLocal,
        int localActor, Func<SessionPlayerManager.SessionPlayer, int> ownerActorOf, GameRandom random)
    {
        // This client's bots that may answer, in a kept list (a list of players is read by index, with no enumerator).
        var a = t_answering ??= new List<SessionPlayerManager.SessionPlayer>(AnsweringRoom);
        a.Clear();
        var b = 0;
        var c = 0;
        void count(SessionPlayerManager.SessionPlayer p)
        {
            if (!p.isDummy || p.team == userTeam) return;
            var driver = ownerActorOf(p);
            if (driver == localActor && localActor >= 0) a.Add(p);
            else if (driver == userActor) b++;
            else c++;
        }
        if (players is IReadOnlyList<SessionPlayerManager.SessionPlayer> list)
            for (var i = 0; i < list.Count; i++) count(list[i]);
        else
            foreach (var p in players) count(p);
        var answers = userIsLocal ? a.Count > 0 : b == 0 && a.Count > 0 && c < a.Count;
        var bot = answers ? a[random.Range(0, a.Count)] : null;
        a.Clear();
        return bot;
    }

    [ThreadStatic] private static List<SessionPlayerManager.SessionPlayer>? t_answering;

    private const int AnsweringRoom = 16;

    /// <summary>Makes the power-up object of a kind for this robot and starts it.</summary>
    public BasePowerUp? createPowerUp(PowerUpCardType type, int level, int playerId)
    {
        var index = (int)type;
        if (index < 0 || index >= powerUpResources.Length) return null;
        var go = BasePowerUp.make(powerUpResources[index], Transform.Position, Quaternion.Identity);
        if (go is null) return null;
        var pu = go.GetComponent<BasePowerUp>();
        if (pu is null)
        {
            CsDebug.LogError("[ZORBEX] PlayerControl-> \"" + powerUpResources[index] + "\" carries no power-up");
            Destroy(go);
            return null;
        }
        pu.init(this, type, level, playerId, instanceId, false);
        return pu;
    }

    public void SendTeleportCommandOnNet(int state, RpcInfo info)
    {
        if (!fromRobotOwner(info, "SendTeleportCommandOnNet")) return;
        if (state == 0)
        {
            onTeleportStart?.Invoke(instanceId);
            return;
        }
        onTeleportEnd?.Invoke(instanceId);
        if (isMine) isInTeleport = false;
    }

    public void SendMissileStormOnNet(Vector3 position, bool isCanceled, RpcInfo info)
    {
        if (!fromRobotOwner(info, "SendMissileStormOnNet")) return;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return;
        OnMissileStormStart?.Invoke(instanceId, position, isCanceled);
    }

    public void SetDroneTargetOnNet(int playerId, RpcInfo info)
    {
        if (!fromRobotOwner(info, "SetDroneTargetOnNet")) return;
        OnDroneAssistBehaviour?.Invoke(instanceId, playerId);
    }

    public void returnToIdleRpc(RpcInfo info)
    {
        if (!fromRobotOwner(info, "returnToIdleRpc")) return;
        anim?.Play("Idle");
    }
}
