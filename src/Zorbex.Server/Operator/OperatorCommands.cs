/*
 * Runs one operator command, given as a list of words, writes its answer as text and returns an
 * exit code. ForStore builds the commands over a bare data store, ForServer over a running
 * server's own services; the second also passes the room server and turns the serving flag on. A
 * console line goes through SplitWords first, then RunAsync picks a case by the first word. Some
 * cases act here on the token, access, analytics and game data stores, while the rest hand the
 * words to a command class of their own. The fields are set once in the constructor, so one
 * instance can run many commands in turn.
 */
using System.Globalization;
using Zorbex.Server.Accounts;
using Zorbex.Server.Analytics;
using Zorbex.Server.Events;
using Zorbex.Server.Functions;
using Zorbex.Server.Profiles;
using Zorbex.Server.Push;
using Zorbex.Server.Store;

namespace Zorbex.Server.Operator;

/// <summary>
/// What the operator can do: print analytics counts by event,
/// give a player a new restore code, end a player's sign-in tokens, set a player's access (normal,
/// left out of the leaderboards, banned) and partner mark, publish and end timed events. Used from the command line (against the data folder) and from
/// the running server's console.
/// </summary>
public sealed class OperatorCommands
{
    /// <summary>
    /// A constant, so each piece joined in must be a constant too. The last piece starts with a
    /// blank line because a raw string drops its first line break: without it "help" would run on
    /// from the end of the backup text. A new command needs its line here, its word in IsCommand
    /// and its case in RunAsync.
    /// </summary>
    public const string Usage = """
        Operator commands:
          events                                  print analytics event counts by event name
          restore-code PLAYER                     issue a new restore code for a player's backups
          revoke-tokens PLAYER                    end every sign-in token of a player (a leaked one, say);
                                                  the player's own device signs in again with its credential
          access PLAYER normal|barred|banned      set a player's access: barred is left out of the leaderboards
                                                  and its scores refused; banned is refused on every call but
                                                  sign-in, and the game shows the ban notice
          partner PLAYER on|off                   mark a player as a partner (shown on the public profile) or not
          week                                    print the running tournament week, its end and the last week's roll
        """ + "\n" + AccountCommands.Usage + "\n" + EventCommand.Usage + "\n" + Social.SocialCommand.Usage + "\n" + BackupCommand.Usage + """

          help                                    this text
        """;

    private readonly PushService _push;
    private readonly AnalyticsStore _analytics;
    private readonly GameDataStore _gameData;
    private readonly TokenService _tokens;
    private readonly AccessStore _access;
    private readonly EventStore _events;
    /// <summary>
    /// Null when built by ForStore, as no room connections live in that process.
    /// </summary>
    private readonly Rooms.RoomServer? _rooms;
    /// <summary>
    /// Decides whether a revocation or ban also ends room connections, and whether the answer says
    /// "at once" or names the recheck time within which other servers follow.
    /// </summary>
    private readonly bool _serving;
    private readonly AccountCommands _accounts;

    /// <param name="rooms">The room server of this process, whose connections a ban or revocation ends.</param>
    /// <param name="serving">Whether these commands run inside the serving process, so that what they change holds there at once.</param>
    public OperatorCommands(PushService push, AnalyticsStore analytics, GameDataStore gameData, TokenService tokens, AccessStore access, EventStore events,
        Rooms.RoomServer? rooms = null, bool serving = false, Chat.ChatPresence? chat = null)
    {
        _rooms = rooms;
        _serving = serving;
        // Shares the same store, tokens, access, rooms and serving flag, so account commands act
        // on the same objects as the cases here.
        _accounts = new AccountCommands(gameData.Store, tokens, access, rooms, serving, chat);
        _events = events;
        _access = access;
        _push = push;
        _analytics = analytics;
        _gameData = gameData;
        _tokens = tokens;
    }

    /// <summary>The commands on a store with no server in this process (the command line).</summary>
    public static OperatorCommands ForStore(DataStore store) =>
        new(new PushService(store), new AnalyticsStore(store), new GameDataStore(store), new TokenService(store), new AccessStore(store),
            new EventStore(store, TimeProvider.System));

