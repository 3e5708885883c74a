using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Features;
using Tavrolet.GameServer.Settings;

namespace Tavrolet.GameServer.Tests.Rules;

/// <summary>
/// The pace of the last level's pipes, counted from the level's start: for a level whose start the
/// server saw, and for one stored before that start was kept.
/// </summary>
public sealed class ProgressPaceTests
{
    static DateTimeOffset Start => new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    // At the last level, 600 of its 2000 pipes flown and saved at Start.
    static Account AtLastLevel(bool levelStartKnown) => new()
    {
        Level = 10, Lives = 5, Pipes = 600, LastSaveAt = Start,
        LevelStartedAt = levelStartKnown ? Start.AddSeconds(-300) : DateTimeOffset.UnixEpoch,
    };

    static void Save(Account account, int pipes, DateTimeOffset at) =>
        ProgressRules.ApplySave(account, new ProgressRules.SentProgress(10, 5, pipes, 2000, 0), new GameRules(), at, at);

    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 13)]
    [InlineData(false, 1)]
    [InlineData(false, 13)]
    public void A_player_flying_at_the_full_pace_is_never_marked_whatever_the_saves(bool levelStartKnown, int secondsBetweenSaves)
    {
        var account = AtLastLevel(levelStartKnown);
        for (var second = secondsBetweenSaves; account.Pipes < 2000; second += secondsBetweenSaves)
        {
            Save(account, Math.Min(2000, 600 + 2 * second), Start.AddSeconds(second));
            Assert.Equal(0, account.HackFlag);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Saves_a_little_ahead_of_the_pace_each_gain_the_margin_once_not_every_time(bool levelStartKnown)
    {
        var account = AtLastLevel(levelStartKnown);
        var sent = 600;
        for (var second = 1; second <= 40; second++)
        {
            sent += 52;
            Save(account, sent, Start.AddSeconds(second));
            Assert.InRange(account.Pipes, 600, 600 + 2 * second + new GameRules().PipesMargin);
        }
    }
}
