/*
 * Puts up a headless world for the robot screen's tests: design rows loaded into the metadata, a
 * user record, an inactive store and a stub shell in place of the hangar. The constructor prepares
 * the data, while the screen itself is built on the first read of Screen and then kept. Show
 * activates it and steps the host, and its return action only counts and hides. The game's state
 * is static, so it is reset both before the world is built and after the host is disposed.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.RobotScreen;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Robots;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home.Robots;

/// <summary>
/// The robot screen as the home builds it, over fresh design rows (so a test may reprice one), a
/// record, the message dialog and a store panel that remembers the tab it was opened on.
/// </summary>
internal sealed class RobotScreenFixture : IDisposable
{
    public readonly HeadlessHost Host = new(0.05f);
    public readonly UsrDbManager Db;
    public readonly MetaDataManager Meta;
    public readonly RobotTable[] Rows;
    public readonly StorePanelControl Store;
    public readonly Shell ShellStub = new();
    public int returnedToHangar;
    private RobotList2Control? _screen;

    public RobotScreenFixture()
    {
        GameStatics.Reset();
        new GameObject("GLUtils").AddComponent<GLUtils>();
        Meta = GameStatics.NewMeta();
        Rows = DesignAssets.rowTexts("Design/Robots").Select(JsonRecord.FromJson<RobotTable>).ToArray();
        Meta.setDesignAssets(Rows, DesignAssets.rowTexts("Design/Guns").Select(JsonRecord.FromJson<GunTable>).ToArray(), [], []);
        RobotContent.registerAll();
        Db = new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        Db.usrTable.usrChestTable = new UsrChestTable();
        Db.usrTable.tutorialLevel = 30;
        var store = new GameObject("Store");
        Store = store.AddComponent<StorePanelControl>();
        store.SetActive(false);
    }

    public RobotTable Row(int id) => Meta.getRobotMetadata(id)!;

    /// <summary>
    /// Built on first read, so a test can change rows or the record beforehand. Dialog also relies
    /// on this getter, which adds the message dialog to the canvas.
    /// </summary>
    public RobotList2Control Screen
    {
        get
        {
            if (_screen is not null) return _screen;
            var canvas = UiNode.Canvas("HomeCanvas");
            ContentUi.AddMessageDialog(canvas);
            // The callback has to run before Panel returns, because the next lines already use
            // _screen.
            canvas.Panel("Root", r => _screen = RobotScreenBuilder.build(r, ShellStub));
            ShellStub.screen = _screen;
            // Replaces the way back to the hangar, which has no panel here: a test reads the count
            // and sees the screen inactive.
            _screen!.returnToHangar = () =>
            {
                returnedToHangar++;
                _screen.GameObject.SetActive(false);
            };
            return _screen;
        }
    }

    /// <summary>Opens the screen and lets its first model stand.</summary>
    public RobotList2Control Show()
    {
        Screen.GameObject.SetActive(true);
        Run(0.5f);
        return Screen;
    }

    /// <summary>
    /// Takes a design id that must exist in the robot rows and adds the robot through the screen's
    /// own addRobot, returning the new record.
    /// </summary>
    public UsrRobotTable Own(int designId) => RobotList2Control.addRobot(Db, Row(designId));

    public MessageDialog Dialog => MessageDialog.instance!;

    public void Run(float seconds)
    {
        // The increment must equal the host's 0.05 step. The small margin stops float rounding
        // from adding a step: 0.1 gives two steps and 0.5 gives ten, while zero gives none.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.05f) Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }

    internal sealed class Shell : IHangarShell
    {
        public RobotList2Control? screen;
        public int opened;

        public void showRobotList2()
        {
            opened++;
            screen?.GameObject.SetActive(true);
        }

        public void doSmallButtonJobs() { }

        public void hideGifts() { }
    }
}
