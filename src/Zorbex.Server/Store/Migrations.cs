using System.Data.Common;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Zorbex.Server.Store;

/// <summary>
/// The schema, as a list of steps. A step is never edited once shipped: a change is a new step at
/// the end, so a store of any age comes up to date by running what it has not yet seen.
/// </summary>
public static class Migrations
{
    private static readonly string[] Steps =
    [
        // 1: accounts, backups, saved games, push, analytics.
        """
        CREATE TABLE players (
            id TEXT PRIMARY KEY,
            device_id TEXT NOT NULL,
            token_hash TEXT NOT NULL UNIQUE,
            created_at INTEGER NOT NULL);
        CREATE TABLE game_backups (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id TEXT NOT NULL REFERENCES players(id),
            claimed_uid TEXT NOT NULL,
            ad_id TEXT NOT NULL,
            adjust_id TEXT NOT NULL,
            game_data TEXT NOT NULL,
            created_at INTEGER NOT NULL);
        CREATE INDEX ix_game_backups_player ON game_backups(player_id, id);
        CREATE TABLE restore_codes (
            code_hash TEXT PRIMARY KEY,
            player_id TEXT NOT NULL UNIQUE REFERENCES players(id),
            created_at INTEGER NOT NULL);
        CREATE TABLE saved_games (
            player_id TEXT NOT NULL REFERENCES players(id),
            name TEXT NOT NULL,
            data BLOB NOT NULL,
            played_time_ms INTEGER NOT NULL,
            version INTEGER NOT NULL,
            modified_at INTEGER NOT NULL,
            PRIMARY KEY (player_id, name));
        CREATE TABLE push_registrations (
            player_id TEXT PRIMARY KEY REFERENCES players(id),
            registration_token TEXT NOT NULL UNIQUE);
        CREATE TABLE push_messages (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id TEXT NOT NULL REFERENCES players(id),
            sender TEXT NOT NULL,
            data TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            delivered INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX ix_push_messages_player ON push_messages(player_id, id);
        CREATE TABLE analytics_events (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id TEXT NOT NULL,
            name TEXT NOT NULL,
            parameters TEXT NOT NULL,
            occurred_at INTEGER NOT NULL);
        CREATE INDEX ix_analytics_events_name ON analytics_events(name);
        CREATE TABLE user_properties (
            player_id TEXT NOT NULL,
            name TEXT NOT NULL,
            value TEXT NOT NULL,
            PRIMARY KEY (player_id, name));
        CREATE TABLE crash_reports (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id TEXT NOT NULL,
            user_id TEXT NOT NULL,
            message TEXT NOT NULL,
            stack_trace TEXT NOT NULL,
            keys TEXT NOT NULL,
            occurred_at INTEGER NOT NULL);
        """,

        // 2: tokens that run out and can be revoked, the account credential that renews them, and
        // what each account stored in analytics per day.
        """
        ALTER TABLE players ADD COLUMN credential_hash TEXT;
        CREATE TABLE tokens (
            hash TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            created_at INTEGER NOT NULL,
            expires_at INTEGER NOT NULL);
        CREATE INDEX ix_tokens_player ON tokens(player_id);
        -- Tokens from before lifetimes get 30 days from now, time for their devices to fetch a credential.
        INSERT INTO tokens (hash, player_id, created_at, expires_at)
            SELECT token_hash, id, created_at, CAST((julianday('now') - 2440587.5) * 86400000 AS INTEGER) + 2592000000 FROM players;
        CREATE TABLE analytics_usage (
            player_id TEXT NOT NULL,
            day INTEGER NOT NULL,
            bytes INTEGER NOT NULL,
            PRIMARY KEY (player_id, day));
        """,

        // 3: match scores for the tournament and event leaderboards, one per player and match.
        """
        CREATE TABLE match_scores (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id TEXT NOT NULL REFERENCES players(id),
            match_id TEXT NOT NULL,
            nickname TEXT NOT NULL,
            level INTEGER NOT NULL,
            flag_id INTEGER NOT NULL,
            league_id INTEGER NOT NULL,
            tournament_id INTEGER NOT NULL,
            kill_count INTEGER NOT NULL,
            score INTEGER NOT NULL,
            event_id TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            UNIQUE (player_id, match_id));
        CREATE INDEX ix_match_scores_tournament ON match_scores(tournament_id, score DESC);
        CREATE INDEX ix_match_scores_event ON match_scores(event_id, score DESC);
        """,

        // 4: real-money purchases, one row per transaction; completed_at is set once.
        """
        CREATE TABLE purchases (
            transaction_id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            product_id TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            completed_at INTEGER);
        CREATE INDEX ix_purchases_player ON purchases(player_id, completed_at);
        """,

        // 5: what each address stored in analytics per day (many accounts from one machine share it),
        // and the achievements each account has unlocked.
        """
        CREATE TABLE analytics_address_usage (
            address TEXT NOT NULL,
            day INTEGER NOT NULL,
            bytes INTEGER NOT NULL,
            PRIMARY KEY (address, day));
        CREATE TABLE achievements (
            player_id TEXT NOT NULL REFERENCES players(id),
            achievement_id TEXT NOT NULL,
            unlocked_at INTEGER NOT NULL,
            PRIMARY KEY (player_id, achievement_id));
        """,

        // 6: payments. A transaction is opened for a player and a product with the grant it will give,
        // paid only by the provider's signed notice, acknowledged once the game applied the grant. The
        // local test provider keeps its checkouts beside them. The older "purchases" table is no longer written.
        """
        CREATE TABLE payment_transactions (
            transaction_id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            product_id TEXT NOT NULL,
            grant_kind TEXT NOT NULL,
            grant_amount INTEGER NOT NULL,
            price_cents INTEGER NOT NULL,
            currency TEXT NOT NULL,
            provider TEXT NOT NULL,
            checkout_id TEXT NOT NULL,
            status TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            paid_at INTEGER,
            acknowledged_at INTEGER,
            UNIQUE (provider, checkout_id));
        CREATE INDEX ix_payment_transactions_player ON payment_transactions(player_id, status);
        CREATE TABLE test_checkouts (
            checkout_id TEXT PRIMARY KEY,
            transaction_id TEXT NOT NULL,
            player_id TEXT NOT NULL,
            description TEXT NOT NULL,
            price_cents INTEGER NOT NULL,
            currency TEXT NOT NULL,
            status TEXT NOT NULL,
            notice_id TEXT NOT NULL,
            created_at INTEGER NOT NULL);
        """,

        // 7: who a player is to others. An account's access (0 normal, 1 left out of the leaderboards,
        // 2 banned) and partner mark are the operator's; a name is unique on its trimmed, case-folded
        // form; the public profile is what the player last submitted, its private fields kept apart.
        """
        ALTER TABLE players ADD COLUMN access_state INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN is_partner INTEGER NOT NULL DEFAULT 0;
        CREATE TABLE player_names (
            player_id TEXT PRIMARY KEY REFERENCES players(id),
            nickname TEXT NOT NULL,
            folded TEXT NOT NULL UNIQUE,
            changed_at INTEGER NOT NULL);
        CREATE TABLE profiles (
            player_id TEXT PRIMARY KEY REFERENCES players(id),
            profile_json TEXT NOT NULL,
            level INTEGER NOT NULL,
            flag_id INTEGER NOT NULL,
            fcm_token TEXT NOT NULL,
            ad_id TEXT NOT NULL,
            adjust_id TEXT NOT NULL,
            updated_at INTEGER NOT NULL);
        """,

        // 8: the weekly tournament. A player's first profile of a week places them in a league and a
        // group of it (in order of placement); a week once ended is rolled once, leaving one result per
        // placed player with its ranks, league change and chests, pending until the game acknowledges
        // it. The clock the weeks were numbered by is kept for the operator's commands.
        """
        CREATE TABLE league_places (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            week INTEGER NOT NULL,
            player_id TEXT NOT NULL REFERENCES players(id),
            league_id INTEGER NOT NULL,
            group_no INTEGER NOT NULL,
            placed_at INTEGER NOT NULL,
            UNIQUE (week, player_id));
        CREATE INDEX ix_league_places_group ON league_places(week, league_id, group_no);
        CREATE TABLE league_weeks (
            week INTEGER PRIMARY KEY,
            rolled_at INTEGER NOT NULL,
            results INTEGER NOT NULL);
        CREATE TABLE week_results (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id TEXT NOT NULL REFERENCES players(id),
            week INTEGER NOT NULL,
            old_league_id INTEGER NOT NULL,
            new_league_id INTEGER NOT NULL,
            score INTEGER NOT NULL,
            league_rank INTEGER NOT NULL,
            tournament_rank INTEGER NOT NULL,
            league_band INTEGER NOT NULL,
            league_chest_type INTEGER NOT NULL,
            league_chest_count INTEGER NOT NULL,
            tournament_band INTEGER NOT NULL,
            tournament_chest_type INTEGER NOT NULL,
            tournament_chest_count INTEGER NOT NULL,
            acknowledged_at INTEGER,
            UNIQUE (player_id, week));
        CREATE TABLE week_clock (
            id INTEGER PRIMARY KEY CHECK (id = 1),
            epoch_ms INTEGER NOT NULL,
            length_ms INTEGER NOT NULL);
        CREATE INDEX ix_match_scores_player_time ON match_scores(player_id, created_at);
        """,

        // 9: timed events the operator publishes, and each player's paid event reward (once).
        """
        CREATE TABLE events (
            id TEXT PRIMARY KEY,
            title TEXT NOT NULL,
            description TEXT NOT NULL,
            icon_src TEXT NOT NULL,
            bg_img_src TEXT NOT NULL,
            start_ms INTEGER NOT NULL,
            end_ms INTEGER NOT NULL,
            target_type TEXT NOT NULL,
            min_target INTEGER NOT NULL,
            award_type TEXT NOT NULL,
            award_count INTEGER NOT NULL,
            top_lba INTEGER NOT NULL,
            m_gold REAL NOT NULL,
            m_silver REAL NOT NULL,
            m_xp REAL NOT NULL,
            vip_day INTEGER NOT NULL,
            created_at INTEGER NOT NULL);
        CREATE INDEX ix_events_end ON events(end_ms);
        CREATE TABLE event_claims (
            event_id TEXT NOT NULL REFERENCES events(id),
            player_id TEXT NOT NULL REFERENCES players(id),
            event_rank INTEGER NOT NULL,
            award_type TEXT NOT NULL,
            award_count INTEGER NOT NULL,
            vip_day INTEGER NOT NULL,
            claimed_at INTEGER NOT NULL,
            PRIMARY KEY (event_id, player_id));
        """,
        // 10: clans. A player is in at most one clan (the member's key); a clan has at most one leader
        // (the partial index), so a hand-over that ran half-way cannot stand. Names are unique on their
        // trimmed, case-folded form. Letters are the invitations, join requests and leader messages
        // waiting in inboxes; an invitation or a request is pending once per clan and player.
        """
        CREATE TABLE clans (
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            folded TEXT NOT NULL UNIQUE,
            tag TEXT NOT NULL,
            description TEXT NOT NULL,
            emblem TEXT NOT NULL,
            clan_type INTEGER NOT NULL,
            flag_id INTEGER NOT NULL,
            min_league INTEGER NOT NULL,
            min_level INTEGER NOT NULL,
            created_at INTEGER NOT NULL);
        CREATE TABLE clan_members (
            player_id TEXT PRIMARY KEY REFERENCES players(id),
            clan_id TEXT NOT NULL REFERENCES clans(id),
            role INTEGER NOT NULL,
            joined_at INTEGER NOT NULL);
        CREATE INDEX ix_clan_members_clan ON clan_members(clan_id);
        CREATE UNIQUE INDEX ux_clan_members_leader ON clan_members(clan_id) WHERE role = 2;
        CREATE TABLE clan_chat (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            clan_id TEXT NOT NULL REFERENCES clans(id),
            sender_id TEXT NOT NULL,
            message TEXT NOT NULL,
            time_ticks INTEGER NOT NULL);
        CREATE INDEX ix_clan_chat_clan ON clan_chat(clan_id, id);
        CREATE TABLE clan_letters (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            kind TEXT NOT NULL,
            clan_id TEXT NOT NULL REFERENCES clans(id),
            player_id TEXT NOT NULL REFERENCES players(id),
            sender_id TEXT NOT NULL,
            message TEXT NOT NULL,
            created_at INTEGER NOT NULL);
        CREATE UNIQUE INDEX ux_clan_letters_pending ON clan_letters(kind, clan_id, player_id) WHERE kind IN ('INVT', 'RQST');
        CREATE INDEX ix_clan_letters_player ON clan_letters(player_id, id);
        """,
        // 11: players' own messages (friend requests and answers, system messages), the back end's copy
        // of each friend list and the friendships it saw accepted, the notices sent for them, goods the
        // back end gives (grants) by id, invitation codes with their redemptions, and feedback with its answers.
        """
        CREATE TABLE user_messages (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id TEXT NOT NULL REFERENCES players(id),
            sender_id TEXT NOT NULL,
            kind TEXT NOT NULL,
            message TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            answered INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX ix_user_messages_player ON user_messages(player_id, id);
        CREATE INDEX ix_user_messages_sender ON user_messages(sender_id, player_id, kind);
        CREATE TABLE friend_lists (
            player_id TEXT NOT NULL REFERENCES players(id),
            friend_id TEXT NOT NULL,
            PRIMARY KEY (player_id, friend_id));
        CREATE TABLE friend_links (
            low_id TEXT NOT NULL,
            high_id TEXT NOT NULL,
            PRIMARY KEY (low_id, high_id));
        CREATE TABLE notices_sent (
            sender_id TEXT NOT NULL,
            about TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            PRIMARY KEY (sender_id, about));
        CREATE INDEX ix_notices_sent_time ON notices_sent(sender_id, created_at);
        CREATE TABLE grants (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id TEXT NOT NULL REFERENCES players(id),
            source TEXT NOT NULL,
            pairs TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            acknowledged_at INTEGER);
        CREATE INDEX ix_grants_player ON grants(player_id, id);
        CREATE TABLE invite_codes (
            player_id TEXT PRIMARY KEY REFERENCES players(id),
            code TEXT NOT NULL UNIQUE,
            created_at INTEGER NOT NULL);
        CREATE TABLE code_redemptions (
            player_id TEXT PRIMARY KEY REFERENCES players(id),
            code TEXT NOT NULL,
            created_at INTEGER NOT NULL);
        CREATE INDEX ix_code_redemptions_code ON code_redemptions(code);
        CREATE TABLE feedback (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id TEXT NOT NULL REFERENCES players(id),
            message TEXT NOT NULL,
            nickname TEXT NOT NULL,
            os TEXT NOT NULL,
            version TEXT NOT NULL,
            hardware TEXT NOT NULL,
            game_data TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            answered_at INTEGER);
        CREATE INDEX ix_feedback_player ON feedback(player_id, created_at);
        CREATE TABLE feedback_replies (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            feedback_id INTEGER NOT NULL REFERENCES feedback(id),
            player_id TEXT NOT NULL REFERENCES players(id),
            reply TEXT NOT NULL,
            reply_data TEXT NOT NULL,
            grant_id INTEGER,
            created_at INTEGER NOT NULL,
            shown_at INTEGER);
        CREATE INDEX ix_feedback_replies_player ON feedback_replies(player_id, id);
        """,
        // 12: when the server stored each analytics event and crash report (their own times are the
        // device's, which may say anything), so that old rows are found by the server's clock; and the
        // indexes the retention's deletes walk.
        """
        ALTER TABLE analytics_events ADD COLUMN stored_at INTEGER NOT NULL DEFAULT 0;
        UPDATE analytics_events SET stored_at = occurred_at;
        CREATE INDEX ix_analytics_events_stored ON analytics_events(stored_at);
        ALTER TABLE crash_reports ADD COLUMN stored_at INTEGER NOT NULL DEFAULT 0;
        UPDATE crash_reports SET stored_at = occurred_at;
        CREATE INDEX ix_crash_reports_stored ON crash_reports(stored_at);
        CREATE INDEX ix_push_messages_time ON push_messages(created_at);
        CREATE INDEX ix_match_scores_time ON match_scores(created_at);
        """,
        // 13: the matches the room servers saw end, with who played in each, for the scores that follow
        // them: a score may reach another node than the one its room server reported to.
        """
        CREATE TABLE finished_matches (
            id TEXT PRIMARY KEY,
            length_ms INTEGER NOT NULL,
            seen_at INTEGER NOT NULL
        );
        CREATE INDEX ix_finished_matches_seen ON finished_matches(seen_at);
        CREATE TABLE finished_match_players (
            match_id TEXT NOT NULL REFERENCES finished_matches(id) ON DELETE CASCADE,
            player_id TEXT NOT NULL,
            PRIMARY KEY (match_id, player_id)
        );
        """,
        // 14: the room directory. Each registered room server with its address, its load and the open rooms of
        // its last heartbeat (a JSON list), and the players the directory sent to a server for a match the
        // server's heartbeat did not show them in yet, so that players who ask together meet on one server.
        """
        CREATE TABLE room_servers (
            id TEXT PRIMARY KEY,
            host TEXT NOT NULL,
            port INTEGER NOT NULL,
            peers INTEGER NOT NULL,
            room_count INTEGER NOT NULL,
            rooms TEXT NOT NULL,
            registered_at INTEGER NOT NULL,
            seen_at INTEGER NOT NULL);
        CREATE TABLE room_server_sends (
            match_key TEXT NOT NULL,
            player_id TEXT NOT NULL,
            server_id TEXT NOT NULL,
            sent_at INTEGER NOT NULL,
            PRIMARY KEY (match_key, player_id));
        CREATE INDEX ix_room_server_sends_time ON room_server_sends(sent_at);
        """,
    ];

