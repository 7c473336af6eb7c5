/*
 * Sets up a headless game with design data, an empty shell and a player record, for tests of the
 * hangar. The host comes first, as a field initialiser, and the constructor then resets the
 * statics and loads the data before the record manager is created. Tests add robots with `Robot`,
 * reach the screen through `Hangar` and let time pass with `Run`. `Dispose` ends the host and
 * resets the statics again, so that the next test starts without this one's state.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Hangar;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home;

/// <summary>The real design data and content, a record, and the hangar built as the home builds it.</summary>
internal sealed class HangarFixture : IDisposable
{
    public readonly HeadlessHost Host = new(0.05f);
    public readonly UsrDbManager Db;
    public readonly MetaDataManager Meta;
    public readonly FakeShell Shell = new();
    private HangarControl? _hangar;

    public HangarFixture()
    {
        GameStatics.Reset();
        new GameObject("GLUtils").AddComponent<GLUtils>();
        Meta = GameStatics.NewMeta();
        Meta.setDesignAssets(RobotModelBuilder.designRows(), DesignAssets.rowTexts("Design/Guns").Select(JsonRecord.FromJson<GunTable>).ToArray(), [], []);
        RobotContent.registerAll();
        Db = new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
    }

    /// <summary>
    /// Built on first access and kept, so later reads return the same screen. The message dialog
    /// goes on the canvas before the hangar, and the shell is connected before a caller gets the
    /// control.
    /// </summary>
    public HangarControl Hangar
    {
        get
        {
            if (_hangar is not null) return _hangar;
            var canvas = UiNode.Canvas("HomeCanvas");
            ContentUi.AddMessageDialog(canvas);
            var root = HangarUiBuilder.build(canvas);
            _hangar = root.Get<HangarControl>();
            _hangar.connectShell(Shell);
            return _hangar;
        }
    }

    public UsrRobotTable Robot(int id, int designId, params (int gunId, int mount)[] guns)
    {
        var r = new UsrRobotTable(id, designId, 0);
        Db.usrTable.robots.Add(r);
        // Gun ids come from the count, so they stay unique as long as no gun is removed: a record
        // holding one gun gives the next ones 2 and 3.
        foreach (var (gunId, mount) in guns) Db.usrTable.guns.Add(new UsrGunTable(Db.usrTable.guns.Count + 1, gunId, id, mount, 1, false));
        return r;
    }

    public void Run(float seconds)
    {
        // The increment must equal the host's step. The small margin stops float drift from adding
        // a step: 0.2 seconds gives exactly 4.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.05f) Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>The home shell as the hangar sees it: it counts what it was asked.</summary>
    internal sealed class FakeShell : IHangarShell
    {
        public int robotListOpened, badgesRefreshed, giftsHidden;

        /// <summary>
        /// Only counts the call, so no robot screen opens and the hangar stays as it was.
        /// </summary>
        public void showRobotList2() => robotListOpened++;

        public void doSmallButtonJobs() => badgesRefreshed++;

        public void hideGifts() => giftsHidden++;
    }
}
