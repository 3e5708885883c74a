/*
 * Exercises the desktop platform services against the real file system: credential storage, the
 * device id, and the form poster's rule on which addresses it will send to. The storage and
 * device-id tests work inside one temporary folder per test instance and build a second object
 * over the same path to prove that state comes from disk and not from memory. The poster test
 * needs no folder and no server, because its requests must be refused before anything is sent.
 */
using Tavrolet.Engine;
using Tavrolet.Platform.Desktop;

namespace Tavrolet.Account.Tests;

public sealed class PlatformTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID keeps cases from seeing
    /// one another's files.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "tavrolet-platform-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never created the folder lands here with DirectoryNotFoundException, which
        // is an IOException, and still passes.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_credential_file_is_owner_only_and_survives_a_restart()
    {
        var path = Path.Combine(_folder, "data", "credentials.json");
        var log = new MemoryLog();
        new FileCredentialStore(path, log).Set("UserPassword", "ace-pass");

        Assert.Equal("ace-pass", new FileCredentialStore(path, log).Get("UserPassword"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        else
            Assert.DoesNotContain("ace-pass", File.ReadAllText(path));
        Assert.DoesNotContain(log.Lines, l => l.Contains("ace-pass"));
    }

    [Fact]
    public void Two_copies_of_the_game_saving_credentials_at_once_leave_one_whole_file()
    {
        var path = Path.Combine(_folder, "credentials.json");
        var log = new MemoryLog();
        var copies = new[] { new FileCredentialStore(path, log), new FileCredentialStore(path, log) };
        Parallel.For(0, copies.Length, i =>
        {
            for (var save = 0; save < 200; save++) copies[i].Set("UserPassword", $"copy {i} save {save}");
        });

        Assert.Empty(log.Errors);
        // A leftover temporary or lock file beside the credentials would fail this.
        Assert.Equal([path], Directory.GetFiles(_folder));
        // Either copy may write last, but its last write is save 199, so a lower number means a
        // lost save and other text a torn one.
        Assert.Matches("^copy [01] save 199$", new FileCredentialStore(path, log).Get("UserPassword"));
    }

    [Fact]
    public void An_unreadable_credential_file_means_signing_in_again_and_logs_no_secret()
    {
        var path = Path.Combine(_folder, "credentials.json");
        Directory.CreateDirectory(_folder);
        // The closing brace is missing, so the JSON is cut short while the password is still
        // readable in it, ready to leak into a log message.
        File.WriteAllText(path, "{\"UserPassword\": \"ace-pass\"");
        var log = new MemoryLog();
        var store = new FileCredentialStore(path, log);
        Assert.Equal("", store.Get("UserPassword"));
        Assert.Single(log.Errors);
        Assert.DoesNotContain(log.Lines, l => l.Contains("ace-pass"));
    }

    [Fact]
    public void The_device_id_is_a_keyed_hash_of_the_machine_id_never_the_id_itself()
    {
        var id = new MachineDeviceId(_folder, () => "0123456789abcdef0123456789abcdef").Get();
        Assert.Matches("^[0-9A-F]{32}$", id);
        Assert.DoesNotContain("0123456789", id, StringComparison.OrdinalIgnoreCase);
        // The trailing newline must not change the id, so the text is trimmed before hashing.
        Assert.Equal(id, new MachineDeviceId(_folder, () => "0123456789abcdef0123456789abcdef\n").Get());
        Assert.NotEqual(id, new MachineDeviceId(_folder, () => "another machine").Get());
    }

    [Fact]
    public void Without_a_machine_id_a_random_id_is_made_once_and_kept()
    {
        var first = new MachineDeviceId(_folder, () => "").Get();
        // A reader that throws counts the same as an empty id, and the match with the first result
        // shows the random id was kept in the folder.
        var second = new MachineDeviceId(_folder, () => throw new IOException("no id")).Get();
        Assert.Equal(first, second);
        Assert.Matches("^[0-9A-F]{32}$", first);
    }

    [Theory]
    [InlineData("http://game.example.org/Tavrolet/DatBas/login.php", false)]
    [InlineData("ftp://127.0.0.1/x", false)]
    [InlineData("http://127.0.0.1:8080/Tavrolet/DatBas/login.php", false)]
    public void The_poster_sends_nothing_but_https_unless_told_of_its_own_loopback_server(string url, bool sent)
    {
        using var poster = new HttpClientFormPoster();
        var request = poster.Post(new Uri(url), [new("useremail", "a@b.c")]);
        // With sent false, the request must already be done and hold ConnectionError as soon as
        // Post returns; nothing here waits for it.
        Assert.Equal(sent, request.Result != RequestResult.ConnectionError || !request.isDone);
        Assert.Contains("https", request.Error);
    }
}
