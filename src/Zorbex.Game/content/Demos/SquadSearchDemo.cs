using Zorbex.Engine.Core;
using Zorbex.Game.Match;
using Zorbex.Game.Social;
using static Zorbex.Game.Social.SquadMatchManager;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// "SquadSearch": the match-making screen of a squad's leader waiting in its room, one team mate already
/// in (green) and one still on the way (grey). No server is asked; the marks are set as the room would.
/// </summary>
public sealed class SquadSearchDemo : Behaviour
{
    private bool _shown;

    public static IEnumerable<(string Name, Action Build)> scenes() =>
    [
        ("SquadSearch", build),
    ];

    private static void build()
    {
        MatchMakingDemo.build(error: false);
        var go = new GameObject("Squads");
        DontDestroyOnLoad(go);
        var s = go.AddComponent<SquadMatchManager>();
        go.AddComponent<SquadSearchDemo>();
        s.joinSquad("uid-demo", SquadMatchType.SQUAD);
        (string uid, string name)[] squad = [("uid-demo", "Pilot"), ("uid-nova", "Nova"), ("uid-rex", "RexTheBrave")];
        for (var i = 0; i < squad.Length; i++)
        {
            s.squadMembers[i].init(squad[i].uid, squad[i].name, 6, i, SquadMemberRowStatus.ACCEPT, false, false);
            s.squadMembers[i].isOnline = true;
        }
    }

    protected override void Update()
    {
        if (_shown || GameObject.FindObjectOfType<SquadMembersStatusPanelControl>() is not { rows.Count: > 0 } panel) return;
        _shown = true;
        panel.rows["uid-nova"].setConnected(true);
        panel.connectedMemberCount = 1;
        if (GameObject.FindObjectOfType<MakeMatchSceneControl>() is { } scene) scene.cancelButton?.SetActive(true);
    }
}
