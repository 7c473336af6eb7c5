using System.Diagnostics;
using System.Text.Json;
using Zorbex.App;

namespace Zorbex.Journey;

/// <summary>
/// The scripted player in a real game process: the game composed as the app composes it, played only through
/// the engine's input model. One line per stage, then a "JOURNEY-RESULT {json}" line; the exit code is 0 when
/// every stage was reached, 1 when one was not (the lines name it), 2 for a bad command line.
/// </summary>
public static class JourneyProgram
{
    public const string ResultLine = "JOURNEY-RESULT ";

    /// <summary>Starts each line of the journey's own, among the game's log lines.</summary>
    public const string StagePrefix = "JOURNEY ";

    public static int Main(string[] args)
    {
        var options = JourneyOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(JourneyOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(JourneyOptions.Usage);
            return 0;
        }
        // A new player every run unless told where.
        options = options with { DataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "zorbex-journey-" + Guid.NewGuid().ToString("N")) };
        var game = AppOptions.Parse(options.GameArgs(), out _)!;
        var words = new WordsOnInput();
        // The device's clock on the game date asked for, from the very start: the record's first load reads it.
        var clock = options.Clock is { } at ? new ScriptedClock(at) : null;
        if (clock is not null)
        {
            Zorbex.Game.Core.NistDate.deviceUtcClock = () => clock.UtcNow;
            // A back end this run starts keeps the same date.
            Zorbex.App.Backend.BackendBootstrap.EmbeddedClock = new ScriptedTimeProvider(clock);
        }
        // A returning player's record as the last run left it, before this run's start changes it.
        var yesterday = options.Continue && options.Script.Contains(DaysScript.Name) ? DaysScript.ReadRecord(options.DataDir) : null;
        return GameApp.Start(game, frames => Play(frames, options, words, clock, yesterday));
    }

    private static int Play(GameFrames frames, JourneyOptions options, WordsOnInput words, ScriptedClock? deviceClock, Zorbex.Game.Core.Record.UsrTable? yesterday)
    {
        deviceClock?.RunWith(frames.Runtime);
        var host = new ProcessHost(frames, options.ShotsDir, options.Until);
        var j = new Journey(host);
        var clock = Stopwatch.StartNew();
        FirstRunScript.Timing? toPlay = null;
        OnlineBattleScript.MatchReport? match = null;
        OnlineFightScript.FightReport? fight = null;
        DaysScript.DayReport? day = null;
        WeekScript.WeekReport? week = null;
        ChallengeScript.ChallengeReport? challenge = null;
        EventScript.EventReport? timedEvent = null;
        ClanScript.ClanReport? clan = null;
        SquadScript.SquadReport? squad = null;
        SocialScript.SocialReport? social = null;
        string? stuck = null, failure = null;
        try
        {
            // The back end publishes the event before the home first asks for the events.
            var published = options.Script.Contains(EventScript.Name) ? EventScript.Publish(j, deviceClock ?? throw new JourneyException("the event's clock", "the event script needs --clock"), options.DataDir!) : "";
            if (!options.Continue) toPlay = FirstRunScript.Run(j);
            if (options.Script.Contains(FirstChestScript.Name)) FirstChestScript.Run(j);
            if (options.Script.Contains(BuyChestScript.Name)) BuyChestScript.Run(j);
            if (options.Script.Contains(StarterPackScript.Name)) StarterPackScript.Run(j);
            if (options.Script.Contains(OnlineBattleScript.Name)) match = OnlineBattleScript.Run(j, () => words.Heard("go"));
            if (options.Script.Contains(OnlineFightScript.Name)) fight = OnlineFightScript.Run(j, words.Heard, options.Attacker);
            if (options.Script.Contains(WatchVideoScript.Name)) WatchVideoScript.Run(j);
            if (options.Script.Contains(BuyGoldScript.Name)) BuyGoldScript.Run(j);
            if (options.Script.Contains(DaysScript.Name)) day = DaysScript.Run(j, deviceClock, yesterday);
            if (options.Script.Contains(EventScript.Name)) timedEvent = EventScript.Run(j, deviceClock!, published);
            if (options.Script.Contains(WeekScript.Name)) week = WeekScript.Run(j, deviceClock ?? throw new JourneyException("the week's clock", "the week script needs --clock"));
            if (options.Script.Contains(ChallengeScript.Name)) challenge = ChallengeScript.Run(j);
            if (options.Script.Contains(ClanScript.Name)) clan = ClanScript.Run(j);
            if (options.Script.Contains(SquadScript.Name)) squad = SquadScript.Run(j, words.Heard);
            if (options.Script.Contains(SocialScript.Name)) social = SocialScript.Run(j, words.Heard, words.Told);
        }
        catch (ProcessHost.StopAtStage)
        {
        }
        catch (JourneyException e)
        {
            (stuck, failure) = (e.Stage, e.Message);
        }
        catch (Exception e)
        {
            (stuck, failure) = ("after " + j.LastStage, e.ToString());
        }
        try
        {
            host.Flush();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            failure ??= "the last stage's picture: " + e.Message;
            stuck ??= "after " + j.LastStage;
        }
        var result = new Dictionary<string, object?>
        {
            ["ok"] = stuck is null,
            ["script"] = string.Join(',', options.Script),
            ["stages"] = j.Stages,
            ["lastStage"] = j.LastStage,
            ["stuckAt"] = stuck,
            ["gameSeconds"] = Math.Round(j.GameTime, 1),
            ["wallSeconds"] = Math.Round(clock.Elapsed.TotalSeconds, 1),
            ["toFirstPlayGameSeconds"] = toPlay is null ? null : Math.Round(toPlay.GameSeconds, 1),
            ["toFirstPlayWallSeconds"] = toPlay is null ? null : Math.Round(toPlay.WallSeconds, 1),
            ["match"] = match,
            ["fight"] = fight,
            ["day"] = day,
            ["week"] = week,
            ["challenge"] = challenge,
            ["event"] = timedEvent,
            ["clan"] = clan,
            ["squad"] = squad,
            ["social"] = social,
            ["shots"] = host.Shots.Count,
            ["dataDir"] = options.DataDir,
        };
        if (failure is not null) Console.Error.WriteLine("JOURNEY-FAILED " + failure);
        Console.WriteLine(ResultLine + JsonSerializer.Serialize(result));
        return stuck is null ? 0 : 1;
    }

    /// <summary>Hears the words typed on the standard input, one a line, read on a thread of its own.</summary>
    private sealed class WordsOnInput
    {
        private readonly List<string> _heard = [];
        private Thread? _reader;

        public bool Heard(string word)
        {
            if (_reader is null)
            {
                _reader = new Thread(Read) { IsBackground = true, Name = "journey input" };
                _reader.Start();
            }
            lock (_heard) return _heard.Contains(word);
        }

        /// <summary>What followed the word and a blank on the first such line, or null while none came.</summary>
        public string? Told(string word)
        {
            Heard(word);
            lock (_heard) return _heard.FirstOrDefault(l => l.StartsWith(word + " ", StringComparison.Ordinal))?[(word.Length + 1)..];
        }

        private void Read()
        {
            for (var line = Console.In.ReadLine(); line is not null; line = Console.In.ReadLine())
            {
                lock (_heard) _heard.Add(line.Trim());
            }
        }
    }
}
