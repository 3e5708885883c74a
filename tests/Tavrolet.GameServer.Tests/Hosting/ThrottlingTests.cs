using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;
using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Hosting;
using Tavrolet.GameServer.Tests.Support;
using Tavrolet.Testing;

namespace Tavrolet.GameServer.Tests.Hosting;

/// <summary>
/// The production limits against guessers and crowds, each network played by its own loopback
/// address: guessers are locked out, the players they guess at and the players beside them are not.
/// </summary>
public sealed class ThrottlingTests : IAsyncLifetime
{
    const string TooMany = "Too many attempts. Please wait a minute and try again.";
    const string WrongCredentials = "The e-mail or password is not correct.";

    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tavrolet-tests", Guid.NewGuid().ToString("N"));
    readonly FakeTimeProvider _clock = TestServerHost.NewClock();
    // One connection pool for every client behind the balancer, however many addresses they send as.
    readonly SocketsHttpHandler _balancer = new();
    GameServerHost? _host;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (_host is not null) await _host.StopAsync();
        _balancer.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    async Task<Uri> StartAsync(params (string Key, string Value)[] settings)
    {
        if (_host is not null) await _host.StopAsync();
        var options = new GameServerHostOptions { Urls = "http://127.0.0.1:0", DataDir = _dataDir, Clock = _clock };
        options.Settings["Limits:PasswordIterations"] = "1000";
        foreach (var (key, value) in settings) options.Settings[key] = value;
        _host = await GameServerHost.StartAsync(options);
        return _host.BaseAddress;
    }

    /// <summary>Starts the server behind a balancer on loopback; the clients it hands out send as from any address.</summary>
    async Task<Func<string, GameApi>> StartBehindBalancerAsync(params (string Key, string Value)[] settings)
    {
        var server = await StartAsync([.. settings, ("Proxy:KnownProxies", "127.0.0.1")]);
        return address => SourceAddress.Forwarded(_balancer, server, address);
    }

    static Task<string> UpdateAsync(GameApi api, string email, string password) =>
        api.PostAsync("update.php", ("useremail", email), ("userpassword", password));

    /// <summary>
    /// The clock moves six times by 2 seconds, 12 in all: each step outlasts the 1 second cache,
    /// yet the guesser's minute has not run out. The player's successes are therefore not owed to a
    /// remembered password or to an expired limit.
    /// </summary>
    [Fact]
    public async Task Guesses_from_elsewhere_never_refuse_the_players_own_password()
    {
        // A cache that forgets at once makes every one of the player's requests a full password check.
        var server = await StartAsync(("Limits:CredentialCacheSeconds", "1"));
        var player = SourceAddress.Client(server, "127.0.0.1");
        var guesser = SourceAddress.Client(server, "127.0.0.2");
        var account = await player.NewAccountAsync();

        // The ten allowed guesses, 0 to 9, are answered as wrong; the eleventh is refused for
        // their number.
        for (var i = 0; i < 10; i++) Assert.Equal(WrongCredentials, await UpdateAsync(guesser, account.Email, "guess-" + i));
        Assert.Equal(TooMany, await UpdateAsync(guesser, account.Email, "guess-10"));
        // The right password from the guesser's own address needs the slow check and is refused too: that address has failed.
        _clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(TooMany, await UpdateAsync(guesser, account.Email, account.Password));

        _clock.Advance(TimeSpan.FromSeconds(2));
        Assert.True((await player.LoginAsync(account)).IsSuccess);
        _clock.Advance(TimeSpan.FromSeconds(2));
        Assert.StartsWith("Success", await UpdateAsync(player, account.Email, account.Password));
        _clock.Advance(TimeSpan.FromSeconds(2));
        Assert.True((await player.SaveAsync(account, 1, 5, 3)).IsSuccess);
        _clock.Advance(TimeSpan.FromSeconds(2));
        Assert.StartsWith("Success|", await player.AdsAsync(account, lives: 5, views: 0, clicks: 0));

        // Guesses from a third address keep coming: they are slowed, the player still gets in.
        var another = SourceAddress.Client(server, "127.0.0.3");
        for (var i = 0; i < 3; i++) Assert.Equal(WrongCredentials, await UpdateAsync(another, account.Email, "more-" + i));
        _clock.Advance(TimeSpan.FromSeconds(2));
        Assert.True((await player.LoginAsync(account)).IsSuccess);
    }

