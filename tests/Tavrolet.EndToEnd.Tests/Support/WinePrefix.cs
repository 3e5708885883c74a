using System.Diagnostics;
using Tavrolet.Testing;

namespace Tavrolet.EndToEnd.Tests.Support;

/// <summary>
/// A Wine folder (WINEPREFIX) of the test run's own, with a home folder of its own, in a temporary folder:
/// made once on first use, since wineboot can take a minute on a busy machine, then ended and deleted.
/// Nothing of the user's home or Wine folder is read or written.
/// </summary>
public sealed class WinePrefix : IDisposable
{
    public const string Wine = "/usr/bin/wine";
    const string WineBoot = "/usr/bin/wineboot";
    const string WineServer = "/usr/bin/wineserver";
    static readonly TimeSpan BootTimeout = TimeSpan.FromMinutes(4);

    readonly string _root = Directory.CreateTempSubdirectory("tavrolet-wine-").FullName;
    readonly Lock _gate = new();
    string? _bootFailure;
    bool _made;

    public string Folder => Path.Combine(_root, "prefix");

    /// <summary>HOME for everything run in this Wine folder: Wine links the Windows user's folders into it.</summary>
    public string Home => Path.Combine(_root, "home");

    /// <summary>Fails under CI (which installs Wine), skips elsewhere, when Wine is not installed.</summary>
    public static void RequireInstalled() =>
        MachineRequirement.Require(File.Exists(Wine) && File.Exists(WineBoot) && File.Exists(WineServer), SkippedTests.Wine,
            "Wine is not installed (install Debian's wine and wine64 packages)");

    /// <summary>Makes the Wine folder on the first call; later calls find it made, or fail the same way.</summary>
    public void EnsureMade(VirtualDisplay display)
    {
        lock (_gate)
        {
            if (!_made)
            {
                _made = true;
                _bootFailure = Boot(display);
            }
        }
        Assert.True(_bootFailure == null, _bootFailure);
    }

    string? Boot(VirtualDisplay display)
    {
        Directory.CreateDirectory(Home);
        var info = new ProcessStartInfo(WineBoot) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("--init");
        if (display.Display.Length > 0) info.Environment["DISPLAY"] = display.Display;
        Apply(info.Environment);
        // Made without Wine's .NET Framework (Mono) and browser (Gecko): the game needs neither, and their
        // installers would wait for someone to allow a download.
        info.Environment["WINEDLLOVERRIDES"] = "mscoree,mshtml=";
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(BootTimeout))
        {
            process.Kill(entireProcessTree: true);
            return $"wineboot did not make the Wine folder within {BootTimeout.TotalSeconds:0} s";
        }
        if (process.ExitCode != 0) return $"wineboot failed ({process.ExitCode}): {output.Result}{error.Result}";
        BootTime = watch.Elapsed;
        return null;
    }

    /// <summary>How long wineboot took to make the folder.</summary>
    public TimeSpan BootTime { get; private set; }

    /// <summary>The environment of a program run in this Wine folder.</summary>
    public void Apply(IDictionary<string, string?> environment)
    {
        environment["WINEPREFIX"] = Folder;
        environment["HOME"] = Home;
        environment["XDG_CONFIG_HOME"] = Path.Combine(Home, "config");
        environment["XDG_DATA_HOME"] = Path.Combine(Home, "data");
        environment["XDG_CACHE_HOME"] = Path.Combine(Home, "cache");
        environment["WINEDEBUG"] = "-all";
        // A crash ends the program instead of waiting in Wine's debugger.
        environment["WINEDLLOVERRIDES"] = "winedbg.exe=d";
        // The runtime is the one in the download; the test run's own .NET settings are not the player's.
        foreach (var name in environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal)).ToList()) environment.Remove(name);
        // Wine 8 cannot release the runtime's double-mapped code pages: the first dynamic method collected
        // ends the game with an internal CLR error. Windows itself keeps W^X on.
        environment["DOTNET_EnableWriteXorExecute"] = "0";
    }

    /// <summary>The Windows user's AppData folder in this Wine folder.</summary>
    public string AppData
    {
        get
        {
            var users = Path.Combine(Folder, "drive_c", "users");
            var user = Directory.GetDirectories(users).Single(d => Path.GetFileName(d) != "Public");
            return Path.Combine(user, "AppData");
        }
    }

    public void Dispose()
    {
        // The folder's wineserver outlives its programs by a few seconds; this one is ended with the folder.
        if (Directory.Exists(Folder) && File.Exists(WineServer))
        {
            var info = new ProcessStartInfo(WineServer) { UseShellExecute = false };
            info.ArgumentList.Add("-k");
            info.Environment["WINEPREFIX"] = Folder;
            try
            {
                using var process = Process.Start(info)!;
                if (!process.WaitForExit(20_000)) process.Kill();
            }
            catch (System.ComponentModel.Win32Exception) { }
        }
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
