/*
 * Checks the server's HTML pages in a headless Chromium over https. The fixture starts one server
 * and one browser for the whole test class; without a Chromium it starts neither and leaves both
 * properties null, so a test has to call MachineRequirement.Require before it touches them.
 * OpenAsync loads a page in a browser context of its own and collects script and console errors,
 * which the tests expect to be empty at the end; disposing the Visit closes that context. The
 * winners test first fills the store through the game API, then reads the page.
 */
using Microsoft.Playwright;
using Tavrolet.GameServer.Hosting;
using Tavrolet.GameServer.Tests.Support;
using Tavrolet.Testing;

namespace Tavrolet.GameServer.Tests.Pages;

/// <summary>Debian's Chromium, driven by Playwright, over the server's own https.</summary>
public sealed class BrowserFixture : IAsyncLifetime
{
    /// <summary>
    /// The first candidate that is set and exists wins, so a variable naming a missing file falls
    /// through to the usual paths; null means no browser was found.
    /// </summary>
    public static readonly string? ChromiumPath =
        new[] { Environment.GetEnvironmentVariable("TAVROLET_CHROMIUM"), "/usr/bin/chromium", "/usr/bin/chromium-browser" }
            .FirstOrDefault(path => !string.IsNullOrEmpty(path) && File.Exists(path));

    readonly string _dataDir = TestServerHost.NewDataDir("tavrolet-tests");
    IPlaywright? _playwright;

    /// <summary>
    /// Null until InitializeAsync has run, and still null afterwards when no Chromium was found,
    /// despite the non-nullable type.
    /// </summary>
    public IBrowser Browser { get; private set; } = null!;
    public GameServerHost Server { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        if (ChromiumPath is null) return;
        // Real time: the winners page orders claims by when they were made.
        // Real time runs here; the tests play whole games in moments.
        Server = await TestServerHost.StartAsync("https://127.0.0.1:0", _dataDir, TimeProvider.System,
            settings => settings["Rules:MaxPipesPerSecond"] = "1000000000");
        _playwright = await Playwright.CreateAsync();
        Browser = await _playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = ChromiumPath,
            Headless = true,
            Args = ["--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage"],
        });
    }

    /// <summary>
    /// Shuts down from the user inwards: browser, driver, server, and the data folder last, once
    /// the server has stopped using it. The null checks cover the run without Chromium, where
    /// nothing was started.
    /// </summary>
    public async Task DisposeAsync()
    {
        if (Browser is not null) await Browser.CloseAsync();
        _playwright?.Dispose();
        if (Server is not null) await Server.StopAsync();
        TestServerHost.DeleteDataDir(_dataDir);
    }
}

