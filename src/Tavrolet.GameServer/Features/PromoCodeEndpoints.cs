using Microsoft.AspNetCore.Routing;
using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Protocol;

namespace Tavrolet.GameServer.Features;

/// <summary>installpromocod.php: a player enters another player's promo code.</summary>
public static class PromoCodeEndpoints
{
    public static void MapPromoCodeEndpoints(this IEndpointRouteBuilder app) =>
        app.MapForm("installpromocod.php", InstallAsync);

    static async Task<string> InstallAsync(FormRequest request)
    {
        var s = request.Services;
        var email = request.Email();
        var password = request.Password();
        var ownCode = PromoCodes.Normalise(request.Form.Text("userpromocod", s.Limits.PromoCodeMaxLength));
        var enteredCode = PromoCodes.Normalise(request.Form.Text("promocoddrugogoigroka", s.Limits.PromoCodeMaxLength));

        s.CountAttempt("installpromocod", request.ClientAddress, email);
        var id = await s.AuthenticateAsync(email, password, request.Aborted);

        var account = await s.Store.WriteAsync(async writer =>
        {
            var player = await ServerServices.StoredAsync(writer, id);
            if (ownCode != player.PromoCode) throw new PlayerRefusal(Refusals.PromoAccountMismatch);
            if (player.EnteredPromoCode) throw new PlayerRefusal(Refusals.PromoAlreadyEntered);
            if (enteredCode == player.PromoCode) throw new PlayerRefusal(Refusals.PromoOwn);
            var owner = await writer.FindByPromoCodeAsync(enteredCode) ?? throw new PlayerRefusal(Refusals.PromoUnknown);
            if (owner.DeviceId == player.DeviceId) throw new PlayerRefusal(Refusals.PromoSameDevice);

            player.Lives = Saturating.Add(player.Lives, s.Rules.PromoCodeLives);
            player.EnteredPromoCode = true;
            owner.PromoInstalls = Saturating.Add(owner.PromoInstalls, 1);
            owner.BonusLivesTotal = Saturating.Add(owner.BonusLivesTotal, s.Rules.PromoOwnerBonusLives);
            owner.BonusLivesAvailable = Saturating.Add(owner.BonusLivesAvailable, s.Rules.PromoOwnerBonusLives);
            await writer.UpdateAsync(player);
            await writer.UpdateAsync(owner);
            return player;
        }, request.Aborted);

        return s.RecordOf(account, password);
    }
}
