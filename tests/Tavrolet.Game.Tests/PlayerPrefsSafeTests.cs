/*
 * Checks how protected settings are stored, by writing through PlayerPrefsSafe and inspecting or
 * altering the raw entries in an in-memory store. A value takes two entries, named by the digests
 * of the key and of the key with a leading underscore; the second holds a check hash of the value.
 * Reading gives the default when the two disagree.
 */
using System.Security.Cryptography;
using System.Text;
using Tavrolet.Engine;

namespace Tavrolet.Game.Tests;

public sealed class PlayerPrefsSafeTests : IDisposable
{
    readonly MemorySettingsStore _store = new();
    /// <summary>
    /// PlayerPrefsSafe takes no store argument, so the scene must be current before a test calls
    /// it. xUnit builds a new instance per test, which gives each an empty store, and Dispose ends
    /// the scope.
    /// </summary>
    readonly Scene.CurrentScope _current;

    // The keyless operations read the running scene's store.
    public PlayerPrefsSafeTests() => _current = new Scene(new EngineServices { Settings = _store }).MakeCurrent();

    public void Dispose() => _current.Dispose();

    /// <summary>
    /// Computes the expected name separately from the code under test: two upper-case digits per
    /// byte, 64 characters in all.
    /// </summary>
    static string Sha256Hex(string s)
    {
        var sb = new StringBuilder();
        foreach (var b in SHA256.Create().ComputeHash(Encoding.UTF8.GetBytes(s))) sb.Append(b.ToString("X2"));
        return sb.ToString();
    }

    [Theory]
    [InlineData("Ads")]
    [InlineData("_Ads")]
    [InlineData("Лічильник")]
    public void Digest_names_are_upper_case_hex_sha256_of_the_utf8_text(string name) =>
        Assert.Equal(Sha256Hex(name), PlayerPrefsSafe.StringHash(name));

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_value_is_stored_masked_under_digest_names_and_reads_back(int value)
    {
        PlayerPrefsSafe.SetInt("Ads", value);

        Assert.True(PlayerPrefsSafe.HasKey("Ads"));
        Assert.Equal(value, PlayerPrefsSafe.GetInt("Ads", 42));
        Assert.Equal([Sha256Hex("Ads"), Sha256Hex("_Ads")], _store.Snapshot.Keys.Order());
        Assert.Equal(PlayerPrefsSafe.IntHash(value), _store.GetInt(Sha256Hex("_Ads")));
        // Zero is exempt from the masking check; the other values must not appear in the store as
        // they are.
        if (value != 0) Assert.NotEqual(value, _store.GetInt(Sha256Hex("Ads")));
    }

    [Fact]
    public void An_absent_or_tampered_value_reads_as_the_default()
    {
        Assert.False(PlayerPrefsSafe.HasKey("CounterLimitAds"));
        Assert.Equal(0, PlayerPrefsSafe.GetInt("CounterLimitAds"));
        Assert.Equal(20, PlayerPrefsSafe.GetInt("CounterLimitAds", 20));

        PlayerPrefsSafe.SetInt("CounterLimitAds", 19);
        var name = PlayerPrefsSafe.StringHash("CounterLimitAds");
        // Adding 1 to the masked entry leaves its check entry stale, so the key counts as absent
        // and the default 20 comes back instead of 19.
        _store.SetInt(name, _store.GetInt(name) + 1);
        Assert.False(PlayerPrefsSafe.HasKey("CounterLimitAds"));
        Assert.Equal(20, PlayerPrefsSafe.GetInt("CounterLimitAds", 20));

        PlayerPrefsSafe.SetInt("AdsClic", 3);
        _store.DeleteKey(PlayerPrefsSafe.StringHash("_AdsClic"));
        Assert.Equal(-5, PlayerPrefsSafe.GetInt("AdsClic", -5));
    }

    [Fact]
    public void A_zero_survives_the_loss_of_its_check_entry() 
    {
        // The hash of 0 is 0, so a zero still passes without its check entry, while the 3 in the
        // test above falls back to its default.
        PlayerPrefsSafe.SetInt("Ads", 0);
        _store.DeleteKey(PlayerPrefsSafe.StringHash("_Ads"));
        Assert.True(PlayerPrefsSafe.HasKey("Ads"));
        Assert.Equal(0, PlayerPrefsSafe.GetInt("Ads", 9));
        Assert.Equal(0, PlayerPrefsSafe.IntHash(0));
    }

    [Fact]
    public void Safe_and_plain_entries_of_one_name_live_side_by_side()
    {
        // The protected entry sits under a digest and the plain one under the name itself, so
        // neither overwrites the other.
        PlayerPrefsSafe.SetInt("CounterTruba", 7);
        _store.SetString("CounterTruba", "8");
        Assert.Equal(7, PlayerPrefsSafe.GetInt("CounterTruba"));
        Assert.Equal("8", _store.GetString("CounterTruba"));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-3.25f)]
    [InlineData(float.NaN)]
    public void Floats_keep_their_bit_pattern(float value)
    {
        PlayerPrefsSafe.SetFloat("F", value);
        // Comparing bits instead of numbers also covers the exact pattern of NaN.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(PlayerPrefsSafe.GetFloat("F", 1)));
        PlayerPrefsSafe.DeleteKey("F");
        // Deleting must remove both the value and its check entry, or the store would not be
        // empty.
        Assert.Empty(_store.Snapshot);
        Assert.Equal(1f, PlayerPrefsSafe.GetFloat("F", 1));
    }
}
