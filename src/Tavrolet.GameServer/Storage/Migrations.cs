namespace Tavrolet.GameServer.Storage;

/// <summary>Schema versions in order. Never edit a released one; add the next.</summary>
static class Migrations
{
    /// <param name="identityColumn">The dialect's auto-numbered primary key column type.</param>
    public static IReadOnlyList<string> All(string identityColumn) =>
    [
        $"""
        CREATE TABLE accounts (
            id {identityColumn},
            email TEXT NOT NULL,
            email_key TEXT NOT NULL UNIQUE,
            password_hash TEXT NOT NULL,
            promo_code TEXT NOT NULL UNIQUE,
            country TEXT NOT NULL,
            device_id TEXT NOT NULL,
            created_at_ms BIGINT NOT NULL,
            level BIGINT NOT NULL,
            lives BIGINT NOT NULL,
            pipes BIGINT NOT NULL,
            spawn_timer_total BIGINT NOT NULL,
            last_save_at_ms BIGINT NOT NULL,
            promo_installs BIGINT NOT NULL,
            bonus_lives_total BIGINT NOT NULL,
            bonus_lives_available BIGINT NOT NULL,
            entered_promo_code BIGINT NOT NULL,
            hack_flag BIGINT NOT NULL,
            ads_total BIGINT NOT NULL,
            ads_click_total BIGINT NOT NULL,
            ads_level BIGINT NOT NULL,
            ads_views_credited BIGINT NOT NULL,
            ads_clicks_credited BIGINT NOT NULL,
            game_round BIGINT NOT NULL
        );
        CREATE INDEX accounts_device_id ON accounts (device_id);
        CREATE TABLE prize_claims (
            id {identityColumn},
            account_id BIGINT NOT NULL REFERENCES accounts (id),
            game_round BIGINT NOT NULL,
            claimed_at_ms BIGINT NOT NULL,
            email TEXT NOT NULL,
            country TEXT NOT NULL,
            UNIQUE (account_id, game_round)
        );
        CREATE INDEX prize_claims_claimed_at ON prize_claims (claimed_at_ms);
        """,
        // When the operator paid the prize out; NULL while it is owed.
        "ALTER TABLE prize_claims ADD COLUMN paid_at_ms BIGINT",
        // The pace of advert rewards, and when the current game began (saves from before it are dropped).
        "ALTER TABLE accounts ADD COLUMN ads_pace_at_ms BIGINT NOT NULL DEFAULT 0; ALTER TABLE accounts ADD COLUMN round_started_at_ms BIGINT NOT NULL DEFAULT 0",
        // What instances sharing PostgreSQL must agree on; a single SQLite server keeps both in memory.
        """
        CREATE TABLE attempt_counters (
            key_hash TEXT PRIMARY KEY,
            window_start_ms BIGINT NOT NULL,
            count BIGINT NOT NULL
        );
        CREATE TABLE verified_credentials (
            email_key TEXT PRIMARY KEY,
            account_id BIGINT NOT NULL,
            salt TEXT NOT NULL,
            verifier TEXT NOT NULL,
            verified_at_ms BIGINT NOT NULL,
            expires_at_ms BIGINT NOT NULL
        );
        """,
        // Lives granted from outside play lately, kept from saves that were on their way before them.
        "ALTER TABLE accounts ADD COLUMN lives_granted BIGINT NOT NULL DEFAULT 0; ALTER TABLE accounts ADD COLUMN lives_granted_at_ms BIGINT NOT NULL DEFAULT 0",
        // Each count ends with its own window, and is deleted then: the table holds the windows still running.
        """
        ALTER TABLE attempt_counters ADD COLUMN expires_at_ms BIGINT NOT NULL DEFAULT 0;
        CREATE INDEX attempt_counters_expires_at ON attempt_counters (expires_at_ms);
        """,
        // What the instances on one database must agree on, kept as a check value (never a secret itself).
        "CREATE TABLE cluster_checks (name TEXT PRIMARY KEY, value TEXT NOT NULL)",
        // When the stored level began, so that its pipes take their time however many saves carry them.
        "ALTER TABLE accounts ADD COLUMN level_started_at_ms BIGINT NOT NULL DEFAULT 0",
    ];
}
