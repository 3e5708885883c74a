using System.Collections.Concurrent;
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.RegularExpressions;
using Tavrolet.Switches;

// Load benchmark of the game server on loopback: savegame.php against a trivial endpoint of the
// same server in the same run, at a fixed number of connections, for a bounded time. Then the
// server is restarted and a mix runs: steady players go on saving while returning players, whose
// credentials the server holds in no cache (the first save after a restart, or after a pause
// longer than the cache keeps them), save for the first time; both are reported apart.
//
//   dotnet run -c Release --project bench/Tavrolet.ServerLoad -- [--provider sqlite|postgres]
//       [--pg "<connection string>"] [--connections 64] [--seconds 10]
//       [--returning-players 256] [--returning-connections 8] [--server-setting Section:Key=value]...
//       [--server <path to another build's Tavrolet.GameServer.dll>] [--endpoint savegame|login] [--players N]
//
// --endpoint login measures login.php with a cached credential (a read) instead of savegame.php.
// --players spreads the load over N accounts (default: one per connection), each connection
// taking its own players in turn, so that a server with more accounts in play than it keeps in
// memory can be measured; each account has at most one request on its way at a time. Many
// players want a cheap password hash for their registration, say
// --server-setting Limits:PasswordIterations=1000.
//
// --flood pages|addresses|guesses|oracle runs an attack beside the players instead (see Floods.cs).
//
// Or against servers that already run, any base URL, taking turns (see TargetRuns):
//   dotnet run -c Release --project bench/Tavrolet.ServerLoad -- --target URL [--target URL]... [--ca FILE]... [--rounds 3]
//
// On Linux it also reports the server's CPU time per save, in all and on its writer threads: on a
// shared machine that figure moves far less with the neighbours' load than requests per second.

return await ProgramSwitches.RunAsync(LoadOptions.Command(RunAsync), args);

