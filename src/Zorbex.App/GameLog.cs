using System.Globalization;
using Zorbex.Engine.Diagnostics;

namespace Zorbex.App;

/// <summary>
/// Where the game's lines go while it runs: every line into the data folder's log file (the one before
/// it kept beside it), and onto the console only what the one who runs the game needs — notices,
/// warnings and errors. Bot spawns, service chatter and the start-up's steps stay in the file and the
/// developer log panel.
/// </summary>
internal sealed class GameLog : IDisposable
{
    public const string FileName = "zorbex.log";
    public const string PreviousFileName = "zorbex.1.log";

    /// <summary>The file stops growing here; a last line says so.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    private readonly object _lock = new();
    private readonly StreamWriter? _file;
    private readonly TextWriter _out;
    private readonly TextWriter _error;
    private readonly bool _wasWritingToConsole;
    private long _written;
    private bool _full;

    private GameLog(StreamWriter? file, TextWriter output, TextWriter error)
    {
        _file = file;
        _out = output;
        _error = error;
        _wasWritingToConsole = EngineLog.WriteToConsole;
        EngineLog.WriteToConsole = false;
        EngineLog.Logged += OnLogged;
    }

    /// <summary>Opens the log in <paramref name="dataDir"/>; the console writers are the process's unless given.</summary>
    public static GameLog Open(string dataDir, TextWriter? output = null, TextWriter? error = null)
    {
        StreamWriter? file = null;
        try
        {
            var path = Path.Combine(dataDir, FileName);
            if (File.Exists(path)) File.Move(path, Path.Combine(dataDir, PreviousFileName), overwrite: true);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a file the console still shows what matters; the game runs on.
            (error ?? Console.Error).WriteLine("[ZORBEX] the log file could not be opened: " + e.Message);
        }
        return new GameLog(file, output ?? Console.Out, error ?? Console.Error);
    }

    /// <summary>Whether a line of this level goes onto the console.</summary>
    public static bool ForConsole(LogLevel level) => level != LogLevel.Info;

    private void OnLogged(LogLevel level, string message)
    {
        // Lines come from every thread: one at a time, whole.
        lock (_lock)
        {
            if (ForConsole(level)) (level == LogLevel.Notice ? _out : _error).WriteLine(message);
            if (_file is null || _full) return;
            var line = DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + Mark(level) + " " + message;
            _written += line.Length + 1;
            if (_written > MaxBytes)
            {
                _full = true;
                line = "[ZORBEX] the log file is full; later lines are in the log panel only";
            }
            try
            {
                _file.WriteLine(line);
            }
            catch (IOException)
            {
                _full = true;
            }
        }
    }

    private static string Mark(LogLevel level) => level switch
    {
        LogLevel.Info => "INF",
        LogLevel.Notice => "NTC",
        LogLevel.Warning => "WRN",
        LogLevel.Error => "ERR",
        _ => "EXC",
    };

    public void Dispose()
    {
        EngineLog.Logged -= OnLogged;
        EngineLog.WriteToConsole = _wasWritingToConsole;
        lock (_lock)
        {
            // A line already on its way from another thread finds the file closed and leaves it.
            _full = true;
            _file?.Dispose();
        }
    }
}
