using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Settings;

namespace Tavrolet.GameServer.Features;

public static class ReferralRules
{
    /// <summary>
    /// Another player entered the owner's code: one more install, and bonus lives until the owner
    /// has earned <see cref="GameRules.PromoOwnerMaxBonusLives"/> in all, so that accounts made up on
    /// made-up devices cannot farm lives without end.
    /// </summary>
    public static void CreditInstall(Account owner, GameRules rules)
    {
        owner.PromoInstalls = Saturating.Add(owner.PromoInstalls, 1);
        var bonus = Math.Clamp((long)rules.PromoOwnerMaxBonusLives - owner.BonusLivesTotal, 0, rules.PromoOwnerBonusLives);
        owner.BonusLivesTotal = Saturating.Add(owner.BonusLivesTotal, bonus);
        owner.BonusLivesAvailable = Saturating.Add(owner.BonusLivesAvailable, bonus);
    }
}
