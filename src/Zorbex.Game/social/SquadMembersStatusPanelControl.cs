using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Match;
using Zorbex.Services.Rooms;
using static Zorbex.Game.Social.SquadMatchManager;

namespace Zorbex.Game.Social;

/// <summary>
/// The squad's members in the match-making scene of a squad match, each marked once it is in the match room.
/// It tells match-making when all of them are there (<see cref="SquadMatchManager.isAllSquadMembersConnectedToRoom"/>).
/// The count of members in the room is taken from the room's players at every report, never kept by adding
/// and taking away, so a report heard twice or a player who comes back cannot put it out.
/// </summary>
public sealed class SquadMembersStatusPanelControl : Behaviour
{
    /// <summary>Makes one row under the given parent; set by the scene's builder.</summary>
    public Func<RectTransform, SquadMemberStatusRowControl>? statusRowPrefab;

    /// <summary>Where the rows go.</summary>
    public RectTransform? rowParent;

    public readonly Dictionary<string, SquadMemberStatusRowControl> rows = new(StringComparer.Ordinal);
    public int squadMemberCount;
    public int connectedMemberCount;

    private RoomClient? _client;
    private bool _built;

    private static string ownUid => Core.Record.UsrDbManager.instance?.usrTable.userNameKey ?? "";

    protected override void OnEnable()
    {
        if (MultiConnManager.instance?.client is not { } c || _client is not null) return;
        _client = c;
        c.JoinedRoom += refreshList;
        c.PlayerEntered += onPlayerEntered;
        c.PlayerLeft += onPlayerLeft;
    }

    protected override void OnDisable()
    {
        if (_client is not { } c) return;
        c.JoinedRoom -= refreshList;
        c.PlayerEntered -= onPlayerEntered;
        c.PlayerLeft -= onPlayerLeft;
        _client = null;
    }

    protected override void Start() => build();

    /// <summary>Once per visit: a row for each other online member who is ready or invited.</summary>
    public void build()
    {
        if (_built) return;
        _built = true;
        var me = ownUid;
        foreach (var slot in SquadMatchManager.instance?.squadMembers ?? [])
        {
            if (slot.uid is not { Length: > 0 } uid || uid == me || !slot.isOnline || slot.status is not (SquadMemberRowStatus.WAITING or SquadMemberRowStatus.ACCEPT)) continue;
            if (rows.ContainsKey(uid)) continue;
            var row = statusRowPrefab?.Invoke(rowParent ?? GameObject.GetComponent<RectTransform>()!) ?? new GameObject("Row").AddComponent<SquadMemberStatusRowControl>();
            row.GameObject.Name = "Member " + slot.name;
            if (row.nameText is not null) row.nameText.Value = slot.name;
            rows[uid] = row;
            squadMemberCount++;
        }
        refreshList();
    }

    /// <summary>Every row grey, then every player now in the room counted again.</summary>
    public void refreshList()
    {
        foreach (var row in rows.Values) row.setConnected(false);
        recount();
    }

    private void onPlayerEntered(RoomPlayer player) => refreshStatusOfPlayer(player, true);

    private void onPlayerLeft(RoomPlayer player) => refreshStatusOfPlayer(player, false);

    /// <summary>
    /// One player's report (in or out of the room); a player who does not say who it is changes nothing. The
    /// room's own list already holds the change, so the members are counted from it.
    /// </summary>
    public void refreshStatusOfPlayer(RoomPlayer player, bool isConnected)
    {
        if (uidOf(player) is null) return;
        CsDebug.Log($"[ZORBEX] SquadMembersStatusPanelControl-> {player} {(isConnected ? "in" : "out of")} the room");
        recount();
    }

    /// <summary>
    /// The player's uid: its "usrK", and only when the room server knows it under that same id, so nobody
    /// can stand in for a squad member by claiming its uid.
    /// </summary>
    public static string? uidOf(RoomPlayer player) =>
        player.CustomProperties.TryGetValue(PlayerPropertyKeys.UserKey, out var v) && v is string { Length: > 0 } uid && uid == player.UserId ? uid : null;

    private void recount()
    {
        var inRoom = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in _client?.CurrentRoom?.Players ?? (MultiConnManager.instance?.client.CurrentRoom?.Players ?? []))
            if (!p.IsInactive && uidOf(p) is { } uid) inRoom.Add(uid);
        connectedMemberCount = 0;
        foreach (var (uid, row) in rows)
        {
            var here = inRoom.Contains(uid);
            row.setConnected(here);
            if (here) connectedMemberCount++;
        }
        if (SquadMatchManager.instance is { } s) s.isAllSquadMembersConnectedToRoom = connectedMemberCount >= squadMemberCount;
    }
}