    [Fact]
    public async Task Guesses_at_one_account_from_many_addresses_share_its_minute_of_slow_checks_and_the_owner_still_gets_in()
    {
        // A cache that forgets at once makes every one of the owner's requests a full password check.
        var from = await StartBehindBalancerAsync(("Limits:CredentialCacheSeconds", "1"));
        var owner = from("203.0.113.7");
        var account = await owner.NewAccountAsync();
        _clock.Advance(TimeSpan.FromSeconds(2));
        // Each guess from an address of its own, all at once.
        Task<string[]> GuessAsync(int count, int network) => Task.WhenAll(Enumerable.Range(0, count).Select(i =>
            UpdateAsync(from($"10.{network}.{i / 250}.{1 + i % 250}"), account.Email, "guess-" + i)));

        var guesses = await GuessAsync(300, network: 20);
        Assert.Equal(60, guesses.Count(reply => reply == WrongCredentials));
        Assert.Equal(240, guesses.Count(reply => reply == TooMany));

        // From where the account was made the owner is checked, and let in, while the budget is spent...
        Assert.True((await owner.LoginAsync(account)).IsSuccess);
        _clock.Advance(TimeSpan.FromSeconds(2));
        Assert.StartsWith("Success", await UpdateAsync(owner, account.Email, account.Password));
        // ...and from a new network too once a minute has gone; from then on that one is the owner's as well.
        var travelling = from("192.0.2.50");
        _clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(TooMany, await UpdateAsync(travelling, account.Email, account.Password));
        _clock.Advance(TimeSpan.FromMinutes(1));
        Assert.True((await travelling.LoginAsync(account)).IsSuccess);
        Assert.Contains(TooMany, await GuessAsync(61, network: 21));
        _clock.Advance(TimeSpan.FromSeconds(2));
        Assert.True((await travelling.LoginAsync(account)).IsSuccess);
    }

    [Fact]
    public async Task Wrong_passwords_for_known_and_unknown_emails_wait_in_the_same_lane_behind_a_flood()
    {
        // The production hash, so that the doubtful lane stays busy for whole rounds of checks.
        var from = await StartBehindBalancerAsync(("Limits:PasswordIterations", "600000"));
        var account = await from("203.0.113.7").NewAccountAsync();
        var lane = PasswordHasher.DoubtfulSlots;

        // Five rounds of the doubtful lane's checks, for e-mails nobody has, each from an address of its own.
        var flood = Enumerable.Range(0, 5 * lane).Select(i =>
            UpdateAsync(from($"10.30.0.{1 + i}"), $"nobody{i}@example.org", "guess")).ToList();
        await Task.WhenAny(flood);
        // Sent once the first round is done and the other four wait: whether the e-mail has an account, both queue behind them.
        var known = UpdateAsync(from("10.31.0.1"), account.Email, "not-the-password");
        var unknown = UpdateAsync(from("10.31.0.2"), "nobody-at-all@example.org", "not-the-password");
        var floodDoneBefore = new Dictionary<string, int>();
        foreach (var (name, probe) in new[] { ("known", known), ("unknown", unknown) })
        {
            await probe.ContinueWith(_ => floodDoneBefore[name] = flood.Count(t => t.IsCompleted), TaskContinuationOptions.ExecuteSynchronously);
        }
        Assert.Equal(WrongCredentials, await known);
        Assert.Equal(WrongCredentials, await unknown);
        await Task.WhenAll(flood);
        Assert.True(floodDoneBefore["unknown"] >= 3 * lane, $"the unknown e-mail was answered after {floodDoneBefore["unknown"]} of the flood");
        Assert.True(floodDoneBefore["known"] >= 3 * lane, $"the known e-mail was answered after {floodDoneBefore["known"]} of the flood");
    }

