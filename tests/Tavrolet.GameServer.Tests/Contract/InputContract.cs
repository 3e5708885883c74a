/*
 * Sends missing, malformed, repeated, oversized and hostile input and checks that it is refused
 * with a readable message or, where it is valid text, stored unchanged. EveryEndpointsFields is
 * the shared table: it feeds the missing-field test, supplies the save form and lists the
 * endpoints for the garbage test. A field added there needs a fitting value from ValueFor and, if
 * the game's screens label it, an entry in AsShown, which the registration limit test uses too.
 * PostAsync sends named fields, while PostRawAsync sends exact bytes for bodies whose size or
 * encoding is the point.
 */
using System.Text;
using Tavrolet.GameServer.Tests.Support;

namespace Tavrolet.GameServer.Tests.Contract;

public abstract partial class GameServerContract
{
    [SkippableFact]
    public async Task Sql_metacharacters_and_non_latin_text_are_stored_and_returned_verbatim()
    {
        var api = Api();
        // Quotes, comment marks and whole statements must be handled as plain data. If the text
        // were joined into a command, they would end the string early or run as SQL.
        var account = new TestAccount(
            Email: $"o'neil\";--{Guid.NewGuid():N}@приклад.укр",
            Password: "пароль' OR '1'='1'; DROP TABLE accounts; --",
            Country: "Côte d'Ivoire'); DELETE FROM accounts; -- 日本",
            DeviceId: "dev' OR 1=1 --" + Guid.NewGuid());
        var registered = await api.RegisterAsync(account);
        Assert.Equal((account.Email, account.Password), (registered.Email, registered.Password));

        var login = await api.LoginAsync(account.Email, account.Password);
        Assert.Equal((account.Email, account.Password, registered.PromoCode), (login.Email, login.Password, login.PromoCode));
        // Put into a query as text, this condition would be true for any row and let the login
        // through without the right password.
        AssertRefused((await api.LoginAsync(account.Email, "' OR '1'='1")).Reply);
        AssertRefused((await api.LoginAsync("' OR '1'='1", account.Password)).Reply);
    }

    /// <summary>
    /// Each row holds an endpoint and the fields it requires. The missing-field test removes them
    /// one at a time, so an optional field listed here would make it fail.
    /// </summary>
    public static TheoryData<string, string[]> EveryEndpointsFields => new()
    {
        { "register.php", ["usercountry", "useremail", "userpassword", "userdeviceimei"] },
        { "login.php", ["useremail", "userpassword"] },
        { "update.php", ["useremail", "userpassword"] },
        { "installpromocod.php", ["useremail", "userpassword", "userpromocod", "promocoddrugogoigroka"] },
        { "savegame.php", ["useremail", "userpassword", "userlevelgame", "userlifesgame", "usercountertruba", "usercountertrubalevel", "usertotalcountertruba"] },
        { "getbonuslifes.php", ["useremail", "userpassword", "userlifesgame"] },
        { "getmoney.php", ["useremail", "userpassword"] },
        { "deletedatauser.php", ["useremail", "userpassword"] },
        { "ads.php", ["useremail", "userpassword", "userlifesgame", "adsclic", "ads"] },
    };

