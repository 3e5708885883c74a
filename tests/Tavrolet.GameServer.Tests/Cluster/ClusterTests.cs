/*
 * Runs several game server instances against one PostgreSQL database and checks that limits,
 * cached password checks, unique grants and stored saves hold across all of them. The LocalCluster
 * fixture is shared by the tests; Direct picks an instance by turn, while cluster.Api without an
 * instance leaves the choice of route to the cluster. The number given to either stands for the
 * client's address, and the tests use separate ranges of numbers, so one test's use of a
 * per-address limit does not eat into another's. Tests send requests, then compare the replies
 * with metrics or rows read from the database.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Tavrolet.GameServer.Tests.Support;
using Xunit.Abstractions;

namespace Tavrolet.GameServer.Tests.Cluster;

/// <summary>
/// The cluster holds a good share of the database's connections, so its tests run apart from the
/// other PostgreSQL tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClusterCollection
{
    public const string Name = "local cluster";
}

/// <summary>Three instances on one PostgreSQL behave as one server: limits, verified players, races and crashes.</summary>
[Collection(ClusterCollection.Name)]
public sealed class ClusterTests(LocalCluster cluster, ITestOutputHelper output) : IClassFixture<LocalCluster>
{
    static bool IsSuccess(string reply) => reply.StartsWith("Success", StringComparison.Ordinal);

    /// <summary>Player n's requests go straight to instance 1, 2, 3 in turn (by <paramref name="turn"/>).</summary>
    GameApi Direct(int player, int turn) => cluster.Api(player, cluster.Instance(1 + turn % LocalCluster.Instances));

    [SkippableFact]
    public async Task A_guesser_spread_over_the_instances_is_throttled_at_the_same_total_as_against_one()
    {
        cluster.SkipUnlessRunning();
        var victims = new List<PlayerRecord>();
        for (var v = 0; v < 2; v++) victims.Add(await cluster.Api(1000 + v).NewAccountAsync());

        // Counts the guesses that got as far as a password check. Spread over three instances, 3 *
        // limit + 6 guesses put limit + 2 on each, so counters kept per instance would let through
        // three times the limit, and only a shared one gives the same total as a single instance.
        async Task<int> CheckedGuesses(PlayerRecord victim, int guesser, Func<int, int> instanceOfGuess)
        {
            var answeredNotCorrect = 0;
            for (var guess = 0; guess < 3 * LocalCluster.FailuresPerMinute + 6; guess++)
            {
                var api = cluster.Api(guesser, cluster.Instance(instanceOfGuess(guess)));
                var reply = await api.PostAsync("update.php", ("useremail", victim.Email), ("userpassword", $"guess-{guess}"));
                if (reply.Contains("not correct")) answeredNotCorrect++;
            }
            return answeredNotCorrect;
        }

        // Each run has its own victim and its own guesser address, so the first does not use up
        // the budget of the second.
        var againstOne = await CheckedGuesses(victims[0], 1100, _ => 1);
        var spread = await CheckedGuesses(victims[1], 1101, guess => 1 + guess % LocalCluster.Instances);
        output.WriteLine($"password checks a guesser got: {againstOne} against one instance, {spread} spread over three");
        Assert.InRange(againstOne, 1, LocalCluster.FailuresPerMinute);
        Assert.Equal(againstOne, spread);
    }

    [SkippableFact]
    public async Task Guesses_at_one_account_from_many_addresses_over_all_instances_share_one_budget_of_slow_checks()
    {
        cluster.SkipUnlessRunning();
        var victim = await cluster.Api(1990).NewAccountAsync();
        // Twenty at a time, so that the instances' pools (and the database's connections) stay clear of the edge.
        var replies = new ConcurrentBag<string>();
        await Parallel.ForEachAsync(Enumerable.Range(0, 150), new ParallelOptions { MaxDegreeOfParallelism = 20 }, async (i, _) =>
            replies.Add(await Direct(2000 + i, i).PostAsync("update.php", ("useremail", victim.Email), ("userpassword", $"guess-{i}"))));
        output.WriteLine(string.Join("\n", replies.GroupBy(r => r).Select(g => $"{g.Count()} x {g.Key}")));
        // Every guess comes from its own address, so a per-address limit cannot explain the
        // refusals: the account itself allows 60 checks, and the other 90 guesses are turned away
        // with "Too many".
        Assert.Equal(60, replies.Count(r => r.Contains("not correct")));
        Assert.Equal(150, replies.Count);
        Assert.All(replies.Where(r => !r.Contains("not correct")), r => Assert.Contains("Too many", r));
        // The owner, where the account was made, is not refused.
        Assert.True(IsSuccess((await Direct(1990, 1).LoginAsync(victim)).Reply));
    }

    [SkippableFact]
    public async Task Registrations_from_one_address_spread_over_the_instances_meet_the_limit_of_one()
    {
        cluster.SkipUnlessRunning();
        var replies = new List<string>();
        for (var i = 0; i < 3 * LocalCluster.RequestsPerMinute; i++)
        {
            // A fresh email and device each time leaves the shared address as the only thing these
            // registrations have in common.
            var account = TestAccount.Fresh();
            replies.Add(await Direct(1050, i).PostAsync("register.php", ("usercountry", "Ukraine"), ("useremail", account.Email),
                ("userpassword", account.Password), ("userdeviceimei", account.DeviceId)));
        }
        Assert.Equal(LocalCluster.RequestsPerMinute, replies.Count(IsSuccess));
        Assert.All(replies.Where(r => !IsSuccess(r)), r => Assert.Contains("Too many", r));
    }

    [SkippableFact]
    public async Task A_player_going_round_the_instances_pays_the_slow_hash_once()
    {
        cluster.SkipUnlessRunning();
        // Sums the counter over the instances, since the hash may be paid on any of them. The test
        // compares two readings, so hashing by a test running at the same time would spoil the
        // result.
        async Task<double> HashesSoFar()
        {
            var total = 0.0;
            for (var i = 1; i <= LocalCluster.Instances; i++) total += await cluster.MetricAsync(i, "tavrolet_password_hash_wait_seconds_count");
            return total;
        }

        var before = await HashesSoFar();
        var player = await Direct(1200, 0).NewAccountAsync();
        // Turns 1 to 6 visit instances 2, 3, 1, 2, 3, 1, so each one, including those that did not
        // register the player, serves two saves.
        for (var turn = 1; turn <= 2 * LocalCluster.Instances; turn++)
            Assert.True((await Direct(1200, turn).SaveAsync(player, level: 1, lives: 5, pipes: turn, timer: turn)).IsSuccess);
        // The registration's own hash, and none of the saves on the other instances.
        Assert.Equal(1, await HashesSoFar() - before);
    }

    [SkippableFact]
    public async Task Fifty_players_entering_one_promo_code_at_once_across_the_instances_are_all_counted()
    {
        cluster.SkipUnlessRunning();
        var owner = await cluster.Api(1300).NewAccountAsync();
        var players = await Task.WhenAll(Enumerable.Range(0, 50).Select(i => Direct(1301 + i, i).NewAccountAsync()));
        // The turn is i + 1, so each player enters the code on a different instance from the one
        // that registered them. An update lost between two instances would leave the owner's count
        // below 50.
        var replies = await Task.WhenAll(players.Select((p, i) => Direct(1301 + i, i + 1).InstallPromoCodeAsync(p, owner.PromoCode)));
        Assert.All(replies, reply => Assert.True(reply.IsSuccess, reply.Reply));
        Assert.Equal(50, (await cluster.Api(1300).LoginAsync(owner)).PromoInstalls);
    }

    [SkippableFact]
    public async Task Fifty_prize_claims_of_one_winner_at_once_across_the_instances_pay_once()
    {
        cluster.SkipUnlessRunning();
        var winner = await cluster.Api(1400).NewAccountAsync();
        // The winner climbs one level at a time and then saves 2000 at level 10; the hack flag of
        // 0 confirms that this progress is accepted before the claims start.
        for (var level = 2; level <= 10; level++) Assert.True((await cluster.Api(1400).SaveAsync(winner, level, 5, 0)).IsSuccess);
        Assert.Equal(0, (await cluster.Api(1400).SaveAsync(winner, 10, 5, 2000)).HackFlag);

        // The claims come from 50 addresses, so that only the rule of one prize per account should
        // refuse 49 of them. Counting the rows afterwards also catches a second payment that no
        // reply reported.
        var replies = await Task.WhenAll(Enumerable.Range(0, 50).Select(i => Direct(1401 + i, i).ClaimPrizeAsync(winner.Email, winner.Password)));
        Assert.Single(replies, IsSuccess);
        Assert.Equal(1, await cluster.ScalarAsync("SELECT COUNT(*) FROM prize_claims c JOIN accounts a ON a.id = c.account_id WHERE a.email = @email",
            ("email", winner.Email)));
    }

    [SkippableFact]
    public async Task Registrations_racing_across_the_instances_keep_one_account_per_email_and_three_per_device()
    {
        cluster.SkipUnlessRunning();
        var account = TestAccount.Fresh();
        // The device id differs for each request, so the limit of three per device cannot be what
        // refuses the other 49.
        var sameEmail = await Task.WhenAll(Enumerable.Range(0, 50).Select(i => Direct(1500 + i, i).PostAsync("register.php",
            ("usercountry", "Ukraine"), ("useremail", account.Email), ("userpassword", account.Password), ("userdeviceimei", $"{account.DeviceId}-{i}"))));
        Assert.Single(sameEmail, IsSuccess);
        Assert.Equal(1, await cluster.ScalarAsync("SELECT COUNT(*) FROM accounts WHERE email_key = @key", ("key", account.Email)));

        var device = "cluster-race-" + Guid.NewGuid();
        var sameDevice = await Task.WhenAll(Enumerable.Range(0, 50).Select(i =>
        {
            // Here the emails differ and the device is shared, so the device limit alone decides:
            // three succeed however the requests interleave.
            var player = TestAccount.Fresh(device);
            return Direct(1600 + i, i).PostAsync("register.php", ("usercountry", "Ukraine"), ("useremail", player.Email),
                ("userpassword", player.Password), ("userdeviceimei", player.DeviceId));
        }));
        Assert.Equal(3, sameDevice.Count(IsSuccess));
        Assert.Equal(3, await cluster.ScalarAsync("SELECT COUNT(*) FROM accounts WHERE device_id = @device", ("device", device)));
    }

    /// <summary>
    /// Tracks what one saving task has sent and what the server has confirmed. Only that task
    /// writes the two counters, and the test reads them after the task has ended, so they need no
    /// locking.
    /// </summary>
    sealed class Saver(PlayerRecord account, int address)
    {
        public PlayerRecord Account { get; } = account;
        public int Address { get; } = address;
        public long LastAcknowledged;
        public long LastSent;
    }

    [SkippableFact]
    public async Task Killing_instances_under_load_through_the_balancer_loses_no_acknowledged_save_install_or_claim()
    {
        cluster.SkipUnlessRunning();
        const int Savers = 12;
        var savers = new List<Saver>();
        for (var i = 0; i < Savers; i++) savers.Add(new Saver(await cluster.Api(1700 + i).NewAccountAsync(), 1700 + i));
        var owner = await cluster.Api(1750).NewAccountAsync();
        var installers = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => cluster.Api(1760 + i).NewAccountAsync()));
        var winners = await Task.WhenAll(Enumerable.Range(0, 20).Select(async i =>
        {
            var api = cluster.Api(1800 + i);
            var winner = await api.NewAccountAsync();
            for (var level = 2; level <= 10; level++) await api.SaveAsync(winner, level, 5, 0);
            await api.SaveAsync(winner, 10, 5, 2000);
            return winner;
        }));

        using var stop = new CancellationTokenSource();
        var successes = 0;
        var failures = 0;
        // ToList at the end starts all the tasks now; left lazy, the Select would not run until
        // the tasks were awaited, after the kills.
        var saving = savers.Select(saver => Task.Run(async () =>
        {
            var api = cluster.Api(saver.Address);
            while (!stop.IsCancellationRequested)
            {
                // The value rises with each attempt, even after a failure, so a stored value tells
                // which save it came from.
                var value = ++saver.LastSent;
                try
                {
                    var reply = await api.SaveAsync(saver.Account, level: 1, lives: 5, pipes: 0, timer: value);
                    // A save counts as acknowledged only if the reply also echoes the value sent;
                    // any other reply falls through to the failure count, as an exception does.
                    if (reply.IsSuccess && reply.SpawnTimerTotal == value)
                    {
                        saver.LastAcknowledged = value;
                        Interlocked.Increment(ref successes);
                        continue;
                    }
                }
                catch (Exception error) when (error is HttpRequestException or TaskCanceledException or Xunit.Sdk.XunitException) { }
                Interlocked.Increment(ref failures);
            }
        })).ToList();

        var installed = new ConcurrentBag<string>();
        var claimed = new ConcurrentBag<string>();
        var grants = Task.Run(async () =>
        {
            // One install and one claim per turn, at least 150 ms apart, spread the 40 turns over
            // six seconds or more, so that they overlap the kills. Only confirmed ones are
            // recorded; a turn that throws is not retried, and its outcome in the database stays
            // unknown.
            for (var i = 0; i < Math.Max(installers.Length, winners.Length); i++)
            {
                try
                {
                    if (i < installers.Length && (await cluster.Api(1760 + i).InstallPromoCodeAsync(installers[i], owner.PromoCode)).IsSuccess)
                        installed.Add(installers[i].Email);
                    if (i < winners.Length && IsSuccess(await cluster.Api(1800 + i).ClaimPrizeAsync(winners[i].Email, winners[i].Password)))
                        claimed.Add(winners[i].Email);
                }
                catch (Exception error) when (error is HttpRequestException or TaskCanceledException or Xunit.Sdk.XunitException) { }
                await Task.Delay(150);
            }
        });

        var servedWhileDown = new List<int>();
        for (var kill = 0; kill < 3; kill++)
        {
            await Task.Delay(800);
            var instance = 1 + kill % LocalCluster.Instances;
            await cluster.KillAsync(instance);
            // Taken after the kill has returned, as the baseline for the saves served while the
            // instance is down. Volatile.Read is needed because the saving tasks go on raising the
            // counter.
            var atKill = Volatile.Read(ref successes);
            await Task.Delay(1500);
            // The survivors must go on serving; on a busy machine the first save through them may take longer.
            var down = Stopwatch.StartNew();
            while (Volatile.Read(ref successes) == atKill && down.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(50);
            servedWhileDown.Add(Volatile.Read(ref successes) - atKill);
            await cluster.RestartAsync(instance);
        }
        await grants;
        await Task.Delay(800);
        // The token is only looked at between saves, so a request under way still finishes.
        // Awaiting the tasks before the checks settles both the counters and the database.
        stop.Cancel();
        await Task.WhenAll(saving);
        output.WriteLine($"{successes} saves acknowledged, {failures} failed; saves while an instance was down: {string.Join(", ", servedWhileDown)}; " +
            $"{installed.Count} installs and {claimed.Count} claims acknowledged");

        Assert.All(servedWhileDown, served => Assert.True(served > 0, "the surviving instances stopped serving"));
        foreach (var saver in savers)
        {
            var stored = await cluster.ScalarAsync("SELECT spawn_timer_total FROM accounts WHERE email_key = @key", ("key", saver.Account.Email));
            // A save whose reply was lost may or may not have been stored. With 41 acknowledged
            // and 42 sent, either is right, but 40 would mean that a confirmed save was lost.
            Assert.InRange(stored, saver.LastAcknowledged, saver.LastSent);
        }
        Assert.NotEmpty(installed);
        foreach (var email in installed)
            Assert.Equal(1, await cluster.ScalarAsync("SELECT entered_promo_code FROM accounts WHERE email_key = @key", ("key", email)));
        // Counts the installs the database holds, which may exceed those acknowledged: with 36
        // confirmed and one stored whose reply was lost, this gives 37, and the owner's total must
        // be 37 too. Comparing with installed.Count would fail in that case.
        var entered = await cluster.ScalarAsync("SELECT COUNT(*) FROM accounts WHERE email_key = ANY(@keys) AND entered_promo_code = 1",
            ("keys", installers.Select(p => p.Email).ToArray()));
        Assert.Equal(entered, await cluster.ScalarAsync("SELECT promo_installs FROM accounts WHERE email_key = @key", ("key", owner.Email)));
        Assert.NotEmpty(claimed);
        foreach (var email in claimed)
        {
            // Exactly one row: none would mean a confirmed claim was lost, two that it was paid
            // twice.
            Assert.Equal(1, await cluster.ScalarAsync(
                "SELECT COUNT(*) FROM prize_claims c JOIN accounts a ON a.id = c.account_id WHERE a.email_key = @key", ("key", email)));
        }
    }

    [SkippableFact]
    public async Task A_restarted_instance_answers_once_restart_returns_and_no_command_line_shows_the_store_or_the_secret()
    {
        cluster.SkipUnlessRunning();
        await cluster.KillAsync(2);
        await cluster.RestartAsync(2);
        // One request with no retry, so it passes only if RestartAsync returns after the instance
        // is ready.
        using (var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) })
            Assert.Equal("Healthy", await http.GetStringAsync(new Uri(cluster.Instance(2), "readyz")));
        // A second restart finds its own start in the log, not the last one's.
        await cluster.RestartAsync(2);
        using (var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) })
            Assert.Equal("Healthy", await http.GetStringAsync(new Uri(cluster.Instance(2), "readyz")));

        for (var i = 1; i <= LocalCluster.Instances; i++)
        {
            var pid = cluster.ProcessId(i);
            // Linux separates the entries of environ and cmdline with NUL characters. The split
            // below stops at the first equals sign, so a secret that contains one stays whole.
            var environment = (await File.ReadAllTextAsync($"/proc/{pid}/environ")).Split('\0');
            var secret = environment.Single(v => v.StartsWith("Cluster__VerifierSecret=", StringComparison.Ordinal)).Split('=', 2)[1];
            Assert.NotEmpty(secret);
            // What ps shows anyone on the machine.
            var commandLine = (await File.ReadAllTextAsync($"/proc/{pid}/cmdline")).Replace('\0', ' ');
            // Shows that the process id belongs to the game server and that its command line was
            // readable, without which the checks for absence would prove nothing.
            Assert.Contains("Tavrolet.GameServer.dll", commandLine);
            Assert.DoesNotContain(secret, commandLine);
            Assert.DoesNotContain(cluster.StoreConnection, commandLine);
            Assert.DoesNotContain("Search Path", commandLine);
        }
    }
}
