using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using Microsoft.Data.Sqlite;
using Npgsql;

/// <summary>
/// What an attacker does beside the players (--flood), each request's address given by
/// "X-Forwarded-For" (the server believes it from 127.0.0.1 in these runs):
///   pages      the winners page with a new Accept-Language on every request, on 200 connections;
///              saves per second without and with it, in turns.
///   addresses  an empty registration and a wrong login from each of 100,000 addresses; the
///              server's resident memory, managed heap (with dotnet-gcdump on the PATH) and the rows
///              of attempt_counters before, right after, once the windows have ended and 10 minutes on.
///   guesses    wrong passwords at one account from 1,000 addresses for --rounds minutes; checked
///              guesses a second and in each minute, and the owner's login without a cached
///              credential, idle and beside them.
///   oracle     wrong passwords for e-mails nobody has keep the doubtful lane busy; the wrong
///              password of an e-mail that has an account against one that has none, in pairs.
/// </summary>
static class Floods
{
    public static readonly string[] Kinds = ["pages", "addresses", "guesses", "oracle"];

    /// <summary>What the server needs for a flood of this kind, beside the benchmark's own settings.</summary>
    public static IEnumerable<string> ServerArgs(string kind) =>
        kind == "guesses" ? ["--Proxy:KnownProxies", "127.0.0.1", "--Limits:CredentialCacheSeconds", "1"] : ["--Proxy:KnownProxies", "127.0.0.1"];

    public static Task RunAsync(string kind, HttpClient http, ServerChild server, Player[] players, LoadOptions options, string dataDir) => kind switch
    {
        "pages" => PagesAsync(http, players, options),
        "addresses" => AddressesAsync(http, server, options, dataDir),
        "guesses" => GuessesAsync(http, players[0], options),
        _ => OracleAsync(http, players, options),
    };

    static HttpRequestMessage From(HttpRequestMessage request, string address)
    {
        request.Headers.TryAddWithoutValidation("X-Forwarded-For", address);
        return request;
    }

    static HttpRequestMessage Form(string endpoint, string form)
    {
        var content = new StringContent(form);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        return new HttpRequestMessage(HttpMethod.Post, "Tavrolet/DatBas/" + endpoint) { Content = content };
    }

    static HttpRequestMessage WrongLogin(string email, string address) =>
        From(Form("login.php", $"useremail={Uri.EscapeDataString(email)}&userpassword=not-the-password"), address);

    /// <summary>The n-th of many IPv4 addresses, none of them loopback.</summary>
    static string Address(int n) => $"10.{n >> 16 & 255}.{n >> 8 & 255}.{n & 255}";

    static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ')[..3]) : "?";

