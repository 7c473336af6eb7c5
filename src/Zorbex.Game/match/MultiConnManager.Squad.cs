using Zorbex.Engine.Scenes;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Social;

namespace Zorbex.Game.Match;

// A squad's way into one room: the leader finds (or, for a friendly match, makes) the room holding places for the
// ready members, hands its name to the squad through the chat, and the members join it by name.
public sealed partial class MultiConnManager
{
    /// <summary>The squad the player is in, when a squad match is on.</summary>
    private static SquadMatchManager? activeSquad => SquadMatchManager.instance is { squadMatchActive: true } s ? s : null;

    /// <summary>The player leads an active squad.</summary>
    public static bool leadsSquad => activeSquad is { isMeLeader: true };

    /// <summary>The leader of an active friendly match makes its hidden room; everybody else finds or joins one.</summary>
    public static bool makesFriendlyRoom => activeSquad is { matchType: SquadMatchManager.SquadMatchType.FRIENDLY, isMeLeader: true };

    /// <summary>The squad's region while a squad match is on (none when the squad named none), else the design data's.</summary>
    public static string connectRegion(string? designRegion) =>
        activeSquad is { squadMatchRegion: { Length: > 0 } squadRegion } ? squadRegion.Trim() : designRegion?.Trim() ?? "";

    /// <summary>The room's "si" of the player: the squad's leader, "_E" added on the other side of a friendly match.</summary>
    public static string squadIdOf(string ownUid)
    {
        if (activeSquad is not { matchLeaderUid: { Length: > 0 } leader } s) return "";
        return s.isEnemySquad(ownUid) ? leader + "_E" : leader;
    }

    /// <summary>The users a squad's room keeps places for: its ready members; none outside a squad.</summary>
    public static string[] expectedUsers() => activeSquad?.getExpectedUsersForSquadMatch() ?? [];

    /// <summary>The level the search matches on: the squad's highest ready member while a squad is on, else the player's.</summary>
    public static int matchingLevelSource(UsrTable u) => activeSquad is { } s ? s.getLevelOfSquadMatch() : u.level;

    /// <summary>
    /// The leader, once in the squad's room in the match-making scene, tells the members where it is. A rejoin in
    /// the arena tells nobody: the members are in that room already.
    /// </summary>
    private void announceSquadRoom()
    {
        if (!leadsSquad || client.OfflineMode || client.CurrentRoom is not { } room) return;
        if (SessionManager.instance is not null || SceneManager.ActiveSceneName != MakeMatchSceneControl.SceneName) return;
        var s = activeSquad!;
        var region = client.CurrentRegion ?? s.squadMatchRegion;
        CsDebug.Log($"[ZORBEX] MultiConnManager-> squad room {room.Name}, region {region}");
        ChatManager.sendStartMatch(usr.userNameKey, room.Name, region, s.squadMatchCluster);
    }
}
