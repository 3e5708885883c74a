/*
 * Pins down what the account endpoints answer to form posts: registration, login, update, and the
 * refusals they share with the money and delete endpoints. Each test takes a client from Api(),
 * posts raw fields or uses the client's helpers, and checks the reply text, which is a list of
 * values split by '|' on success and a readable message on refusal. The class is abstract, so the
 * tests run through classes derived from it. Tests that need an account register a fresh one,
 * which keeps them independent of each other's emails and devices.
 */
using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Tests.Support;

namespace Tavrolet.GameServer.Tests.Contract;

public abstract partial class GameServerContract
{
    [SkippableFact]
    public async Task Registration_creates_a_new_account_and_replies_with_elements_up_to_11()
    {
        var api = Api();
        var account = TestAccount.Fresh();
        // The email goes out in upper case with spaces around it; the reply must drop the spaces
        // but keep the case as typed.
        var reply = await api.PostAsync("register.php",
            ("usercountry", "Ukraine"), ("useremail", "  " + account.Email.ToUpperInvariant() + " "),
            ("userpassword", account.Password), ("userdeviceimei", account.DeviceId));

        var parts = reply.Split('|');
        Assert.Equal(12, parts.Length);
        Assert.Equal("Success", parts[0]);
        Assert.Equal(account.Email.ToUpperInvariant(), parts[1]);
        Assert.Equal(account.Password, parts[3]);
        // Indexes 4 to 11, the eight values after the password. They open with 1, 5, 0, 200, which
        // the login test below reads as level, lives, pipes and target.
        Assert.Equal(["1", "5", "0", "200", "0", "0", "0", "0"], parts[4..12]);
        Assert.Matches($"^[{PromoCodes.Alphabet}]{{8}}$", parts[2]);
        // Checked apart from the alphabet constant: if a look-alike such as 0 or O were added
        // there, the match above would still pass and this would fail.
        Assert.DoesNotMatch("[0O1IL]", parts[2]);
    }

    [SkippableFact]
    public async Task Every_account_gets_its_own_promo_code()
    {
        var api = Api();
        var codes = new HashSet<string>();
        // Add returns false for a value already in the set, so the first repeated code fails the
        // test.
        for (var i = 0; i < 20; i++) Assert.True(codes.Add((await api.NewAccountAsync()).PromoCode));
    }

    /// <summary>
    /// Each row has one bad field, and the last argument is a fragment the refusal must contain.
    /// "short7c" has 7 characters, one below the minimum. A '|' in the password would shift the
    /// fields of replies that echo it. The escaped characters are line and paragraph separators,
    /// direction controls and a zero-width space, which are hard or impossible to see in a
    /// displayed value.
    /// </summary>
    [SkippableTheory]
    [InlineData("Ukraine", "no-at-sign.example.com", "password1", "Please enter a valid e-mail")]
    [InlineData("Ukraine", "two@@example.com", "password1", "Please enter a valid e-mail")]
    [InlineData("Ukraine", "nodot@example", "password1", "Please enter a valid e-mail")]
    [InlineData("Ukraine", "@example.com", "password1", "Please enter a valid e-mail")]
    [InlineData("Ukraine", "x@example..org", "password1", "Please enter a valid e-mail")]
    [InlineData("Ukraine", "VALID", "short7c", "8 to 128 characters")]
    [InlineData("", "VALID", "password1", "country")]
    [InlineData("   ", "VALID", "password1", "country")]
    [InlineData("Ukraine", "VALID", "pass|word1", "\"Password\"")]
    [InlineData("Ukraine", "VALID", "pass\nword1", "\"Password\"")]
    [InlineData("Ukraine", "VALID", "pass\u2028word1", "\"Password\"")]
    [InlineData("Ukraine", "VALID", "pass\u2029word1", "\"Password\"")]
    [InlineData("Ukraine", "<b>anna</b>@example.com", "password1", "Please enter a valid e-mail")]
    [InlineData("Ukraine", "anna@exa<script>mple.com", "password1", "Please enter a valid e-mail")]
    [InlineData("Ukraine", "anna\u202Emoc.elpmaxe@example.com", "password1", "Please enter a valid e-mail")]
    [InlineData("Ukraine", "an\u200Bna@example.com", "password1", "Please enter a valid e-mail")]
    [InlineData("Ukraine", "anna@example.com\u2066", "password1", "Please enter a valid e-mail")]
    public async Task Registration_refuses_bad_details(string country, string email, string password, string mentions)
    {
        var api = Api();
        // A fresh address stands in for VALID, so the refusal cannot come from an email that is
        // already taken.
        if (email == "VALID") email = TestAccount.Fresh().Email;
        var reply = await api.PostAsync("register.php",
            ("usercountry", country), ("useremail", email), ("userpassword", password), ("userdeviceimei", "d-" + Guid.NewGuid()));
        AssertRefused(reply, mentions);
        // The same details must not log in afterwards, so a refusal that still created the account
        // would be caught.
        AssertRefused((await api.LoginAsync(email, password)).Reply);
    }

