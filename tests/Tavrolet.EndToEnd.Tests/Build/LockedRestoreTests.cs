using System.Text.RegularExpressions;

namespace Tavrolet.EndToEnd.Tests.Build;

/// <summary>
/// The build restores exactly the packages its lock files pin: a clean copy of the project files restores in
/// locked mode, and one whose versions or packages changed without new lock files is refused.
/// </summary>
public sealed partial class LockedRestoreTests : IDisposable
{
    readonly string _copy = Directory.CreateTempSubdirectory("tavrolet-restore-").FullName;

    public void Dispose() => Directory.Delete(_copy, recursive: true);

    [Fact]
    public void A_clean_copy_restores_in_locked_mode()
    {
        CopyProjectFiles();
        var (exitCode, output) = RestoreLocked();
        Assert.True(exitCode == 0, $"the locked restore of a clean copy failed:\n{output}");
    }

    public static TheoryData<string> Changes => ["a package version", "a new package in a project"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_dependency_fails_the_locked_restore(string change)
    {
        CopyProjectFiles();
        var versions = Path.Combine(_copy, "Directory.Packages.props");
        var text = File.ReadAllText(versions);
        if (change == "a package version")
        {
            var changed = XunitVersion().Replace(text, "${head}0.0.1\"", 1);
            Assert.NotEqual(text, changed);
            File.WriteAllText(versions, changed);
        }
        else
        {
            // A package the engine does not use, taken from the central list so only the lock file disagrees.
            var package = PackageName().Match(text).Groups["name"].Value;
            var engine = Path.Combine(_copy, "src", "Tavrolet.Engine", "Tavrolet.Engine.csproj");
            var project = File.ReadAllText(engine);
            Assert.DoesNotContain(package, project);
            File.WriteAllText(engine, project.Replace("</Project>",
                $"  <ItemGroup><PackageReference Include=\"{package}\" /></ItemGroup>\n</Project>", StringComparison.Ordinal));
        }

        var (exitCode, output) = RestoreLocked();
        Assert.True(exitCode != 0, $"the locked restore took {change} without a new lock file:\n{output}");
        Assert.Contains("NU1004", output);
    }

    [GeneratedRegex("(?<head><PackageVersion Include=\"xunit\" Version=\")[^\"]+\"")]
    private static partial Regex XunitVersion();

    [GeneratedRegex("<PackageVersion Include=\"(?<name>[^\"]+)\"")]
    private static partial Regex PackageName();

    /// <summary>What a restore reads, as a fresh clone has it: the solution, the project and props files,
    /// global.json and the lock files; no build output.</summary>
    void CopyProjectFiles()
    {
        var root = Dotnet.RepositoryRoot();
        string[] skipped = ["bin", "obj", ".git", "artifacts", "TestResults"];
        var files = Directory.EnumerateFiles(root, "*", new EnumerationOptions { RecurseSubdirectories = true })
            .Where(f => !Path.GetRelativePath(root, f).Split(Path.DirectorySeparatorChar).Any(skipped.Contains))
            .Where(f => Path.GetFileName(f) is var name
                        && (name.EndsWith(".csproj", StringComparison.Ordinal) || name.EndsWith(".slnx", StringComparison.Ordinal)
                            || name is "Directory.Build.props" or "Directory.Packages.props" or "Directory.Solution.targets" or "global.json"
                                or "packages.lock.json"
                            || name.Equals("nuget.config", StringComparison.OrdinalIgnoreCase)));
        var count = 0;
        foreach (var file in files)
        {
            var target = Path.Combine(_copy, Path.GetRelativePath(root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
            count++;
        }
        Assert.True(File.Exists(Path.Combine(_copy, "Tavrolet.slnx")) && count > 10, $"only {count} project files copied from {root}");
    }

    (int ExitCode, string Output) RestoreLocked() => Dotnet.Run(_copy, "restore", "Tavrolet.slnx", "--locked-mode", "-nologo");
}
