using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using Npgsql;
using Tavrolet.GameServer.Tests.Support;
using Tavrolet.Testing;

namespace Tavrolet.GameServer.Tests.Cluster;

/// <summary>
/// Three server instances on one PostgreSQL behind HAProxy, started by deploy/local-cluster.sh on
/// addresses of their own in 127.0.0.0/8. Requests can leave from any loopback address, so a test
/// can be many players, or one guesser, without sharing the address limits.
/// </summary>
public sealed class LocalCluster : IAsyncLifetime
{
    public const int Instances = 3;
    /// <summary>
    /// This limit and the next are passed to the servers at start and also used in the tests'
    /// expectations, so both sides change together.
    /// </summary>
    public const int FailuresPerMinute = 10;
    public const int RequestsPerMinute = 10;

    /// <summary>
    /// Handed to the script as its working folder; the store's connection string and the balancer's
    /// certificate are read back from it.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tavrolet-tests", "cluster-" + Guid.NewGuid().ToString("N")[..12]);
    // A subnet of loopback per run, so clusters of parallel runs on one machine never meet.
    readonly string _net = $"127.{Random.Shared.Next(1, 200)}.{Random.Shared.Next(1, 250)}";
    bool _started;

    /// <summary>
    /// The first reason why the cluster cannot run, or null if it can. The database setting is
    /// checked before the tools.
    /// </summary>
    public static string? Missing =>
        string.IsNullOrWhiteSpace(PostgresServer.ConnectionString) ? "TAVROLET_PG is not set"
        : new[] { "haproxy", "openssl", "psql" }.FirstOrDefault(tool => !OnPath(tool)) is { } tool ? $"{tool} is not installed"
        : null;

    public Uri Balancer => new($"https://{_net}.10:8443/");
    public Uri Instance(int i) => new($"http://{_net}.{10 + i}:5080/");
    public Uri Metrics(int i) => new($"http://{_net}.{10 + i}:9464/metrics");

    /// <summary>The cluster's store, for checking what was kept.</summary>
    public string StoreConnection { get; private set; } = "";

