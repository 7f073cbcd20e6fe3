using System.Text.RegularExpressions;

namespace Blackout.Cloud.Server.Storage;

/// <summary>
/// The schema, one entry per version for both providers; a database at version N runs entries N and later.
/// Never edit a shipped entry: append. Entries are written for SQLite; <see cref="Migration.Postgres"/> maps their
/// few type names, unless an entry spells its PostgreSQL form out.
/// </summary>
internal static partial class Migrations
{
    public static IReadOnlyList<Migration> All { get; } =
    [
        new("""
        CREATE TABLE players (
            id TEXT PRIMARY KEY,
            profile TEXT NOT NULL,
            created INTEGER NOT NULL
        );
        CREATE TABLE sessions (
            token_hash BLOB PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            created INTEGER NOT NULL
        );
        CREATE TABLE lobbies (
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            host_id TEXT NOT NULL,
            max_players INTEGER NOT NULL,
            is_private INTEGER NOT NULL,
            is_locked INTEGER NOT NULL,
            created INTEGER NOT NULL,
            last_heartbeat INTEGER NOT NULL,
            data TEXT NOT NULL
        );
        CREATE INDEX lobbies_created ON lobbies(created);
        CREATE INDEX lobbies_heartbeat ON lobbies(last_heartbeat);
        CREATE TABLE lobby_players (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            lobby_id TEXT NOT NULL REFERENCES lobbies(id) ON DELETE CASCADE,
            player_id TEXT NOT NULL,
            data TEXT NOT NULL,
            UNIQUE (lobby_id, player_id)
        );
        CREATE TABLE balances (
            player_id TEXT NOT NULL,
            currency_id TEXT NOT NULL,
            balance INTEGER NOT NULL,
            PRIMARY KEY (player_id, currency_id)
        );
        CREATE TABLE inventory (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            id TEXT NOT NULL UNIQUE,
            player_id TEXT NOT NULL,
            item_id TEXT NOT NULL,
            created INTEGER NOT NULL
        );
        CREATE INDEX inventory_player ON inventory(player_id, seq);
        CREATE TABLE analytics_events (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id TEXT NOT NULL,
            name TEXT NOT NULL,
            params TEXT,
            time INTEGER NOT NULL,
            received INTEGER NOT NULL
        );
        """),
        new("""
        CREATE TABLE economy_grants (
            player_id TEXT NOT NULL,
            grant_id TEXT NOT NULL,
            inventory_id TEXT,
            created INTEGER NOT NULL,
            PRIMARY KEY (player_id, grant_id)
        );
        """),
        new("""
        CREATE TABLE access_tokens (
            token_hash BLOB PRIMARY KEY,
            session_hash BLOB NOT NULL REFERENCES sessions(token_hash) ON DELETE CASCADE,
            player_id TEXT NOT NULL,
            expires INTEGER NOT NULL
        );
        CREATE INDEX access_tokens_expires ON access_tokens(expires);
        CREATE INDEX access_tokens_session ON access_tokens(session_hash);
        CREATE INDEX analytics_events_player ON analytics_events(player_id, received);
        CREATE INDEX analytics_events_received ON analytics_events(received);
        """),
        // SQLite orders lobbies made within one clock tick by their built-in rowid; PostgreSQL needs the column.
        new("", """
        ALTER TABLE lobbies ADD COLUMN rowid BIGINT GENERATED ALWAYS AS IDENTITY;
        """),
        new("""
        CREATE TABLE relays (
            id TEXT PRIMARY KEY,
            host TEXT NOT NULL,
            port INTEGER NOT NULL,
            load INTEGER NOT NULL,
            last_seen INTEGER NOT NULL
        );
        CREATE TABLE relay_allocations (
            id TEXT PRIMARY KEY,
            relay_id TEXT NOT NULL,
            owner_id TEXT NOT NULL,
            max_connections INTEGER NOT NULL,
            secret BLOB NOT NULL,
            host_key BLOB NOT NULL,
            join_code TEXT UNIQUE,
            created INTEGER NOT NULL,
            claimed INTEGER NOT NULL,
            freed INTEGER
        );
        CREATE INDEX relay_allocations_owner ON relay_allocations(owner_id, freed);
        CREATE INDEX relay_allocations_relay ON relay_allocations(relay_id, freed);
        CREATE TABLE signing_keys (
            name TEXT PRIMARY KEY,
            value BLOB NOT NULL,
            created INTEGER NOT NULL
        );
        """),
        // Access tokens carry their player and expiry, signed; only a revoked session's reference is stored.
        new("""
        CREATE TABLE revoked_sessions (
            session_ref BLOB PRIMARY KEY,
            until INTEGER NOT NULL
        );
        CREATE INDEX revoked_sessions_until ON revoked_sessions(until);
        """),
        // Change notices for hosts sharing the database: each keeps copies that a commit elsewhere must drop.
        new("", """
        CREATE FUNCTION blackout_lobby_notice() RETURNS trigger AS $$
        DECLARE
            changed jsonb := to_jsonb(CASE WHEN TG_OP = 'DELETE' THEN OLD ELSE NEW END);
        BEGIN
            -- A heartbeat alone: a copy elsewhere with an older one is read again once that one looks expired.
            IF TG_OP = 'UPDATE' AND changed - 'last_heartbeat' = to_jsonb(OLD) - 'last_heartbeat' THEN
                RETURN NULL;
            END IF;
            PERFORM pg_notify('blackout_lobbies', changed ->> TG_ARGV[0]);
            RETURN NULL;
        END $$ LANGUAGE plpgsql;
        CREATE FUNCTION blackout_revocation_notice() RETURNS trigger AS $$
        BEGIN
            PERFORM pg_notify('blackout_revoked', encode(NEW.session_ref, 'hex') || ' ' || NEW.until);
            RETURN NULL;
        END $$ LANGUAGE plpgsql;
        CREATE FUNCTION blackout_key_notice() RETURNS trigger AS $$
        BEGIN
            PERFORM pg_notify('blackout_keys', '');
            RETURN NULL;
        END $$ LANGUAGE plpgsql;
        CREATE TRIGGER lobbies_notice AFTER INSERT OR UPDATE OR DELETE ON lobbies FOR EACH ROW EXECUTE FUNCTION blackout_lobby_notice('id');
        CREATE TRIGGER lobby_players_notice AFTER INSERT OR UPDATE OR DELETE ON lobby_players FOR EACH ROW EXECUTE FUNCTION blackout_lobby_notice('lobby_id');
        CREATE TRIGGER revoked_sessions_notice AFTER INSERT OR UPDATE ON revoked_sessions FOR EACH ROW EXECUTE FUNCTION blackout_revocation_notice();
        CREATE TRIGGER signing_keys_notice AFTER INSERT OR UPDATE OR DELETE ON signing_keys FOR EACH STATEMENT EXECUTE FUNCTION blackout_key_notice();
        """),
        // Creating a lobby counts its host's live ones. Without this the count scanned the table, and on PostgreSQL a
        // serializable scan conflicts with every other host's insert, so creates that met aborted and ran again.
        new("""
        CREATE INDEX lobbies_host ON lobbies(host_id, last_heartbeat);
        """),
    ];

    /// <summary>SQLite's 64-bit INTEGER and its rowid key as PostgreSQL spells them.</summary>
    internal static string ToPostgres(string sqlite) =>
        Blob().Replace(Integer().Replace(AutoKey().Replace(sqlite, "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY"), "BIGINT"), "BYTEA");

    [GeneratedRegex(@"\bINTEGER PRIMARY KEY AUTOINCREMENT\b")]
    private static partial Regex AutoKey();

    [GeneratedRegex(@"\bINTEGER\b")]
    private static partial Regex Integer();

    [GeneratedRegex(@"\bBLOB\b")]
    private static partial Regex Blob();
}
