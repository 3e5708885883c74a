/*
 * Creates player accounts and answers sign-ins with the player's record as text. Registration goes
 * from cheap checks through the slow password hash to one store write that claims the e-mail,
 * device place and daily count together, and only then fills the credential cache. Login and
 * update share one handler, because the sign-in filter on their route group has already checked
 * the password when it runs.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Forms;
using Tavrolet.GameServer.Security;
using Tavrolet.Protocol;

namespace Tavrolet.GameServer.Features;

/// <summary>register.php, login.php and update.php.</summary>
public static class AccountEndpoints
{
    public static void Map(RouteGroupBuilder forms, RouteGroupBuilder players)
    {
        // Mapped on the group that only reads the form: a newcomer has no account yet, so the
        // sign-in filter would refuse them.
        forms.MapPost(Endpoints.Register, RegisterAsync).RequirePerAddressLimit();
        players.MapPost(Endpoints.Login, ReplyRecordAsync);
        players.MapPost(Endpoints.Update, ReplyRecordAsync);
    }

    static async Task<string> RegisterAsync(FormRequest request, ServerServices s)
    {
        var limits = s.Limits;
        // The day's new accounts of this address: looked at before anything else, counted with the account.
        var registrations = Limits.RegistrationsKey(request.ClientAddress);
        if (await s.Store.CountOfAsync(registrations, request.ReceivedAt, request.Aborted) >= limits.RegistrationsPerAddressPerDay)
            throw new PlayerRefusal(Refusals.TooManyRegistrations);

        var country = request.Form.RecordText(FormFields.UserCountry, limits.CountryMaxLength, trim: true);
        var email = request.Form.RecordText(FormFields.UserEmail, limits.EmailMaxLength, trim: true);
        // Not trimmed, unlike the other fields: sign-in reads the password untrimmed too, so
        // spaces at its ends count in both places.
        var password = request.Form.RecordText(FormFields.UserPassword, limits.PasswordMaxLength);
        var deviceId = request.Form.Text(FormFields.UserDeviceId, limits.DeviceIdMaxLength, trim: true);

        if (country.Length == 0) throw new PlayerRefusal(Refusals.BadCountry, limits.CountryMaxLength);
        if (!EmailAddress.LooksValid(email)) throw new PlayerRefusal(Refusals.BadEmail);
        if (RequestForm.CharacterCount(password) < limits.PasswordMinLength)
            throw new PlayerRefusal(Refusals.BadPassword, limits.PasswordMinLength, limits.PasswordMaxLength);

        // Hashed after the cheap refusals, so a bad form costs no hash slot, and before the write,
        // so the write does not last as long as the hash.
        var passwordHash = await s.Passwords.HashAsync(password, request.Aborted);
        var emailKey = EmailAddress.KeyOf(email);

        var account = await s.Store.WriteAsync(async writer =>
        {
            if (await writer.FindByEmailAsync(emailKey) is not null) throw new PlayerRefusal(Refusals.EmailTaken);
            if (await writer.CountAccountsOnDeviceAsync(deviceId) >= s.Rules.AccountsPerDevice)
                throw new PlayerRefusal(Refusals.DeviceFull, s.Rules.AccountsPerDevice);
            // Counted inside the write, so registrations racing from one address cannot all see room.
            if (await writer.CountAsync(registrations, request.ReceivedAt, Limits.RegistrationsWindow) > limits.RegistrationsPerAddressPerDay)
                throw new PlayerRefusal(Refusals.TooManyRegistrations);

            string promoCode;
            // Draws again until no account holds the code.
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
            await s.Guard.SignedInFromAsync(writer, request.ClientAddress, emailKey);
            return created;
        }, request.Aborted);

        // Reached only once the write has succeeded, so a refused registration leaves nothing
        // cached. The key is made as sign-in makes it, which lets the first login find this entry
        // and skip the slow hash.
        await s.Credentials.RememberAsync(emailKey, account.Id, password, request.Aborted);
        return s.RecordOf(account, password, registration: true);
    }

    static async Task<string> ReplyRecordAsync(FormRequest request, SignedInPlayer player, ServerServices s) =>
        s.RecordOf(await s.ReadAsync(player, request.Aborted), player.Password);
}
