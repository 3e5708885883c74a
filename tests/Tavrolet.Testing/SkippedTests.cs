namespace Tavrolet.Testing;

/// <summary>
/// The groups of tests that need what a machine may lack. Each skip is noted under TestResults/skipped/ at the
/// repository's root, and a run of the whole solution ends with one line per run of them (Directory.Solution.targets).
/// </summary>
public static class SkippedTests
{
    public const string Window = "window tests";
    public const string PostgreSql = "PostgreSQL tests";
    public const string Browser = "browser tests";
    public const string Cluster = "cluster tests";
    public const string Release = "release tests";
    public const string Wine = "Windows tests under Wine";

    static readonly Lock Gate = new();
    static readonly string? Folder = FindFolder();

    /// <summary>Notes one skipped test of <paramref name="group"/> and why it was skipped.</summary>
    public static void Note(string group, string reason)
    {
        if (Folder == null) return;
        var line = $"{group}\t{reason.ReplaceLineEndings(" ")}{Environment.NewLine}";
        try
        {
            lock (Gate)
            {
                Directory.CreateDirectory(Folder);
                // One file per test process: the test projects run side by side.
                File.AppendAllText(Path.Combine(Folder, $"{AppDomain.CurrentDomain.FriendlyName}-{Environment.ProcessId}.txt"), line);
            }
        }
        catch (IOException)
        {
            // The summary is a courtesy; the skip itself is reported by the test runner.
        }
    }

    static string? FindFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tavrolet.slnx"))) return Path.Combine(dir.FullName, "TestResults", "skipped");
        }
        return null;
    }
}
