using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Observability;
using Tavrolet.GameServer.Settings;

namespace Tavrolet.GameServer.Features;

/// <summary>The level, pipes and lives a save may store.</summary>
public static class ProgressRules
{
    public readonly record struct SentProgress(int Level, int Lives, int Pipes, int Target, int SpawnTimerTotal);

    enum Verdict { Store, Drop, Cheat }

    /// <summary>
    /// The server keeps what it can account for. A save the game could not have sent is not stored
    /// and raises the hack flag. Progress only moves forward: a save behind the stored progress
    /// arrived late and is dropped, and so is one that was on its way when a new game was made; a
    /// game over (lives below 1) restarts the level. Lives never grow through a save, and lives
    /// granted lately stay (<see cref="LivesRules.Kept"/>). Below the last level, reaching a level's
    /// target is stored as the start of the next, where the game goes.
    /// </summary>
    public static void ApplySave(Account account, SentProgress sent, GameRules rules, DateTimeOffset receivedAt, DateTimeOffset now)
    {
        switch (Judge(account, sent, rules, receivedAt, now))
        {
            case Verdict.Cheat:
                account.HackFlag = Saturating.Add(account.HackFlag, 1);
                ServerMetrics.Refused("implausible_save");
                ServerMetrics.Refused("hack_flag_raised");
                return;
            case Verdict.Drop:
                return;
        }

        // Cutting is not an offence: a save may overtake the advert report that granted a life.
        var lives = LivesRules.Kept(account, sent.Lives, rules, receivedAt);
        var skipped = sent.Level > account.Level;
        var levelStart = LevelStart(account, rules);
        account.Level = sent.Level;
        if (lives < 1)
        {
            account.Pipes = 0;
            account.Lives = rules.GameOverLives;
            account.LevelStartedAt = now;
        }
        else if (sent.Pipes == sent.Target && sent.Level < rules.LevelCount)
        {
            account.Level = sent.Level + 1;
            account.Pipes = 0;
            account.Lives = lives;
            account.LevelStartedAt = now;
        }
        else
        {
            account.Pipes = sent.Pipes;
            account.Lives = lives;
            // The save of the level before was lost: this level began no sooner than its pipes allow,
            // and a wait in the level before banks nothing beyond this save.
            account.LevelStartedAt = skipped ? Before(now, sent.Pipes, rules) : levelStart;
        }
        account.SpawnTimerTotal = sent.SpawnTimerTotal;
        account.LastSaveAt = now;
    }

    /// <summary>
    /// The pace: pipes gained since the last save, and pipes since the stored level began, each no
    /// faster than <see cref="GameRules.MaxPipesPerSecond"/> with <see cref="GameRules.PipesMargin"/>
    /// to spare. Counted from the level's start too, the margin is the level's, not every save's: saves
    /// in quick succession cannot carry a level faster than flying it takes. Waiting banks no more
    /// than the rest of the stored level and the next one: the game saves at every level's end, and
    /// one such save may have been lost on the way, but a save further on carries levels nobody was
    /// seen to start. Such a save is not stored, nor is a too fast one that may have been sent before
    /// a game over, and neither marks the player.
    /// </summary>
    static Verdict Judge(Account account, SentProgress sent, GameRules rules, DateTimeOffset receivedAt, DateTimeOffset now)
    {
        if (sent.Level < 1 || sent.Level > rules.LevelCount) return Verdict.Cheat;
        if (sent.Target != rules.TargetOf(sent.Level)) return Verdict.Cheat;
        if (sent.Pipes < 0 || sent.Pipes > sent.Target) return Verdict.Cheat;

        if (receivedAt < account.RoundStartedAt) return Verdict.Drop;
        var gameOver = sent.Lives < 1;
        if (sent.Level < account.Level) return Verdict.Drop;
        if (!gameOver && rules.ProgressOf(sent.Level, sent.Pipes) < rules.ProgressOf(account.Level, account.Pipes)) return Verdict.Drop;

        var gained = rules.ProgressOf(sent.Level, sent.Pipes) - rules.ProgressOf(account.Level, account.Pipes);
        var inStoredLevel = rules.ProgressOf(sent.Level, sent.Pipes) - rules.ProgressOf(account.Level, 0);
        if (Paced(gained, account.LastSaveAt, rules, now) && Paced(inStoredLevel, LevelStart(account, rules), rules, now))
            return sent.Level > account.Level + 1 ? Verdict.Drop : Verdict.Store;
        var grace = TimeSpan.FromSeconds(rules.NewGameGraceSeconds);
        // Right after a new game, a save from the game before it is still on its way.
        if (receivedAt < account.RoundStartedAt + grace) return Verdict.Drop;
        // A game over restarts the level at 0 pipes; a save of that level sent before it can still be on its way.
        if (sent.Level == account.Level && account.Pipes == 0 && receivedAt < account.LastSaveAt + grace) return Verdict.Drop;
        return Verdict.Cheat;
    }

    static bool Paced(long pipes, DateTimeOffset since, GameRules rules, DateTimeOffset now) =>
        pipes <= rules.MaxPipesPerSecond * Math.Max(0, (now - since).TotalSeconds) + rules.PipesMargin;

    /// <summary>
    /// When the stored level began. For a level stored before that was kept, the latest start its
    /// stored pipes allow, which no honest player's next save can outrun; it is kept from the next save on.
    /// </summary>
    static DateTimeOffset LevelStart(Account account, GameRules rules) =>
        account.LevelStartedAt != DateTimeOffset.UnixEpoch ? account.LevelStartedAt : Before(account.LastSaveAt, account.Pipes, rules);

    /// <summary>The time <paramref name="pipes"/> take at the pace, before <paramref name="at"/>.</summary>
    static DateTimeOffset Before(DateTimeOffset at, int pipes, GameRules rules) =>
        rules.MaxPipesPerSecond > 0 ? at - TimeSpan.FromSeconds(pipes / rules.MaxPipesPerSecond) : at;
}
