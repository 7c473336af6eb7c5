using System.Globalization;
using Zorbex.Engine.Diagnostics;

namespace Zorbex.Game.Core;

/// <summary>
/// The one logging facade: every line goes to the engine's log at its level and is then announced to
/// listeners (the developer log panel). It adds nothing to a message; callers start theirs with
/// "[ZORBEX] " and their class name.
/// </summary>
public static class CsDebug
{
    public enum LogEventType
    {
        LOG = 0,
        ERROR_LOG = 1,
        EXCEPTION_LOG = 2,
    }

    public delegate void CsDebugLogActions(string msg, LogEventType type);

    /// <summary>Raised after the engine log for every line. Assigned by the log panel.</summary>
    public static event CsDebugLogActions? onLogged;

    public static void Log(object? message)
    {
        var text = Text(message);
        EngineLog.Info(text);
        onLogged?.Invoke(text, LogEventType.LOG);
    }

    /// <summary>A line the one who runs the game needs (the game is up, where it plays): kept on the console, which leaves ordinary lines to the log panel and the log file.</summary>
    public static void LogNotice(object? message)
    {
        var text = Text(message);
        EngineLog.Notice(text);
        onLogged?.Invoke(text, LogEventType.LOG);
    }

    public static void LogWarning(object? message) => LogWarning(message, null);

    public static void LogWarning(object? message, object? context)
    {
        var text = Text(message);
        EngineLog.Warning(WithContext(text, context));
        onLogged?.Invoke(text, LogEventType.LOG);
    }

    /// <summary>The engine gets the formatted line, listeners the format text as it stands.</summary>
    public static void LogFormat(string format, params object?[] args)
    {
        string formatted;
        try
        {
            formatted = string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            formatted = format;
        }
        EngineLog.Info(formatted);
        onLogged?.Invoke(format, LogEventType.LOG);
    }

    public static void LogError(object? message) => LogError(message, null);

    public static void LogError(object? message, object? context)
    {
        var text = Text(message);
        EngineLog.Error(WithContext(text, context));
        onLogged?.Invoke(text, LogEventType.ERROR_LOG);
    }

    public static void LogException(Exception exception) => LogException(exception, null);

    public static void LogException(Exception exception, object? context)
    {
        EngineLog.Exception(exception, WithContext("[ZORBEX] exception", context));
        onLogged?.Invoke(exception.Message, LogEventType.EXCEPTION_LOG);
    }

    private static string Text(object? message) => message switch
    {
        null => "Null",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? "",
    };

    private static string WithContext(string text, object? context) => context is null ? text : text + " (" + context + ")";
}
