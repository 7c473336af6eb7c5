/*
 * Turns command-line arguments into an immutable set of options. Parse supplies the meaning of
 * each option as a callback, while Read walks the arguments and hands the callback a reader that
 * consumes the option's value. A mistake is thrown as a FormatException inside the callback and
 * leaves Read as null plus a message, so callers check for null. Rules that span two options are
 * checked after the walk, which makes them independent of argument order.
 */
using System.Globalization;
using Zorbex.App.Backend;

namespace Zorbex.App;

/// <summary>The command line of the game.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null when no limit was given; Parse lets through only 1 and above.
    /// </summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public string? Server { get; init; }
    /// <summary>
    /// Three states: null means the option was not given, which differs from an explicit off.
    /// </summary>
    public bool? Antialias { get; init; }
    public bool NoEmbeddedServer { get; init; }
    public bool ListNotifications { get; init; }
    public bool Help { get; init; }

    /// <summary>
    /// Kept by hand alongside the switch in Parse, so a new option has to be added to both.
    /// </summary>
    public const string Usage = """
        Usage: dotnet run --project src/Zorbex.App -- [options]
          --headless           run without a window
          --frames N           stop after N frames
          --screenshot FILE    after the frames, write a PNG of the window to FILE and stop
          --data-dir DIR       where the game keeps its files (default: $XDG_DATA_HOME/zorbex or ~/.local/share/zorbex)
          --scene NAME         open the scene NAME instead of the start scene
          --antialias on|off   4x multisampled edges (default: on, off when the GL is a software rasteriser)
          --server HOST:PORT   the back end to use (default 127.0.0.1:27480; one is started in this process when none answers);
                               https://HOST[:PORT] reaches one over TLS
          --no-embedded-server never start a back end in this process
          --list-notifications list the scheduled local notifications and stop
          --help               show this text
        """;

    /// <summary>Reads the arguments; on a mistake returns null and says what was wrong.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Each case returns a changed copy, so a repeated option overrides the earlier one:
        // "--frames 5 --frames 9" ends with 9.
        var read = Read(args, new AppOptions(), (o, arg, value) =>
        {
            switch (arg)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--frames":
                    var text = value();
                    // NumberStyles.None admits digits only, so "+5", "-5" and "1,000" fail, as
                    // does a number too large for int; 0 parses but is refused by the range check.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        throw new FormatException($"--frames needs a whole number above 0, not '{text}'.");
                    o = o with { Frames = n };
                    break;
                case "--screenshot": o = o with { ScreenshotPath = value() }; break;
                case "--data-dir": o = o with { DataDir = value() }; break;
                case "--scene": o = o with { Scene = value() }; break;
                case "--antialias":
                    o = o with
                    {
                        Antialias = value() switch
                        {
                            "on" => true,
                            "off" => false,
                            var other => throw new FormatException($"--antialias takes on or off, not '{other}'."),
                        },
                    };
                    break;
                case "--server":
                    var server = value();
                    // Called only for its check: the result is dropped and the text is stored as
                    // typed. A FormatException from it is reported like any other mistake.
                    BackendBootstrap.ParseServerOption(server);
                    o = o with { Server = server };
                    break;
                case "--no-embedded-server": o = o with { NoEmbeddedServer = true }; break;
                case "--list-notifications": o = o with { ListNotifications = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                // Stray words land here too, since values are consumed by their option:
                // "--headless foo" reports 'foo'.
                default: throw new FormatException($"Unknown option '{arg}'.");
            }
            return o;
        }, out error);
        // A null result does not match this pattern, so the message from Read is kept.
        if (read is { Headless: true, ScreenshotPath: not null })
        {
            error = "--screenshot needs the window; it cannot be used with --headless.";
            return null;
        }
        return read;
    }

    /// <summary>
    /// One option at a time into <paramref name="start"/>: <paramref name="apply"/> gets the option and a reader of
    /// its value, and throws a <see cref="FormatException"/> saying what is wrong. Null on the first mistake.
    /// </summary>
    internal static T? Read<T>(IReadOnlyList<string> args, T start, Func<T, string, Func<string>, T> apply, out string? error)
        where T : class
    {
        error = null;
        var o = start;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Shares the loop's index and moves it on, so the loop skips the value: in "--frames
            // 10 --headless", reading 10 moves i from 0 to 1 and the next option is taken at 2.
            string value()
            {
                // A following option is not taken as a value, so "--scene --headless" is an error
                // instead of a scene of that name.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{arg} needs a value.");
                return args[++i];
            }
            try
            {
                o = apply(o, arg, value);
            }
            catch (FormatException e)
            {
                // The first mistake ends the walk, and the options gathered so far are discarded.
                error = e.Message;
                return null;
            }
        }
        return o;
    }
}
