/*
 * Turns a stored account into the user record sent back to the game, with each number passed
 * through RecordNumber and the entered-code flag sent as 1 or 0.
 */
using Tavrolet.GameServer.Accounts;
using Tavrolet.Protocol;

namespace Tavrolet.GameServer.Forms;

/// <summary>The user record the game copies into its counters, filled from an account.</summary>
public static class AccountRecord
{
    /// <summary>
    /// The password comes from the caller because the account keeps a PasswordHash, and
    /// targetOfLevel must be the target of account.Level, as ServerServices.RecordOf passes it.
    /// </summary>
    public static UserRecord Of(Account account, string password, int targetOfLevel, bool registration = false) => new()
    {
        Kind = registration ? UserRecordKind.Registration : UserRecordKind.Full,
        Email = account.Email,
        PromoCode = account.PromoCode,
        Password = password,
        Level = RecordNumber.Of(account.Level),
        Lives = RecordNumber.Of(account.Lives),
        Pipes = RecordNumber.Of(account.Pipes),
        PipeTarget = RecordNumber.Of(targetOfLevel),
        PromoInstalls = RecordNumber.Of(account.PromoInstalls),
        BonusLivesTotal = RecordNumber.Of(account.BonusLivesTotal),
        BonusLivesAvailable = RecordNumber.Of(account.BonusLivesAvailable),
        EnteredOtherPromoCode = RecordNumber.Of(account.EnteredPromoCode ? 1 : 0),
        HackFlag = RecordNumber.Of(account.HackFlag),
        SpawnTimerTotal = RecordNumber.Of(account.SpawnTimerTotal),
    };
}