static async Task<int> RunAsync(LoadOptions options)
{
// However the run ends (an error, Ctrl+C, a timeout's SIGTERM), no server is left behind holding
// its port and its database connections.
AppDomain.CurrentDomain.ProcessExit += (_, _) => ServerChild.StopAll();
AppDomain.CurrentDomain.UnhandledException += (_, _) => ServerChild.StopAll();
Console.CancelKeyPress += (_, _) => ServerChild.StopAll();
if (options.Targets.Count > 0)
{
    await TargetRuns.RunAsync(options);
    return 0;
}
var dataDir = Path.Combine(Path.GetTempPath(), "tavrolet-load", Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(dataDir);

var serverArgs = new List<string>
{
    options.ServerPath ?? Path.Combine(AppContext.BaseDirectory, "Tavrolet.GameServer.dll"),
    "--urls", "http://127.0.0.1:0", "--DataDir", dataDir,
    // Registering the benchmark's accounts from one address would hit the per-address limits.
    "--Limits:RequestsPerAddressPerMinute", "1000000",
    "--Limits:RegistrationsPerAddressPerDay", "1000000",
    "--Logging:LogLevel:Default", "Warning",
    // Any free port for the metrics listener, so that runs side by side do not collide on its default.
    "--Metrics:Urls", "http://127.0.0.1:0",
};
foreach (var setting in options.ServerSettings)
{
    var at = setting.IndexOf('=');
    serverArgs.AddRange(["--" + setting[..at], setting[(at + 1)..]]);
}
if (options.Flood is { } kind) serverArgs.AddRange(Floods.ServerArgs(kind));
if (options.Provider == "postgres")
{
    serverArgs.AddRange(["--Storage:Provider", "postgres", "--Storage:ConnectionString", options.PostgresConnection
        ?? throw new SwitchException("--pg <connection string> is needed for PostgreSQL")]);
}

var server = ServerChild.Start(serverArgs);
Console.WriteLine($"Server ({options.Provider}) on {server.BaseAddress}, {options.Connections} connections, {options.Players} players, {options.Seconds} s per endpoint");

var handler = new SocketsHttpHandler { MaxConnectionsPerServer = options.Connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
var http = new HttpClient(handler) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

var accounts = await Players.RegisterAsync(http, "load", options.Players, options.Connections);
if (options.Flood is { } attack)
{
    await Floods.RunAsync(attack, http, server, accounts, options, dataDir);
    server.Dispose();
    http.Dispose();
    try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    return 0;
}
var measured = options.Endpoint == "login" ? "login.php" : "savegame.php";
// Connection w takes players w, w + connections, w + 2 connections... in turn.
Func<int, long, HttpRequestMessage> save = (worker, n) =>
{
    var mine = (options.Players - worker + options.Connections - 1) / options.Connections;
    var player = accounts[worker + (int)(n % Math.Max(1, mine)) * options.Connections];
    return options.Endpoint == "login" ? Players.Login(player) : Players.Save(player);
};
Func<int, long, HttpRequestMessage> trivial = (_, _) => new HttpRequestMessage(HttpMethod.Get, "healthz");

await LoadRun.RunAsync(http, save, options.Connections, TimeSpan.FromSeconds(2), "warm-up");
var cpuBefore = ServerCpu.Read(server.ProcessId);
var clientCpuBefore = Environment.CpuUsage.TotalTime;
var saves = await LoadRun.RunAsync(http, save, options.Connections, TimeSpan.FromSeconds(options.Seconds), measured);
var clientCpuOfSaves = Environment.CpuUsage.TotalTime - clientCpuBefore;
var cpuOfSaves = ServerCpu.Read(server.ProcessId) - cpuBefore;
await LoadRun.RunAsync(http, trivial, options.Connections, TimeSpan.FromSeconds(2), "warm-up");
var baseline = await LoadRun.RunAsync(http, trivial, options.Connections, TimeSpan.FromSeconds(options.Seconds), "GET /healthz");

Console.WriteLine();
Console.WriteLine($"| endpoint ({options.Provider}) | requests/s | p50 ms | p99 ms | errors |");
Console.WriteLine("|---|---:|---:|---:|---:|");
foreach (var result in new[] { saves, baseline }) Console.WriteLine(result.Row());
Console.WriteLine($"{measured} throughput is {saves.PerSecond / baseline.PerSecond:P1} of the trivial endpoint's; p99 {saves.P99Ms / baseline.P99Ms:F1} x");
if (cpuOfSaves.IsKnown && saves.Requests > 0)
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"server CPU per request: {cpuOfSaves.ProcessMs * 1000 / saves.Requests:F1} us in all, {cpuOfSaves.WriterMs * 1000 / saves.Requests:F1} us on writer threads"));
}
if (saves.Requests > 0)
{
    // The client shares the machine's cores with the server: what it takes is not the server's.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"load client CPU per request: {clientCpuOfSaves.TotalMicroseconds / saves.Requests:F1} us"));
}

if (options.ReturningPlayers > 0)
{
    // Registered now, remembered by this server process only: after the restart none of them is cached.
    var returning = await Players.RegisterAsync(http, "back", options.ReturningPlayers, options.Connections);
    server.Dispose();
    server = ServerChild.Start(serverArgs);
    http.Dispose();
    handler = new SocketsHttpHandler { MaxConnectionsPerServer = options.Connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
    http = new HttpClient(handler) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

    var steadyConnections = Math.Max(1, options.Connections - options.ReturningConnections);
    var afterRestart = await UncachedMix.FirstSavesAsync(http, accounts);
    var (steady, uncached) = await UncachedMix.RunAsync(http, accounts[..steadyConnections], returning,
        options.ReturningConnections, TimeSpan.FromSeconds(options.Seconds));
    Console.WriteLine();
    Console.WriteLine($"After a restart: first the {accounts.Length} steady players' first saves at once; then {steadyConnections} " +
        $"connections of steady players beside {options.ReturningConnections} of returning ones ({returning.Length} players, each saving " +
        "once). A first save after a restart and a save after a pause longer than the credential cache keeps a player both find no cached credentials.");
    Console.WriteLine($"| savegame.php ({options.Provider}) | saves/s | p50 ms | p99 ms | errors |");
    Console.WriteLine("|---|---:|---:|---:|---:|");
    foreach (var result in new[] { afterRestart, steady, uncached }) Console.WriteLine(result.Row());
}

server.Dispose();
http.Dispose();
try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
return 0;
}

