using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>
/// Tamper-evident whole numbers in the settings store. A value named K is kept masked under the
/// digest name of K, with a check value under the digest name of "_" + K; a value whose check does
/// not match reads as absent. The name K itself is never stored.
/// </summary>
public static class PlayerPrefsSafe
{
    // These three must never change while stores written with them are to be read.
    const int salt = 0x5A17C0DE;
    const int Multiplier = 0x45D9F3B;
    const int Shift = 16;

    /// <summary>
    /// The store the static operations use: the settings of the scene whose frame is running on this
    /// thread (see <see cref="Scene.Current"/>). The game's components call PlayerPrefsSafe without a
    /// store at hand; scoping it to the running scene keeps two scenes on one thread apart.
    /// </summary>
    public static ISettingsStore Store =>
        Scene.Current?.Settings ?? throw new InvalidOperationException("PlayerPrefsSafe is used outside a scene's frame");

    public static void SetInt(string key, int value) => SetInt(Store, key, value);
    public static int GetInt(string key) => GetInt(Store, key, 0);
    public static int GetInt(string key, int defaultValue) => GetInt(Store, key, defaultValue);
    public static void SetFloat(string key, float value) => SetInt(Store, key, BitConverter.SingleToInt32Bits(value));
    public static float GetFloat(string key) => GetFloat(key, 0f);
    public static float GetFloat(string key, float defaultValue) =>
        TryRead(Store, key, out int bits) ? BitConverter.Int32BitsToSingle(bits) : defaultValue;
    public static bool HasKey(string key) => TryRead(Store, key, out _);
    public static void DeleteKey(string key) => DeleteKey(Store, key);

    public static void SetInt(ISettingsStore store, string key, int value)
    {
        var names = NamesOf(key);
        store.SetInt(names.Value, value ^ salt);
        store.SetInt(names.Check, IntHash(value));
    }

    public static int GetInt(ISettingsStore store, string key, int defaultValue) =>
        TryRead(store, key, out int value) ? value : defaultValue;

    public static bool HasKey(ISettingsStore store, string key) => TryRead(store, key, out _);

    public static void DeleteKey(ISettingsStore store, string key)
    {
        var names = NamesOf(key);
        store.DeleteKey(names.Value);
        store.DeleteKey(names.Check);
    }

    static bool TryRead(ISettingsStore store, string key, out int value)
    {
        value = 0;
        var names = NamesOf(key);
        if (!store.HasKey(names.Value)) return false;
        int v = store.GetInt(names.Value) ^ salt;
        int check = store.GetInt(names.Check);
        if (check != IntHash(v)) return false;
        value = v;
        return true;
    }

    readonly record struct StoredNames(string Value, string Check);

    // A pipe pass or a strike writes two counters in the frame step; hashing their names once keeps
    // that allocation-free. The game uses a handful of fixed keys, so the cache stays small.
    static readonly ConcurrentDictionary<string, StoredNames> Names = new(StringComparer.Ordinal);
    const int MaxCachedNames = 256;

    static StoredNames NamesOf(string key)
    {
        if (Names.TryGetValue(key, out var names)) return names;
        names = new StoredNames(StringHash(key), StringHash("_" + key));
        if (Names.Count < MaxCachedNames) Names.TryAdd(key, names);
        return names;
    }

    /// <summary>SHA-256 of the UTF-8 text as 64 upper-case hexadecimal digits.</summary>
    public static string StringHash(string x) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(x)));

    /// <summary>Check value of a whole number (an integer mixer; IntHash(0) = 0).</summary>
    public static int IntHash(int x)
    {
        unchecked
        {
            int h = x ^ (x >> Shift);
            h *= Multiplier;
            h ^= h >> Shift;
            h *= Multiplier;
            return h ^ (h >> Shift);
        }
    }
}
