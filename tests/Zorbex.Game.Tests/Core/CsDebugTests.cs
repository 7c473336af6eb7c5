/*
 * Checks that each CsDebug operation writes one line to the engine's log and announces one message
 * to its listeners, and that the log panel shows those messages. The test class subscribes to both
 * static events and collects what they deliver, then compares the two lists. The console switch
 * and the engine subscription are shared by the whole process, so they are put back after each
 * test.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Diagnostics;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core;

namespace Zorbex.Game.Tests.Core;

public class CsDebugTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<(LogLevel Level, string Text)> _engine = new();
    private readonly List<(string Msg, CsDebug.LogEventType Type)> _announced = new();

    public CsDebugTests()
    {
        GameStatics.Reset();
        EngineLog.WriteToConsole = false;
        EngineLog.Logged += OnEngine;
        CsDebug.onLogged += OnAnnounced;
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep this finished test's handler and go on
        // calling it.
        EngineLog.Logged -= OnEngine;
        EngineLog.WriteToConsole = true;
        GameStatics.Reset();
        _host.Dispose();
    }

    private void OnEngine(LogLevel level, string text) => _engine.Add((level, text));

    private void OnAnnounced(string msg, CsDebug.LogEventType type) => _announced.Add((msg, type));

    /// <summary>
    /// The columns are the operation, the engine's level, the announced type, text the engine's
    /// line must contain, and the exact announced text. A warning is announced as a plain LOG, and
    /// LogFormat announces its unfilled template while the engine gets "7 robots".
    /// </summary>
    public static TheoryData<string, LogLevel, CsDebug.LogEventType, string, string> Operations => new()
    {
        { "Log", LogLevel.Info, CsDebug.LogEventType.LOG, "[ZORBEX] a", "[ZORBEX] a" },
        { "LogWarning", LogLevel.Warning, CsDebug.LogEventType.LOG, "[ZORBEX] w", "[ZORBEX] w" },
        { "LogFormat", LogLevel.Info, CsDebug.LogEventType.LOG, "[ZORBEX] 7 robots", "[ZORBEX] {0} robots" },
        { "LogError", LogLevel.Error, CsDebug.LogEventType.ERROR_LOG, "[ZORBEX] e", "[ZORBEX] e" },
        { "LogException", LogLevel.Exception, CsDebug.LogEventType.EXCEPTION_LOG, "boom", "boom" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperationLogsAtItsLevelAndAnnouncesItsText(string op, LogLevel engineLevel, CsDebug.LogEventType type, string engineContains, string announced)
    {
        switch (op)
        {
            case "Log": CsDebug.Log("[ZORBEX] a"); break;
            case "LogWarning": CsDebug.LogWarning("[ZORBEX] w"); break;
            case "LogFormat": CsDebug.LogFormat("[ZORBEX] {0} robots", 7); break;
            case "LogError": CsDebug.LogError("[ZORBEX] e"); break;
            case "LogException": CsDebug.LogException(new InvalidOperationException("boom")); break;
        }
        var line = Assert.Single(_engine);
        Assert.Equal(engineLevel, line.Level);
        Assert.Contains(engineContains, line.Text);
        Assert.Equal((announced, type), Assert.Single(_announced));
    }

    [Fact]
    public void LogPanelMarksLinesByLevelAndKeepsItsTextBounded()
    {
        var panel = new GameObject("log").AddComponent<LogPanelControl>();
        string? copied = null;
        // Takes the place of the clipboard, so the copied text can be compared.
        panel.copyToClipboard = t => copied = t;
        // Gives the panel a frame to start before the first message, since it shows only what it
        // hears.
        _host.Step();

        CsDebug.LogWarning("careful");
        CsDebug.LogException(new InvalidOperationException("only the message"));
        CsDebug.LogError("bad");
        // The panel marks by announced type, so the warning appears as [INF], and errors and
        // exceptions share [ERR].
        Assert.Equal("[INF] careful\n[ERR] only the message\n[ERR] bad\n", panel.logStr);
        panel.copyButtonClick();
        Assert.Equal(panel.logStr, copied);

        var line = new string('x', 1000);
        // Each entry takes 1007 characters with its mark and line break, about 201,400 in all.
        for (var i = 0; i < 200; i++) CsDebug.Log(line);
        Assert.True(panel.logStr.Length <= LogPanelControl.MaxChars);
        // The text no longer begins with "careful", so old lines were dropped, and it still begins
        // with a mark, so the cut fell between lines.
        Assert.StartsWith("[INF] x", panel.logStr);
    }
}
