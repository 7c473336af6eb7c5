using Zorbex.Engine.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Core.Record;

namespace Zorbex.Game.Tests.Progress;

/// <summary>
/// A record manager and the home shell on a scripted network clock. <see cref="StartAt"/> is one start
/// of the game at a time of the test's choice: the process's roll-over runs afresh.
/// </summary>
internal sealed class DaysFixture : IDisposable
{
    public DaysFixture()
    {
        GameStatics.Reset();
        Record = new RecordManagerFixture();
        RecordHooks.timeSynced = () => Synced;
        RecordHooks.missionRates = _ => [1f];
        UsrDbManager.onSaveSuccess += () => Saves++;
        Home = new GameObject("home").AddComponent<MainMenuManager>();
        Table.taskTrackers.Add(Login);
    }

    public RecordManagerFixture Record { get; }

    public MainMenuManager Home { get; }

    public UsrTable Table => Record.Table;

    public UsrDbManager Db => Record.Manager;

    /// <summary>The challenge tracker of the log-in days.</summary>
    public ChallengeManager.TaskTracker Login { get; } = new() { taskType = ChallengeManager.ChallengeTask.TaskType.LOGIN_ON_X_DAYS, targetValue = 100 };

    public bool Synced { get; set; } = true;

    /// <summary>Full saves (local and cloud step) so far.</summary>
    public int Saves { get; private set; }

    public DateTime Now
    {
        get => Record.Now;
        set => Record.Now = value;
    }

    /// <summary>A start of the game at <paramref name="local"/> ("yyyy-MM-dd HH:mm", local time).</summary>
    public void StartAt(string local)
    {
        Now = DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture);
        MainMenuManager.playDaysCalculated = false;
        Home.calculatePlayDays();
    }

    public void Dispose()
    {
        Record.Dispose();
        GameStatics.Reset();
    }
}
