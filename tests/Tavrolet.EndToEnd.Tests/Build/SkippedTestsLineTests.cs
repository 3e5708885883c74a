/*
 * Runs the SaySkippedTests target of the repository's Directory.Solution.targets through the real
 * dotnet command and checks the line it prints. Each test points the target at a folder of note
 * files, and SummaryOf picks the summary out of the build output.
 */
namespace Tavrolet.EndToEnd.Tests.Build;

/// <summary>The line that ends a run of the whole solution: each group of skipped tests, how many, and why.</summary>
public sealed class SkippedTestsLineTests : IDisposable
{
    readonly string _notes = Directory.CreateTempSubdirectory("tavrolet-skips-").FullName;

    public void Dispose() => Directory.Delete(_notes, recursive: true);

    [Fact]
    public void The_notes_of_every_test_process_are_counted_by_group_with_the_first_reason()
    {
        // A note is one line, the group and the reason split by a tab. The two files together hold
        // 1 + 2 window notes, hence 3, and the differing xdotool reason is dropped for the first
        // one.
        File.WriteAllLines(Path.Combine(_notes, "testhost-1.txt"),
            ["window tests\tThe window tests need a display: Xvfb is not installed.", "PostgreSQL tests\tTAVROLET_PG is not set."]);
        File.WriteAllLines(Path.Combine(_notes, "testhost-2.txt"),
            ["window tests\tThe window tests need a display: Xvfb is not installed.", "window tests\txdotool is not installed"]);

        var line = SummaryOf(_notes);

        Assert.Equal("Skipped tests: 3 window tests - The window tests need a display: Xvfb is not installed; " +
                     "1 PostgreSQL tests - TAVROLET_PG is not set.", line);
    }

    [Fact]
    public void A_run_that_skipped_nothing_says_nothing()
    {
        // The folder named here is not created, so the target must also cope with a missing
        // folder.
        Assert.Null(SummaryOf(Path.Combine(_notes, "none")));
    }

    static string? SummaryOf(string folder)
    {
        var targets = Path.Combine(Dotnet.RepositoryRoot(), "Directory.Solution.targets");
        var (exitCode, output) = Dotnet.Run(Path.GetTempPath(), "msbuild", targets, "-t:SaySkippedTests", $"-p:_SkippedTestsFolder={folder}", "-nologo", "-v:m");
        Assert.True(exitCode == 0, output);
        // Gives null when no summary was printed, and throws if there is more than one.
        return output.Split('\n').Select(l => l.Trim()).SingleOrDefault(l => l.StartsWith("Skipped tests:", StringComparison.Ordinal));
    }
}
