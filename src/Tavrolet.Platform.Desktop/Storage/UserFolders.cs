using Tavrolet.Engine;
namespace Tavrolet.Platform.Desktop;

/// <summary>The per-user folders the game writes to: XDG on Linux, the application-data folders elsewhere.</summary>
public static class UserFolders
{
    public static string Config(string appName) =>
        Resolve(Environment.SpecialFolder.ApplicationData, "XDG_CONFIG_HOME", ".config", appName);

    public static string Data(string appName) =>
        Resolve(Environment.SpecialFolder.LocalApplicationData, "XDG_DATA_HOME", Path.Combine(".local", "share"), appName);

    /// <summary>Logs and crash reports: what a player may send, not what the game needs to run.</summary>
    public static string State(string appName) =>
        Resolve(Environment.SpecialFolder.LocalApplicationData, "XDG_STATE_HOME", Path.Combine(".local", "state"), appName);

    /// <summary>A relative XDG variable is ignored, as the XDG rules say.</summary>
    static string Resolve(Environment.SpecialFolder windowsOrMac, string xdgVariable, string underHome, string appName)
    {
        string folder;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            folder = Environment.GetFolderPath(windowsOrMac);
        else
        {
            var xdg = Environment.GetEnvironmentVariable(xdgVariable);
            folder = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), underHome);
        }
        return Path.Combine(folder, appName);
    }
}
