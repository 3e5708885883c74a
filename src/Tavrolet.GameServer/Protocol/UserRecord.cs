/*
 * Writes an account as one line of text whose elements are known only by position, so their order
 * is the contract with the game. Format adds the text elements first and then the numbers through
 * AppendNumber. Nothing is escaped: a "|" inside a text element would shift all later ones.
 */
using System.Globalization;
using System.Text;
using Tavrolet.GameServer.Accounts;

namespace Tavrolet.GameServer.Protocol;

/// <summary>The "|"-separated reply the game copies into its counters.</summary>
public static class UserRecord
{
    /// <summary>Elements 0-13; the registration reply stops after element 11.</summary>
    public static string Format(Account account, string password, int targetOfLevel, bool registration = false)
    {
        var record = new StringBuilder(128)
            .Append("Success")
            .Append('|').Append(account.Email)
            .Append('|').Append(account.PromoCode)
            .Append('|').Append(password);
        AppendNumber(record, account.Level);
        AppendNumber(record, account.Lives);
        AppendNumber(record, account.Pipes);
        AppendNumber(record, targetOfLevel);
        AppendNumber(record, account.PromoInstalls);
        AppendNumber(record, account.BonusLivesTotal);
        AppendNumber(record, account.BonusLivesAvailable);
        AppendNumber(record, account.EnteredPromoCode ? 1 : 0);
        // These two are elements 12 and 13. Being last, they can be left out without moving the
        // others.
        if (!registration)
        {
            AppendNumber(record, account.HackFlag);
            AppendNumber(record, account.SpawnTimerTotal);
        }
        return record.ToString();
    }

    /// <summary>
    /// The invariant culture keeps digits and the minus sign the same whatever the server's locale.
    /// </summary>
    static void AppendNumber(StringBuilder record, long value) =>
        record.Append('|').Append(value.ToString(CultureInfo.InvariantCulture));
}