sealed record LoadOptions(string Provider, string? PostgresConnection, int Connections, int Seconds,
    int ReturningPlayers, int ReturningConnections, IReadOnlyList<string> ServerSettings, string? ServerPath,
    string Endpoint, int Players, IReadOnlyList<Uri> Targets, IReadOnlyList<string> CaFiles, int Rounds, string? Flood)
{
    public static RootCommand Command(Func<LoadOptions, Task<int>> run)
    {
        var provider = new Option<string>("--provider") { Description = "the server's store", DefaultValueFactory = _ => "sqlite" };
        provider.AcceptOnlyFromAmong("sqlite", "postgres");
        var pg = new Option<string?>("--pg") { Description = "PostgreSQL connection string (with --provider postgres)", HelpName = "CONNECTION" };
        // Bounded by design: a run never loads the server for more than a minute per phase, and
        // every returning player costs a slow hash to register.
        var connections = ProgramSwitches.Count("--connections", "connections at once (default 64)");
        var seconds = ProgramSwitches.Count("--seconds", "seconds per endpoint and phase (default 10)", "S", 1, 60);
        var returningPlayers = ProgramSwitches.Count("--returning-players",
            "players the restarted server has not seen, each saving once; 0: no restart phase (default 256)", "N", 0, 4096);
        var returningConnections = ProgramSwitches.Count("--returning-connections",
            "of the connections, those of returning players (default 8, at most one less than --connections)");
        var serverSettings = ProgramSwitches.Repeatable("--server-setting", "a setting for the server, repeatable", "Section:Key=value");
        serverSettings.Validators.Add(r =>
        {
            foreach (var t in r.Tokens.Where(t => t.Value.IndexOf('=') <= 0))
                r.AddError($"--server-setting wants Section:Key=value, not \"{t.Value}\"");
        });
        var endpoint = new Option<string>("--endpoint")
        {
            Description = "savegame: saves; login: logins with a cached credential (a read)",
            DefaultValueFactory = _ => "savegame",
        };
        endpoint.AcceptOnlyFromAmong("savegame", "login");
        var players = ProgramSwitches.Count("--players", "accounts the load is spread over, at least one per connection (default: one per connection)",
            "N", 1, 200_000);
        var server = new Option<string?>("--server") { Description = "another build's Tavrolet.GameServer.dll to load", HelpName = "PATH" };
        var targets = ProgramSwitches.Many<Uri>("--target",
            "a server that runs already, by base URL, repeatable: the targets take turns (no server is started)", "URL",
            "an http or https URL", (string text, out Uri url) =>
                Uri.TryCreate(text.EndsWith('/') ? text : text + "/", UriKind.Absolute, out url!) && url.Scheme is "http" or "https");
        var ca = ProgramSwitches.Repeatable("--ca", "a certificate to trust for --target, repeatable", "FILE");
        var rounds = ProgramSwitches.Count("--rounds", "rounds over the targets or of a page flood, or minutes of guesses (default 3)", "N", 1, 10);
        var flood = new Option<string?>("--flood")
        {
            Description = "instead of the load: an attack beside the players (pages, addresses, guesses, oracle; see Floods.cs)",
            HelpName = "KIND",
        };
        flood.AcceptOnlyFromAmong(Floods.Kinds);

        var root = new RootCommand("Load benchmark of the game server on loopback: savegame.php against a trivial endpoint, " +
            "then a restart with returning players beside steady ones; or, with --target, servers that run already, in turn.")
        {
            provider, pg, connections, seconds, returningPlayers, returningConnections, serverSettings, server, endpoint, players,
            targets, ca, rounds, flood,
        };
        root.SetAction(parse =>
        {
            var count = parse.GetValue(connections) ?? 64;
            return run(new LoadOptions(parse.GetValue(provider)!, parse.GetValue(pg) is { Length: > 0 } p ? p : null, count,
                parse.GetValue(seconds) ?? 10, parse.GetValue(returningPlayers) ?? 256,
                Math.Min(parse.GetValue(returningConnections) ?? 8, Math.Max(1, count - 1)), parse.GetValue(serverSettings) ?? [],
                parse.GetValue(server) is { Length: > 0 } path ? Path.GetFullPath(path) : null,
                parse.GetValue(endpoint)!, Math.Max(count, parse.GetValue(players) ?? count),
                parse.GetValue(targets) ?? [], parse.GetValue(ca) ?? [], parse.GetValue(rounds) ?? 3, parse.GetValue(flood)));
        });
        return root;
    }
}

