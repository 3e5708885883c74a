/*
 * Checks that sharing by mail turns a subject and text into one mailto address which decodes back
 * exactly, outer spaces included. FakeMailOpener records mails and pages apart, so a test sees
 * which path was taken. PagesOnly lacks the mail path and shows how the share then ends.
 */
using System.Web;
using Tavrolet.Engine;
using Tavrolet.Referral.Tests.Support;

namespace Tavrolet.Referral.Tests;

public sealed class MailtoShareSheetTests
{
    [Theory]
    [InlineData(" Very good and interesting game.  ", "  Code: K7M2QX & more = 10 lives? #1 + link: https://store.example.com/a?b=c&d=e ")]
    [InlineData("Дуже хороша і цікава гра. ", " Активуйте промокод: K7M2QX і отримайте 10 життів.  ")]
    public void The_mail_composer_gets_the_subject_and_text_percent_encoded(string subject, string text)
    {
        var opener = new FakeMailOpener();
        Assert.True(new MailtoShareSheet(opener, new MemoryLog()).Share("Good Game", subject, text).WasTaken);

        var address = Assert.Single(opener.Mails).AbsoluteUri;
        Assert.Empty(opener.Pages);
        Assert.StartsWith("mailto:?subject=", address);
        Assert.DoesNotContain(' ', address);
        // Decoders disagree on "+": form decoding reads it as a space, plain percent-decoding
        // keeps it. Spaces must therefore be %20 and a real plus %2B.
        Assert.DoesNotContain('+', address);
        Assert.All(address, c => Assert.True(c < 128, $"'{c}' is not encoded"));

        // The first text holds "&" and "=" itself; left raw, they would split the query into more
        // than two parts.
        var query = address["mailto:?".Length..].Split('&');
        Assert.Equal(2, query.Length);
        Assert.Equal("subject=" + subject, "subject=" + Uri.UnescapeDataString(query[0]["subject=".Length..]));
        Assert.Equal(text, Uri.UnescapeDataString(query[1]["body=".Length..]));
        // Reads the subject again with a decoder that does turn "+" into a space; both readings
        // must agree.
        Assert.Equal(subject, HttpUtility.ParseQueryString(address["mailto:".Length..])["subject"]);
    }

    [Fact]
    public void An_opener_without_the_mail_path_opens_nothing_and_says_why()
    {
        // Implements IUrlOpener only, so the share must complete at once as not taken, without
        // falling back to Open.
        var pages = new PagesOnly();
        var log = new MemoryLog();
        var answer = new MailtoShareSheet(pages, log).Share("Good Game", "s", "t");
        Assert.True(answer.IsComplete && !answer.WasTaken);
        Assert.Empty(pages.Opened);
        Assert.Contains(log.Errors, l => l.Contains("mail-composer"));
    }

    [Theory]
    [InlineData("mailto:?subject=a", true)]
    [InlineData("https://example.com/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void Only_mailto_addresses_count_as_mail(string address, bool isMail) =>
        Assert.Equal(isMail, MailtoShareSheet.IsMailto(new Uri(address)));

    sealed class PagesOnly : IUrlOpener
    {
        public List<string> Opened { get; } = new();
        public bool Open(string url) { Opened.Add(url); return true; }
    }
}
