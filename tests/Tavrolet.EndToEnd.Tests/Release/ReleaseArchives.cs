using System.Diagnostics;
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

    /// <summary>The repository's generated icon files the archives must carry.</summary>
    public static string IconFile(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "assets", "icon", name);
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