    [Fact]
    public async Task Many_players_behind_one_address_all_get_in_and_only_failures_count_against_it()
    {
        // Forty registrations from one address must pass before the part under test begins, so the
        // daily and per-minute limits are raised to 100 for this test.
        var server = await StartAsync(("Limits:CredentialCacheSeconds", "1"), ("Limits:RegistrationsPerAddressPerDay", "100"),
            ("Limits:RequestsPerAddressPerMinute", "100"));
        var school = SourceAddress.Client(server, "127.0.0.1");
        var players = new List<PlayerRecord>();
        for (var i = 0; i < 40; i++) players.Add(await school.NewAccountAsync());

        _clock.Advance(TimeSpan.FromSeconds(2));
        foreach (var player in players)
        {
            // The first login comes after the cache has expired and needs the full check; the
            // second may use the remembered password. All 80 succeed, so successes do not add up
            // against the address.
            Assert.True((await school.LoginAsync(player)).IsSuccess);
            Assert.True((await school.LoginAsync(player)).IsSuccess);
        }

        // One wrong password on each of thirty accounts uses up the address; the thirty-first is refused before the hash,
        // on any endpoint that checks a password.
        for (var i = 0; i < 30; i++) Assert.Equal(WrongCredentials, await UpdateAsync(school, players[i].Email, "123456789"));
        _clock.Advance(TimeSpan.FromSeconds(2));
        // The accounts from index 30 on have had no failure of their own, so only the address can
        // be the reason for refusal. An unknown e-mail gets the same answer as a known one.
        Assert.Equal(TooMany, await UpdateAsync(school, players[30].Email, "123456789"));
        Assert.Equal(TooMany, await school.DeleteAsync(players[31]));
        Assert.Equal(TooMany, await UpdateAsync(school, "nobody@example.com", "123456789"));

        // Another network is not touched, and the first one's minute runs out.
        var home = SourceAddress.Client(server, "127.0.0.2");
        Assert.True((await home.LoginAsync(players[32])).IsSuccess);
        _clock.Advance(TimeSpan.FromMinutes(1));
        Assert.True((await school.LoginAsync(players[33])).IsSuccess);
    }

    /// <summary>
    /// The fourth registration of the day from one address is refused in the language of the
    /// request, and the failed login shows that no account was made. The second address then spends
    /// its own three, fourth plus two new accounts, before it is refused in English.
    /// </summary>
    [Fact]
    public async Task Registrations_are_limited_per_address_per_minute_and_per_day_in_the_players_language()
    {
        var server = await StartAsync(("Limits:RegistrationsPerAddressPerDay", "3"));
        var farm = SourceAddress.Client(server, "127.0.0.1");
        for (var i = 0; i < 3; i++) await farm.NewAccountAsync();

        var fourth = TestAccount.Fresh();
        var refused = await farm.PostInLanguageAsync("register.php", "uk", ("usercountry", fourth.Country),
            ("useremail", fourth.Email), ("userpassword", fourth.Password), ("userdeviceimei", fourth.DeviceId));
        Assert.Equal("Забагато нових облікових записів з цієї мережі сьогодні. Спробуйте завтра.", refused);
        Assert.False((await farm.LoginAsync(fourth.Email, fourth.Password)).IsSuccess);

        var other = SourceAddress.Client(server, "127.0.0.2");
        await other.RegisterAsync(fourth);
        for (var i = 0; i < 2; i++) await other.NewAccountAsync();
        Assert.Equal("Too many new accounts from this network today. Please try again tomorrow.",
            (await other.PostAsync("register.php", ("usercountry", "x"), ("useremail", "a@b.c"), ("userpassword", "p"), ("userdeviceimei", "d"))));
    }

    [Fact]
    public async Task The_day_limit_on_new_accounts_lasts_the_day_and_a_restart_and_counts_ipv6_by_its_64()
    {
        (string, string)[] settings = [("Limits:RegistrationsPerAddressPerDay", "3")];
        var from = await StartBehindBalancerAsync(settings);
        async Task<string> RegisterFromAsync(string address)
        {
            var account = TestAccount.Fresh();
            return await from(address).PostAsync("register.php", ("usercountry", account.Country), ("useremail", account.Email),
                ("userpassword", account.Password), ("userdeviceimei", account.DeviceId));
        }
        const string Tomorrow = "Too many new accounts from this network today. Please try again tomorrow.";

        // Three addresses of one /64 are one network.
        foreach (var address in new[] { "2001:db8:5:6::1", "2001:db8:5:6:a::2", "2001:db8:5:6:ffff:ffff:ffff:ffff" })
            Assert.StartsWith("Success", await RegisterFromAsync(address));
        Assert.Equal(Tomorrow, await RegisterFromAsync("2001:db8:5:6::77"));
        Assert.StartsWith("Success", await RegisterFromAsync("2001:db8:5:7::1"));

        _clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(Tomorrow, await RegisterFromAsync("2001:db8:5:6::1"));
        from = await StartBehindBalancerAsync(settings);
        _clock.Advance(TimeSpan.FromHours(23));
        Assert.Equal(Tomorrow, await RegisterFromAsync("2001:db8:5:6::1"));
        _clock.Advance(TimeSpan.FromHours(1));
        Assert.StartsWith("Success", await RegisterFromAsync("2001:db8:5:6::1"));
    }