sealed record LoadResult(string Name, long Requests, long Errors, double Seconds, double P50Ms, double P99Ms)
{
    public double PerSecond => Requests / Seconds;
    public string Row() => string.Create(CultureInfo.InvariantCulture, $"| {Name} | {PerSecond:F0} | {P50Ms:F2} | {P99Ms:F2} | {Errors} |");

    public static LoadResult Of(string name, IEnumerable<double> latenciesMs, long errors, double seconds)
    {
        var all = latenciesMs.Order().ToArray();
        double Percentile(double p) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(p * all.Length))];
        return new LoadResult(name, all.Length, errors, seconds, Percentile(0.50), Percentile(0.99));
    }

    /// <summary>The middle value, or the mean of the two middle ones; NaN when there are none.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}

sealed record Player(string Email, string Password)
{
    /// <summary>Saves sent so far; each save's timer total is the next one, so no save ever looks older than the last.</summary>
    public long Saves;

    /// <summary>The save form up to its timer total, which alone changes from save to save.</summary>
    public byte[] SaveFormStart { get; } = Encoding.ASCII.GetBytes(
        $"useremail={Uri.EscapeDataString(Email)}&userpassword={Uri.EscapeDataString(Password)}" +
        "&userlevelgame=1&userlifesgame=5&usercountertruba=0&usercountertrubalevel=200&usertotalcountertruba=");

    public byte[] LoginForm { get; } = Encoding.ASCII.GetBytes($"useremail={Uri.EscapeDataString(Email)}&userpassword={Uri.EscapeDataString(Password)}");
}

static class Players
{
    /// <summary>Registers <paramref name="count"/> new players, at most <paramref name="parallel"/> at once.</summary>
    public static async Task<Player[]> RegisterAsync(HttpClient http, string prefix, int count, int parallel)
    {
        var players = new Player[count];
        var run = Guid.NewGuid().ToString("N");
        await Parallel.ForEachAsync(Enumerable.Range(0, count), new ParallelOptions { MaxDegreeOfParallelism = parallel }, async (i, ct) =>
        {
            var player = new Player($"{prefix}.{i}.{run}@example.com", $"{prefix}-password-{i}");
            using var reply = await http.PostAsync("Tavrolet/DatBas/register.php", new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["usercountry"] = "Loadland", ["useremail"] = player.Email, ["userpassword"] = player.Password,
                // Three accounts per device at most.
                ["userdeviceimei"] = $"{prefix}-{run}-{i / 3}",
            }), ct);
            var text = await reply.Content.ReadAsStringAsync(ct);
            if (!text.StartsWith("Success", StringComparison.Ordinal)) throw new InvalidOperationException(text);
            players[i] = player;
        });
        return players;
    }

    /// <summary>
    /// The same form the game sends, put together from the player's fixed part and the next timer
    /// total, so that the client spends its cores on sending rather than on encoding the same fields.
    /// </summary>
    public static HttpRequestMessage Save(Player player)
    {
        var start = player.SaveFormStart;
        Span<byte> digits = stackalloc byte[20];
        Interlocked.Increment(ref player.Saves).TryFormat(digits, out var count, provider: CultureInfo.InvariantCulture);
        var form = new byte[start.Length + count];
        start.CopyTo(form, 0);
        digits[..count].CopyTo(form.AsSpan(start.Length));
        var content = new ByteArrayContent(form);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        return new HttpRequestMessage(HttpMethod.Post, "Tavrolet/DatBas/savegame.php") { Content = content };
    }

    public static HttpRequestMessage Login(Player player)
    {
        var content = new ByteArrayContent(player.LoginForm);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        return new HttpRequestMessage(HttpMethod.Post, "Tavrolet/DatBas/login.php") { Content = content };
    }
}