    [SkippableTheory]
    [MemberData(nameof(EveryEndpointsFields))]
    public async Task A_missing_field_is_refused_by_its_name(string endpoint, string[] fields)
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        foreach (var missing in fields)
        {
            // The remaining fields keep usable values, so the absent one is the reason for the
            // refusal.
            var form = fields.Where(f => f != missing).Select(f => (f, ValueFor(f, account))).ToArray();
            AssertRefused(await api.PostAsync(endpoint, form), $"\"{AsShown(missing)}\"");
        }
        // Nothing was changed by the refused requests.
        var after = await api.LoginAsync(account);
        Assert.Equal((1, 5, 0, 0, 0), (after.Level, after.Lives, after.Pipes, after.HackFlag, after.EnteredPromoCode));
    }

    /// <summary>A refusal names the fields a player types as the game's screens label them, the others by form name.</summary>
    static string AsShown(string field) => field switch
    {
        "usercountry" => "Country",
        "useremail" => "E-mail",
        "userpassword" => "Password",
        "promocoddrugogoigroka" => "Promo code",
        _ => field,
    };

    /// <summary>
    /// An empty language means that none is requested, and the label is then expected in English.
    /// </summary>
    [SkippableTheory]
    [InlineData("usercountry", "", "Country")]
    [InlineData("usercountry", "uk", "Країна")]
    [InlineData("usercountry", "ru", "Страна")]
    [InlineData("useremail", "uk", "Електронна пошта")]
    public async Task A_refusal_names_a_typed_field_as_the_screen_does_in_the_players_language(string field, string language, string shown)
    {
        var api = Api();
        var account = TestAccount.Fresh();
        var form = new[] { ("usercountry", account.Country), ("useremail", account.Email), ("userpassword", account.Password), ("userdeviceimei", account.DeviceId) }
            .Select(f => f.Item1 == field ? (f.Item1, new string('x', 300) + "@example.org") : f).ToArray();
        var reply = language == "" ? await api.PostAsync("register.php", form) : await api.PostInLanguageAsync("register.php", language, form);
        AssertRefused(reply, $"\"{shown}\"");
        // The form name must not appear beside the label, since the player never sees it on the
        // screen.
        Assert.DoesNotContain(field, reply);
    }

    /// <summary>
    /// Number fields fall to the default "1", and 200 is the target of level 1. The fixed "device"
    /// does not run into the limit of three accounts, because the registration forms built from it
    /// lack a field and are refused.
    /// </summary>
    static string ValueFor(string field, PlayerRecord account) => field switch
    {
        "useremail" => account.Email,
        "userpassword" => account.Password,
        "usercountry" => "Ukraine",
        "userdeviceimei" => "device",
        "userpromocod" => account.PromoCode,
        "promocoddrugogoigroka" => "ABCDEFGH",
        "usercountertrubalevel" => "200",
        _ => "1",
    };

    /// <summary>
    /// The rows cover a word, a fraction, an exponent form, NaN, a number beyond 32 bits and an
    /// empty value. The last is a valid 1 behind leading zeros, refused for its length alone.
    /// </summary>
    [SkippableTheory]
    [InlineData("userlevelgame", "one", "\"userlevelgame\"")]
    [InlineData("userlifesgame", "2.5", "\"userlifesgame\"")]
    [InlineData("usercountertruba", "1e400", "\"usercountertruba\"")]
    [InlineData("usertotalcountertruba", "NaN", "\"usertotalcountertruba\"")]
    [InlineData("usertotalcountertruba", "99999999999", "\"usertotalcountertruba\"")]
    [InlineData("usercountertrubalevel", "", "\"usercountertrubalevel\"")]
    [InlineData("userlevelgame", "000000000000000000000000000000001", "at most 32")]
    public async Task A_number_field_that_is_not_a_whole_number_is_refused_by_its_name(string field, string value, string mentions)
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        // Only the field under test gets the bad value. The row is read as objects, so the type
        // check makes a change in the table's shape fail loudly.
        var form = EveryEndpointsFields.Single(row => (string)row[0] == "savegame.php")[1] is string[] fields
            ? fields.Select(f => (f, f == field ? value : ValueFor(f, account))).ToArray()
            : throw new InvalidOperationException();
        AssertRefused(await api.PostAsync("savegame.php", form), mentions);
        // A malformed number is a refused request, not cheating, so the account stays unmarked.
        Assert.Equal(0, (await api.LoginAsync(account)).HackFlag);
    }

    [SkippableFact]
    public async Task A_field_over_its_limit_is_refused_not_cut()
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        // Cut to 32 characters, this would be a real code followed by 24 spaces. The final X keeps
        // trimming from shortening it, so the length itself has to be refused.
        var code = account.PromoCode + new string(' ', 24) + "X"; // 33 characters
        var reply = await api.InstallPromoCodeAsync(account, code);
        AssertRefused(reply.Reply, "\"Promo code\"");
        // The message must name the password field, which sets this apart from the common refusal
        // for a wrong password.
        AssertRefused((await api.LoginAsync(account.Email, account.Password + new string('x', 200))).Reply, "\"Password\"");
    }

    [SkippableFact]
    public async Task A_field_sent_twice_is_refused()
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        // The first address and the password are correct, so a server that simply took the first
        // value would log in. The repeat itself must be refused.
        var reply = await api.PostAsync("login.php", ("useremail", account.Email), ("userpassword", account.Password), ("useremail", "other@example.com"));
        AssertRefused(reply, "\"E-mail\"");
    }

    [SkippableFact]
    public async Task A_body_over_16_KiB_is_refused_and_one_just_under_is_read()
    {
        var api = Api();
        var account = await api.NewAccountAsync();
        // Escaping leaves only ASCII, so characters and bytes count the same. The login ignores
        // the extra "padding" field, which makes the size free to choose.
        var prefix = $"useremail={Uri.EscapeDataString(account.Email)}&userpassword={Uri.EscapeDataString(account.Password)}&padding=";
        // The body comes to exactly 16 × 1024 = 16384 bytes, the largest size accepted. The next
        // one has 16385.
        var fits = Encoding.UTF8.GetBytes(prefix + new string('a', 16 * 1024 - prefix.Length));
        Assert.StartsWith("Success", await api.PostRawAsync("login.php", fits));

        var tooLarge = Encoding.UTF8.GetBytes(prefix + new string('a', 16 * 1024 - prefix.Length + 1));
        AssertRefused(await api.PostRawAsync("login.php", tooLarge), "too large");
        AssertRefused(await api.PostRawAsync("login.php", new byte[1024 * 1024]), "too large");
        // The language is passed apart from the body, so even a form that is too large gets its
        // refusal translated.
        Assert.Equal("Запит завеликий.", await api.PostRawAsync("login.php", tooLarge, language: "uk"));
    }

    /// <summary>
    /// The bodies hold broken percent escapes, empty names, names without values, an escaped zero
    /// byte and bytes that are not valid UTF-8.
    /// </summary>
    [SkippableTheory]
    [InlineData("")]
    [InlineData("%%%")]
    [InlineData("useremail=%ZZ&userpassword=%")]
    [InlineData("=&=&==&&&")]
    [InlineData("useremail&userpassword")]
    [InlineData("useremail=a%00b@c.d&userpassword=%FF%FE%00")]
    [InlineData("\u0000\u0001\u00ff binary")]
    public async Task Garbage_gets_a_refusal_and_never_a_server_error(string body)
    {
        var api = Api();
        foreach (var endpoint in EveryEndpointsFields.Select(row => (string)row[0]))
            AssertRefused(await api.PostRawAsync(endpoint, Encoding.Latin1.GetBytes(body)));
    }
}
