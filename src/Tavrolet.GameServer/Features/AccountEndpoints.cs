using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Hosting;
using Tavrolet.GameServer.Protocol;

namespace Tavrolet.GameServer.Features;

/// <summary>register.php, login.php and update.php.</summary>
public static class AccountEndpoints
{
    public static void Map(RouteGroupBuilder forms, RouteGroupBuilder players)
    {
        forms.MapPost("register.php", RegisterAsync).RequireRateLimiting(RequestLimits.Registration);
        players.MapPost("login.php", ReplyRecordAsync);
        players.MapPost("update.php", ReplyRecordAsync);
    }

    static async Task<string> RegisterAsync(FormRequest request, ServerServices s)
    {
        var limits = s.Limits;
        var country = request.Form.RecordText("usercountry", limits.CountryMaxLength, trim: true);
        var email = request.Form.RecordText("useremail", limits.EmailMaxLength, trim: true);
        var password = request.Form.RecordText("userpassword", limits.PasswordMaxLength);
        var deviceId = request.Form.Text("userdeviceimei", limits.DeviceIdMaxLength, trim: true);

        if (country.Length == 0) throw new PlayerRefusal(Refusals.BadCountry, limits.CountryMaxLength);
        if (!EmailAddress.LooksValid(email)) throw new PlayerRefusal(Refusals.BadEmail);
        if (RequestForm.CharacterCount(password) < limits.PasswordMinLength)
            throw new PlayerRefusal(Refusals.BadPassword, limits.PasswordMinLength, limits.PasswordMaxLength);

        var passwordHash = await s.Passwords.HashAsync(password, request.Aborted);
        var emailKey = EmailAddress.KeyOf(email);

        var account = await s.Store.WriteAsync(async writer =>
        {
            if (await writer.FindByEmailAsync(emailKey) is not null) throw new PlayerRefusal(Refusals.EmailTaken);
            if (await writer.CountAccountsOnDeviceAsync(deviceId) >= s.Rules.AccountsPerDevice)
                throw new PlayerRefusal(Refusals.DeviceFull, s.Rules.AccountsPerDevice);

            string promoCode;
            do promoCode = PromoCodes.NewCode(s.Rules.PromoCodeLength);
            while (await writer.FindByPromoCodeAsync(promoCode) is not null);

            var now = s.Clock.GetUtcNow();
            var created = new Account
            {
                Email = email,
                EmailKey = emailKey,
                PasswordHash = passwordHash,
                PromoCode = promoCode,
                Country = country,
                DeviceId = deviceId,
                CreatedAt = now,
            };
            created.RestartGame(s.Rules.StartLives, now);
            await writer.InsertAsync(created);
            return created;
        }, request.Aborted);

        await s.Credentials.RememberAsync(emailKey, account.Id, password, request.Aborted);
        return s.RecordOf(account, password, registration: true);
    }

    static async Task<string> ReplyRecordAsync(FormRequest request, SignedInPlayer player, ServerServices s) =>
        s.RecordOf(await s.ReadAsync(player, request.Aborted), player.Password);
}