    /// <summary>The commands inside a running server: they act on its memory and its room server at once.</summary>
    public static OperatorCommands ForServer(BackendServer server) =>
        new(server.Push, server.Services.GetRequiredService<AnalyticsStore>(), server.Services.GetRequiredService<GameDataStore>(), server.Tokens,
            server.Services.GetRequiredService<AccessStore>(), server.Services.GetRequiredService<EventStore>(), server.Rooms, serving: true,
            server.Services.GetService<Chat.ChatPresence>());

    /// <summary>
    /// Matches the exact, case-sensitive word and says nothing of its arguments. RunAsync's default
    /// case uses it to tell an unknown word from a known command with wrong arguments, so a word
    /// left out here would be reported as unknown whenever its case guard fails.
    /// </summary>
    public static bool IsCommand(string word) => word is "events" or "restore-code" or "revoke-tokens" or "access" or "partner" or "week" or "event" or "backup" or "help"
        || Social.SocialCommand.IsCommand(word) || AccountCommands.IsCommand(word);

    /// <summary>
    /// A console line as words: split at spaces, except inside double quotes (an event's title, say),
    /// which are dropped.
    /// </summary>
    public static List<string> SplitWords(string line)
    {
        var words = new List<string>();
        var word = new System.Text.StringBuilder();
        var quoted = false;
        // Set once the current word has held a quote, so that "" counts as an empty word instead
        // of vanishing: the line a "" b gives three words, the second empty.
        var any = false;
        foreach (var c in line)
        {
            if (c == '"')
            {
                // A quote switches the mode without ending the word, so x"y z"w becomes the one
                // word xy zw. There is no escape for a quote, and one left open takes the rest of
                // the line, spaces included, into the last word.
                quoted = !quoted;
                any = true;
            }
            else if (char.IsWhiteSpace(c) && !quoted)
            {
                // A run of spaces, or spaces at the start, adds no empty words.
                if (any || word.Length > 0)
                {
                    words.Add(word.ToString());
                }
                word.Clear();
                any = false;
            }
            else
            {
                word.Append(c);
            }
        }
        // The loop adds a word only at a following space, so the last one is added here.
        if (any || word.Length > 0)
        {
            words.Add(word.ToString());
        }
        return words;
    }

    /// <summary>
    /// A name's position is the state number given to SetStateAsync: normal 0, barred 1, banned 2.
    /// Reordering the names would change which state a command sets.
    /// </summary>
    private static readonly string[] AccessNames = ["normal", "barred", "banned"];

