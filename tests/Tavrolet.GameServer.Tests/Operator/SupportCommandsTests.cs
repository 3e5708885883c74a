/*
 * Runs the operator commands against the store of a live test server and checks both what they
 * print and what they change. Each test first builds its accounts over HTTP, then starts a command
 * with the server's own store switches, so both work on the same data. Succeeded and Failed turn a
 * run into output to inspect or an expected refusal. The test bodies sit in the abstract class,
 * and the two sealed classes run them once on SQLite and once on PostgreSQL.
 */
using Tavrolet.GameServer.Tests.Support;

namespace Tavrolet.GameServer.Tests.Operator;

/// <summary>The claims and accounts commands against the store of a running server, on each database.</summary>
public abstract class SupportCommandsTests(ServerFixture server)
{
    /// <summary>
    /// Call server.Api() before this in a test: it skips when the database is unavailable, and in
    /// that case StoreSwitches is still empty.
    /// </summary>
    Task<OperatorRun> Run(params string[] command) => OperatorRun.RunAsync(server.StoreSwitches, command);

    [SkippableFact]
    public async Task Claims_list_shows_who_won_and_mark_paid_moves_a_claim_out_of_the_owed_list()
    {
        var api = server.Api();
        var first = await api.NewAccountAsync();
        var second = await api.NewAccountAsync();
        var wonOn = new List<string>();
        foreach (var winner in new[] { first, second })
        {
            // Winning moves the shared clock ten hours, so the two claims carry different times
            // and wonOn[0] identifies the first.
            await api.WinAsync(winner, server.Clock);
            Assert.Equal("Success", await api.ClaimPrizeAsync(winner.Email, winner.Password));
            wonOn.Add(server.Clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd HH:mm"));
        }

        var all = (await Run("claims", "list")).Succeeded();
        var firstLine = all.LineWith(first.Email);
        Assert.Contains("owed", firstLine);
        Assert.Contains("Ukraine", firstLine);
        Assert.Contains(wonOn[0], firstLine);
        // The claim id is the first column; dropping empty entries keeps column padding from
        // shifting it.
        var firstId = firstLine.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];

        Assert.Contains("marked paid", (await Run("claims", "mark-paid", firstId)).Succeeded().Output);

        var owed = (await Run("claims", "list", "--unpaid")).Succeeded();
        Assert.DoesNotContain(first.Email, owed.Output);
        // The second claim must still be owed, which shows that mark-paid touched only the id it
        // was given.
        Assert.Contains("owed", owed.LineWith(second.Email));
        Assert.DoesNotContain("owed", (await Run("claims", "list")).Succeeded().LineWith(first.Email));

        (await Run("claims", "mark-paid", firstId)).Failed("already marked paid");
        (await Run("claims", "mark-paid", "987654321")).Failed("no prize claim 987654321");
        (await Run("claims", "mark-paid", "first")).Failed("first");
    }

    [SkippableFact]
    public async Task Accounts_show_tells_support_the_state_of_an_account_without_its_password()
    {
        var api = server.Api();
        var owner = await api.NewAccountAsync();
        var player = await api.NewAccountAsync();
        Assert.True((await api.InstallPromoCodeAsync(player, owner.PromoCode)).IsSuccess);

        // The upper-case address checks that lookup ignores case, while the next assertion expects
        // the address as it was registered.
        var shown = (await Run("accounts", "show", owner.Email.ToUpperInvariant())).Succeeded().Output;
        Assert.Contains(owner.Email, shown);
        Assert.Contains($"{owner.PromoCode}, entered by 1 players", shown);
        Assert.Contains("Level:             1, 0 pipes, 5 lives", shown);
        Assert.Contains("Prize claims:      none", shown);
        Assert.DoesNotContain(owner.Password, shown);
        Assert.DoesNotContain("pbkdf2", shown);

        (await Run("accounts", "show", "nobody.at.all@example.com")).Failed("no account with the e-mail nobody.at.all@example.com");
        (await Run("accounts", "show")).Failed("EMAIL");
    }

    [SkippableFact]
    public async Task Clear_hack_lets_a_flagged_player_in_again()
    {
        var api = server.Api();
        var account = await api.NewAccountAsync();
        PlayerRecord last = account;
        // Level ten straight after registering is more than anyone can fly: each such save raises the flag.
        for (var i = 0; i < 5; i++) last = await api.SaveAsync(account, level: 10, lives: 5, pipes: 0);
        // Each refused save adds one, so five saves take a new account from 0 to 5.
        Assert.Equal(5, last.HackFlag);
        Assert.Contains("Hack flag:         5 (the game shuts for this player)", (await Run("accounts", "show", account.Email)).Succeeded().Output);

        Assert.Contains("cleared (it was 5)", (await Run("accounts", "clear-hack", account.Email)).Succeeded().Output);
        // Logging in goes through the running server, so this proves it sees what the command
        // stored. Level 1 shows that none of the refused level 10 saves was kept.
        var after = await api.LoginAsync(account);
        Assert.Equal(0, after.HackFlag);
        Assert.Equal(1, after.Level);

        // Clearing an account that has no flag still counts as success.
        Assert.Contains("already 0", (await Run("accounts", "clear-hack", account.Email)).Succeeded().Output);
        (await Run("accounts", "clear-hack", "nobody.at.all@example.com")).Failed("no account");
    }
}

public sealed class SupportCommandsOnSqlite(SqliteServer server) : SupportCommandsTests(server), IClassFixture<SqliteServer>;

public sealed class SupportCommandsOnPostgres(PostgresServer server) : SupportCommandsTests(server), IClassFixture<PostgresServer>;
