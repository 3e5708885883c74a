/*
 * Saves a player's progress and restarts the game on request. Both handlers change the stored
 * account through an update callback, after the group's filter has signed the player in. Saving
 * leaves the decision on the sent numbers to ProgressRules; deleting resets the account and keeps
 * it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Settings;
using Tavrolet.Protocol;

namespace Tavrolet.GameServer.Features;

/// <summary>savegame.php and deletedatauser.php.</summary>
public static class ProgressEndpoints
{
    public static void Map(RouteGroupBuilder players)
    {
        players.MapPost(Endpoints.SaveGame, SaveAsync);
        players.MapPost(Endpoints.DeleteDataUser, DeleteAsync);
    }

    static async Task<string> SaveAsync(FormRequest request, SignedInPlayer player, ServerServices s)
    {
        var sent = new ProgressRules.SentProgress(
            Level: request.Form.Number(FormFields.UserLevel),
            Lives: request.Form.Number(FormFields.UserLives),
            Pipes: request.Form.Number(FormFields.UserPipes),
            Target: request.Form.Number(FormFields.UserPipeTarget),
            SpawnTimerTotal: request.Form.Number(FormFields.UserSpawnTimerTotal));

        // Two times are passed: when the request came in, before form reading and sign-in, and
        // when the rule runs. They differ by the time spent waiting.
        var account = await s.UpdateProgressAsync(player.AccountId,
            stored => ProgressRules.ApplySave(stored, sent, s.Rules, request.ReceivedAt, s.Clock.GetUtcNow()), request.Aborted);
        return s.RecordOf(account, player.Password);
    }

    static async Task<string> DeleteAsync(FormRequest request, SignedInPlayer player, ServerServices s)
    {
        await s.UpdateAccountAsync(player.AccountId, stored =>
        {
            var now = s.Clock.GetUtcNow();
            stored.RestartGame(s.Rules.StartLives, now);
            stored.RoundStartedAt = now;
            // A new round number lets the restarted game claim a prize again, as claims are
            // checked per round.
            stored.GameRound = Saturating.Add(stored.GameRound, 1);
        }, request.Aborted);
        // Drops the remembered password check after the reset has gone through.
        await s.Credentials.ForgetAsync(player.EmailKey, request.Aborted);
        return "Success";
    }
}