    public async Task InitializeAsync()
    {
        if (Missing is { } missing)
        {
            // CI installs everything the cluster needs; there a missing tool is a failure, not a skip.
            if (Environment.GetEnvironmentVariable("CI") is { Length: > 0 }) throw new InvalidOperationException(missing);
            return;
        }
        await ScriptAsync("start", "--instances", Instances.ToString(CultureInfo.InvariantCulture),
            "--server", Path.Combine(AppContext.BaseDirectory, "Tavrolet.GameServer.dll"), "--",
            "--Limits:PasswordIterations=20000", $"--Limits:FailuresPerAccountAndAddressPerMinute={FailuresPerMinute}",
            $"--Limits:RequestsPerAddressPerMinute={RequestsPerMinute}",
            // Real time runs here; the tests play whole games in seconds.
            "--Rules:MaxPipesPerSecond=1000000");
        _started = true;
        StoreConnection = (await File.ReadAllTextAsync(Path.Combine(_dir, "store.connection"))).Trim();
        using var http = Client(IPAddress.Loopback);
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            try
            {
                if ((await http.GetStringAsync(new Uri(Balancer, "readyz"))) == "Healthy") return;
            }
            catch (HttpRequestException) { }
            await Task.Delay(100);
        }
        throw new InvalidOperationException("HAProxy did not answer.");
    }

    public async Task DisposeAsync()
    {
        if (_started) await ScriptAsync("stop");
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so disposing an unstarted cluster passes here.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    public void SkipUnlessRunning() => MachineRequirement.SkipUnless(Missing is null, SkippedTests.Cluster, Missing ?? "");

    /// <summary>SIGKILL to one instance: nothing of its shutdown runs.</summary>
    public Task KillAsync(int instance) => ScriptAsync("kill", instance.ToString(CultureInfo.InvariantCulture));

    public Task RestartAsync(int instance) => ScriptAsync("restart", instance.ToString(CultureInfo.InvariantCulture));

    /// <summary>The process id of a running instance, as the script keeps it.</summary>
    public int ProcessId(int instance) =>
        int.Parse(File.ReadAllText(Path.Combine(_dir, $"instance-{instance}", "pid")).Trim(), CultureInfo.InvariantCulture);

    /// <summary>A client whose connections leave from <paramref name="source"/>, a loopback address, trusting the balancer's certificate.</summary>
    public HttpClient Client(IPAddress source, Uri? baseAddress = null)
    {
        var certificate = X509CertificateLoader.LoadCertificateFromFile(Path.Combine(_dir, "haproxy.crt"));
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(5),
            ConnectCallback = async (context, ct) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    // Binding before connecting sets the address the server sees. Port 0 lets the
                    // system pick a free port.
                    socket.Bind(new IPEndPoint(source, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, ct);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    // Until the stream has taken ownership, nothing else would close the socket
                    // after a failed bind or connect.
                    socket.Dispose();
                    throw;
                }
            },
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, presented, _, _) =>
                    presented is not null && presented.GetRawCertData().AsSpan().SequenceEqual(certificate.RawData),
            },
        };
        // Without a base address, requests go to the balancer. A request that runs past 15 seconds
        // ends in TaskCanceledException, which callers that expect failures must catch too.
        return new HttpClient(handler) { BaseAddress = baseAddress ?? Balancer, Timeout = TimeSpan.FromSeconds(15) };
    }

    /// <summary>The n-th player's own loopback address, never one of the cluster's.</summary>
    public static IPAddress PlayerAddress(int n) => new([127, 200, (byte)(1 + n / 250 % 250), (byte)(1 + n % 250)]);

    public GameApi Api(int player, Uri? baseAddress = null) => new(Client(PlayerAddress(player), baseAddress));

    /// <summary>One value from an instance's scrape endpoint, summed over its label sets.</summary>
    public async Task<double> MetricAsync(int instance, string metric, string? label = null)
    {
        using var http = new HttpClient();
        var scrape = await http.GetStringAsync(Metrics(instance));
        // The brace after the name keeps out longer names with the same start, and also series
        // without labels. A metric that is not there yet sums to 0.
        return scrape.Split('\n')
            .Where(line => line.StartsWith(metric + "{", StringComparison.Ordinal) && (label is null || line.Contains(label)))
            .Sum(line => double.Parse(line[(line.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture));
    }

    public async Task<long> ScalarAsync(string sql, params (string Name, object Value)[] parameters)
    {
        await using var connection = new NpgsqlConnection(StoreConnection);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        // Accepts both integer and bigint results. A query that returns no row gives null, which
        // converts to 0, so a missing account reads as 0 and not as an error.
        return Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    async Task ScriptAsync(params string[] args)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(RepositoryRoot(), "deploy", "local-cluster.sh"));
        start.ArgumentList.Add(args[0]);
        start.ArgumentList.Add("--dir");
        start.ArgumentList.Add(_dir);
        // The other commands take the addresses from the start, as an operator's would.
        if (args[0] == "start")
        {
            start.ArgumentList.Add("--net");
            start.ArgumentList.Add(_net);
        }
        foreach (var arg in args.Skip(1)) start.ArgumentList.Add(arg);
        start.Environment["TAVROLET_PG"] = PostgresServer.ConnectionString;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // The script gives each instance up to 30 s to start, one after another.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(180));
        await process.WaitForExitAsync(timeout.Token);
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"local-cluster.sh {args[0]} failed ({process.ExitCode}): {await error}{await output}");
    }

    /// <summary>
    /// Climbs from the test output folder until a parent holds the script, so it does not depend on
    /// the depth of the build folder.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "deploy", "local-cluster.sh"))) return dir.FullName;
        }
        throw new InvalidOperationException("deploy/local-cluster.sh not found above the test folder.");
    }

    /// <summary>
    /// The sbin folders are searched as well, since the PATH of an ordinary user may leave them
    /// out.
    /// </summary>
    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Concat(["/usr/sbin", "/sbin"]).Any(dir => File.Exists(Path.Combine(dir, tool)));
}
