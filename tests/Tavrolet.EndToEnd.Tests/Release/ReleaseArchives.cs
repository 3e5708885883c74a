using System.Diagnostics;
using System.Text.Json;
using Tavrolet.EndToEnd.Tests.Support;
using Tavrolet.Game;
using Tavrolet.Testing;

namespace Tavrolet.EndToEnd.Tests.Release;

/// <summary>
/// The release archives made by tools/release.sh, found through TAVROLET_RELEASE_DIR (CI makes them
/// before the tests run); without it the release tests are skipped.
/// </summary>
public static class ReleaseArchives
{
    public const string FolderVariable = "TAVROLET_RELEASE_DIR";

    public static readonly string[] Platforms = ["linux-x64", "win-x64", "osx-arm64", "osx-x64"];

    public static string Folder
    {
        get
        {
            var folder = Environment.GetEnvironmentVariable(FolderVariable);
            MachineRequirement.SkipUnless(!string.IsNullOrEmpty(folder), SkippedTests.Release, $"no release archives to check ({FolderVariable} is not set; tools/release.sh makes them)");
            Assert.True(Directory.Exists(folder), $"{FolderVariable} names no folder: {folder}");
            return folder!;
        }
    }

    /// <summary>Tavrolet-VERSION-PLATFORM with .tar.gz for Linux and .zip elsewhere.</summary>
    public static string FileName(string platform) =>
        $"Tavrolet-{GameVersion.Text}-{platform}" + (platform.StartsWith("linux-", StringComparison.Ordinal) ? ".tar.gz" : ".zip");

    public static string PathOf(string platform)
    {
        var path = Path.Combine(Folder, FileName(platform));
        Assert.True(File.Exists(path), $"no archive {FileName(platform)} in {Folder}");
        return path;
    }

    /// <summary>
    /// What <see cref="GameWindow.PlayFirstStart"/> leaves once the game has quit: level 1 in the run's last
    /// labels, the registration in the settings file, and a log that says <paramref name="logSays"/> and not the password.
    /// </summary>
    public static void AssertFirstStartKept(string labelDump, string settingsFile, string logFile, string logSays)
    {
        Assert.Equal("1", LabelDumpFile.Load(labelDump)["Counter_Level"].Text);
        using (var settings = JsonDocument.Parse(File.ReadAllText(settingsFile)))
            Assert.Equal(1, settings.RootElement.GetProperty("CountRegisterOK").GetInt32());
        var log = File.ReadAllText(logFile);
        Assert.Contains(logSays, log);
        Assert.DoesNotContain(GameWindow.FirstStartPassword, log);
    }

    /// <summary>The repository's generated icon files the archives must carry.</summary>
    public static string IconFile(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "assets", "icon", name);
    }

    /// <summary>The sizes of the launcher icon in the Linux archive, as the hicolor theme lays them out.</summary>
    public static readonly int[] LauncherIconSizes = [48, 64, 128, 256, 512];

    public static string LauncherIcon(int size) => $"icons/hicolor/{size}x{size}/apps/tavrolet.png";

    /// <summary>desktop-file-validate finds nothing to say of the entry (no error, no warning).</summary>
    public static void ValidateDesktopEntry(string path)
    {
        const string validator = "/usr/bin/desktop-file-validate";
        MachineRequirement.Require(File.Exists(validator), SkippedTests.Release, "desktop-file-validate is not installed (the desktop-file-utils package)");
        var info = new ProcessStartInfo(validator) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(path);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(30_000), "desktop-file-validate did not finish");
        var said = (output.Result + error.Result).Trim();
        Assert.True(process.ExitCode == 0 && said.Length == 0, $"desktop-file-validate refuses {path}:\n{said}\n{File.ReadAllText(path)}");
    }

    /// <summary>Runs a command to its end; its output, or a failed assertion with it.</summary>
    public static string Run(string fileName, params string[] arguments)
    {
        var info = new ProcessStartInfo(fileName) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), $"{fileName} did not finish");
        Assert.True(process.ExitCode == 0, $"{fileName} {string.Join(' ', arguments)} failed ({process.ExitCode}): {error.Result}");
        return output.Result;
    }
}
