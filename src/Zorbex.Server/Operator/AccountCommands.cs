/*
 * Turns the words of an operator command into a change or a report, written as text to the given
 * writer, with exit code 0 for done and 1 for not done. RunAsync picks the command by its first
 * word and the number of words; those that name a player first resolve the name to an account id
 * through FindAsync and stop there when it finds none. Changes go to the store first and only then
 * to the live rooms, whose object may be missing. The serving flag and that object together decide
 * whether live state can be listed and how soon a change is said to hold.
 */
using System.Globalization;
using Zorbex.Server.Accounts;
using Zorbex.Server.Profiles;
using Zorbex.Server.Rooms;
using Zorbex.Server.Store;

namespace Zorbex.Server.Operator;

/// <summary>
/// The operator's commands on accounts and on who is playing: "lookup", "ban", "unban", "lock-credential",
/// "rooms" and "online". Run inside the serving process, a ban or a lock also ends the player's room
/// connections at once; run on the store alone, it reaches a server on the same store within its recheck time.
/// </summary>
public sealed class AccountCommands(DataStore store, TokenService tokens, AccessStore access, RoomServer? rooms, bool serving, Chat.ChatPresence? chat = null)
{
    public const string Usage = """
          lookup PLAYER                           show an account (by id or nickname): access, sign-in state, connections
          ban PLAYER                              refuse the account on every call but sign-in and end its room connections;
                                                  the game then shows the ban notice
          unban PLAYER                            give a banned account back its normal access
          lock-credential PLAYER                  refuse the device credential of an account (a stolen device, say) and
                                                  end its tokens and connections; the player comes back with a restore code
          rooms                                   list the rooms of the running server and who is in them
          online                                  list the players signed in to the running server's rooms and its chat
        """;

    /// <summary>
    /// Must name the same words as the cases of RunAsync: a word listed only here would end in its
    /// default case, and one listed only there would not be recognised by this test.
    /// </summary>
    public static bool IsCommand(string word) => word is "lookup" or "ban" or "unban" or "lock-credential" or "rooms" or "online";

    /// <summary>Ends the player's room connections, telling the game to show its ban notice.</summary>
    internal static int DropBanned(RoomServer? rooms, string player) =>
        rooms?.DropPlayer(player, Zorbex.Protocol.Rooms.SignInRejection.Banned, AccessStore.BannedReason) ?? 0;

    /// <summary>Ends the player's room connections, whose sign-in tokens no longer hold.</summary>
    internal static int DropSignedOut(RoomServer? rooms, string player) =>
        rooms?.DropPlayer(player, Zorbex.Protocol.Rooms.SignInRejection.InvalidToken, "Signed out: sign in again.") ?? 0;

    /// <summary>Stored in place of a credential's hash: no secret hashes to it, so the credential is refused.</summary>
    private const string LockedCredential = "locked";

    /// <summary>
    /// The list must hold at least one word, since the first is read without a check. Each case
    /// also tests the word count, so a known command with too few or too many words falls through
    /// to the default.
    /// </summary>
    public async Task<int> RunAsync(IReadOnlyList<string> words, TextWriter output, CancellationToken ct)
    {
        switch (words[0])
        {
            case "lookup" when words.Count == 2:
                return await LookupAsync(words[1], output, ct);

            case "ban" when words.Count == 2:
                return await SetAccessAsync(words[1], AccessStore.Banned, output, ct);

            case "unban" when words.Count == 2:
                return await SetAccessAsync(words[1], AccessStore.Normal, output, ct);

            case "lock-credential" when words.Count == 2:
                return await LockCredentialAsync(words[1], output, ct);

            case "rooms" when words.Count == 1:
                if (!Serving(output))
                {
                    return 1;
                }
                // Serving returned true, which it does only when the rooms object is there, so the
                // null-forgiving operator holds here.
                var list = rooms!.ListRooms();
                await output.WriteLineAsync(list.Count == 0 ? "No rooms are open." : string.Create(CultureInfo.InvariantCulture, $"{list.Count} room(s):"));
                foreach (var room in list)
                {
                    // Players who hold a place but are not active are shown as away: with Active
                    // 3, Occupied 5 and MaxPlayers 8 the line reads "3/8 playing, 2 away". The age
                    // is cut to whole minutes, so 119 seconds shows as 1 min.
                    await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                        $"  {room.Name}  {room.Active}/{room.MaxPlayers} playing{(room.Occupied > room.Active ? $", {room.Occupied - room.Active} away" : "")}, {(room.IsOpen ? "open" : "closed")}{(room.IsVisible ? "" : ", hidden")}, {(int)room.Age.TotalMinutes} min: {string.Join(' ', room.Players)}"));
                }
                return 0;