    [SkippableTheory]
    [InlineData("usercountry", 64)]
    [InlineData("useremail", 254)]
    [InlineData("userpassword", 128)]
    [InlineData("userdeviceimei", 128)]
    public async Task Registration_takes_each_field_up_to_its_limit_and_refuses_one_character_more(string field, int limit)
    {
        var api = Api();
        // Builds a form valid in all fields but the one under test, with a new email and device
        // each time so that neither the taken-email nor the device rule interferes.
        Dictionary<string, string> FormWith(string value)
        {
            var fresh = TestAccount.Fresh();
            var form = new Dictionary<string, string>
            {
                ["usercountry"] = "Ukraine", ["useremail"] = fresh.Email,
                ["userpassword"] = fresh.Password, ["userdeviceimei"] = fresh.DeviceId,
            };
            // The suffix replaces the last 12 characters, so an email keeps the length asked for:
            // 254 is 242 plus 12.
            form[field] = field == "useremail" ? value[..^"@example.com".Length] + "@example.com" : value;
            return form;
        }

        // Twelve hex digits keep the value unique and the filler brings it to the limit: for 64,
        // 12 + 52. The filler letter takes two bytes in UTF-8, so a limit counted in bytes would
        // refuse this value.
        var atLimit = FormWith(Guid.NewGuid().ToString("N")[..12] + new string('я', limit - 12));
        var accepted = await api.PostAsync("register.php", atLimit.Select(kv => (kv.Key, kv.Value)).ToArray());
        Assert.StartsWith("Success", accepted);

        // One filler letter more: for 64, 12 + 53 = 65 characters.
        var overLimit = FormWith(Guid.NewGuid().ToString("N")[..12] + new string('я', limit - 11));
        var refused = await api.PostAsync("register.php", overLimit.Select(kv => (kv.Key, kv.Value)).ToArray());
        AssertRefused(refused, $"\"{AsShown(field)}\"");
    }

    [SkippableFact]
    public async Task An_email_is_taken_whatever_its_case()
    {
        var api = Api();
        var first = TestAccount.Fresh();
        await api.RegisterAsync(first);
        // The device changes along with the case, leaving the email as the only thing the two
        // registrations could clash on.
        var again = first with { Email = first.Email.ToUpperInvariant(), DeviceId = "other-" + first.DeviceId };
        var reply = await api.PostAsync("register.php", ("usercountry", again.Country), ("useremail", again.Email),
            ("userpassword", again.Password), ("userdeviceimei", again.DeviceId));
        AssertRefused(reply, "already exists");
    }

    [SkippableFact]
    public async Task A_device_holds_at_most_three_accounts()
    {
        var api = Api();
        var device = "shared-" + Guid.NewGuid();
        for (var i = 0; i < 3; i++) await api.RegisterAsync(TestAccount.Fresh(device));
        // A new email on the same device, so the device is all that the fourth account repeats.
        var fourth = TestAccount.Fresh(device);
        var reply = await api.PostAsync("register.php", ("usercountry", fourth.Country), ("useremail", fourth.Email),
            ("userpassword", fourth.Password), ("userdeviceimei", fourth.DeviceId));
        AssertRefused(reply, "device");
    }

    [SkippableTheory]
    [InlineData("login.php")]
    [InlineData("update.php")]
    public async Task Login_and_update_return_the_whole_record_echoing_the_password(string endpoint)
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        // Only the credentials are posted, so update.php has no progress to apply and must return
        // the starting values just as login.php does. The upper-case email must find the account,
        // and the record must carry the address as registered.
        var reply = await api.PostAsync(endpoint, ("useremail", account.Email.ToUpperInvariant()), ("userpassword", account.Password));
        var record = new PlayerRecord(reply);
        Assert.Equal(14, record.Parts.Length);
        Assert.Equal(account.Email, record.Email);
        Assert.Equal(account.PromoCode, record.PromoCode);
        Assert.Equal(account.Password, record.Password);
        Assert.Equal((1, 5, 0, 200, 0, 0), (record.Level, record.Lives, record.Pipes, record.Target, record.HackFlag, record.SpawnTimerTotal));
    }

    [SkippableTheory]
    [InlineData("login.php")]
    [InlineData("update.php")]
    [InlineData("getmoney.php")]
    [InlineData("deletedatauser.php")]
    public async Task An_unknown_email_and_a_wrong_password_get_one_and_the_same_refusal(string endpoint)
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        var wrongPassword = await api.PostAsync(endpoint, ("useremail", account.Email), ("userpassword", account.Password + "x"));
        var unknownEmail = await api.PostAsync(endpoint, ("useremail", "nobody." + account.Email), ("userpassword", account.Password));
        AssertRefused(wrongPassword);
        // The replies must match exactly; any difference would tell a caller which emails have
        // accounts.
        Assert.Equal(wrongPassword, unknownEmail);
    }

    /// <summary>
    /// The highest-weighted supported language wins: German has weight 1 but no translation here,
    /// so the third row falls to Ukrainian at 0.4 over Russian at 0.3. With no supported language,
    /// as for "fr", the reply is English.
    /// </summary>
    [SkippableTheory]
    [InlineData("uk", "Неправильна електронна пошта або пароль.")]
    [InlineData("ru-RU,ru;q=0.9,en;q=0.5", "Неверная электронная почта или пароль.")]
    [InlineData("de-DE,uk;q=0.4,ru;q=0.3", "Неправильна електронна пошта або пароль.")]
    [InlineData("fr", "The e-mail or password is not correct.")]
    public async Task Refusals_speak_the_language_the_request_asks_for(string acceptLanguage, string expected)
    {
        var api = Api();
        var reply = await api.PostInLanguageAsync("login.php", acceptLanguage, ("useremail", "x@y.z"), ("userpassword", "whatever1"));
        Assert.Equal(expected, reply);
    }
}
