/*
 * Sets up a headless host and a UsrDbManager whose outside effects land in lists that tests can
 * read. The static hooks are replaced before the manager is created, so whatever it reports on
 * creation is captured too. Files are written in the background, so ReadBytes and ReadFile go
 * through Settle first. Dispose puts the static state back, so one fixture should be live at a
 * time.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Tests.Core.Record;

/// <summary>A headless runtime with one record manager, its hooks captured, in a fresh data folder.</summary>
internal sealed class RecordManagerFixture : IDisposable
{
    /// <summary>
    /// With create set to false a test can call WriteFile first, then Create, so that the manager
    /// starts with a file in place.
    /// </summary>
    public RecordManagerFixture(float frameTime = 0.05f, bool create = true)
    {
        Host = new HeadlessHost(frameTime);
        RecordHooks.Reset();
        UsrDbManager.clearListeners();
        UsrDbManager.gamesService = null;
        UsrDbManager.onTempFileWritten = _ => Interlocked.Increment(ref _writes);
        RecordHooks.log = Logs.Add;
        RecordHooks.logError = Errors.Add;
        // The parameters are copied, so a caller that reuses its dictionary cannot change an event
        // already captured.
        RecordHooks.logEvent = (name, parameters) => Events.Add((name, new Dictionary<string, object>(parameters)));
        RecordHooks.setUserProperty = (name, value) => Properties[name] = value;
        RecordHooks.trackAttribution = Attribution.Add;
        // The hook reads the property at each call, so a test moves the clock just by setting Now.
        RecordHooks.now = () => Now;
        if (create) Create();
    }

    public HeadlessHost Host { get; }

    public UsrDbManager Manager { get; private set; } = null!;

    public UsrTable Table => Manager.usrTable;

    public DateTime Now { get; set; } = new(2026, 3, 15, 12, 0, 0);

    private int _writes;

    /// <summary>Temporary files written so far (the writer's thread counts them); read after <see cref="Settle"/>.</summary>
    public int Writes => Volatile.Read(ref _writes);

    public List<string> Logs { get; } = new();

    public List<string> Errors { get; } = new();

    public List<(string Name, Dictionary<string, object> Parameters)> Events { get; } = new();

    public Dictionary<string, string> Properties { get; } = new();

    public List<string> Attribution { get; } = new();

    public string DataPath => Path.Combine(Host.DataFolder, UsrDbManager.fileName);

    public UsrDbManager Create()
    {
        Manager = new GameObject("record").AddComponent<UsrDbManager>();
        return Manager;
    }

    public void WriteFile(UsrTable table) => File.WriteAllBytes(DataPath, ZorbexUtils.SerializeToByteArray(table)!);

    /// <summary>Waits until the background writer has finished what it was handed, and logs how it went.</summary>
    public void Settle()
    {
        Assert.True(Manager.recordWriter.Flush(TimeSpan.FromSeconds(60)), "the record writer did not finish");
        // Results are collected after the flush, because a write still running has no result to
        // collect yet.
        Manager.collectWriteResults();
    }

    public byte[] ReadBytes()
    {
        Settle();
        return File.ReadAllBytes(DataPath);
    }

    public UsrTable ReadFile() => ZorbexUtils.Deserialize<UsrTable>(ReadBytes())!;

    public void Dispose()
    {
        // The host stops while the hooks still point at this fixture, and its data folder is
        // deleted last. A folder that cannot be removed because of an IOException is left behind
        // and does not fail the test.
        Host.Dispose();
        RecordHooks.Reset();
        UsrDbManager.clearListeners();
        UsrDbManager.gamesService = null;
        UsrDbManager.onTempFileWritten = null;
        UsrDbManager.instance = null;
        try { Directory.Delete(Host.DataFolder, recursive: true); } catch (IOException) { }
    }
}
