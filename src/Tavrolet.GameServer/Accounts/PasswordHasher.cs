using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tavrolet.GameServer.Observability;

namespace Tavrolet.GameServer.Accounts;

/// <summary>
/// PBKDF2-HMAC-SHA256 with a random salt, stored as "pbkdf2-sha256$iterations$salt$hash".
/// The iteration count travels with the hash, so raising the setting later keeps old hashes valid.
/// </summary>
public sealed class PasswordHasher
{
    const string Scheme = "pbkdf2-sha256";
    const int SaltBytes = 16;
    const int HashBytes = 32;

    readonly int _iterations;
    readonly string _dummyHash;
    // Slow hashes are CPU work; bounding them keeps a burst of logins from starving request threads.
    // Checks that are likely to fail (no such account, an account under attack) wait in a lane of
    // their own, so a flood of guesses never holds up the hashes of players who know their password.
    static readonly int Slots = Math.Max(1, Environment.ProcessorCount - 1);
    /// <summary>Hashes of the doubtful lane that run at once.</summary>
    public static readonly int DoubtfulSlots = Math.Max(1, Slots / 4);
    readonly SemaphoreSlim _slots = new(Slots);
    readonly SemaphoreSlim _doubtfulSlots = new(DoubtfulSlots);

    public PasswordHasher(int iterations)
    {
        _iterations = iterations;
        _dummyHash = Hash("not a password of anyone " + Guid.NewGuid());
    }

    public string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, _iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, _iterations.ToString(CultureInfo.InvariantCulture),
            Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public async Task<string> HashAsync(string password, CancellationToken ct)
    {
        await ServerMetrics.EnterHashSlotAsync(_slots, ct);
        try { return Hash(password); }
        finally { _slots.Release(); }
    }

    /// <summary>
    /// Checks a password against a stored hash, or against a dummy hash when there is no account,
    /// so that a missing e-mail costs the same time as a wrong password.
    /// </summary>
    /// <param name="doubtful">
    /// The check is likely a guess; it runs in the doubtful lane. Never decided by whether there is an
    /// account: the lane's wait would tell.
    /// </param>
    public async Task<bool> VerifyAsync(string password, string? storedHash, bool doubtful, CancellationToken ct)
    {
        var slots = doubtful ? _doubtfulSlots : _slots;
        await ServerMetrics.EnterHashSlotAsync(slots, ct);
        try
        {
            var matches = Verify(password, storedHash ?? _dummyHash);
            return storedHash is not null && matches;
        }
        finally { slots.Release(); }
    }

    static bool Verify(string password, string storedHash)
    {
        var parts = storedHash.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations < 1)
        {
            return false;
        }
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
