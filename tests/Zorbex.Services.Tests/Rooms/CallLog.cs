/*
 * Records remote calls as text, so a test can compare their order and arguments with a plain list.
 * Handlers are found by method name, as in view.Rpc("Say", ...), so a rename breaks callers that
 * pass the old name. Say alone also stores its RpcInfo, so Calls and Infos match by index only
 * while no other handler runs.
 */
using System.Numerics;
using Zorbex.Services.Rooms;

namespace Zorbex.Services.Tests.Rooms;

/// <summary>A component stand-in whose remote-call handlers record what reached them.</summary>
internal sealed class CallLog
{
    public List<string> Calls { get; } = new();

    public List<RpcInfo> Infos { get; } = new();

    public void Say(string text, RpcInfo info)
    {
        Calls.Add(text);
        Infos.Add(info);
    }

    /// <summary>
    /// Logs the array's length, since formatting a byte array would print only its type name.
    /// </summary>
    public void Spawn(int viewId, int playerId, bool isAI, byte[] data, byte team, Vector3 pos, Quaternion rot) =>
        Calls.Add($"spawn {viewId} {playerId} {isAI} {data.Length} {team} {pos} {rot}");

    public void synchTimes(byte[] data) => Calls.Add("synch " + data.Length);

    public void Armor(float health, double time, RpcTarget target) => Calls.Add($"armor {health} {time} {target}");

    public void getOwnerOfAIs(RoomPlayer newOwner, int oldOwner) => Calls.Add($"owner {newOwner.ActorNumber} {oldOwner}");
}
