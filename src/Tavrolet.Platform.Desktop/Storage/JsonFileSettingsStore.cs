using System.Text.Json;
using Tavrolet.Engine;

namespace Tavrolet.Platform.Desktop;

/// <summary>
/// The settings store as one JSON object in a file: numbers for whole numbers, strings for texts.
/// Saving writes a temporary file, flushes it to disk and renames it over the old one, so a crash
/// never leaves half a file. A file that cannot be read is set aside under a dated name and the
/// game starts with an empty store.
/// </summary>
public sealed class JsonFileSettingsStore : MemorySettingsStore
{
    readonly string _path;
    readonly ILogSink _log;

    public JsonFileSettingsStore(string path, ILogSink log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public string FilePath => _path;

    /// <summary>The settings file in the user's config folder (XDG on Linux, application data elsewhere).</summary>
    public static string DefaultPath(string appName) => Path.Combine(UserFolders.Config(appName), "settings.json");

    void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the settings file is not a JSON object");
            var loaded = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                loaded[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.Number when p.Value.TryGetInt32(out int i) => SettingValue.Of(i),
                    JsonValueKind.String => SettingValue.Of(p.Value.GetString() ?? ""),
                    _ => throw new JsonException($"the value of '{p.Name}' is neither a whole number nor a text"),
                };
            }
            foreach (var kv in loaded) Values[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            var aside = _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
            try { File.Move(_path, aside, overwrite: true); }
            catch (Exception moveError) { _log.Error($"settings: could not set the unreadable file aside: {moveError.Message}"); }
            _log.Error($"settings: '{_path}' could not be read ({e.Message}); starting with empty settings, the old file is kept as '{aside}'");
        }
    }

    protected override void Persist()
    {
        // A name of its own each time: a second copy of the game saving at the same moment writes its own file.
        var temp = $"{_path}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var kv in Values)
                    {
                        if (kv.Value.IsInt) writer.WriteNumber(kv.Key, kv.Value.Int);
                        else writer.WriteString(kv.Key, kv.Value.Text);
                    }
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"settings: could not save '{_path}': {e.Message}");
            TryDelete(temp);
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