    /// <summary>Runs one command; returns 0 on success, 1 when it was refused (the reason is written to <paramref name="output"/>).</summary>
    public async Task<int> RunAsync(IReadOnlyList<string> words, TextWriter output, CancellationToken cancellationToken = default)
    {
        // An empty list is shown the usage like "help", but the default case returns 1 for it.
        switch (words.Count > 0 ? words[0] : "help")
        {
            case "events":
                var counts = await _analytics.CountByEventAsync(cancellationToken);
                // No return here: the loop below then prints nothing, and the crash count still
                // follows.
                if (counts.Count == 0)
                {
                    await output.WriteLineAsync("No analytics events yet.");
                }
                foreach (var (name, count) in counts)
                {
                    // The count is right-aligned in ten columns, so 42 is printed after eight
                    // spaces and the names line up.
                    await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"{count,10}  {name}"));
                }
                var crashes = await _analytics.CountCrashesAsync(cancellationToken);
                await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"Crash reports: {crashes}"));
                return 0;

            // With another word count the guard fails and matching goes on to the later cases,
            // down to the default with its usage text.
            case "restore-code" when words.Count == 2:
                string code;
                try
                {
                    code = await _gameData.ReissueRestoreCodeAsync(words[1], cancellationToken);
                }
                catch (System.Data.Common.DbException)
                {
                    // The store refuses a code for a player it does not know.
                    await output.WriteLineAsync($"No player is named \"{words[1]}\".");
                    return 1;
                }
                await output.WriteLineAsync($"New restore code for {words[1]}: {code}");
                return 0;

            case "revoke-tokens" when words.Count == 2:
                var revoked = await _tokens.RevokeAsync(words[1], cancellationToken);
                // Only null means an unknown player; a count of zero is still reported as success.
                if (revoked is null)
                {
                    await output.WriteLineAsync($"No player is named \"{words[1]}\".");
                    return 1;
                }
                if (_serving)
                {
                    // The room server signed its peers in with the tokens just ended.
                    var ended = AccountCommands.DropSignedOut(_rooms, words[1]);
                    await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                        $"Revoked {revoked} token(s) of {words[1]} at once; {ended} room connection(s) ended."));
                    return 0;
                }
                // A server on the same store from another process notices within its recheck time.
                await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                    $"Revoked {revoked} token(s) of {words[1]}; other servers on this store stop taking them within {TokenService.Recheck.TotalSeconds:0} s."));
                return 0;

            case "access" when words.Count == 3:
                // IndexOf gives -1 for a name not in the list, "Banned" with a capital included,
                // so a bad name is refused before the store is touched.
                var state = Array.IndexOf(AccessNames, words[2]);
                if (state < 0)
                {
                    await output.WriteLineAsync($"\"{words[2]}\" is not an access: normal, barred or banned.");
                    return 1;
                }
                if (!await _access.SetStateAsync(words[1], state, cancellationToken))
                {
                    await output.WriteLineAsync($"No player is named \"{words[1]}\".");
                    return 1;
                }
                if (_serving)
                {
                    // Only a ban ends room connections, and only after the new state is stored.
                    // Setting normal or barred leaves them open, and the answer then omits the
                    // count.
                    var ended = state == AccessStore.Banned ? AccountCommands.DropBanned(_rooms, words[1]) : 0;
                    await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                        $"Access of {words[1]} is now {words[2]} at once{(state == AccessStore.Banned ? $"; {ended} room connection(s) ended" : "")}."));
                    return 0;
                }
                await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                    $"Access of {words[1]} is now {words[2]}; other servers on this store follow within {AccessStore.Recheck.TotalSeconds:0} s."));
                return 0;

            // The "or" belongs to the pattern, so both words need the count of 3. Past this guard,
            // anything that is not "on" is "off".
            case "partner" when words.Count == 3 && words[2] is "on" or "off":
                if (!await _access.SetPartnerAsync(words[1], words[2] == "on", cancellationToken))
                {
                    await output.WriteLineAsync($"No player is named \"{words[1]}\".");
                    return 1;
                }
                await output.WriteLineAsync($"{words[1]} is {(words[2] == "on" ? "now" : "no longer")} a partner.");
                return 0;

            case "week" when words.Count == 1:
                return await Leagues.WeekCommand.RunAsync(new Leagues.LeagueStore(_gameData.Store), TimeProvider.System, output, cancellationToken);

            // The whole list is passed on, with the command word still first.
            case "event":
                return await EventCommand.RunAsync(_events, words, output, cancellationToken);

            case "backup":
                return await BackupCommand.RunAsync(_gameData.Store, TimeProvider.System, words, output, cancellationToken);

            // The var pattern matches any word, so the guard alone decides. A word that both this
            // and the account guard accept would go to the social commands.
            case var social when Social.SocialCommand.IsCommand(social):
                return await Social.SocialCommand.RunAsync(_gameData.Store, _push, TimeProvider.System, words, output, cancellationToken);

            case var account when AccountCommands.IsCommand(account):
                return await _accounts.RunAsync(words, output, cancellationToken);

            default:
                // A known command with wrong arguments, such as "access" with only a player, gets
                // the usage without the unknown-command line.
                if (words.Count > 0 && !IsCommand(words[0]))
                {
                    await output.WriteLineAsync($"Unknown command \"{words[0]}\".");
                }
                await output.WriteLineAsync(Usage);
                // Only an explicit "help" succeeds; the usage shown for any other reason counts as
                // a refusal.
                return words.Count > 0 && words[0] == "help" ? 0 : 1;
        }
    }
}
