using System.Text.Json;
using Zorbex.Game.Match;
using Zorbex.Services.Rooms;

namespace Zorbex.Journey;

/// <summary>
/// A player past the tutorial presses BATTLE: the room service finds or makes a room, bots fill it, the
/// match is played to its end in real time and the result is told on one line, then the player goes home.
/// </summary>
public static class OnlineBattleScript
{
    public const string Name = "online-battle";

    /// <summary>Said when the player is home and waits for the word to press BATTLE.</summary>
    public const string ReadyLine = "JOURNEY-READY";

    /// <summary>Starts the line that names the room once the player is in it.</summary>
    public const string RoomLine = "JOURNEY-ROOM ";

    /// <summary>Starts the line that tells, as JSON, who is in the match once bots have filled the room.</summary>
    public const string RosterLine = "JOURNEY-ROSTER ";

    /// <summary>The stage at which bots have filled the room; a run may end there with --until.</summary>
    public const string RoomFilledStage = "bots fill the room";

    /// <summary>Who is in the match as one player sees it.</summary>
    public sealed record Roster(string Room, string Session, int Participants, int Humans);

    /// <summary>Starts the line with the match's result, as JSON.</summary>
    public const string MatchLine = "JOURNEY-MATCH ";

    /// <summary>What one player saw at the end of the match.</summary>
    public sealed record MatchReport(string Room, string Session, string Mode, int MyTeam, int TeamAKills, int TeamBKills,
        string Result, bool Victory, int Winner, int Participants, int Humans);

    /// <param name="go">True once the player may press BATTLE (asked each frame while waiting at home).</param>
    public static MatchReport Run(Journey j, Func<bool> go)
    {
        var plays = Journey.Db.usrTable.totalPlayCount;
        var room = EnterMatch(j, go);
        return PlayOn(j, room, plays);
    }

    /// <summary>From home past the tutorial to the player's robot in the arena of an online match; the room's name.</summary>
    public static string EnterMatch(Journey j, Func<bool> go)
    {
        j.Host.RealTime = true;
        j.Until("home, past the tutorial", () => Journey.InScene("HomeScene") && Journey.TutorialStep >= 22 && Journey.Shown("HomeCanvas/Battle"));
        // A single chest held opens the chest screen by itself; the player opens it and steps back to the hangar.
        FirstChestScript.clearChestScreen(j);
        j.Host.Say(ReadyLine);
        j.Until("the word to press BATTLE", go, 900);

        j.Tap("BATTLE past the tutorial", "HomeCanvas/Battle");
        // With enough battles played BATTLE opens the pre-battle panel first, and its own BATTLE starts the match.
        j.Until("BATTLE leads on", () => Journey.Shown("BattlePanel/Start") || Journey.InScene(MakeMatchSceneControl.SceneName) || SessionManager.instance is not null, 60);
        if (Journey.Shown("BattlePanel/Start")) j.Tap("the pre-battle panel's BATTLE", "BattlePanel/Start");
        // Waits on what the game reports, each far longer than a working game on a busy machine takes.
        j.Until("in a room of the room service", () => MultiConnManager.instance?.client is { InRoom: true, OfflineMode: false, CurrentRoom: not null }, 600);
        var room = MultiConnManager.instance!.client.CurrentRoom!.Name;
        j.Host.Say(RoomLine + room);
        j.Until("the online battle plays", () => SessionManager.instance is { currentGameState: GameState.PLAY }, 600);
        j.Check(!MultiConnManager.instance!.client.OfflineMode, "the battle is on the room service");
        j.Tap("the battle hangar's BATTLE", "BattleButton");
        j.Until("the robot is in the arena", () => SessionPlayerManager.instance?.myPlayer?.pControl is { isDead: false } && !Journey.Shown("InGameHangar"), 300);
        return room;
    }

    private static MatchReport PlayOn(Journey j, string room, int plays)
    {
        j.RunUntil(() => SessionPlayerManager.instance?.sessionPlayers.Count == MultiConnManager.MaxPlayers, 300);
        var players = SessionPlayerManager.instance!.sessionPlayers;
        // Told before the stage is reached, as a run may end at that stage.
        j.Host.Say(RosterLine + JsonSerializer.Serialize(new Roster(room, SessionManager.sessionId, players.Count, players.Count(p => !p.isDummy))));
        j.Until(RoomFilledStage, () => SessionPlayerManager.instance?.sessionPlayers.Count == MultiConnManager.MaxPlayers, 1);
        j.Until("the online battle ends", () => SessionManager.instance is { matchResultsShown: true }, SessionManager.AssaultLength + 600);

        var report = Report(room);
        j.Host.Say(MatchLine + JsonSerializer.Serialize(report));
        j.Result("the online battle's result");
        onwardsToHome(j);
        j.Equal(plays + 1, Journey.Db.usrTable.totalPlayCount, "battles played");
        return report;
    }

    /// <summary>
    /// Past the tutorial the way home may pass the offer of a video for more, the blueprints found, the loot
    /// box: the player declines the offer and goes on past each, whichever shows, until home.
    /// </summary>
    internal static void onwardsToHome(Journey j) =>
        onwardsTo(j, "home after the online battle", () => Journey.InScene("HomeScene") && Journey.Shown("HomeCanvas/Battle"));

    /// <summary>
    /// From a result on past the offer of a video, the blueprints found and the loot box (whichever shows), until
    /// <paramref name="arrived"/>.
    /// </summary>
    internal static void onwardsTo(Journey j, string what, Func<bool> arrived, float timeout = 120)
    {
        string[] onwards =
        [
            "WatchEarn/Window/Buttons/Close", "LootPanel/Window/Buttons/Close", "FillingPanel/Continue",
            "RewardsPanel/Buttons/Claim", "RewardsPanel/Continue",
        ];
        for (var passed = 0; passed < 8; passed++)
        {
            j.Until(passed == 0 ? "on from the result" : "on again", () => arrived() || onwards.Any(o => Journey.Find(o, interactable: true) is not null), timeout);
            if (arrived()) break;
            var next = onwards.First(o => Journey.Find(o, interactable: true) is not null);
            j.Tap("past " + next, next);
        }
        j.Until(what, arrived, timeout);
    }

    private static MatchReport Report(string room)
    {
        var s = SessionManager.instance!;
        var players = SessionPlayerManager.instance!;
        var mine = (int)(players.myPlayer?.teamId ?? 0);
        var other = mine == RoomTeams.TeamA ? RoomTeams.TeamB : RoomTeams.TeamA;
        // The winning team as this player knows it: its own on a victory, none on a draw, the other's on a defeat.
        var winner = s.isVictory ? mine : s.currentGameResults == SessionManager.GameResults.TIMEOUT_DRAW ? 0 : other;
        return new MatchReport(room, SessionManager.sessionId, s.gameMode.ToString(), mine, s.teamAKillCount, s.teamBKillCount,
            s.currentGameResults.ToString(), s.isVictory, winner, players.sessionPlayers.Count, players.sessionPlayers.Count(p => !p.isDummy));
    }

    /// <summary>Reads a roster line back.</summary>
    public static Roster? ParseRosterLine(string line) =>
        line.StartsWith(RosterLine, StringComparison.Ordinal) ? JsonSerializer.Deserialize<Roster>(line[RosterLine.Length..]) : null;

    /// <summary>Reads a match line back.</summary>
    public static MatchReport? ParseMatchLine(string line) =>
        line.StartsWith(MatchLine, StringComparison.Ordinal) ? JsonSerializer.Deserialize<MatchReport>(line[MatchLine.Length..]) : null;
}
