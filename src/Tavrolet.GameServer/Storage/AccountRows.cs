/*
 * Translates between an Account and its row in the accounts table, holding the statements, the
 * reader and the parameter binding in one place. SqlGameStore runs the SELECTs for plain reads,
 * and its SqlStoreWriter keeps one prepared command per statement, binding fresh values before
 * each run. Read turns a result row back into an Account by column position, so it depends on the
 * order of Columns. The bind methods go the other way: BindAll serves Insert and Update,
 * BindProgress serves UpdateProgress, and both end in the Bind overloads and Set. No state is kept
 * here; parameters live on the command the caller passes in.
 */
using System.Data.Common;
using Tavrolet.GameServer.Accounts;

namespace Tavrolet.GameServer.Storage;

/// <summary>The SQL shared by both databases; every value goes in as a parameter.</summary>
static class AccountRows
{
    /// <summary>
    /// The order is a contract with Read, which fetches by index: id is 0, level is 8,
    /// level_started_at_ms is 28. A new column belongs at the end with the next index in Read; one
    /// put in the middle would shift every later field into the wrong property.
    /// </summary>
    public const string Columns =
        "id, email, email_key, password_hash, promo_code, country, device_id, created_at_ms, " +
        "level, lives, pipes, spawn_timer_total, last_save_at_ms, promo_installs, bonus_lives_total, " +
        "bonus_lives_available, entered_promo_code, hack_flag, ads_total, ads_click_total, ads_level, " +
        "ads_views_credited, ads_clicks_credited, game_round, ads_pace_at_ms, round_started_at_ms, lives_granted, lives_granted_at_ms, level_started_at_ms";

    /// <summary>
    /// The WHERE clause must stay last, because the writer appends the store's RowLock text
    /// straight after it.
    /// </summary>
    public const string SelectById = $"SELECT {Columns} FROM accounts WHERE id = @id";
    /// <summary>
    /// email_key is UNIQUE in the schema, so at most one row matches and callers read only the
    /// first.
    /// </summary>
    public const string SelectByEmail = $"SELECT {Columns} FROM accounts WHERE email_key = @email_key";
    public const string SelectByPromoCode = $"SELECT {Columns} FROM accounts WHERE promo_code = @promo_code";

    /// <summary>
    /// The id is left out because the database numbers it; RETURNING hands it back as a single
    /// value, which InsertAsync puts into account.Id. Names and VALUES pair up by position, so a
    /// new column goes at the same place in both lists and needs a bind in BindAll.
    /// </summary>
    public const string Insert =
        "INSERT INTO accounts (email, email_key, password_hash, promo_code, country, device_id, created_at_ms, " +
        "level, lives, pipes, spawn_timer_total, last_save_at_ms, promo_installs, bonus_lives_total, " +
        "bonus_lives_available, entered_promo_code, hack_flag, ads_total, ads_click_total, ads_level, " +
        "ads_views_credited, ads_clicks_credited, game_round, ads_pace_at_ms, round_started_at_ms, lives_granted, lives_granted_at_ms, level_started_at_ms) " +
        "VALUES (@email, @email_key, @password_hash, " +
        "@promo_code, @country, @device_id, @created_at_ms, @level, @lives, @pipes, @spawn_timer_total, " +
        "@last_save_at_ms, @promo_installs, @bonus_lives_total, @bonus_lives_available, @entered_promo_code, " +
        "@hack_flag, @ads_total, @ads_click_total, @ads_level, @ads_views_credited, @ads_clicks_credited, " +
        "@game_round, @ads_pace_at_ms, @round_started_at_ms, @lives_granted, @lives_granted_at_ms, @level_started_at_ms) RETURNING id";

    // Credentials, promo code, country and device never change after registration.
    public const string Update =
        "UPDATE accounts SET level = @level, lives = @lives, pipes = @pipes, spawn_timer_total = @spawn_timer_total, " +
        "last_save_at_ms = @last_save_at_ms, promo_installs = @promo_installs, bonus_lives_total = @bonus_lives_total, " +
        "bonus_lives_available = @bonus_lives_available, entered_promo_code = @entered_promo_code, " +
        "hack_flag = @hack_flag, ads_total = @ads_total, ads_click_total = @ads_click_total, ads_level = @ads_level, " +
        "ads_views_credited = @ads_views_credited, ads_clicks_credited = @ads_clicks_credited, " +
        "game_round = @game_round, ads_pace_at_ms = @ads_pace_at_ms, round_started_at_ms = @round_started_at_ms, " +
        "lives_granted = @lives_granted, lives_granted_at_ms = @lives_granted_at_ms WHERE id = @id";

    /// <summary>What a save may change (<see cref="Features.ProgressRules.ApplySave"/>); the rest of the row stays as stored.</summary>
    public const string UpdateProgress =
        "UPDATE accounts SET level = @level, lives = @lives, pipes = @pipes, spawn_timer_total = @spawn_timer_total, " +
        "last_save_at_ms = @last_save_at_ms, level_started_at_ms = @level_started_at_ms, hack_flag = @hack_flag WHERE id = @id";

