using Microsoft.AspNetCore.Builder;
using Tavrolet.GameServer.Hosting;
using Tavrolet.GameServer.Operator;

// Stand-alone: dotnet run -- --urls https://127.0.0.1:5443 --DataDir <folder>
// Operator commands on the same program: dotnet run -- claims list --unpaid (and "--help").
if (OperatorCommands.Handles(args)) return await OperatorCommands.RunAsync(args, Console.Out, Console.Error);

BuiltServer server;
try
{
    server = GameServerApp.Build(args);
    await server.PrepareAsync();
    await server.StartAsync();
}
catch (Exception error) when (error is ArgumentException or InvalidOperationException or IOException or System.Net.Sockets.SocketException)
{
    Console.Error.WriteLine($"The game server could not start: {error.Message}");
    return 1;
}

foreach (var url in server.MetricsUrls) Console.WriteLine($"Tavrolet game server metrics on {url}/metrics");
foreach (var url in server.GameUrls) Console.WriteLine($"Tavrolet game server listening on {url}");
await server.App.WaitForShutdownAsync();
await server.App.DisposeAsync();
return 0;
