using Zorbex.Engine.Core;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Battle.Ui.Hangar;
using Zorbex.Game.Battle.Ui.Result;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Services.Backend;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The end of an offline match against bots, shortened: "ScoreBoardDemo" holds the score board open
/// during play, "MatchWinnersDemo" stops on the winners' view, "MatchVictoryDemo" and
/// "MatchDefeatDemo" go on to the results.
/// </summary>
public sealed class MatchEndDemo : Behaviour
{
    public enum Stage
    {
        ScoreBoard,
        Winners,
        Victory,
        Defeat,
        VictoryBlueprints,
    }

    public Stage stage;
    private bool _shortened;
    private bool _continued;

    public static void build(Stage stage)
    {
        if (GLUtils.instance is null) DontDestroyOnLoad(new GameObject("GLUtils").AddComponent<GLUtils>().GameObject);
        if (MetaDataManager.instance is null) DontDestroyOnLoad(new GameObject("MetaDataManager").AddComponent<MetaDataManager>().GameObject);
        var db = UsrDbManager.instance ?? new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        DontDestroyOnLoad(db.GameObject);
        var u = db.usrTable;
        u.userName = "Pilot";
        // The player as the back end knows it, so the match's score is stored like any other.
        db.adoptSignedInKey();
        u.flagId = 37;
        u.level = 4;
        u.levelProc = 70;
        u.tutorialLevel = 30;
        if (u.robots.Count == 0)
        {
            u.robots.Add(new UsrRobotTable(1, RobotModelBuilder.designRows()[0].id, 0));
            u.currentRobotId = 1;
        }
        MetaDataManager.instance!.forceOfflineMode = true;
        // The player's saved settings, the language among them, as the start scene reads them (and keeps them when they are saved).
        GLUtils.instance!.gamePrefs.load();
        if (MultiLangManager.instance is null)
        {
            var lang = new GameObject("MultiLangManager").AddComponent<MultiLangManager>();
            DontDestroyOnLoad(lang.GameObject);
            lang.LoadLanguage(GLUtils.instance!.gamePrefs.langName is { Length: > 0 } saved ? saved : "English");
        }
        SessionPlayerManager.LoadFlagSprites();
        var go = new GameObject("MatchEndDemo");
        DontDestroyOnLoad(go);
        go.AddComponent<MatchEndDemo>().stage = stage;
    }

    private bool _matchLoaded;
    private bool _lootShown;

    /// <summary>Blueprints of two robots and two guns, as if picked up from destroyed robots.</summary>
    private static void pickUpBlueprints()
    {
        if (SpawnManager.instance is not { } spawner) return;
        // The demo's design data may hold no rows of its own; the shipped ones name the pictures.
        if (MetaDataManager.instance is { robots.Length: 0 } meta)
            meta.setDesignAssets(RobotModelBuilder.designRows(), DesignAssets.rowTexts("Design/Guns").Select(Zorbex.Engine.Data.JsonRecord.FromJson<GunTable>).ToArray(), [], []);
        spawner.bpCollectList.Add(new SpawnManager.BpCollectTable { type = Zorbex.Game.Cards.Chest.CardType.ROBOT, id = 3, count = 4 });
        spawner.bpCollectList.Add(new SpawnManager.BpCollectTable { type = Zorbex.Game.Cards.Chest.CardType.GUN, id = 5, count = 2 });
        spawner.bpCollectList.Add(new SpawnManager.BpCollectTable { type = Zorbex.Game.Cards.Chest.CardType.ROBOT, id = 8, count = 1 });
        spawner.bpCollectList.Add(new SpawnManager.BpCollectTable { type = Zorbex.Game.Cards.Chest.CardType.GUN, id = 12, count = 3 });
    }

    protected override void Update()
    {
        // The match starts once the player has its uid (the room shows it on the player's rows), or without one after a while.
        if (!_matchLoaded)
        {
            if (UsrDbManager.instance?.usrTable.userNameKey is { Length: 0 } && BackendServices.Current is not null && Time.RealtimeSinceStartup < 15f) return;
            _matchLoaded = true;
            SceneManager.LoadScene(MakeMatchSceneControl.SceneName);
            return;
        }
        if (SessionManager.instance is not { } s || SessionPlayerManager.instance?.myPlayer is not { } me) return;
        // The robot choice covers the arena until the player takes a robot: press its battle button as a player would.
        if (s.currentGameState == GameState.PLAY && GameObject.FindObjectOfType<InGameHangarControl>() is { battleBtn: { } battle } && battle.IsActiveAndEnabled && battle.IsInteractable())
            battle.Click();
        if (s.currentGameState == GameState.PLAY && !_shortened && SessionPlayerManager.instance.sessionPlayers.Count == 12)
        {
            _shortened = true;
            var won = stage != Stage.Defeat;
            if (stage == Stage.VictoryBlueprints) pickUpBlueprints();
            me.killCount = won ? 6 : 1;
            me.killAssistCount = 3;
            me.damage = won ? 48250 : 9100;
            me.captureTime = 12.5f;
            var rank = 0;
            foreach (var p in SessionPlayerManager.instance.sessionPlayers)
            {
                if (p == me || !p.isLocallyOwned) continue;
                p.damage = 30000 - 2000 * rank;
                p.killCount = rank % 4;
                rank++;
            }
            foreach (var p in SessionPlayerManager.instance.sessionPlayers) p.updateRoomProperies();
            s.battleTime = stage == Stage.ScoreBoard ? 600f : 1.5f;
            if (won) s.teamAKillCount = s.teamBKillCount = 0;
        }
        if (stage == Stage.ScoreBoard && _shortened && GameObject.FindObjectOfType<ScoreBoardPanelControl>(true) is { } board && !board.GameObject.ActiveSelf)
            board.GameObject.SetActive(true);
        // The room's kills decide a timed-out skirmish: the demo's side leads or trails.
        if (s.currentGameState == GameState.SESSION_END && !s.matchResultsShown)
        {
            var mineIsA = me.team == 1;
            (s.teamAKillCount, s.teamBKillCount) = (stage != Stage.Defeat) == mineIsA ? (9, 5) : (5, 9);
        }
        // Once the counters are done, the way on shows the blueprints picked up.
        if (stage == Stage.VictoryBlueprints && _continued && !_lootShown && GameObject.FindObjectOfType<MatchResultPanelControl>() is { continueButtonCG.Interactable: true } result)
        {
            _lootShown = true;
            result.closeClick();
        }
        if (stage is Stage.Victory or Stage.Defeat or Stage.VictoryBlueprints && !_continued && GameObject.FindObjectOfType<MatchResultPanelControl>() is { winnersPanel.ActiveSelf: true } panel)
        {
            _continued = true;
            panel.continueAnimButtonClick();
        }
    }
}
