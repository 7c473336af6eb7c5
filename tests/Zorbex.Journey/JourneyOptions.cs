/*
 * Turns the journey tool's arguments into a record of init-only values that steers one run. Parse
 * folds the arguments into that record one option at a time, then checks the combinations that no
 * single option can judge, and last lets the game's own parser judge the options the two share.
 * GameArgs makes the arguments for that last check, and JourneyProgram.Main calls it again to
 * start the game. What GameArgs leaves out, such as Script, Until and Clock, is read by
 * JourneyProgram itself.
 */
using System.Globalization;
using Zorbex.App;

namespace Zorbex.Journey;

/// <summary>The tool's command line.</summary>
public sealed record JourneyOptions
{
    /// <summary>
    /// Null survives Parse: Main then puts a new folder with a GUID in its name under the temporary
    /// path, so runs without the option share no record.
    /// </summary>
    public string? DataDir { get; init; }
    public string? Server { get; init; }
    public bool NoEmbeddedServer { get; init; }
    public bool Window { get; init; }
    public string? ShotsDir { get; init; }
    /// <summary>
    /// JourneyProgram.Play asks only whether a name is contained, so the order of playing is fixed
    /// there and not by this list. Play decides on the first run by Continue, not by finding its
    /// name here.
    /// </summary>
    public IReadOnlyList<string> Script { get; init; } = [FirstRunScript.Name, FirstChestScript.Name];
    /// <summary>
    /// The name is not checked against any list; it goes to ProcessHost, whose StopAtStage
    /// exception Play catches without recording a failure, so the run ends with exit code 0.
    /// </summary>
    public string? Until { get; init; }
    /// <summary>
    /// False means defender. Play hands it to OnlineFightScript alone, so it changes nothing in
    /// other scripts.
    /// </summary>
    public bool Attacker { get; init; }

    /// <summary>No first run: the data folder holds a player who comes back, and only the follow-on is played.</summary>
    public bool Continue { get; init; }

    /// <summary>The device's clock starts here (UTC) and runs on with the game's time; null: the machine's clock.</summary>
    public DateTime? Clock { get; init; }
    public bool Help { get; init; }

    /// <summary>The scripts that can follow the first run, each after a comma.</summary>
    public static readonly string[] FollowOns =
        [FirstChestScript.Name, BuyChestScript.Name, OnlineBattleScript.Name, OnlineFightScript.Name, WatchVideoScript.Name, StarterPackScript.Name, BuyGoldScript.Name, DaysScript.Name, WeekScript.Name, ChallengeScript.Name, EventScript.Name, ClanScript.Name, SquadScript.Name, SocialScript.Name];

    /// <summary>
    /// As a raw string it loses the closing delimiter's indentation from every line. Main prints it
    /// to standard output for help, and to standard error below the message when Parse returns
    /// null.
    /// </summary>
    public const string Usage = """
        Usage: dotnet run --project tests/Zorbex.Journey -- [options]
          --data-dir DIR        the game's data folder (default: a new temporary folder; it must be fresh)
          --server HOST:PORT    the back end to use (as the game's option)
          --no-embedded-server  never start a back end in this process
          --window              play in the window (default: headless)
          --shots DIR           with --window: a PNG at each stage, DIR/NN-stage-name.png
          --script S            first-run,first-chest (default: on past the tutorial to a victory's chest
                                opened), first-run, or first-run followed by one of: buy-chest (a chest bought
                                with gold), online-battle, online-fight, starter-pack (on to the fourth
                                battle's starter pack), watch-video (an upgrade's wait cut by a
                                rewarded video), buy-gold (a gold pack bought through the test payment
                                provider), days (a day of a player who comes back: the new day counted,
                                the day's missions, the calendar's day, a battle, a mission claimed, the level map),
                                week (a player's first visit in a new week: the last week's result with its
                                chests, a battle, the league's leaderboard and the player's public profile),
                                challenge (a challenge task played by battles and claimed, with the ladder's
                                first step), event (a timed event the back end publishes: counted down on the home, a
                                battle counted, paid once by the event list after its end; needs --clock),
                                squad (a squad's part told on the input: lead, mate or solo),
                                social (friends, clan chat, a grant and a gift code; the part told on the input: a or b)
          --continue            no first run: the data folder (--data-dir, required) holds a player past the
                                tutorial who comes back; --script is then one follow-on alone (e.g. days)
          --clock DATE-TIME     the device's clock starts at this date and time (ISO 8601; UTC unless it says
                                otherwise) and runs on with the game's time
          --role R              in the fight: attacker or defender (default)
          --until STAGE         end the run with success once the stage of that name is reached
          --help                show this text
        Online, the tool says JOURNEY-READY at home and presses BATTLE once it reads a line "go" on its input;
        in the fight it tells what it saw once it reads "end".
        """;

