using System.Security.Cryptography;

namespace Tavrolet.GameServer.Accounts;

public static class PromoCodes
{
    /// <summary>Upper-case letters and digits without look-alikes: no 0, O, 1, I or L.</summary>
    public const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    public static string NewCode(int length) => new(RandomNumberGenerator.GetItems<char>(Alphabet, length));

    /// <summary>Codes are typed by players; case and surrounding spaces do not matter.</summary>
    public static string Normalise(string typed) => typed.Trim().ToUpperInvariant();
}
