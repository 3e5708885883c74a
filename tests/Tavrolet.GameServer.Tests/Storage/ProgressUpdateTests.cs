/*
 * Applies one save at a time to a fully populated account and compares the account's public
 * properties before and after. Each case takes a different outcome of the save rules, and the
 * property names missing from the column list must keep their values. No database is involved: the
 * list stands for what the UPDATE writes, so it has to change together with that statement.
 */
using System.Reflection;
using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Features;
using Tavrolet.GameServer.Settings;

namespace Tavrolet.GameServer.Tests.Storage;

/// <summary>
/// A save is stored with an UPDATE of the progress columns only: whatever else a save's rules
/// changed on the account would be lost.
/// </summary>
public sealed class ProgressUpdateTests
{
    // The columns AccountRows.UpdateProgress stores.
    static readonly string[] ProgressColumns =
        [nameof(Account.Level), nameof(Account.Lives), nameof(Account.Pipes), nameof(Account.SpawnTimerTotal), nameof(Account.LastSaveAt), nameof(Account.LevelStartedAt), nameof(Account.HackFlag)];

    static readonly DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    [Theory]
    [InlineData(3, 4, 120, 600, 3600, "stored")]
    [InlineData(3, 4, 600, 600, 3600, "level completed: stored as the next level's start")]
    [InlineData(3, 0, 130, 600, 3600, "game over")]
    [InlineData(3, 4, 90, 600, 3600, "behind the stored progress: dropped")]
    [InlineData(3, 4, 120, 600, -30, "sent before the last new game: dropped")]
    [InlineData(4, 4, 0, 400, 3600, "wrong target: refused, hack flag raised")]
    [InlineData(5, 4, 100, 1000, 3600, "too fast: refused, hack flag raised")]
    public void A_save_changes_nothing_but_the_progress_columns(int level, int lives, int pipes, int target, int sentSecondsAfterNewGame, string why)
    {
        // The fields hold values other than their defaults, because a rule that reset a field to
        // its default would go unnoticed if it already had it.
        var account = new Account
        {
            Id = 7, Email = "Anna@Example.com", EmailKey = "anna@example.com", PasswordHash = "hash", PromoCode = "ABCDEFGH",
            Country = "Loadland", DeviceId = "device", CreatedAt = Now.AddDays(-9),
            Level = 3, Lives = 5, Pipes = 100, SpawnTimerTotal = 40, LastSaveAt = Now.AddSeconds(-300),
            PromoInstalls = 2, BonusLivesTotal = 10, BonusLivesAvailable = 5, EnteredPromoCode = true, HackFlag = 1,
            AdsTotal = 6, AdsClickTotal = 2, AdsLevel = 3, AdsViewsCredited = 4, AdsClicksCredited = 1,
            GameRound = 2, AdsPaceAt = Now.AddMinutes(-5), RoundStartedAt = Now.AddHours(-1),
        };
        var before = Snapshot(account);

        // The round started an hour before Now, so 3600 seconds puts the arrival exactly at Now,
        // while -30 puts it half a minute before the round began.
        ProgressRules.ApplySave(account, new ProgressRules.SentProgress(level, lives, pipes, target, SpawnTimerTotal: 41),
            new GameRules(), receivedAt: account.RoundStartedAt.AddSeconds(sentSecondsAfterNewGame), Now);

        var after = Snapshot(account);
        foreach (var (name, value) in before)
        {
            if (!ProgressColumns.Contains(name)) Assert.True(Equals(value, after[name]), $"{why}: {name} changed");
        }
    }

    /// <summary>
    /// Reflection brings a newly added property into the comparison by itself; if a save may change
    /// it, it must also be listed in ProgressColumns.
    /// </summary>
    static Dictionary<string, object?> Snapshot(Account account) =>
        typeof(Account).GetProperties(BindingFlags.Public | BindingFlags.Instance).ToDictionary(p => p.Name, p => p.GetValue(account));
}
