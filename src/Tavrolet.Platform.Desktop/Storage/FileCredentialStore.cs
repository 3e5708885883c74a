using System.Runtime.Versioning;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

using Tavrolet.Engine;

namespace Tavrolet.Platform.Desktop;

/// <summary>
/// Secrets (the account password) kept outside the settings file, in their own file in the user's data
/// folder. On Windows every value is sealed with the data protection of the current user; elsewhere the file is
/// created owner-only (mode 0600) and written atomically. Values are never logged.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    readonly string _path;
    readonly ILogSink _log;
    readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    readonly object _gate = new();

    public FileCredentialStore(string path, ILogSink log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public string FilePath => _path;

    /// <summary>credentials.json in the user's data folder (XDG data home on Linux, local application data elsewhere).</summary>
    public static string DefaultPath(string appName) => Path.Combine(UserDataFolder(appName), "credentials.json");

    /// <summary>The folder the game keeps its own data in.</summary>
    public static string UserDataFolder(string appName) => UserFolders.Data(appName);

    public string Get(string key)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) ? v : "";
    }

    public void Set(string key, string value)
    {
        lock (_gate)
        {
            value ??= "";
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            Persist();
        }
    }

    public void Delete(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key)) Persist();
        }
    }

    void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            if (!OperatingSystem.IsWindows())
            {
                // Someone widened the file's rights: narrow them again before reading.
                var mode = File.GetUnixFileMode(_path);
                if ((mode & (UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite)) != 0)
                    File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) continue;
                var stored = p.Value.GetString() ?? "";
                _values[p.Name] = OperatingSystem.IsWindows() ? Dpapi.Unprotect(stored) : stored;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException or CryptographicException)
        {
            // The message never carries a value: the parser reports positions, DPAPI its error code.
            _log.Error($"credentials: '{_path}' could not be read ({e.GetType().Name}); the account must sign in again");
            _values.Clear();
        }
    }

    void Persist()
    {
        // A name of its own each time: a second copy of the game saving at the same moment writes its own file.
        var temp = $"{_path}.{Guid.NewGuid():N}.tmp";
        try
        {
            var folder = Path.GetDirectoryName(_path)!;
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                using (var writer = new Utf8JsonWriter(stream))
                {
                    writer.WriteStartObject();
                    foreach (var kv in _values)
                        writer.WriteString(kv.Key, OperatingSystem.IsWindows() ? Dpapi.Protect(kv.Value) : kv.Value);
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            _log.Error($"credentials: could not save '{_path}' ({e.GetType().Name}: {e.Message})");
            try { File.Delete(temp); }
            catch (Exception left) when (left is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The current user's data protection (DPAPI), with an entropy of the game's own.</summary>
    [SupportedOSPlatform("windows")]
    static class Dpapi
    {
        static readonly byte[] Entropy = Encoding.UTF8.GetBytes("Tavrolet account credentials");

        public static string Protect(string value) =>
            Convert.ToBase64String(ProtectedData.Protect(Encoding.UTF8.GetBytes(value), Entropy, DataProtectionScope.CurrentUser));

        public static string Unprotect(string stored) =>
            Encoding.UTF8.GetString(ProtectedData.Unprotect(Convert.FromBase64String(stored), Entropy, DataProtectionScope.CurrentUser));
    }
}
