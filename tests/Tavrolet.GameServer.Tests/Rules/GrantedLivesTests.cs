using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Features;
using Tavrolet.GameServer.Settings;

namespace Tavrolet.GameServer.Tests.Rules;

/// <summary>Bonus lives collected while saves are on their way, applied in every order the writer may take them.</summary>
public sealed class GrantedLivesTests
{
    static readonly DateTimeOffset Start = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    static readonly GameRules Rules = new();

    // The player saves with 5 lives, loses one, saves with 4 and collects 5 bonus lives with 4.
    // The requests come in one second apart, and the writer takes them in any order.
    enum Step { SaveWithFive, SaveWithFour, Collect }

    [Fact]
    public void Every_order_of_the_requests_ends_with_the_lives_left_and_the_bonus()
    {
        Step[] steps = [Step.SaveWithFive, Step.SaveWithFour, Step.Collect];
        foreach (var order in Orders(steps))
        {
            var account = new Account { Level = 1, Lives = 5, BonusLivesAvailable = 5, LastSaveAt = Start.AddMinutes(-10) };
            var now = Start.AddSeconds(3);
            foreach (var step in order)
            {
                var receivedAt = Start.AddSeconds((int)step);
                now = now.AddMilliseconds(10);
                if (step == Step.Collect) LivesRules.CollectBonus(account, sentLives: 4, Rules, receivedAt, now);
                else ProgressRules.ApplySave(account, new ProgressRules.SentProgress(1, step == Step.SaveWithFive ? 5 : 4, 10, 200, 0), Rules, receivedAt, now);
            }
            Assert.True((9, 0, 0) == (account.Lives, account.BonusLivesAvailable, account.HackFlag), $"{string.Join(", ", order)}: {account.Lives} lives");

            // Seen by the player, the grant is theirs to lose in play like any other life.
            ProgressRules.ApplySave(account, new ProgressRules.SentProgress(1, 7, 12, 200, 0), Rules, now.AddSeconds(2), now.AddSeconds(2));
            Assert.Equal(7, account.Lives);
        }
    }

    static IEnumerable<Step[]> Orders(Step[] steps) => steps.Length <= 1
        ? [steps]
        : steps.SelectMany(first => Orders(steps.Where(s => s != first).ToArray()).Select(rest => (Step[])[first, .. rest]));
}
