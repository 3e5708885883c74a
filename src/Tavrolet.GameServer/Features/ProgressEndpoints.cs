using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Observability;
using Tavrolet.GameServer.Settings;

namespace Tavrolet.GameServer.Features;

/// <summary>savegame.php and deletedatauser.php.</summary>
public static class ProgressEndpoints
{
    public static void Map(RouteGroupBuilder players)
    {
        players.MapPost("savegame.php", SaveAsync);
        players.MapPost("deletedatauser.php", DeleteAsync);
    }

    public readonly record struct SentProgress(int Level, int Lives, int Pipes, int Target, int SpawnTimerTotal);

    static async Task<string> SaveAsync(FormRequest request, SignedInPlayer player, ServerServices s)
    {
        var sent = new SentProgress(
            Level: request.Form.Number("userlevelgame"),
            Lives: request.Form.Number("userlifesgame"),
            Pipes: request.Form.Number("usercountertruba"),
            Target: request.Form.Number("usercountertrubalevel"),
            SpawnTimerTotal: request.Form.Number("usertotalcountertruba"));

        var account = await s.UpdateAccountAsync(player.AccountId,
            stored => ApplySave(stored, sent, s.Rules, s.Clock.GetUtcNow()), request.Aborted);
        return s.RecordOf(account, player.Password);
    }

    /// <summary>
    /// The server keeps what it can account for. A save that breaks a rule is not stored and raises
    /// the hack flag; lives never grow through a save; lives below 1 restart the level.
    /// </summary>
    public static void ApplySave(Account account, SentProgress sent, GameRules rules, DateTimeOffset now)
    {
        if (!IsPlausible(account, sent, rules, now))
        {
            account.HackFlag = Saturating.Add(account.HackFlag, 1);
            ServerMetrics.Refused("implausible_save");
            ServerMetrics.Refused("hack_flag_raised");
            return;
        }

        // Cutting is not an offence: a save may overtake the advert report that granted a life.
        var lives = Math.Min(sent.Lives, account.Lives);
        account.Level = sent.Level;
        if (lives < 1)
        {
            account.Pipes = 0;
            account.Lives = rules.GameOverLives;
        }
        else
        {
            account.Pipes = sent.Pipes;
            account.Lives = lives;
        }
        account.SpawnTimerTotal = sent.SpawnTimerTotal;
        account.LastSaveAt = now;
    }

    static bool IsPlausible(Account account, SentProgress sent, GameRules rules, DateTimeOffset now)
    {
        if (sent.Level < 1 || sent.Level > rules.LevelCount) return false;
        if (sent.Target != rules.TargetOf(sent.Level)) return false;
        if (sent.Pipes < 0 || sent.Pipes > sent.Target) return false;

        var gained = rules.ProgressOf(sent.Level, sent.Pipes) - rules.ProgressOf(account.Level, account.Pipes);
        var seconds = Math.Max(0, (now - account.LastSaveAt).TotalSeconds);
        return gained <= rules.MaxPipesPerSecond * seconds + rules.PipesMargin;
    }

    static async Task<string> DeleteAsync(FormRequest request, SignedInPlayer player, ServerServices s)
    {
        await s.UpdateAccountAsync(player.AccountId, stored =>
        {
            stored.RestartGame(s.Rules.StartLives, s.Clock.GetUtcNow());
            stored.GameRound = Saturating.Add(stored.GameRound, 1);
        }, request.Aborted);
        await s.Credentials.ForgetAsync(player.EmailKey, request.Aborted);
        return "Success";
    }
}