    /// <summary>
    /// The clock is not advanced, so everything falls into one minute. Three promo codes still pass
    /// after the prize claims are used up: each of the two endpoints has its own count of 3.
    /// </summary>
    [Fact]
    public async Task Promo_codes_and_prize_claims_are_limited_per_address_per_minute()
    {
        var server = await StartAsync(("Limits:RequestsPerAddressPerMinute", "3"));
        var api = SourceAddress.Client(server, "127.0.0.1");
        var account = await api.NewAccountAsync();

        for (var i = 0; i < 3; i++) Assert.NotEqual(TooMany, await api.ClaimPrizeAsync(account.Email, account.Password));
        Assert.Equal("Слишком много попыток. Подождите минуту и попробуйте снова.",
            await api.PostInLanguageAsync("getmoney.php", "ru", ("useremail", account.Email), ("userpassword", account.Password)));
        for (var i = 0; i < 3; i++) Assert.NotEqual(TooMany, (await api.InstallPromoCodeAsync(account, "ZZZZZZZ" + i)).Reply);
        Assert.Equal(TooMany, (await api.InstallPromoCodeAsync(account, "ZZZZZZZZ")).Reply);
        // Saves and refreshes have no such limit.
        for (var i = 0; i < 10; i++) Assert.True((await api.SaveAsync(account, 1, 5, i)).IsSuccess);
    }

    [Fact]
    public async Task Unknown_promo_codes_are_limited_per_account()
    {
        var server = await StartAsync();
        var api = SourceAddress.Client(server, "127.0.0.1");
        var other = SourceAddress.Client(server, "127.0.0.2");
        var account = await api.NewAccountAsync();
        var owner = await other.NewAccountAsync();

        // The guesses alternate between the addresses, five from each, so the ten add up on the
        // account alone. The eleventh try is refused even with a valid code.
        for (var i = 0; i < 10; i++) Assert.Contains("no such promo code", (await (i % 2 == 0 ? api : other).InstallPromoCodeAsync(account, "GUESS" + i)).Reply);
        Assert.Equal(TooMany, (await other.InstallPromoCodeAsync(account, owner.PromoCode)).Reply);
        _clock.Advance(TimeSpan.FromMinutes(1));
        // The same code works a minute later, so the refusal did not use it up.
        Assert.Equal(15, (await other.InstallPromoCodeAsync(account, owner.PromoCode)).Lives);
    }

    [Fact]
    public async Task A_verified_password_stays_remembered_while_it_is_used_up_to_the_longest_lifetime()
    {
        var server = await StartAsync(("Limits:CredentialCacheMaxSeconds", "3600"));
        var api = SourceAddress.Client(server, "127.0.0.1");
        var account = await api.NewAccountAsync();

        // Ten guesses lock this address out of the account; a remembered password still gets in, one that needs the slow check does not.
        async Task<bool> RememberedAsync()
        {
            for (var i = 0; i < 10; i++) await UpdateAsync(api, account.Email, "guess-" + i);
            return (await UpdateAsync(api, account.Email, account.Password)).StartsWith("Success", StringComparison.Ordinal);
        }

        // Six rounds, at 9, 18 and so on up to 54 minutes. Each gap is longer than the one-minute
        // lockout left by the previous round's guesses and short enough to keep the password
        // remembered.
        for (var minutes = 9; minutes <= 54; minutes += 9)
        {
            _clock.Advance(TimeSpan.FromMinutes(9));
            Assert.True(await RememberedAsync(), $"forgotten after {minutes} minutes of use");
        }
        // Now 54 + 7 = 61 minutes have passed, over the 3600 second maximum. The idle gap is
        // shorter than the 9 minutes that passed before, so age is what ended the entry.
        _clock.Advance(TimeSpan.FromMinutes(7));
        Assert.False(await RememberedAsync(), "remembered past the longest lifetime");

        // The minute clears the lockout, so this login gets its full check and the password is
        // remembered afresh. After 11 more minutes the new entry is far below the maximum age,
        // which leaves idleness as the reason it is gone.
        _clock.Advance(TimeSpan.FromMinutes(1));
        Assert.True((await api.LoginAsync(account)).IsSuccess);
        _clock.Advance(TimeSpan.FromMinutes(11));
        Assert.False(await RememberedAsync(), "remembered after eleven idle minutes");
    }
}
