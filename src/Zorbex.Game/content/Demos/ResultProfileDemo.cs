/*
 * Puts the match result screen on show without a match or the normal start-up. The static build
 * creates only those managers that do not exist yet, fills the player's record, and then hands the
 * built panel to a behaviour through _panel. That behaviour's Update waits half a second, shows
 * the panel, fills both teams' rows and opens one player's profile, once.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Game.Battle.Ui.Result;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// "ResultPlayerProfile": the match result screen's team lists as the battle builds them, with players
/// of a made-up match, and the second row tapped: that player's profile opens over the result screen.
/// </summary>
public sealed class ResultProfileDemo : Behaviour
{
    private MatchResultPanelControl? _panel;
    private float _t;
    private bool _tapped;

    public static void build()
    {
        if (GLUtils.instance is null) new GameObject("GLUtils").AddComponent<GLUtils>();
        var meta = MetaDataManager.instance ?? new GameObject("MetaDataManager").AddComponent<MetaDataManager>();
        // Robot 1 serves as the probe for loaded design tables: tables already in place are kept,
        // otherwise the robot and gun rows are read here.
        if (meta.getRobotMetadata(1) is null)
            meta.setDesignAssets(RobotModelBuilder.designRows(), DesignAssets.rowTexts("Design/Guns").Select(JsonRecord.FromJson<GunTable>).ToArray(), [], []);
        RobotContent.registerAll();
        if (MultiLangManager.instance is null) new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage("English");
        var db = UsrDbManager.instance ?? new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        var u = db.usrTable;
        (u.userName, u.userNameKey, u.level, u.flagId) = ("Pilot Vega", "me", 12, 37);
        // The functions get the same key, "me", that the first friendly row carries below, so both
        // speak of one player.
        GLUtils.cloudFunctions = new LeaderboardDemo.DemoFunctions(null, u.userNameKey, u.userName, 7);
        var demo = new GameObject("ResultProfileDemo").AddComponent<ResultProfileDemo>();
        demo._panel = ResultUiBuilder.buildMatchResult();
    }

    protected override void Update()
    {
        if (_panel is null || _tapped) return;
        _t += Time.DeltaTime;
        if (_t < 0.5f) return;
        // Set before the work, so an exception further down does not repeat it every frame.
        _tapped = true;
        _panel.GameObject.SetActive(true);
        _panel.resultContent?.SetActive(true);
        _panel.teamStatsPanel?.SetActive(true);
        string[] names = ["Pilot Vega", "IronFang", "Kestrel", "Nova Strike", "Cobalt Kid", "Hexa"];
        // The names array holds six entries, so friendRows may have at most six rows. Row 1 gets
        // "f1", 11, flag 41, "IronFang", "20900" and "5", and it is the single row with a true
        // last argument.
        for (var i = 0; i < _panel.friendRows.Length; i++)
            _panel.friendRows[i].setValues(i == 0 ? "me" : "f" + i, 10 + i, 30 + i * 11, MainMenuManager.flagSprite(30 + i * 11), names[i], (24000 - i * 3100).ToString(System.Globalization.CultureInfo.InvariantCulture), (6 - i).ToString(System.Globalization.CultureInfo.InvariantCulture), "2", "1", "0", i == 1);
        for (var i = 0; i < _panel.enemyRows.Length; i++)
            _panel.enemyRows[i].setValues("e" + i, 8 + i, 60 + i * 9, MainMenuManager.flagSprite(60 + i * 9), "Rival " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), (21000 - i * 2900).ToString(System.Globalization.CultureInfo.InvariantCulture), (4 - i % 4).ToString(System.Globalization.CultureInfo.InvariantCulture), "1", "3", "0", false);
        _panel.friendRows[1].showPlayerProfile();
    }
}