    /// <summary>Reads the arguments; on a mistake returns null and says what was wrong.</summary>
    public static JourneyOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // The callback gets the record so far, the option's name and a function that yields the
        // option's value, which only the options that take one call.
        var read = AppOptions.Read(args, new JourneyOptions(), (o, arg, value) =>
        {
            switch (arg)
            {
                case "--data-dir": o = o with { DataDir = value() }; break;
                case "--server": o = o with { Server = value() }; break;
                case "--no-embedded-server": o = o with { NoEmbeddedServer = true }; break;
                case "--window": o = o with { Window = true }; break;
                case "--shots": o = o with { ShotsDir = value() }; break;
                case "--until": o = o with { Until = value() }; break;
                case "--continue": o = o with { Continue = true }; break;
                case "--clock":
                    var clock = value();
                    // A time without an offset is taken as UTC and one with an offset is
                    // converted: 2027-03-01T09:00:00+02:00 becomes 07:00 UTC. The invariant
                    // culture keeps the reading the same on every machine.
                    if (!DateTime.TryParse(clock, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var at))
                        throw new FormatException($"--clock is a date and time such as 2027-03-01T09:00:00Z, not '{clock}'.");
                    o = o with { Clock = at };
                    break;
                case "--role":
                    var role = value();
                    // Refusing other words keeps a misspelt "attacker" from being played silently
                    // as the defender.
                    if (role is not ("attacker" or "defender")) throw new FormatException($"--role is attacker or defender, not '{role}'.");
                    o = o with { Attacker = role == "attacker" };
                    break;
                case "--script":
                    var text = value();
                    // Blanks around a name are trimmed but empty entries are kept, so "first-run,"
                    // gives a second, empty name that the test below refuses.
                    var script = text.Split(',', StringSplitOptions.TrimEntries);
                    // Passes the first run alone, the first run and one follow-on, or one
                    // follow-on alone; three names, or the first run twice, fail. Whether a lone
                    // follow-on fits is decided after the loop, since --continue may come later on
                    // the command line.
                    if (!(script is [FirstRunScript.Name] or [FirstRunScript.Name, _] && (script.Length == 1 || FollowOns.Contains(script[1]))
                        || script is [var alone] && FollowOns.Contains(alone)))
                        throw new FormatException($"--script is {FirstRunScript.Name}, or {FirstRunScript.Name} and one of {string.Join(", ", FollowOns)} after a comma, or with --continue one of those alone, not '{text}'.");
                    o = o with { Script = script };
                    break;
                case "--help" or "-h": o = o with { Help = true }; break;
                default: throw new FormatException($"Unknown option '{arg}'.");
            }
            return o;
        }, out error);
        // The error was already set by Read through the out argument.
        if (read is null) return null;
        // A follow-on alone is a returning player's run, and a returning player's run is a follow-on alone.
        if (read.Continue != (read.Script is [not FirstRunScript.Name]))
        {
            // Play skips the first run only under Continue, so a mismatch would play something
            // other than Script says. A bare --continue ends here too, because the default Script
            // holds two names.
            error = read.Continue ? "--continue needs --script with one follow-on alone (e.g. days)." : "--script with a follow-on alone needs --continue.";
            return null;
        }
        // The null test comes first because Path.Combine throws on a null folder.
        if (read.Continue && (read.DataDir is null || !File.Exists(Path.Combine(read.DataDir, Zorbex.Game.Core.Record.UsrDbManager.fileName))))
        {
            error = "--continue needs --data-dir with a player's record in it.";
            return null;
        }
        if (read.ShotsDir is not null && !read.Window)
        {
            error = "--shots needs the window (--window).";
            return null;
        }
        // The game's own reading of the shared options, so a bad address is told as the game tells it.
        if (AppOptions.Parse(read.GameArgs(), out var gameError) is null)
        {
            // Main parses the same arguments again, ignoring the error and assuming a non-null
            // result, so it relies on this check having passed.
            error = gameError;
            return null;
        }
        return read;
    }

    /// <summary>The game's own options for this run.</summary>
    public List<string> GameArgs()
    {
        // Holds only options the game's parser shares. Window is turned round, as the game opens
        // its window unless told --headless, and a null value adds nothing, leaving the game's
        // default.
        var args = new List<string>();
        if (!Window) args.Add("--headless");
        if (DataDir is not null) args.AddRange(["--data-dir", DataDir]);
        if (Server is not null) args.AddRange(["--server", Server]);
        if (NoEmbeddedServer) args.Add("--no-embedded-server");
        return args;
    }
}
