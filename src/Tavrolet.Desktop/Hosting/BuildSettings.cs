using Microsoft.Extensions.Configuration;
using Tavrolet.Game;

namespace Tavrolet.Desktop.Hosting;

/// <summary>
/// Reads the build settings: appsettings.json beside the program, then TAVROLET_* environment
/// variables (TAVROLET_ServerHost), then --Name=value switches; later sources win.
/// </summary>
public static class BuildSettings
{
    public const string FileName = "appsettings.json";
    public const string EnvironmentPrefix = "TAVROLET_";

    public static GameSettings Load(string folder, IEnumerable<string> commandLine)
    {
        var configuration = new ConfigurationBuilder()
            .SetBasePath(folder)
            .AddJsonFile(FileName, optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddCommandLine(commandLine.ToArray())
            .Build();
        var settings = configuration.Get<GameSettings>() ?? new GameSettings();
        settings = settings with { ServerHost = (settings.ServerHost ?? "").Trim() };
        Validate(settings);
        return settings;
    }

    /// <summary>A server host is a host name or address with an optional port, nothing more.</summary>
    public static void Validate(GameSettings settings)
    {
        var host = settings.ServerHost;
        if (host.Length == 0) return;
        if (!Uri.TryCreate("https://" + host + "/", UriKind.Absolute, out var uri)
            || uri.Host.Length == 0 || uri.UserInfo.Length > 0 || uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0
            || host.Contains('/') || host.Contains('@') || host.Contains('?') || host.Contains('#'))
            throw new FormatException($"ServerHost '{host}' is not a host name with an optional port (like games.example.org or 127.0.0.1:5001)");
    }
}
