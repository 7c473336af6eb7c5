using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Ui;

/// <summary>
/// The spectator panel while the own robot is out: who destroyed it, and buttons that switch the robot the
/// camera follows. The robot choice that opens after a death says who destroyed it too.
/// </summary>
public sealed class GameOverPanelControl : Behaviour
{
    public CameraControl? cameraControl;

    /// <summary>The buttons, shown only while the own robot is out and the robot choice is not open.</summary>
    public GameObject? buttons;

    /// <summary>The robot choice, which covers the battle and takes the spectator's place.</summary>
    public GameObject? hangar;

    /// <summary>The name of the pilot whose robot the camera follows.</summary>
    public Text? followedText;

    /// <summary>Over the buttons: who destroyed the own robot.</summary>
    public Text? killerText;

    /// <summary>The same line on the robot choice that opens after the death.</summary>
    public Text? hangarKillerText;

    /// <summary>The pilot who destroyed the own robot last, kept once the robot is gone (the killer may leave or die too).</summary>
    public string killerName = "";

    /// <summary>Whether the own robot was lost in a fight since it was last spawned (not taken back for another one).</summary>
    public bool destroyed;

    private PlayerControl? _watched;
    private string _destroyedBy = "DESTROYED BY", _destroyedNoKiller = "YOUR ROBOT WAS DESTROYED", _line = "";

    protected override void Start()
    {
        _destroyedBy = text("DESTROYED BY", _destroyedBy);
        _destroyedNoKiller = text("YOU WERE DESTROYED", _destroyedNoKiller);
    }

    private static string text(string key, string fallback) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : fallback;

    public void nextRobotButtonClick() => cameraControl?.getNextRobotToFollow(1);

    public void prevRobotButtonClick() => cameraControl?.getNextRobotToFollow(-1);

    public void leaveBattleButtonClick() { }

    /// <summary>Whether the spectator buttons belong on screen now.</summary>
    public static bool isSpectating(IRobotMatch? match, bool hangarShown)
    {
        if (match is null || hangarShown) return false;
        if (match.currentGameState is not (RobotMatchState.PLAY or RobotMatchState.GAMEOVER)) return false;
        return match.myPlayer?.pControl is not { isDead: false, IsDestroyed: false };
    }

    /// <summary>The line that names the killer: "DESTROYED BY" and the name, or the plain loss without one.</summary>
    public string killerLine() =>
        killerName.Length == 0 ? _destroyedNoKiller
        : ReferenceEquals(_killerLinesBy, _destroyedBy) && _killerLines.TryGetValue(killerName, out var line) ? line : _destroyedBy + "  " + killerName;

    // The line of each participant as the killer, made while the own robot lives, so that the frame it goes in builds
    // none. Names stay as they are for a match.
    private readonly Dictionary<string, string> _killerLines = new(StringComparer.Ordinal);

    private string _killerLinesBy = "";

    // How many participants the lines were made for: they are looked over again only when one comes or goes. A name
    // that came later than its participant builds its line as the robot goes, as before.
    private int _killerLinesFor = -1;

    private void makeKillerLines(IRobotMatch match)
    {
        var players = match.sessionPlayers;
        if (!ReferenceEquals(_killerLinesBy, _destroyedBy))
        {
            _killerLines.Clear();
            _killerLinesBy = _destroyedBy;
        }
        else if (players.Count == _killerLinesFor) return;
        _killerLinesFor = players.Count;
        for (var i = 0; i < players.Count; i++)
        {
            var name = players[i].name;
            if (name is { Length: > 0 } && !_killerLines.ContainsKey(name)) _killerLines[name] = _destroyedBy + "  " + name;
        }
    }

    protected override void LateUpdate()
    {
        var match = RobotMatch.current;
        watchOwnRobot(match);
        var show = isSpectating(match, hangar?.ActiveInHierarchy ?? CameraControl.isHangarActive());
        if (buttons is not null && buttons.ActiveSelf != show) buttons.SetActive(show);
        showKiller(killerText, show && destroyed);
        showKiller(hangarKillerText, destroyed);
        if (!show || followedText is null) return;
        // Until the camera picks a robot (it turns to the killer's after a moment) the box names the killer.
        var name = cameraControl?.otherPControl is { IsDestroyed: false } followed ? followed.owner?.name ?? "" : killerName;
        if (followedText.Value != name) followedText.Value = name;
    }

    // The own robot is watched while it lives; when it goes, the pilot who hit it last destroyed it.
    private void watchOwnRobot(IRobotMatch? match)
    {
        var own = match?.myPlayer?.pControl;
        if (own is { isDead: false, IsDestroyed: false })
        {
            makeKillerLines(match!);
            if (own != _watched)
            {
                _watched = own;
                destroyed = false;
                killerName = "";
            }
            return;
        }
        if (_watched is not { } lost) return;
        _watched = null;
        // Taken back for another robot: nobody destroyed it.
        if (lost.isDestroyingForChange) return;
        destroyed = true;
        killerName = lost.lastHittedPlayerId >= 0 && match?.getPlayerById(lost.lastHittedPlayerId) is { } killer && killer != match.myPlayer ? killer.name ?? "" : "";
        _line = killerLine();
    }

    private void showKiller(Text? label, bool shown)
    {
        if (label is null) return;
        if (label.GameObject.ActiveSelf != shown) label.GameObject.SetActive(shown);
        if (shown && !ReferenceEquals(label.Value, _line)) label.Value = _line;
    }
}
