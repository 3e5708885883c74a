/*
 * Builds the winners page as one HTML string from claims that the caller has already read.
 * WinnersPageCache calls Render with the store's recent claims and keeps the result for each
 * language, so nothing here reads storage or holds state between calls. Rows follow the order of
 * the list as given; no sorting happens here.
 */
using System.Globalization;
using System.Text;
using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Forms;
using Tavrolet.GameServer.Storage;

namespace Tavrolet.GameServer.Pages;

/// <summary>The confirmed prize claims, newest first; e-mails are masked.</summary>
static class WinnersPage
{
    /// <summary>
    /// Texts are given in the order English, Ukrainian, Russian; swapping two arguments would show
    /// visitors the wrong language.
    /// </summary>
    static readonly PlayerText Title = new("Tavrolet winners", "Переможці Tavrolet", "Победители Tavrolet");
    static readonly PlayerText Lead = new(
        "Players who flew through all ten levels and claimed the prize.",
        "Гравці, які пролетіли всі десять рівнів і отримали приз.",
        "Игроки, пролетевшие все десять уровней и получившие приз.");
    static readonly PlayerText PlayerColumn = new("Player", "Гравець", "Игрок");
    static readonly PlayerText CountryColumn = new("Country", "Країна", "Страна");
    static readonly PlayerText DateColumn = new("Date", "Дата", "Дата");
    static readonly PlayerText Empty = new(
        "No prize has been claimed yet. Be the first!",
        "Ще ніхто не отримав приз. Станьте першим!",
        "Приз ещё никто не получил. Станьте первым!");

    /// <summary>
    /// An empty list gives a message in place of the table; a null list throws at the count.
    /// </summary>
    public static string Render(PlayerLanguage language, IReadOnlyList<PrizeClaim> claims)
    {
        var body = new StringBuilder();
        body.Append("<header><h1>").Append(PageLayout.Encode(Title.In(language))).Append("</h1><p>")
            .Append(PageLayout.Encode(Lead.In(language))).Append("</p></header><main><section>");
        if (claims.Count == 0)
        {
            body.Append("<p class=\"empty\">").Append(PageLayout.Encode(Empty.In(language))).Append("</p>");
        }
        else
        {
            body.Append("<table class=\"winners\"><thead><tr><th>").Append(PageLayout.Encode(PlayerColumn.In(language)))
                .Append("</th><th>").Append(PageLayout.Encode(CountryColumn.In(language)))
                .Append("</th><th>").Append(PageLayout.Encode(DateColumn.In(language))).Append("</th></tr></thead><tbody>");
            foreach (var claim in claims)
            {
                // The address is masked before encoding, so masking sees the real characters and
                // not HTML entities. The date is the UTC day: a claim at 01:30 +03:00 on 2 May
                // shows as 1 May.
                body.Append("<tr><td>").Append(PageLayout.Encode(EmailAddress.Masked(claim.Email)))
                    .Append("</td><td>").Append(PageLayout.Encode(claim.Country))
                    .Append("</td><td>").Append(claim.ClaimedAt.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))
                    .Append("</td></tr>");
            }
            body.Append("</tbody></table>");
        }
        // Closes the tags opened with the header, so both branches must leave them open.
        body.Append("</section></main>");
        return PageLayout.Document(PageEndpoints.TagOf(language), Title.In(language), body.ToString());
    }
}