            case "online" when words.Count == 1:
                if (!Serving(output))
                {
                    return 1;
                }
                var peers = rooms!.ListPeers();
                await output.WriteLineAsync(peers.Count == 0 ? "Nobody is signed in to the rooms." : string.Create(CultureInfo.InvariantCulture, $"{peers.Count} connection(s):"));
                foreach (var peer in peers)
                {
                    await output.WriteLineAsync($"  {peer.UserId}  from {peer.Address}{(peer.Room is null ? ", in the lobby" : $", in room {peer.Room}")}");
                }
                // The chat connection is what a player at home holds.
                var chatting = chat is null ? [] : await chat.OnlineUsersAsync();
                // Counted apart from the room connections above, so a player who has both appears
                // in both lists. Without a chat object the list is empty and the same "Nobody"
                // line is written.
                await output.WriteLineAsync(chatting.Count == 0 ? "Nobody is on the chat." : string.Create(CultureInfo.InvariantCulture, $"{chatting.Count} player(s) on the chat:"));
                foreach (var user in chatting)
                {
                    await output.WriteLineAsync("  " + user);
                }
                return 0;

            default:
                // Reached by "ban" without a player or "rooms" with an extra word, for example;
                // nothing has been read or changed by then.
                await output.WriteLineAsync($"\"{words[0]}\" takes other words; see \"help\".");
                return 1;
        }
    }

    /// <summary>
    /// Guards the commands that need live rooms. On false it has already written the reason, which
    /// differs between a server without rooms and a run on the store alone, so the caller only
    /// returns its exit code.
    /// </summary>
    private bool Serving(TextWriter output)
    {
        if (serving && rooms is not null)
        {
            return true;
        }
        output.WriteLine(serving
            ? "This server runs no rooms (--room-port off, or its port was taken)."
            : "No server is running on this data folder: rooms and players online are known only to a running one.");
        return false;
    }

    /// <summary>
    /// The wording for when a change takes hold: at once inside the server, otherwise within the
    /// recheck interval of AccessStore, rounded to whole seconds.
    /// </summary>
    private string Follows => serving ? "at once" : $"on a running server within {AccessStore.Recheck.TotalSeconds:0} s";

    /// <summary>
    /// Serves both "ban" and "unban"; only a ban has connections to end, so any other state just
    /// reports normal access.
    /// </summary>
    private async Task<int> SetAccessAsync(string name, int state, TextWriter output, CancellationToken ct)
    {
        if (await FindAsync(name, ct) is not { } player)
        {
            await output.WriteLineAsync($"No player is named \"{name}\".");
            return 1;
        }
        // Stored before the connections are dropped, so the ban is already on record when the
        // player's game is told of it.
        await access.SetStateAsync(player, state, ct);
        if (state == AccessStore.Banned)
        {
            // Gives 0 when there is no rooms object; the count is printed only when serving.
            var dropped = DropBanned(rooms, player);
            await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                $"{player} is banned {Follows}: every call but sign-in is refused{(serving ? $"; {dropped} room connection(s) ended" : "")}."));
        }
        else
        {
            await output.WriteLineAsync($"{player} has normal access again {Follows}.");
        }
        return 0;
    }

    /// <summary>
    /// Works in three steps: replace the credential's hash, revoke the tokens, then end the room
    /// connections. With the hash replaced first, the old credential no longer matches by the time
    /// the tokens are gone.
    /// </summary>
    private async Task<int> LockCredentialAsync(string name, TextWriter output, CancellationToken ct)
    {
        if (await FindAsync(name, ct) is not { } player)
        {
            await output.WriteLineAsync($"No player is named \"{name}\".");
            return 1;
        }
        await using (var connection = await store.OpenAsync(ct))
        await using (var update = connection.CreateCommand())
        {
            update.CommandText = "UPDATE players SET credential_hash = @locked WHERE id = @id;";
            update.Parameters.AddWithValue("@id", player);
            update.Parameters.AddWithValue("@locked", LockedCredential);
            await update.ExecuteNonQueryAsync(ct);
        }
        // A null result is reported as 0 tokens ended.
        var revoked = await tokens.RevokeAsync(player, ct) ?? 0;
        var dropped = DropSignedOut(rooms, player);
        await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
            $"The credential of {player} is refused from now on; {revoked} token(s) ended {(serving ? "at once" : $"on a running server within {TokenService.Recheck.TotalSeconds:0} s")}{(serving ? $", {dropped} room connection(s) ended" : "")}."));
        return 0;
    }

    /// <summary>The account's id, by its id or its nickname; null when there is none.</summary>
    private async Task<string?> FindAsync(string name, CancellationToken ct)
    {
        await using var connection = await store.OpenAsync(ct);
        await using var query = connection.CreateCommand();
        // The id must match exactly, while a nickname is compared in its folded form, so the name
        // goes in twice: once as typed and once through NameRules.Fold. LIMIT 1 leaves a single id
        // even if both halves match.
        query.CommandText = """
            SELECT id FROM players WHERE id = @name
            UNION ALL SELECT player_id FROM player_names WHERE folded = @folded
            LIMIT 1;
            """;
        query.Parameters.AddWithValue("@name", name);
        query.Parameters.AddWithValue("@folded", NameRules.Fold(name));
        // With no matching row the scalar is null, and the cast passes that on as "no such
        // player".
        return await query.ExecuteScalarAsync(ct) as string;
    }

    private async Task<int> LookupAsync(string name, TextWriter output, CancellationToken ct)
    {
        if (await FindAsync(name, ct) is not { } player)
        {
            await output.WriteLineAsync($"No player is named \"{name}\".");
            return 1;
        }
        await using var connection = await store.OpenAsync(ct);
        await using var query = connection.CreateCommand();
        // The reader below takes these columns by position, 0 to 6 in the order selected, so a
        // change here must be carried over there. The left join keeps an account that has no
        // nickname, and the token count leaves out expired ones.
        query.CommandText = """
            SELECT p.created_at, p.access_state, p.is_partner, p.credential_hash, n.nickname,
                   (SELECT COUNT(*) FROM tokens t WHERE t.player_id = p.id AND t.expires_at > @now),
                   (SELECT MAX(t.created_at) FROM tokens t WHERE t.player_id = p.id)
            FROM players p LEFT JOIN player_names n ON n.player_id = p.id WHERE p.id = @id;
            """;
        query.Parameters.AddWithValue("@id", player);
        // Unix time in milliseconds, compared directly with expires_at; a token that expires at
        // exactly this moment no longer counts as valid.
        query.Parameters.AddWithValue("@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        await using var reader = await query.ExecuteReaderAsync(ct);
        await reader.ReadAsync(ct);
        // Tells three cases apart: no hash stored, the marker that LockCredentialAsync writes, and
        // any other value. The hash itself is not printed.
        var credential = reader.IsDBNull(3) ? "none yet" : reader.GetString(3) == LockedCredential ? "locked" : "set";
        await output.WriteLineAsync($"Player     {player}");
        await output.WriteLineAsync($"Nickname   {(reader.IsDBNull(4) ? "(none)" : reader.GetString(4))}");
        await output.WriteLineAsync($"Created    {Time(reader.GetInt64(0))}");
        await output.WriteLineAsync($"Access     {AccessName((int)reader.GetInt64(1))}{(reader.GetInt64(2) != 0 ? ", partner" : "")}");
        await output.WriteLineAsync($"Credential {credential}");
        // The last sign-in is the creation time of the newest token row, expired or not. With no
        // token rows the maximum is null and that part is left out.
        await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
            $"Tokens     {reader.GetInt64(5)} valid{(reader.IsDBNull(6) ? "" : $", last signed in {Time(reader.GetInt64(6))}")}"));
        // Run on the store alone, the line is omitted rather than claiming the player is not
        // signed in.
        if (serving && rooms is not null)
        {
            var connections = rooms.ListPeers().Where(p => p.UserId == player).ToList();
            await output.WriteLineAsync(connections.Count == 0
                ? "Rooms      not signed in"
                : "Rooms      " + string.Join("; ", connections.Select(c => $"from {c.Address}{(c.Room is null ? " in the lobby" : $" in room {c.Room}")}")));
        }
        return 0;
    }

    /// <summary>
    /// Any state other than barred or banned is shown as normal, including values not known here.
    /// </summary>
    private static string AccessName(int state) => state switch
    {
        AccessStore.Barred => "barred (left out of the leaderboards)",
        AccessStore.Banned => "banned",
        _ => "normal",
    };

    /// <summary>
    /// Shown in UTC and cut to the minute: 90000 gives "1970-01-01 00:01 UTC".
    /// </summary>
    private static string Time(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);
}
