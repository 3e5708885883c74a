/*
 * Acts as the game client in tests: it builds the form fields for each endpoint, posts them and
 * hands back the reply as text or as a PlayerRecord. The public post methods differ only in how
 * the body and language are given, and all of them end in SendAsync, which checks the status and
 * content type. Refusals also arrive with status 200, so callers judge success from the text. A
 * record returned by one call supplies the e-mail, password and promo code for the next.
 */
using Microsoft.Extensions.Time.Testing;
using System.Net;
using System.Text;

namespace Tavrolet.GameServer.Tests.Support;

/// <summary>Posts forms the way the game does and reads the replies.</summary>
public sealed class GameApi(HttpClient http)
{
    public HttpClient Http { get; } = http;

    public async Task<string> PostAsync(string endpoint, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        return await SendAsync(endpoint, content);
    }

    /// <summary>
    /// Sends the bytes exactly as given, so a test can post a body that the form encoder would
    /// never produce.
    /// </summary>
    public async Task<string> PostRawAsync(string endpoint, byte[] body, string? language = null)
    {
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new("application/x-www-form-urlencoded");
        return await SendAsync(endpoint, content, language);
    }

    public async Task<string> PostInLanguageAsync(string endpoint, string language, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        return await SendAsync(endpoint, content, language);
    }

    /// <summary>
    /// Asserts inside the helper, so any status other than 200 or a different content type fails
    /// the calling test at once.
    /// </summary>
    async Task<string> SendAsync(string endpoint, HttpContent content, string? language = null)
    {
        // The path has no leading slash and is resolved against the client's BaseAddress, which
        // must be set.
        using var request = new HttpRequestMessage(HttpMethod.Post, "Tavrolet/DatBas/" + endpoint) { Content = content };
        if (language is not null) request.Headers.AcceptLanguage.ParseAdd(language);
        using var response = await Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        // Decoded from the raw bytes, so the result does not depend on how HttpClient would pick
        // an encoding.
        return Encoding.UTF8.GetString(await response.Content.ReadAsByteArrayAsync());
    }

    public async Task<PlayerRecord> RegisterAsync(TestAccount account)
    {
        var record = new PlayerRecord(await PostAsync("register.php",
            ("usercountry", account.Country), ("useremail", account.Email),
            ("userpassword", account.Password), ("userdeviceimei", account.DeviceId)));
        // Registration must succeed here and the reply is the failure message; a test of a refused
        // registration has to use PostAsync.
        Assert.True(record.IsSuccess, record.Reply);
        return record;
    }

    public async Task<PlayerRecord> NewAccountAsync(string? deviceId = null)
    {
        var account = TestAccount.Fresh(deviceId);
        var record = await RegisterAsync(account);
        return record;
    }

    public async Task<PlayerRecord> LoginAsync(string email, string password) =>
        new(await PostAsync("login.php", ("useremail", email), ("userpassword", password)));

    /// <summary>
    /// Works because the server's record carries the password in plain form, as the game expects.
    /// </summary>
    public Task<PlayerRecord> LoginAsync(PlayerRecord account) => LoginAsync(account.Email, account.Password);

    /// <summary>
    /// With no target given, the right one for the level is sent: level 3 gives 200 × 3 = 600. A
    /// test passes its own to send a wrong one.
    /// </summary>
    public async Task<PlayerRecord> SaveAsync(PlayerRecord account, int level, int lives, int pipes, int? target = null, long timer = 0) =>
        new(await PostAsync("savegame.php",
            ("useremail", account.Email), ("userpassword", account.Password),
            ("userlevelgame", level.ToString()), ("userlifesgame", lives.ToString()),
            ("usercountertruba", pipes.ToString()), ("usercountertrubalevel", (target ?? 200 * level).ToString()),
            ("usertotalcountertruba", timer.ToString())));

    public async Task<string> AdsAsync(PlayerRecord account, int lives, int views, int clicks) =>
        await PostAsync("ads.php", ("useremail", account.Email), ("userpassword", account.Password),
            ("userlifesgame", lives.ToString()), ("adsclic", clicks.ToString()), ("ads", views.ToString()));

    /// <summary>
    /// ownCode replaces the account's real code, for tests in which the two do not match.
    /// </summary>
    public async Task<PlayerRecord> InstallPromoCodeAsync(PlayerRecord account, string otherCode, string? ownCode = null) =>
        new(await PostAsync("installpromocod.php", ("useremail", account.Email), ("userpassword", account.Password),
            ("userpromocod", ownCode ?? account.PromoCode), ("promocoddrugogoigroka", otherCode)));

    public async Task<string> ClaimPrizeAsync(string email, string password) =>
        await PostAsync("getmoney.php", ("useremail", email), ("userpassword", password));

    /// <summary>Plays the account level by level, at a pace the server believes, to the last pipe of level 10.</summary>
    public async Task WinAsync(PlayerRecord account, FakeTimeProvider clock)
    {
        // A new account is already on level 1, so the first save reports level 2 with no pipes,
        // meaning that level 1 is done.
        for (var level = 2; level <= 10; level++)
        {
            // Without this hour between saves the progress would look too fast and raise the hack
            // flag.
            clock.Advance(TimeSpan.FromHours(1));
            Assert.Equal(0, (await SaveAsync(account, level, lives: 5, pipes: 0)).HackFlag);
        }
        clock.Advance(TimeSpan.FromHours(1));
        // 2000 is the level 10 target. With nine steps before it, the clock has moved ten hours in
        // all.
        Assert.Equal(0, (await SaveAsync(account, 10, lives: 5, pipes: 2000)).HackFlag);
    }

    public async Task<string> DeleteAsync(PlayerRecord account) =>
        await PostAsync("deletedatauser.php", ("useremail", account.Email), ("userpassword", account.Password));
}