/// <summary>
/// What a restart costs: every player's first save, then steady (cached) players saving in a loop
/// beside returning ones, who each save once as a player the server has not seen since it started,
/// until the returning players are all back or the time is up.
/// </summary>
static class UncachedMix
{
    public static async Task<LoadResult> FirstSavesAsync(HttpClient http, Player[] players)
    {
        var clock = Stopwatch.StartNew();
        var replies = await Task.WhenAll(players.Select(player => LoadRun.SendAsync(http, Players.Save(player))));
        return LoadResult.Of("first save after the restart, all at once", replies.Select(r => r.Ms),
            replies.Count(r => !r.Ok), clock.Elapsed.TotalSeconds);
    }

    public static async Task<(LoadResult Steady, LoadResult Uncached)> RunAsync(HttpClient http, Player[] steadyPlayers,
        Player[] returningPlayers, int returningConnections, TimeSpan duration)
    {
        var steadyLatencies = new ConcurrentBag<double>();
        var uncachedLatencies = new ConcurrentBag<double>();
        long steadyErrors = 0, uncachedErrors = 0, nextReturning = -1;
        var clock = Stopwatch.StartNew();
        // The steady players stop with the returning ones, so that their figures are all of saves beside them.
        var mixOver = false;

        var steady = steadyPlayers.Select(player => Task.Run(async () =>
        {
            while (!Volatile.Read(ref mixOver))
            {
                var (ms, ok) = await LoadRun.SendAsync(http, Players.Save(player));
                steadyLatencies.Add(ms);
                if (!ok) Interlocked.Increment(ref steadyErrors);
            }
        })).ToArray();
        var returning = Enumerable.Range(0, returningConnections).Select(_ => Task.Run(async () =>
        {
            while (clock.Elapsed < duration && Interlocked.Increment(ref nextReturning) is var i && i < returningPlayers.Length)
            {
                var (ms, ok) = await LoadRun.SendAsync(http, Players.Save(returningPlayers[i]));
                uncachedLatencies.Add(ms);
                if (!ok) Interlocked.Increment(ref uncachedErrors);
            }
        })).ToArray();
        await Task.WhenAll(returning);
        var seconds = clock.Elapsed.TotalSeconds;
        Volatile.Write(ref mixOver, true);
        await Task.WhenAll(steady);
        return (LoadResult.Of("steady players (cached), beside them", steadyLatencies, steadyErrors, seconds),
            LoadResult.Of("returning players (uncached)", uncachedLatencies, uncachedErrors, seconds));
    }
}

