/*
 * Sets up what an upgrade test needs and takes it down again. The constructor resets the game's
 * statics before it makes new objects, loads the design rows, creates the record manager and
 * points the static clock of UpgradeJobs at fields of this fixture. Tests then add robots, guns
 * and jobs to the record, build a screen and step the host with Run. Game time and the network
 * clock are separate: Run advances the first, and assigning Now moves the second.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Content.Upgrades;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Upgrades;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home.Upgrades;

/// <summary>
/// The real design data, a record with set balances, the upgrade screens as the home builds them,
/// the shared dialog and the store's entry, and a network clock the test moves.
/// </summary>
internal sealed class UpgradeFixture : IDisposable
{
    public const float Frame = 0.05f;

    public readonly HeadlessHost Host = new(Frame) { ThrowOnError = true };
    public readonly UsrDbManager Db;
    public readonly MetaDataManager Meta;
    public readonly FakeAnalytics Analytics = new();
    public readonly UiNode Canvas;
    public readonly StorePanelControl Store;
    public DateTime Now = new(2026, 3, 15, 12, 0, 0, DateTimeKind.Utc);
    public bool Synced = true;

    public UpgradeFixture()
    {
        GameStatics.Reset();
        new GameObject("GLUtils").AddComponent<GLUtils>();
        Meta = GameStatics.NewMeta();
        Meta.setDesignAssets(RobotModelBuilder.designRows(), DesignAssets.rowTexts("Design/Guns").Select(JsonRecord.FromJson<GunTable>).ToArray(), [], []);
        Db = new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        // The lambdas read the fields at each call, so assigning Now or Synced in the middle of a
        // test takes effect at once.
        UpgradeJobs.utcNow = () => Now;
        UpgradeJobs.clockSynced = () => Synced;
        LogEventHelper.cloudAnalytics = Analytics;
        Canvas = UiNode.Canvas("HomeCanvas");
        ContentUi.AddMessageDialog(Canvas);
        Store = new GameObject("Store").AddComponent<StorePanelControl>();
        Store.GameObject.SetActive(false);
        StorePanelControl.instance = Store;
        Balance(100_000, 1_000);
    }

    /// <summary>
    /// Puts the whole amount under earned and clears bought and used, so earlier spending is
    /// forgotten and the available balance is exactly what was passed.
    /// </summary>
    public void Balance(int silver, int gold)
    {
        var t = Db.usrTable;
        (t.earnedCredit, t.buyedCredit, t.usedCredit) = (silver, 0, 0);
        (t.earnedGold, t.buyedGold, t.usedGold) = (gold, 0, 0);
    }

    public int Silver => Db.getAvailableCredit();

    public int Gold => Db.getAvailableGold();

    public UsrRobotTable Robot(int id, int designId, params (int gunId, int mount, int level)[] guns)
    {
        var r = new UsrRobotTable(id, designId, 0);
        Db.usrTable.robots.Add(r);
        // The id is 100 plus the number of guns already in the record, which keeps it apart from
        // small ids such as the 7 that tests pass to Gun.
        foreach (var (gunId, mount, level) in guns) Gun(Db.usrTable.guns.Count + 100, gunId, id, mount, level);
        return r;
    }

    public UsrGunTable Gun(int id, int gunId, int robotId = -1, int mount = -1, int level = 0)
    {
        var g = new UsrGunTable(id, gunId, robotId, mount, level, false);
        Db.usrTable.guns.Add(g);
        return g;
    }

    /// <summary>A job of the record that ends after <paramref name="minutesLeft"/> of <paramref name="totalMinutes"/>.</summary>
    public UsrTimedJobTable Job(UsrTimedJobTable.JobType type, int id, int typeId, double minutesLeft, float totalMinutes, int price)
    {
        // The end is fixed from Now at this call, so a test lets time pass by moving Now
        // afterwards. A negative minutesLeft gives a job that has already ended.
        var job = new UsrTimedJobTable(type, id, typeId, Now.AddMinutes(minutesLeft).Ticks, totalMinutes, price);
        Db.usrTable.timedJobs.Add(job);
        return job;
    }

    public RobotUpgradePanelControl RobotPanel()
    {
        UiNode? area = null;
        Canvas.Panel("UpgradeArea", a => { a.Size(424f, 612f); a.Active(false); area = a; });
        var panel = RobotUpgradePanelBuilder.build(area!);
        // The area is switched on only once the builder is done, and one frame then runs, so
        // prices and buttons can be read on return. Fill the record before calling.
        area!.GameObject.SetActive(true);
        Host.Step();
        return panel;
    }

    public UpgradeGunPanelControl GunDialog() => UpgradeGunPanelBuilder.build(Canvas);

    public PendingUpgradesPanel Pending() => PendingUpgradesBuilder.build(Canvas);

    public MessageDialog Dialog => MessageDialog.instance!;

    public int Events(string name) => Analytics.Events.Count(e => e.Name == name);

    public void Run(float seconds)
    {
        // The 1e-4 absorbs rounding in the summed frames: 0.3 seconds takes six steps of 0.05,
        // with no seventh when the sum falls just short.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame) Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
