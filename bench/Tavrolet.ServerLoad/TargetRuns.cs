using System.Globalization;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

/// <summary>
/// savegame.php against servers that run already (a single instance, or HAProxy in front of a
/// cluster), given by base URL: the targets take turns, round after round, so a noisy moment of the
/// machine falls on all of them alike; each target's figures are the min and median over rounds.
///
///   --target https://127.0.0.10:8443/ [--target ...] [--ca haproxy.crt]... [--rounds 3]
/// </summary>
static class TargetRuns
{
    public static async Task RunAsync(LoadOptions options)
    {
        var targets = options.Targets;
        var trusted = new X509Certificate2Collection(options.CaFiles.Select(X509CertificateLoader.LoadCertificateFromFile).ToArray());
        var rounds = options.Rounds;

        var clients = new List<(Uri Target, HttpClient Http, Player[] Players)>();
        foreach (var target in targets)
        {
            var handler = new SocketsHttpHandler
            {
                MaxConnectionsPerServer = options.Connections,
                PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
                SslOptions = trusted.Count == 0 ? new SslClientAuthenticationOptions() : new SslClientAuthenticationOptions
                {
                    RemoteCertificateValidationCallback = (_, certificate, _, _) => TrustedBy(trusted, certificate),
                },
            };
            var http = new HttpClient(handler) { BaseAddress = target, Timeout = TimeSpan.FromSeconds(30) };
            clients.Add((target, http, await Players.RegisterAsync(http, "target", options.Connections, options.Connections)));
        }
        Console.WriteLine($"{targets.Count} targets, {options.Connections} connections, {rounds} rounds of {options.Seconds} s each, in turn");

        var results = clients.Select(_ => new List<LoadResult>()).ToList();
        for (var round = 0; round < rounds; round++)
        {
            for (var t = 0; t < clients.Count; t++)
            {
                var (target, http, players) = clients[t];
                Func<int, long, HttpRequestMessage> save = (worker, _) => Players.Save(players[worker]);
                await LoadRun.RunAsync(http, save, options.Connections, TimeSpan.FromSeconds(1), "warm-up");
                results[t].Add(await LoadRun.RunAsync(http, save, options.Connections, TimeSpan.FromSeconds(options.Seconds), target.ToString()));
            }
        }

        Console.WriteLine();
        Console.WriteLine("| savegame.php target | req/s min | req/s median | p50 ms median | p99 ms median | errors | req/s vs first, min | median |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|");
        for (var t = 0; t < clients.Count; t++)
        {
            var runs = results[t];
            var ratios = runs.Select((r, round) => r.PerSecond / results[0][round].PerSecond).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {clients[t].Target} | {runs.Min(r => r.PerSecond):F0} | {LoadResult.Median(runs.Select(r => r.PerSecond)):F0} | {LoadResult.Median(runs.Select(r => r.P50Ms)):F2} | {LoadResult.Median(runs.Select(r => r.P99Ms)):F2} | {runs.Sum(r => r.Errors)} | {ratios.Min():F2} | {LoadResult.Median(ratios):F2} |"));
        }
        foreach (var client in clients) client.Http.Dispose();
    }

    /// <summary>Self-signed balancers' certificates, trusted as the roots of their chains.</summary>
    static bool TrustedBy(X509Certificate2Collection roots, X509Certificate? presented)
    {
        if (presented is null) return false;
        using var chain = new X509Chain();
        // Only the given roots can end a chain here; the system's store is not consulted.
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.AddRange(roots);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        return chain.Build(X509CertificateLoader.LoadCertificate(presented.GetRawCertData()));
    }
}
