/*
 * Splits a reply at each "|" and exposes the parts by fixed position. Numbers go through Number,
 * which fails the test with the server's own words when the reply is not a success record.
 */
using System.Globalization;

namespace Tavrolet.GameServer.Tests.Support;

/// <summary>A user-record reply read the way the game reads it.</summary>
public sealed class PlayerRecord
{
    public PlayerRecord(string reply)
    {
        Reply = reply;
        // Empty parts are kept, so a blank field does not shift the ones after it.
        Parts = reply.Split('|');
    }

    public string Reply { get; }
    public string[] Parts { get; }
    public bool IsSuccess => Reply.StartsWith("Success", StringComparison.Ordinal);

    public string Email => Parts[1];
    public string PromoCode => Parts[2];
    public string Password => Parts[3];
    public int Level => Number(4);
    public int Lives => Number(5);
    public int Pipes => Number(6);
    public int Target => Number(7);
    public int PromoInstalls => Number(8);
    public int BonusTotal => Number(9);
    public int BonusAvailable => Number(10);
    public int EnteredPromoCode => Number(11);
    public int HackFlag => Number(12);
    public int SpawnTimerTotal => Number(13);

    /// <summary>
    /// For "Success|a|b|c|3", element 4 gives 3, while element 5 fails as missing.
    /// </summary>
    int Number(int element)
    {
        Assert.True(IsSuccess, $"Expected a user record but the server said: {Reply}");
        Assert.True(Parts.Length > element, $"The record has no element {element}: {Reply}");
        return int.Parse(Parts[element], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }

    public override string ToString() => Reply;
}