    /// <summary>
    /// Expects a reader already advanced to a row selected with Columns. Integers are fetched as
    /// 64-bit, as the BIGINT columns store them, then narrowed to the property's type. Times come
    /// back in UTC at whole milliseconds; a time column filled by its migration default of 0 reads
    /// as 1 January 1970.
    /// </summary>
    public static Account Read(DbDataReader r) => new()
    {
        Id = r.GetInt64(0),
        Email = r.GetString(1),
        EmailKey = r.GetString(2),
        PasswordHash = r.GetString(3),
        PromoCode = r.GetString(4),
        Country = r.GetString(5),
        DeviceId = r.GetString(6),
        CreatedAt = DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(7)),
        Level = (int)r.GetInt64(8),
        Lives = (int)r.GetInt64(9),
        Pipes = (int)r.GetInt64(10),
        SpawnTimerTotal = r.GetInt64(11),
        LastSaveAt = DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(12)),
        PromoInstalls = (int)r.GetInt64(13),
        BonusLivesTotal = (int)r.GetInt64(14),
        BonusLivesAvailable = (int)r.GetInt64(15),
        EnteredPromoCode = r.GetInt64(16) != 0,
        HackFlag = (int)r.GetInt64(17),
        AdsTotal = (int)r.GetInt64(18),
        AdsClickTotal = (int)r.GetInt64(19),
        AdsLevel = (int)r.GetInt64(20),
        AdsViewsCredited = (int)r.GetInt64(21),
        AdsClicksCredited = (int)r.GetInt64(22),
        GameRound = (int)r.GetInt64(23),
        AdsPaceAt = DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(24)),
        RoundStartedAt = DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(25)),
        LivesGranted = (int)r.GetInt64(26),
        LivesGrantedAt = DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(27)),
        LevelStartedAt = DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(28)),
    };

    /// <summary>
    /// withIdentity must match the command: true for Insert, false for Update.
    /// </summary>
    public static void BindAll(DbCommand c, Account a, bool withIdentity)
    {
        if (withIdentity)
        {
            c.Bind("@email", a.Email);
            c.Bind("@email_key", a.EmailKey);
            c.Bind("@password_hash", a.PasswordHash);
            c.Bind("@promo_code", a.PromoCode);
            c.Bind("@country", a.Country);
            c.Bind("@device_id", a.DeviceId);
            c.Bind("@created_at_ms", a.CreatedAt.ToUnixTimeMilliseconds());
        }
        else
        {
            c.Bind("@id", a.Id);
        }
        // Covers hack_flag too, which is why it is missing from the binds below.
        BindProgressColumns(c, a);
        c.Bind("@promo_installs", a.PromoInstalls);
        c.Bind("@bonus_lives_total", a.BonusLivesTotal);
        c.Bind("@bonus_lives_available", a.BonusLivesAvailable);
        // Stored as 1 or 0 in a BIGINT column; Read takes any non-zero value as true.
        c.Bind("@entered_promo_code", a.EnteredPromoCode ? 1 : 0);
        c.Bind("@ads_total", a.AdsTotal);
        c.Bind("@ads_click_total", a.AdsClickTotal);
        c.Bind("@ads_level", a.AdsLevel);
        c.Bind("@ads_views_credited", a.AdsViewsCredited);
        c.Bind("@ads_clicks_credited", a.AdsClicksCredited);
        c.Bind("@game_round", a.GameRound);
        c.Bind("@ads_pace_at_ms", a.AdsPaceAt.ToUnixTimeMilliseconds());
        c.Bind("@round_started_at_ms", a.RoundStartedAt.ToUnixTimeMilliseconds());
        c.Bind("@lives_granted", a.LivesGranted);
        c.Bind("@lives_granted_at_ms", a.LivesGrantedAt.ToUnixTimeMilliseconds());
    }

    /// <summary>
    /// Binds the row's id and the progress columns, so other changes made to the Account are not
    /// stored by this path.
    /// </summary>
    public static void BindProgress(DbCommand c, Account a)
    {
        c.Bind("@id", a.Id);
        BindProgressColumns(c, a);
    }

    /// <summary>The columns of <see cref="UpdateProgress"/>, bound for it and for the whole row alike.</summary>
    static void BindProgressColumns(DbCommand c, Account a)
    {
        c.Bind("@level", a.Level);
        c.Bind("@lives", a.Lives);
        c.Bind("@pipes", a.Pipes);
        c.Bind("@spawn_timer_total", a.SpawnTimerTotal);
        // Anything finer than a millisecond is dropped here, so a time read back can be slightly
        // earlier than the one in memory.
        c.Bind("@last_save_at_ms", a.LastSaveAt.ToUnixTimeMilliseconds());
        c.Bind("@level_started_at_ms", a.LevelStartedAt.ToUnixTimeMilliseconds());
        c.Bind("@hack_flag", a.HackFlag);
    }

    // Typed overloads, so every integer goes in as a 64-bit value whatever its C# type.
    public static void Bind(this DbCommand command, string name, string value) => Set(command, name, value);

    /// <summary>
    /// An int argument widens to long before it is boxed in Set, so a parameter keeps one type from
    /// run to run of a prepared command.
    /// </summary>
    public static void Bind(this DbCommand command, string name, long value) => Set(command, name, value);

    /// <summary>Gives the parameter its value, adding it the first time: a reused command keeps its parameters.</summary>
    static void Set(DbCommand command, string name, object value)
    {
        var parameters = command.Parameters;
        // IndexOf gives -1 for a name not yet on the command, which is the case on its first run.
        var at = parameters.IndexOf(name);
        if (at >= 0)
        {
            // Only the value changes; adding the name again would leave two parameters with one
            // name on the reused command.
            parameters[at].Value = value;
            return;
        }
        // The command creates the parameter, so this works for either database's provider without
        // naming its types.
        var p = command.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        parameters.Add(p);
    }
}