    static async Task PagesAsync(HttpClient http, Player[] players, LoadOptions options)
    {
        Func<int, long, HttpRequestMessage> save = (worker, _) => Players.Save(players[worker % players.Length]);
        using var floodHandler = new SocketsHttpHandler { MaxConnectionsPerServer = 200 };
        using var floodHttp = new HttpClient(floodHandler) { BaseAddress = http.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        await LoadRun.RunAsync(http, save, options.Connections, TimeSpan.FromSeconds(2), "warm-up");
        var ratios = new List<double>();
        Console.WriteLine("| round | saves/s alone | saves/s beside the flood | save p99 ms beside it | pages/s | page errors | load |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---|");
        for (var round = 1; round <= options.Rounds; round++)
        {
            var alone = await LoadRun.RunAsync(http, save, options.Connections, TimeSpan.FromSeconds(options.Seconds), "alone");
            using var stop = new CancellationTokenSource();
            long pages = 0, pageErrors = 0;
            var clock = Stopwatch.StartNew();
            var flood = Enumerable.Range(0, 200).Select(worker => Task.Run(async () =>
            {
                for (var n = 0; !stop.IsCancellationRequested; n++)
                {
                    using var request = new HttpRequestMessage(HttpMethod.Get, "Tavrolet/Winners/Winners.php");
                    request.Headers.TryAddWithoutValidation("Accept-Language", $"x-{round}-{worker}-{n}, uk;q=0.{1 + n % 9}");
                    try
                    {
                        using var reply = await floodHttp.SendAsync(request, stop.Token);
                        await reply.Content.ReadAsStringAsync(stop.Token);
                        Interlocked.Increment(ref reply.IsSuccessStatusCode ? ref pages : ref pageErrors);
                    }
                    catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
                    catch (HttpRequestException) { Interlocked.Increment(ref pageErrors); }
                    catch (TaskCanceledException) { Interlocked.Increment(ref pageErrors); }
                }
            })).ToArray();
            var beside = await LoadRun.RunAsync(http, save, options.Connections, TimeSpan.FromSeconds(options.Seconds), "beside");
            var seconds = clock.Elapsed.TotalSeconds;
            await stop.CancelAsync();
            await Task.WhenAll(flood);
            // A server still jammed by the last round saves nothing alone: no ratio to take.
            if (alone.Requests > 0) ratios.Add(beside.PerSecond / alone.PerSecond);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {round} | {alone.PerSecond:F0} | {beside.PerSecond:F0} ({beside.Errors} errors) | {beside.P99Ms:F1} | {pages / seconds:F0} | {pageErrors} | {Load()} |"));
        }
        Console.WriteLine(ratios.Count == 0 ? "saves beside the flood / alone: no round saved anything alone" : string.Create(CultureInfo.InvariantCulture,
            $"saves beside the flood / alone: min {ratios.Min():P0}, median {LoadResult.Median(ratios):P0} of {ratios.Count} rounds"));
    }

    static async Task AddressesAsync(HttpClient http, ServerChild server, LoadOptions options, string dataDir)
    {
        const int Addresses = 100_000;
        var rows = RowCounter(options, dataDir);
        async Task SnapshotAsync(string when) =>
            Console.WriteLine($"{when}: resident {Resident(server.ProcessId)} MB, {await HeapAsync(server.ProcessId)}, attempt_counters {await rows()} rows");
        await SnapshotAsync("before");
        var clock = Stopwatch.StartNew();
        long refused = 0;
        await Parallel.ForEachAsync(Enumerable.Range(0, Addresses), new ParallelOptions { MaxDegreeOfParallelism = options.Connections }, async (i, _) =>
        {
            // Every other address an IPv6 one, each in a /64 of its own.
            var address = i % 2 == 0 ? Address(i) : $"2001:db8:{i >> 16 & 0xffff:x}:{i & 0xffff:x}::1";
            foreach (var request in new[] { From(Form("register.php", ""), address), WrongLogin($"flood{i}@example.org", address) })
            {
                using (request)
                {
                    using var reply = await http.SendAsync(request);
                    var text = await reply.Content.ReadAsStringAsync();
                    if (!text.StartsWith("Success", StringComparison.Ordinal)) Interlocked.Increment(ref refused);
                }
            }
        });
        var flooded = clock.Elapsed;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{2 * Addresses} requests from {Addresses} addresses in {flooded.TotalSeconds:F0} s ({refused} refused, as they should be); load {Load()}"));
        await SnapshotAsync("right after");
        // Every window has ended a minute after the flood, and the next pruning round deletes them.
        await Task.Delay(TimeSpan.FromSeconds(100));
        await SnapshotAsync("100 s later");
        await Task.Delay(TimeSpan.FromMinutes(10) - (clock.Elapsed - flooded));
        await SnapshotAsync("10 min later");
    }

    /// <summary>
    /// The server's live managed heap, from a heap dump that dotnet-gcdump takes (it collects first),
    /// and its timers among it; nothing when that tool is not on the PATH.
    /// </summary>
    static async Task<string> HeapAsync(int pid)
    {
        var dump = Path.Combine(Path.GetTempPath(), $"tavrolet-load-{pid}-{Guid.NewGuid():N}.gcdump");
        try
        {
            if (await ToolAsync("dotnet-gcdump", "collect", "-p", pid.ToString(CultureInfo.InvariantCulture), "-o", dump) is null)
                return "managed heap not known (dotnet-gcdump is not on the PATH)";
            var report = await ToolAsync("dotnet-gcdump", "report", dump) ?? "";
            long Figure(string line) => long.Parse(line.Trim().Split(' ')[0], NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
            var lines = report.Split('\n');
            var bytes = lines.Where(l => l.Contains("GC Heap bytes", StringComparison.Ordinal)).Select(Figure).FirstOrDefault();
            var objects = lines.Where(l => l.Contains("GC Heap objects", StringComparison.Ordinal)).Select(Figure).FirstOrDefault();
            // The report's rows are bytes, count and type.
            var timers = lines.Where(l => l.Contains(" System.Threading.TimerQueueTimer ", StringComparison.Ordinal))
                .Sum(l => long.Parse(l.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], NumberStyles.AllowThousands, CultureInfo.InvariantCulture));
            return $"managed heap {bytes / (1024 * 1024)} MB in {objects} objects ({timers} timers)";
        }
        finally { File.Delete(dump); }
    }

    /// <summary>A tool's output, or null when it is not to be found or fails.</summary>
    static async Task<string?> ToolAsync(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync();
            return process.ExitCode == 0 ? await output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    static Func<Task<long>> RowCounter(LoadOptions options, string dataDir)
    {
        if (options.Provider == "postgres")
        {
            return async () =>
            {
                await using var connection = new NpgsqlConnection(options.PostgresConnection);
                await connection.OpenAsync();
                await using var command = new NpgsqlCommand("SELECT COUNT(*) FROM attempt_counters", connection);
                return Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
            };
        }
        return async () =>
        {
            await using var connection = new SqliteConnection($"Data Source={Path.Combine(dataDir, "tavrolet.db")};Mode=ReadOnly");
            await connection.OpenAsync();
            await using var command = new SqliteCommand("SELECT COUNT(*) FROM attempt_counters", connection);
            return Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
        };
    }

    /// <summary>VmRSS of the process in MB.</summary>
    static long Resident(int pid)
    {
        var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
    }

    static async Task<double> OwnerLoginMsAsync(HttpClient http, Player owner)
    {
        // Longer than the credential cache keeps it (the run sets one second): the login is checked with the slow hash.
        await Task.Delay(1200);
        var (ms, ok) = await LoadRun.SendAsync(http, Players.Login(owner));
        if (!ok) Console.WriteLine("  the owner's login was refused");
        return ms;
    }

    static async Task GuessesAsync(HttpClient http, Player owner, LoadOptions options)
    {
        var idle = new List<double>();
        for (var i = 0; i < 8; i++) idle.Add(await OwnerLoginMsAsync(http, owner));

        long checkedGuesses = 0, refused = 0;
        var checkedPerMinute = new long[options.Rounds + 2];
        var attacked = new ConcurrentBag<double>();
        using var stop = new CancellationTokenSource();
        var clock = Stopwatch.StartNew();
        var guessers = Enumerable.Range(0, options.Connections).Select(worker => Task.Run(async () =>
        {
            for (var n = 0; !stop.IsCancellationRequested; n++)
            {
                using var request = WrongLogin(owner.Email, Address(Random.Shared.Next(1000)));
                using var reply = await http.SendAsync(request);
                var text = await reply.Content.ReadAsStringAsync();
                if (!text.Contains("not correct", StringComparison.Ordinal)) Interlocked.Increment(ref refused);
                else
                {
                    Interlocked.Increment(ref checkedGuesses);
                    Interlocked.Increment(ref checkedPerMinute[Math.Min(checkedPerMinute.Length - 1, (int)clock.Elapsed.TotalMinutes)]);
                }
            }
        })).ToArray();
        await Task.Delay(TimeSpan.FromSeconds(2));
        while (clock.Elapsed < TimeSpan.FromMinutes(options.Rounds)) attacked.Add(await OwnerLoginMsAsync(http, owner));
        var seconds = clock.Elapsed.TotalSeconds;
        await stop.CancelAsync();
        await Task.WhenAll(guessers);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"guesses at one account from 1000 addresses for {seconds:F0} s: {checkedGuesses / seconds:F1} checked a second, {refused / seconds:F0} refused a second; load {Load()}"));
        Console.WriteLine($"checked in each minute of the run: {string.Join(", ", checkedPerMinute[..((int)(seconds / 60) + 1)])}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"the owner's uncached login: median {LoadResult.Median(idle):F0} ms idle ({idle.Count}), {LoadResult.Median(attacked):F0} ms under the guesses ({attacked.Count}), x{LoadResult.Median(attacked) / LoadResult.Median(idle):F2}"));
    }

    static async Task OracleAsync(HttpClient http, Player[] players, LoadOptions options)
    {
        using var stop = new CancellationTokenSource();
        var next = 0;
        var flood = Enumerable.Range(0, options.Connections).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                var n = Interlocked.Increment(ref next);
                using var request = WrongLogin($"nobody{n}@example.org", Address(n));
                using var reply = await http.SendAsync(request);
                await reply.Content.ReadAsStringAsync();
            }
        })).ToArray();
        await Task.Delay(TimeSpan.FromSeconds(2));
        var known = new List<double>();
        var unknown = new List<double>();
        var pairs = Math.Min(16, players.Length);
        for (var i = 0; i < pairs; i++)
        {
            // Each probe from an address of its own that has never signed in, each account probed once.
            known.Add((await LoadRun.SendAsync(http, WrongLogin(players[i].Email, Address(0xC80000 + 2 * i)))).Ms);
            unknown.Add((await LoadRun.SendAsync(http, WrongLogin($"absent{i}.{Guid.NewGuid():N}@example.org", Address(0xC80001 + 2 * i)))).Ms);
        }
        await stop.CancelAsync();
        await Task.WhenAll(flood);
        var toldApart = known.Zip(unknown).Count(p => Math.Max(p.First, p.Second) > 2 * Math.Min(p.First, p.Second));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"wrong password beside a flood of unknown e-mails ({options.Connections} connections): known e-mail median {LoadResult.Median(known):F0} ms, " +
            $"unknown e-mail median {LoadResult.Median(unknown):F0} ms, ratio {Math.Max(LoadResult.Median(known), LoadResult.Median(unknown)) / Math.Min(LoadResult.Median(known), LoadResult.Median(unknown)):F2}; " +
            $"pairs more than 2x apart: {toldApart} of {pairs}; load {Load()}"));
    }
}
