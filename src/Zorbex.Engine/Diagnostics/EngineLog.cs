namespace Zorbex.Engine.Diagnostics;

/// <summary>Severity of an engine log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,

    /// <summary>An info line meant for whoever runs the program: it stays on a console that leaves the others to the listeners.</summary>
    Notice,
}

/// <summary>
/// The engine's own log sink. Game code logs through its own facade, which sits on top of this;
/// the engine only reports its own trouble here (a missing method for a delayed call, an exception
/// thrown by a hook). Listeners are called on the thread that logs.
/// </summary>
public static class EngineLog
{
    /// <summary>Raised for every line; the console writer is attached by default.</summary>
    public static event Action<LogLevel, string>? Logged;

    /// <summary>When false, lines are only raised to listeners, not written to the console.</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Notice(string message) => Write(LogLevel.Notice, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string context) =>
        Write(LogLevel.Exception, context + ": " + exception);

    public static void Write(LogLevel level, string message)
    {
        if (WriteToConsole)
        {
            var writer = level is LogLevel.Info or LogLevel.Notice ? Console.Out : Console.Error;
            writer.WriteLine(message);
        }
        Logged?.Invoke(level, message);
    }
}
