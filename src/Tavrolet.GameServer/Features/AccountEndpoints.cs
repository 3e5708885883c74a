using Microsoft.AspNetCore.Routing;
using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Protocol;

namespace Tavrolet.GameServer.Features;

/// <summary>register.php, login.php and update.php.</summary>
public static class AccountEndpoints
{
    public static void MapAccountEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapForm("register.php", RegisterAsync);
        app.MapForm("login.php", LoginAsync);
        app.MapForm("update.php", UpdateAsync);
    }

    static async Task<string> RegisterAsync(FormRequest request)
    {
        var s = request.Services;
        var limits = s.Limits;
        var country = request.Form.RecordText("usercountry", limits.CountryMaxLength, trim: true);
        var email = request.Form.RecordText("useremail", limits.EmailMaxLength, trim: true);
        var password = request.Form.RecordText("userpassword", limits.PasswordMaxLength);
        var deviceId = request.Form.Text("userdeviceimei", limits.DeviceIdMaxLength, trim: true);

        if (country.Length == 0) throw new PlayerRefusal(Refusals.BadCountry, limits.CountryMaxLength);
        if (!EmailAddress.LooksValid(email)) throw new PlayerRefusal(Refusals.BadEmail);
        if (RequestForm.CharacterCount(password) < limits.PasswordMinLength)
            throw new PlayerRefusal(Refusals.BadPassword, limits.PasswordMinLength, limits.PasswordMaxLength);

        s.CountAttempt("register", request.ClientAddress, email);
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

        s.Credentials.Remember(emailKey, account.Id, password);
        return s.RecordOf(account, password, registration: true);
    }

    static async Task<string> LoginAsync(FormRequest request)
    {
        var email = request.Email();
        var password = request.Password();
        request.Services.CountAttempt("login", request.ClientAddress, email);
        var account = await request.Services.AuthenticateAndReadAsync(email, password, request.Aborted);
        return request.Services.RecordOf(account, password);
    }

    static async Task<string> UpdateAsync(FormRequest request)
    {
        var email = request.Email();
        var password = request.Password();
        var account = await request.Services.AuthenticateAndReadAsync(email, password, request.Aborted);
        return request.Services.RecordOf(account, password);
    }
}