    public static int Latest => Steps.Length;

    /// <summary>Runs the steps the store has not seen, each in its own transaction; returns the version reached.</summary>
    public static int Apply(DbConnection connection) => Apply(connection, Steps.Length);

    /// <summary>Runs the steps up to <paramref name="target"/> only: a store as an older server left it.</summary>
    internal static int Apply(DbConnection connection, int target)
    {
        var postgres = connection is not SqliteConnection;
        // Under the write lock: nodes starting together on one database make the table once.
        using (var made = connection.BeginWrite())
        {
            using var create = connection.CreateCommand();
            create.Transaction = made;
            create.CommandText = "CREATE TABLE IF NOT EXISTS schema_info (version INTEGER NOT NULL);";
            create.ExecuteNonQuery();
            made.Commit();
        }

        var version = ReadVersion(connection);
        if (version > Steps.Length)
        {
            throw new InvalidOperationException(
                $"The store has schema version {version}, newer than this server's {Steps.Length}; use a newer server.");
        }

        if (!postgres && version > 0 && version < Math.Min(target, Steps.Length))
        {
            // A step that goes wrong half-way (a full disk, a fault in the step) must not cost the players' data.
            // (A PostgreSQL database is backed up by its operator's own tools.)
            CopyBeforeSteps((SqliteConnection)connection, version);
        }

        for (var step = version; step < Math.Min(target, Steps.Length); step++)
        {
            using var transaction = connection.BeginWrite();
            if (ReadVersion(connection, transaction) > step)
            {
                // Another node ran this step while this one waited for the lock.
                transaction.Commit();
                continue;
            }
            using (var run = connection.CreateCommand())
            {
                run.Transaction = transaction;
                run.CommandText = postgres ? ForPostgres(Steps[step]) : Steps[step];
                run.ExecuteNonQuery();
            }
            using (var mark = connection.CreateCommand())
            {
                mark.Transaction = transaction;
                mark.CommandText = "DELETE FROM schema_info; INSERT INTO schema_info (version) VALUES (@v);";
                mark.Parameters.AddWithValue("@v", step + 1);
                mark.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        return Math.Max(ReadVersion(connection), Math.Min(target, Steps.Length));
    }

    /// <summary>
    /// A step as PostgreSQL spells it. The steps are written for SQLite; the differences are the column
    /// types (times in milliseconds need 64 bits, bytes are bytea, counters are identity columns), the
    /// clock function of step 2 and the row number SQLite gives every table.
    /// </summary>
    internal static string ForPostgres(string step)
    {
        var sql = step
            .Replace("CAST((julianday('now') - 2440587.5) * 86400000 AS INTEGER)", "CAST(EXTRACT(EPOCH FROM now()) * 1000 AS BIGINT)", StringComparison.Ordinal)
            .Replace("INTEGER PRIMARY KEY AUTOINCREMENT", "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY", StringComparison.Ordinal)
            // SQLite numbers every row; the payments read theirs in the order they were opened by it.
            .Replace("CREATE TABLE payment_transactions (", "CREATE TABLE payment_transactions (\n    rowid BIGINT GENERATED ALWAYS AS IDENTITY,", StringComparison.Ordinal);
        sql = Regex.Replace(sql, @"\bINTEGER\b", "BIGINT");
        sql = Regex.Replace(sql, @"\bBLOB\b", "BYTEA");
        return Regex.Replace(sql, @"\bREAL\b", "DOUBLE PRECISION");
    }

    /// <summary>
    /// The store as it was before its steps: "zorbex.db.v7-20300101T120000Z.bak" beside it, made with the
    /// online backup so that the copy is whole, and returned (null for a store in memory).
    /// </summary>
    internal static string? CopyBeforeSteps(SqliteConnection connection, int version)
    {
        var source = connection.DataSource;
        if (string.IsNullOrEmpty(source) || source == ":memory:")
        {
            return null;
        }
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var path = $"{source}.v{version}-{stamp}.bak";
        for (var n = 2; File.Exists(path); n++)
        {
            path = $"{source}.v{version}-{stamp}-{n}.bak";
        }
        StoreBackup.CopyTo(connection, path);
        return path;
    }

    public static int ReadVersion(DbConnection connection) => ReadVersion(connection, null);

    private static int ReadVersion(DbConnection connection, DbTransaction? transaction)
    {
        using var read = connection.CreateCommand();
        read.Transaction = transaction;
        read.CommandText = "SELECT version FROM schema_info LIMIT 1;";
        var value = read.ExecuteScalar();
        return value is null or DBNull ? 0 : Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
    }
}
