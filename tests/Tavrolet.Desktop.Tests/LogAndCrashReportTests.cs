using Tavrolet.Desktop.Platform;
using Tavrolet.Game;

namespace Tavrolet.Desktop.Tests;

public sealed class LogAndCrashReportTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("tavrolet-log").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    string LogPath => Path.Combine(_folder, HostLog.FileName);

    [Fact]
    public void The_log_is_kept_across_starts_and_rotated_by_size_into_a_few_files()
    {
        using (var first = new HostLog(LogPath, maxBytes: 2000, keptFiles: 2)) first.Info("first run");
        using (var second = new HostLog(LogPath, maxBytes: 2000, keptFiles: 2)) second.Info("second run");
        Assert.Equal(["first run", "second run"], File.ReadAllLines(LogPath).Select(l => l[24..]));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} first run$", File.ReadAllLines(LogPath)[0]);

        using (var log = new HostLog(LogPath, maxBytes: 2000, keptFiles: 2))
            for (int i = 0; i < 200; i++) log.Info($"line {i:000} " + new string('x', 40));

        var files = Directory.GetFiles(_folder).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(["tavrolet.1.log", "tavrolet.2.log", "tavrolet.log"], files);
        Assert.All(Directory.GetFiles(_folder), f => Assert.True(new FileInfo(f).Length < 2000 + 100, f));
        // The newest lines are in the current file, the ones just before in .1; the first runs are gone.
        Assert.EndsWith("line 199 " + new string('x', 40), File.ReadAllLines(LogPath)[^1]);
        var rotated = File.ReadAllLines(HostLog.RotatedPath(LogPath, 1));
        int lastRotated = int.Parse(rotated[^1][29..32]);
        Assert.Equal(int.Parse(File.ReadAllLines(LogPath)[0][29..32]) - 1, lastRotated);
        Assert.DoesNotContain(Directory.GetFiles(_folder).SelectMany(File.ReadAllLines), l => l.EndsWith("first run"));
    }

    static readonly System.Text.RegularExpressions.Regex WholeLine =
        new(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (?<who>[ab]) (?<n>\d{3}) x{40}$");

    static void WriteAtOnce(HostLog a, HostLog b, int lines)
    {
        using var start = new Barrier(2);
        void Run(HostLog log, string who)
        {
            start.SignalAndWait();
            for (int i = 0; i < lines; i++) log.Info($"{who} {i:000} " + new string('x', 40));
        }
        Task.WaitAll(Task.Run(() => Run(a, "a")), Task.Run(() => Run(b, "b")));
    }

    static void AssertEveryLineWholeOnce(IEnumerable<string> lines, int each)
    {
        var seen = new List<string>();
        foreach (var line in lines)
        {
            var match = WholeLine.Match(line);
            Assert.True(match.Success, $"a broken line: '{line}'");
            seen.Add(match.Groups["who"].Value + match.Groups["n"].Value);
        }
        Assert.Equal(Enumerable.Range(0, each).SelectMany(i => new[] { $"a{i:000}", $"b{i:000}" }).Order(), seen.Order());
    }

    [Fact]
    public void Two_copies_of_the_game_write_one_log_and_every_line_of_both_is_there_whole()
    {
        using (var a = new HostLog(LogPath))
        using (var b = new HostLog(LogPath))
        {
            Assert.NotNull(a.FilePath);
            WriteAtOnce(a, b, 400);
        }
        AssertEveryLineWholeOnce(File.ReadAllLines(LogPath), 400);
    }

    [Fact]
    public void Two_copies_rotating_one_log_lose_no_line_and_keep_the_files_to_their_size()
    {
        const int max = 3000;
        using (var a = new HostLog(LogPath, maxBytes: max, keptFiles: 40))
        using (var b = new HostLog(LogPath, maxBytes: max, keptFiles: 40))
            WriteAtOnce(a, b, 400);

        var files = Directory.GetFiles(_folder);
        Assert.True(files.Length is > 10 and <= 41, string.Join(", ", files.Select(Path.GetFileName)));
        // A copy whose file the other has just rotated away writes one more line there, then finds the new one.
        Assert.All(files, f => Assert.True(new FileInfo(f).Length < max + 200, $"{f}: {new FileInfo(f).Length}"));
        AssertEveryLineWholeOnce(files.SelectMany(File.ReadAllLines), 400);
    }

    [Fact]
    public void A_log_that_cannot_be_opened_leaves_the_console_only()
    {
        File.WriteAllText(Path.Combine(_folder, "file"), "");
        var (output, errors) = (new StringWriter(), new StringWriter());
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            using var log = new HostLog(Path.Combine(_folder, "file", HostLog.FileName));
            log.Info("still works");
            log.Error("and errors too");
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }

        Assert.Contains("still works", output.ToString());
        Assert.Contains("error: and errors too", errors.ToString());
        Assert.Contains("logging to the console only", errors.ToString());
        Assert.Equal("", File.ReadAllText(Path.Combine(_folder, "file")));
    }

    [Fact]
    public void A_crash_report_tells_what_happened_the_version_and_the_platform_without_e_mail_or_password()
    {
        Exception error;
        try { throw new InvalidOperationException("save failed for useremail=ann.lee@example.org&userpassword=hunter2! ok"); }
        catch (InvalidOperationException e) { error = e; }
        var at = new DateTime(2026, 12, 24, 21, 5, 9, DateTimeKind.Utc);

        var path = CrashReport.Write(_folder, error, at);
        var second = CrashReport.Write(_folder, error, at);

        Assert.Equal(Path.Combine(_folder, "crash-20261224-210509.txt"), path);
        Assert.NotEqual(path, second);
        var text = File.ReadAllText(path!);
        Assert.Contains("Version:    " + GameVersion.Text, text);
        Assert.Contains(System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, text);
        Assert.Contains("InvalidOperationException: save failed for useremail=<e-mail>&userpassword=<hidden>", text);
        Assert.Contains(nameof(A_crash_report_tells_what_happened_the_version_and_the_platform_without_e_mail_or_password), text);
        Assert.DoesNotContain("ann.lee", text);
        Assert.DoesNotContain("hunter2", text);
    }

    [Theory]
    [InlineData("Password: s3cret!", "Password: <hidden>")]
    [InlineData("{\"password\":\"s3cret\"}", "{\"password\":\"<hidden>\"}")]
    [InlineData("mail bob@mail.example.com now", "mail <e-mail> now")]
    [InlineData("no secrets at 12:30 here", "no secrets at 12:30 here")]
    public void Scrubbing_blanks_passwords_and_addresses_and_keeps_the_rest(string message, string scrubbed) =>
        Assert.Equal(scrubbed, CrashReport.Scrub(message));
}