static class LoadRun
{
    public static async Task<LoadResult> RunAsync(HttpClient http, Func<int, long, HttpRequestMessage> request, int connections, TimeSpan duration, string name)
    {
        var latencies = new List<double>[connections];
        var errors = new long[connections];
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, connections).Select(worker => Task.Run(async () =>
        {
            var mine = latencies[worker] = new List<double>(100_000);
            long n = 0;
            while (clock.Elapsed < duration)
            {
                var (ms, ok) = await SendAsync(http, request(worker, ++n));
                mine.Add(ms);
                if (!ok) errors[worker]++;
            }
        })).ToArray();
        await Task.WhenAll(workers);
        return LoadResult.Of(name, latencies.SelectMany(l => l), errors.Sum(), clock.Elapsed.TotalSeconds);
    }

    /// <summary>Sends one request and reads the whole reply: its time in milliseconds, and whether the server said yes.</summary>
    public static async Task<(double Ms, bool Ok)> SendAsync(HttpClient http, HttpRequestMessage message)
    {
        var started = Stopwatch.GetTimestamp();
        using (message)
        {
            try
            {
                using var reply = await http.SendAsync(message);
                var text = await reply.Content.ReadAsStringAsync();
                var ok = reply.IsSuccessStatusCode && (text.StartsWith("Success", StringComparison.Ordinal) || text == "ok");
                return (Stopwatch.GetElapsedTime(started).TotalMilliseconds, ok);
            }
            catch (Exception error) when (error is HttpRequestException or TaskCanceledException)
            {
                // Refused, cut off, or not answered within the client's timeout: a failed request, not the end of the run.
                return (Stopwatch.GetElapsedTime(started).TotalMilliseconds, false);
            }
        }
    }
}

/// <summary>CPU time a process has used, from /proc: in all, and on the threads the store writes from.</summary>
readonly record struct ServerCpu(bool IsKnown, double ProcessMs, double WriterMs)
{
    // Clock ticks per second of /proc's times; 100 on every Linux this runs on.
    const double TickMs = 10;

    public static ServerCpu Read(int pid)
    {
        var task = $"/proc/{pid}/task";
        if (!Directory.Exists(task)) return default;
        try
        {
            var writers = 0.0;
            foreach (var thread in Directory.EnumerateDirectories(task))
            {
                var name = File.ReadAllText(Path.Combine(thread, "comm")).Trim();
                if (name.StartsWith("sqlite writer", StringComparison.Ordinal) || name.StartsWith("postgres writer", StringComparison.Ordinal))
                    writers += TicksOf(Path.Combine(thread, "stat"));
            }
            return new ServerCpu(true, TicksOf($"/proc/{pid}/stat") * TickMs, writers * TickMs);
        }
        catch (IOException)
        {
            return default; // a thread ended while being read
        }
    }

    // utime and stime, the 14th and 15th fields; the name before them is in parentheses and may hold spaces.
    static double TicksOf(string statFile)
    {
        var stat = File.ReadAllText(statFile);
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    public static ServerCpu operator -(ServerCpu a, ServerCpu b) =>
        new(a.IsKnown && b.IsKnown, a.ProcessMs - b.ProcessMs, a.WriterMs - b.WriterMs);
}

sealed partial class ServerChild : IDisposable
{
    static readonly List<Process> Running = [];

    readonly Process _process;
    bool _disposed;
    public Uri BaseAddress { get; }
    public int ProcessId => _process.Id;

    ServerChild(Process process, Uri baseAddress) { _process = process; BaseAddress = baseAddress; }

    public static ServerChild Start(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        lock (Running) Running.Add(process);
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
        process.BeginErrorReadLine();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            var match = Listening().Match(line);
            if (!match.Success) continue;
            _ = process.StandardOutput.ReadToEndAsync();
            return new ServerChild(process, new Uri(match.Groups[1].Value + "/"));
        }
        Stop(process);
        throw new InvalidOperationException("The server exited before it was listening.");
    }

    public static void StopAll()
    {
        Process[] running;
        lock (Running) running = [.. Running];
        foreach (var process in running) Stop(process);
    }

    static void Stop(Process process)
    {
        lock (Running) Running.Remove(process);
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Stop(_process);
        _process.Dispose();
    }

    [GeneratedRegex(@"listening on (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}
