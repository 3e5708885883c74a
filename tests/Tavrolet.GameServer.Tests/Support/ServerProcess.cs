using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tavrolet.GameServer.Tests.Support;

/// <summary>The stand-alone server in a process of its own, so a test can kill it outright.</summary>
public sealed partial class ServerProcess : IDisposable
{
    readonly Process _process;

    ServerProcess(Process process, Uri baseAddress, Uri? metricsAddress)
    {
        _process = process;
        BaseAddress = baseAddress;
        MetricsAddress = metricsAddress;
    }

    public Uri BaseAddress { get; }

    /// <summary>The scrape endpoint, when the server was started with one.</summary>
    public Uri? MetricsAddress { get; }

    /// <summary>What the server printed after it began listening, line by line.</summary>
    public ConcurrentQueue<string> Output { get; } = new();

    public static async Task<ServerProcess> StartAsync(string dataDir, params string[] extraArgs)
    {
        var serverDll = Path.Combine(AppContext.BaseDirectory, "Tavrolet.GameServer.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // No metrics listener unless a test asks: parallel servers would all want the default port.
        foreach (var arg in new[] { serverDll, "--urls", "http://127.0.0.1:0", "--DataDir", dataDir, "--Metrics:Urls=" }.Concat(extraArgs))
            start.ArgumentList.Add(arg);

        var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        var errors = new ConcurrentQueue<string>();
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) errors.Enqueue(e.Data); };
        process.BeginErrorReadLine();
        Uri? metrics = null;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (MetricsLine().Match(line) is { Success: true } scrape) metrics = new Uri(scrape.Groups[1].Value);
            var match = ListeningLine().Match(line);
            if (!match.Success) continue;
            var server = new ServerProcess(process, new Uri(match.Groups[1].Value + "/"), metrics);
            // Keep reading so the server never blocks on a full pipe.
            _ = Task.Run(async () =>
            {
                while (await process.StandardOutput.ReadLineAsync() is { } more) server.Output.Enqueue(more);
            });
            return server;
        }
        process.Kill();
        process.WaitForExit();
        throw new InvalidOperationException(
            $"The server exited before it was listening (exit {process.ExitCode}):{Environment.NewLine}{string.Join(Environment.NewLine, errors)}");
    }

    /// <summary>SIGKILL: no shutdown code runs.</summary>
    public void Kill()
    {
        if (_process.HasExited) return;
        _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    [GeneratedRegex(@"listening on (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningLine();

    [GeneratedRegex(@"metrics on (http://127\.0\.0\.1:\d+/metrics)")]
    private static partial Regex MetricsLine();
}
