using Tavrolet.Engine;
using Tavrolet.Platform.Desktop;

namespace Tavrolet.Desktop.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "tavrolet-settings-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLog _log = new();
    string FilePath => Path.Combine(_folder, "settings.json");

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Values_survive_a_save_and_a_fresh_load()
    {
        var store = new JsonFileSettingsStore(FilePath, _log);
        store.SetInt("GameFon", 3);
        store.SetInt("Neg", int.MinValue);
        store.SetString("Lang", "UA");
        store.SetString("UserEmail", "тест@example.org \"quoted\"");
        store.Save();

        var again = new JsonFileSettingsStore(FilePath, _log);
        Assert.Equal(3, again.GetInt("GameFon"));
        Assert.Equal(int.MinValue, again.GetInt("Neg"));
        Assert.Equal("UA", again.GetString("Lang"));
        Assert.Equal("тест@example.org \"quoted\"", again.GetString("UserEmail"));
        Assert.Equal([FilePath], Directory.GetFiles(_folder));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"GameFon\": 1.5}")]
    public void An_unreadable_file_is_kept_aside_under_a_dated_name_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, content);

        var store = new JsonFileSettingsStore(FilePath, _log);

        Assert.False(store.HasKey("GameFon"));
        var aside = Assert.Single(Directory.GetFiles(_folder));
        Assert.Matches(@"settings\.json\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Single(_log.Errors);

        store.SetInt("GameFon", 2);
        store.Save();
        Assert.Equal(2, new JsonFileSettingsStore(FilePath, _log).GetInt("GameFon"));
    }

    [Fact]
    public void Two_copies_of_the_game_saving_at_once_leave_one_whole_file()
    {
        var copies = new[] { new JsonFileSettingsStore(FilePath, _log), new JsonFileSettingsStore(FilePath, _log) };
        for (var i = 0; i < copies.Length; i++)
        {
            for (var key = 0; key < 50; key++) copies[i].SetString($"Key{key}", $"copy {i}");
        }
        Parallel.For(0, copies.Length, i =>
        {
            for (var save = 0; save < 200; save++) copies[i].Save();
        });

        var after = new JsonFileSettingsStore(FilePath, _log);
        Assert.Empty(_log.Errors);
        Assert.Equal([FilePath], Directory.GetFiles(_folder));
        var copy = after.GetString("Key0");
        Assert.All(Enumerable.Range(0, 50), key => Assert.Equal(copy, after.GetString($"Key{key}")));
    }

    [Fact]
    public void Absent_keys_read_as_the_defaults_and_types_do_not_mix()
    {
        var store = new JsonFileSettingsStore(FilePath, _log);
        Assert.Equal(0, store.GetInt("GameSounds"));
        Assert.Equal(5, store.GetInt("GameSounds", 5));
        Assert.Equal("", store.GetString("Lang"));
        Assert.False(store.HasKey("Lang"));

        store.SetString("CounterTruba", "7");
        Assert.Equal(0, store.GetInt("CounterTruba"));
        store.DeleteKey("CounterTruba");
        Assert.False(store.HasKey("CounterTruba"));
        Assert.False(File.Exists(FilePath));
    }
}