public sealed class PageTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    sealed record Visit(IPage Page, List<string> Errors) : IAsyncDisposable
    {
        /// <summary>
        /// Closing the context closes its page too, while the fixture's browser stays open for the
        /// next visit.
        /// </summary>
        public async ValueTask DisposeAsync() => await Page.Context.CloseAsync();
    }

    async Task<Visit> OpenAsync(string path, string? acceptLanguage = null)
    {
        MachineRequirement.Require(BrowserFixture.ChromiumPath is not null, SkippedTests.Browser, "No Chromium found (install Debian's chromium).");
        // A fresh context shares no cookies or cache with other visits. The language is set both
        // as the browser's locale and as the request header; when it is null, the browser's
        // defaults apply.
        var context = await fixture.Browser.NewContextAsync(new BrowserNewContextOptions
        {
            IgnoreHTTPSErrors = true, // the server's own self-signed certificate
            Locale = acceptLanguage,
            ExtraHTTPHeaders = acceptLanguage is null ? null : new Dictionary<string, string> { ["Accept-Language"] = acceptLanguage },
        });
        var page = await context.NewPageAsync();
        var errors = new List<string>();
        // Both listeners are attached before navigation, so errors raised while the page loads are
        // caught: this one takes console errors, the next uncaught exceptions.
        page.Console += (_, message) => { if (message.Type == "error") errors.Add(message.Text); };
        page.PageError += (_, error) => errors.Add(error);
        var response = await page.GotoAsync(new Uri(fixture.Server.BaseAddress, path).ToString());
        // Navigation does not throw on an HTTP error status, so an error page has to be ruled out
        // here.
        Assert.Equal(200, response!.Status);
        return new Visit(page, errors);
    }

    /// <summary>
    /// No language is requested in these cases, so the file name alone has to decide the language
    /// of the page.
    /// </summary>
    [SkippableTheory]
    [InlineData("InstructionsEN.php", "en", "How to play", "Level n is complete when you have passed 200 × n pipes")]
    [InlineData("InstructionsUA.php", "uk", "Як грати", "Рівень n пройдено, коли ви пролетіли в ньому 200 × n труб")]
    [InlineData("InstructionsRU.php", "ru", "Как играть", "Уровень n пройден, когда вы пролетели в нём 200 × n труб")]
    public async Task Each_instructions_page_renders_in_its_language_without_console_errors(string file, string lang, string title, string rule)
    {
        await using var visit = await OpenAsync("Tavrolet/Instructions/" + file);
        var page = visit.Page;

        Assert.Equal(lang, await page.GetAttributeAsync("html", "lang"));
        Assert.Contains(title, await page.TitleAsync());
        Assert.True(await page.Locator("h1").IsVisibleAsync());
        var text = await page.Locator("main").InnerTextAsync();
        Assert.Contains(rule, text);
        // The table of the ten levels and their targets, 200 to 2000.
        Assert.Equal(10, await page.Locator("table.levels tbody tr").CountAsync());
        // The last cell of the last row is level 10's target by the rule above: 200 × 10 = 2000.
        Assert.Equal("2000", await page.Locator("table.levels tbody tr").Last.Locator("td").Last.InnerTextAsync());
        Assert.True(await page.Locator("section").CountAsync() >= 8, "tap, pipes, lives, levels, promo codes, bonus lives, adverts, prize");
        Assert.Empty(visit.Errors);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(Path.GetTempPath(), $"tavrolet-{file}.png"), FullPage = true });
    }

    [SkippableFact]
    public async Task The_winners_page_lists_claims_newest_first_with_masked_emails()
    {
        MachineRequirement.Require(BrowserFixture.ChromiumPath is not null, SkippedTests.Browser, "No Chromium found (install Debian's chromium).");
        // Default validation would reject the self-signed certificate, so the client accepts
        // exactly the one whose fingerprint the server reports.
        var handler = new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, cert, _, _) =>
            cert is not null && ServerCertificate.Sha256Fingerprint(cert) == fixture.Server.CertificateSha256 };
        var api = new GameApi(new HttpClient(handler) { BaseAddress = fixture.Server.BaseAddress });
        var winners = new List<TestAccount>();
        // The order matters: the second country claims last and must appear in the first row. Its
        // markup also tests that a player's text is shown as text and not run.
        foreach (var country in new[] { "Україна", "<script>alert(1)</script>" })
        {
            var account = TestAccount.Fresh() with { Country = country };
            var record = await api.RegisterAsync(account);
            await WinAsync(api, record);
            Assert.Equal("Success", await api.ClaimPrizeAsync(account.Email, account.Password));
            winners.Add(account);
        }

        await using var visit = await OpenAsync("Tavrolet/Winners/Winners.php", "uk-UA");
        var rows = visit.Page.Locator("table.winners tbody tr");
        // The store is shared by the class, but only this test makes claims, so exactly its two
        // rows are expected.
        Assert.Equal(2, await rows.CountAsync());
        Assert.Equal("<script>alert(1)</script>", await rows.Nth(0).Locator("td").Nth(1).InnerTextAsync());
        Assert.Equal("Україна", await rows.Nth(1).Locator("td").Nth(1).InnerTextAsync());
        Assert.Matches(@"^p\*\*\*@e\*\*\*\.com$", await rows.Nth(0).Locator("td").Nth(0).InnerTextAsync());
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}$", await rows.Nth(0).Locator("td").Nth(2).InnerTextAsync());
        Assert.Contains("Переможці", await visit.Page.TitleAsync());
        // The full markup is searched, so an unmasked address in an attribute or a hidden element
        // would fail as well.
        var html = await visit.Page.ContentAsync();
        Assert.All(winners, w => Assert.DoesNotContain(w.Email, html));
        Assert.Empty(visit.Errors);
        await visit.Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(Path.GetTempPath(), "tavrolet-winners.png"), FullPage = true });
    }

    /// <summary>Plays through all ten levels, a save at each level's end.</summary>
    static async Task WinAsync(GameApi api, PlayerRecord account)
    {
        // Levels are saved in order, each with its full target: 200 pipes for level 1, 2000 for
        // level 10. They arrive within moments, which is why the fixture raises the
        // pipes-per-second rule; checking the flag on each save shows at which level a run was
        // first flagged.
        for (var level = 1; level <= 10; level++)
            Assert.Equal(0, (await api.SaveAsync(account, level, 5, 200 * level)).HackFlag);
    }
}
