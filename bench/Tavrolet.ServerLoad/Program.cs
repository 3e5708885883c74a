using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

// Load benchmark of the game server on loopback: savegame.php against a trivial endpoint of the
// same server in the same run, at a fixed number of connections, for a bounded time.
//
//   dotnet run -c Release --project bench/Tavrolet.ServerLoad -- [--provider sqlite|postgres]
//       [--pg "<connection string>"] [--connections 64] [--seconds 10]

var options = LoadOptions.Parse(args);
var dataDir = Path.Combine(Path.GetTempPath(), "tavrolet-load", Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(dataDir);

var serverArgs = new List<string>
{
    Path.Combine(AppContext.BaseDirectory, "Tavrolet.GameServer.dll"),
    "--urls", "http://127.0.0.1:0", "--DataDir", dataDir,
    // Registering the benchmark's accounts from one address would hit the attempt limit.
    "--Limits:AttemptsPerMinute", "1000000",
    "--Logging:LogLevel:Default", "Warning",
};
if (options.Provider == "postgres")
{
    serverArgs.AddRange(["--Storage:Provider", "postgres", "--Storage:ConnectionString", options.PostgresConnection
        ?? throw new ArgumentException("--pg <connection string> is needed for PostgreSQL")]);
}

using var server = ServerChild.Start(serverArgs);
Console.WriteLine($"Server ({options.Provider}) on {server.BaseAddress}, {options.Connections} connections, {options.Seconds} s per endpoint");

using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = options.Connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
using var http = new HttpClient(handler) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

var accounts = await Task.WhenAll(Enumerable.Range(0, options.Connections).Select(async i =>
{
    var email = $"load.{i}.{Guid.NewGuid():N}@example.com";
    var password = "load-password-" + i;
    using var reply = await http.PostAsync("Tavrolet/DatBas/register.php", new FormUrlEncodedContent(new Dictionary<string, string>
    {
        ["usercountry"] = "Loadland", ["useremail"] = email, ["userpassword"] = password, ["userdeviceimei"] = "load-" + i,
    }));
    var text = await reply.Content.ReadAsStringAsync();
    if (!text.StartsWith("Success", StringComparison.Ordinal)) throw new InvalidOperationException(text);
    return (email, password);
}));

Func<int, long, HttpRequestMessage> save = (worker, n) => new HttpRequestMessage(HttpMethod.Post, "Tavrolet/DatBas/savegame.php")
{
    Content = new FormUrlEncodedContent(new Dictionary<string, string>
    {
        ["useremail"] = accounts[worker].email, ["userpassword"] = accounts[worker].password,
        ["userlevelgame"] = "1", ["userlifesgame"] = "5", ["usercountertruba"] = "0",
        ["usercountertrubalevel"] = "200", ["usertotalcountertruba"] = n.ToString(CultureInfo.InvariantCulture),
    }),
};
Func<int, long, HttpRequestMessage> trivial = (_, _) => new HttpRequestMessage(HttpMethod.Get, "healthz");

await LoadRun.RunAsync(http, save, options.Connections, TimeSpan.FromSeconds(2), "warm-up");
var saves = await LoadRun.RunAsync(http, save, options.Connections, TimeSpan.FromSeconds(options.Seconds), "savegame.php");
await LoadRun.RunAsync(http, trivial, options.Connections, TimeSpan.FromSeconds(2), "warm-up");
var baseline = await LoadRun.RunAsync(http, trivial, options.Connections, TimeSpan.FromSeconds(options.Seconds), "GET /healthz");

Console.WriteLine();
Console.WriteLine($"| endpoint ({options.Provider}) | requests/s | p50 ms | p99 ms | errors |");
Console.WriteLine("|---|---:|---:|---:|---:|");
foreach (var result in new[] { saves, baseline }) Console.WriteLine(result.Row());
Console.WriteLine($"savegame.php throughput is {saves.PerSecond / baseline.PerSecond:P1} of the trivial endpoint's; p99 {saves.P99Ms / baseline.P99Ms:F1} x");

server.Dispose();
try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }

sealed record LoadOptions(string Provider, string? PostgresConnection, int Connections, int Seconds)
{
    public static LoadOptions Parse(string[] args)
    {
        string Value(string name, string fallback)
        {
            var at = Array.IndexOf(args, name);
            return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
        }
        var seconds = int.Parse(Value("--seconds", "10"), CultureInfo.InvariantCulture);
        // Bounded by design: a run never loads the server for more than a minute per endpoint.
        return new LoadOptions(Value("--provider", "sqlite"), Value("--pg", "") is { Length: > 0 } pg ? pg : null,
            int.Parse(Value("--connections", "64"), CultureInfo.InvariantCulture), Math.Clamp(seconds, 1, 60));
    }
}

sealed record LoadResult(string Name, long Requests, long Errors, double Seconds, double P50Ms, double P99Ms)
{
    public double PerSecond => Requests / Seconds;
    public string Row() => string.Create(CultureInfo.InvariantCulture, $"| {Name} | {PerSecond:F0} | {P50Ms:F2} | {P99Ms:F2} | {Errors} |");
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
                var started = Stopwatch.GetTimestamp();
                using var message = request(worker, ++n);
                try
                {
                    using var reply = await http.SendAsync(message);
                    var text = await reply.Content.ReadAsStringAsync();
                    if (!reply.IsSuccessStatusCode || !(text.StartsWith("Success", StringComparison.Ordinal) || text == "ok")) errors[worker]++;
                }
                catch (HttpRequestException)
                {
                    errors[worker]++;
                }
                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        })).ToArray();
        await Task.WhenAll(workers);
        var elapsed = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        double Percentile(double p) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(p * all.Length))];
        return new LoadResult(name, all.Length, errors.Sum(), elapsed, Percentile(0.50), Percentile(0.99));
    }
}

sealed partial class ServerChild : IDisposable
{
    readonly Process _process;
    bool _disposed;
    public Uri BaseAddress { get; }

    ServerChild(Process process, Uri baseAddress) { _process = process; BaseAddress = baseAddress; }

    public static ServerChild Start(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
        process.BeginErrorReadLine();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            var match = Listening().Match(line);
            if (!match.Success) continue;
            _ = process.StandardOutput.ReadToEndAsync();
            return new ServerChild(process, new Uri(match.Groups[1].Value + "/"));
        }
        throw new InvalidOperationException("The server exited before it was listening.");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    [GeneratedRegex(@"listening on (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}
