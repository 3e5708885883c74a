namespace Tavrolet.Engine;

/// <summary>
/// The persistent key-value store: whole numbers and texts under text keys.
/// An absent whole number reads as the caller's default (0), an absent text as "".
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>Writes the store to persistent storage.</summary>
    void Save();
}

/// <summary>One stored value: a whole number or a text.</summary>
public readonly record struct SettingValue(bool IsInt, int Int, string? Text)
{
    public static SettingValue Of(int v) => new(true, v, null);
    public static SettingValue Of(string v) => new(false, 0, v);
}

/// <summary>The store's contents in memory; the file store persists the same dictionary.</summary>
public class MemorySettingsStore : ISettingsStore
{
    protected readonly Dictionary<string, SettingValue> Values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public IReadOnlyDictionary<string, SettingValue> Snapshot => Values;

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.IsInt ? v.Int : defaultValue;

    public void SetInt(string key, int value) => Values[key] = SettingValue.Of(value);

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && !v.IsInt ? v.Text ?? defaultValue : defaultValue;

    public void SetString(string key, string value) => Values[key] = SettingValue.Of(value ?? "");

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key) => Values.Remove(key);

    public void Save()
    {
        SaveCount++;
        Persist();
    }

    protected virtual void Persist() { }
}
