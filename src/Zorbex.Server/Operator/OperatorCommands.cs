using System.Globalization;
using Zorbex.Server.Accounts;
using Zorbex.Server.Analytics;
using Zorbex.Server.Functions;
using Zorbex.Server.Push;
using Zorbex.Server.Store;

namespace Zorbex.Server.Operator;

/// <summary>
/// What the operator can do: send a push message to one player, print analytics counts by event,
/// give a player a new restore code, and end a player's sign-in tokens. Used from the command line (against the data folder) and from
/// the running server's console.
/// </summary>
public sealed class OperatorCommands
{
    public const string Usage = """
        Operator commands:
          push PLAYER KEY=VALUE [KEY=VALUE ...]   send a data message to one player (id or push registration token)
          events                                  print analytics event counts by event name
          restore-code PLAYER                     issue a new restore code for a player's backups
          revoke-tokens PLAYER                    end every sign-in token of a player (a leaked one, say);
                                                  the player's own device signs in again with its credential
          week                                    print the running tournament week, its end and the last week's roll
          help                                    this text
        """;

    private readonly PushService _push;
    private readonly AnalyticsStore _analytics;
    private readonly GameDataStore _gameData;
    private readonly TokenService _tokens;

    public OperatorCommands(PushService push, AnalyticsStore analytics, GameDataStore gameData, TokenService tokens)
    {
        _push = push;
        _analytics = analytics;
        _gameData = gameData;
        _tokens = tokens;
    }

    /// <summary>The commands on a store with no server in this process (the command line).</summary>
    public static OperatorCommands ForStore(SqliteStore store) =>
        new(new PushService(store), new AnalyticsStore(store), new GameDataStore(store), new TokenService(store));

    public static bool IsCommand(string word) => word is "push" or "events" or "restore-code" or "revoke-tokens" or "week" or "help";

    /// <summary>Runs one command; returns 0 on success, 1 when it was refused (the reason is written to <paramref name="output"/>).</summary>
    public async Task<int> RunAsync(IReadOnlyList<string> words, TextWriter output, CancellationToken cancellationToken = default)
    {
        switch (words.Count > 0 ? words[0] : "help")
        {
            case "push" when words.Count >= 3:
                var data = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var pair in words.Skip(2))
                {
                    var split = pair.IndexOf('=', StringComparison.Ordinal);
                    if (split <= 0)
                    {
                        await output.WriteLineAsync($"\"{pair}\" is not KEY=VALUE.");
                        return 1;
                    }
                    data[pair[..split]] = pair[(split + 1)..];
                }
                long? id;
                try
                {
                    id = await _push.SendAsync(words[1], "operator", data, cancellationToken);
                }
                catch (ArgumentException exception)
                {
                    await output.WriteLineAsync(exception.Message);
                    return 1;
                }
                if (id is null)
                {
                    await output.WriteLineAsync($"No player is named \"{words[1]}\".");
                    return 1;
                }
                await output.WriteLineAsync($"Queued push message {id} for {words[1]}.");
                return 0;

            case "events":
                var counts = await _analytics.CountByEventAsync(cancellationToken);
                if (counts.Count == 0)
                {
                    await output.WriteLineAsync("No analytics events yet.");
                }
                foreach (var (name, count) in counts)
                {
                    await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"{count,10}  {name}"));
                }
                var crashes = await _analytics.CountCrashesAsync(cancellationToken);
                await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"Crash reports: {crashes}"));
                return 0;

            case "restore-code" when words.Count == 2:
                string code;
                try
                {
                    code = await _gameData.ReissueRestoreCodeAsync(words[1], cancellationToken);
                }
                catch (Microsoft.Data.Sqlite.SqliteException)
                {
                    // The store refuses a code for a player it does not know.
                    await output.WriteLineAsync($"No player is named \"{words[1]}\".");
                    return 1;
                }
                await output.WriteLineAsync($"New restore code for {words[1]}: {code}");
                return 0;

            case "revoke-tokens" when words.Count == 2:
                var revoked = await _tokens.RevokeAsync(words[1], cancellationToken);
                if (revoked is null)
                {
                    await output.WriteLineAsync($"No player is named \"{words[1]}\".");
                    return 1;
                }
                // A server on the same store from another process notices within its recheck time.
                await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                    $"Revoked {revoked} token(s) of {words[1]}; other servers on this store stop taking them within {TokenService.Recheck.TotalSeconds:0} s."));
                return 0;

            case "week" when words.Count == 1:
                return await Leagues.WeekCommand.RunAsync(new Leagues.LeagueStore(_gameData.Store), TimeProvider.System, output, cancellationToken);

            default:
                await output.WriteLineAsync(Usage);
                return words.Count > 0 && words[0] == "help" ? 0 : 1;
        }
    }
}
