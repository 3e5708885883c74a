/*
 * Lets a player enter another player's promo code, which rewards both accounts. The handler
 * normalises both codes, asks the guard whether this e-mail may try, then checks and updates the
 * two accounts in one write, so neither is rewarded without the other. A refusal inside the write
 * rolls it back, and an unknown code is also reported to the guard.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Forms;
using Tavrolet.GameServer.Security;
using Tavrolet.Protocol;

namespace Tavrolet.GameServer.Features;

/// <summary>installpromocod.php: a player enters another player's promo code.</summary>
public static class PromoCodeEndpoints
{
    public static void Map(RouteGroupBuilder players) =>
        players.MapPost(Endpoints.InstallPromoCode, InstallAsync).RequirePerAddressLimit();

    static async Task<string> InstallAsync(FormRequest request, SignedInPlayer player, ServerServices s)
    {
        var ownCode = PromoCodes.Normalise(request.Form.Text(FormFields.UserPromoCode, s.Limits.PromoCodeMaxLength));
        var enteredCode = PromoCodes.Normalise(request.Form.Text(FormFields.OtherPlayerPromoCode, s.Limits.PromoCodeMaxLength));

        await s.Guard.EnsureMayTryPromoCodeAsync(player.EmailKey, request.Aborted);

        try
        {
            var account = await s.Store.WriteAsync(async writer =>
            {
                var entering = await ServerServices.StoredAsync(writer, player.AccountId);
                if (ownCode != entering.PromoCode) throw new PlayerRefusal(Refusals.PromoAccountMismatch);
                if (entering.EnteredPromoCode) throw new PlayerRefusal(Refusals.PromoAlreadyEntered);
                // Refused before the lookup: an own code would find the player's own account and
                // end in the same-device refusal instead.
                if (enteredCode == entering.PromoCode) throw new PlayerRefusal(Refusals.PromoOwn);
                var owner = await writer.FindByPromoCodeAsync(enteredCode) ?? throw new PlayerRefusal(Refusals.PromoUnknown);
                if (owner.DeviceId == entering.DeviceId) throw new PlayerRefusal(Refusals.PromoSameDevice);

                // The entering player's lives are added at once, while the owner's wait in
                // BonusLivesAvailable until CollectBonus.
                LivesRules.Grant(entering, s.Rules.PromoCodeLives, s.Rules, s.Clock.GetUtcNow());
                entering.EnteredPromoCode = true;
                ReferralRules.CreditInstall(owner, s.Rules);
                await writer.UpdateAsync(entering);
                await writer.UpdateAsync(owner);
                return entering;
            }, request.Aborted);
            return s.RecordOf(account, player.Password);
        }
        catch (PlayerRefusal refusal) when (refusal.Text == Refusals.PromoUnknown)
        {
            // Only an unknown code counts as a failed try. It is reported after the write has
            // ended, and the rethrow still gives the player the refusal.
            await s.Guard.PromoCodeFailedAsync(player.EmailKey, request.Aborted);
            throw;
        }
    }
}
