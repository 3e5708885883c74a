/*
 * Chooses the language of a reply from the request's Accept-Language header, falling back to
 * English when the header cannot be read or names none of the three languages.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Tavrolet.GameServer.Forms;

public enum PlayerLanguage { English, Ukrainian, Russian }

public static class PlayerLanguages
{
    /// <summary>The best of the three languages the request's Accept-Language allows; English otherwise.</summary>
    public static PlayerLanguage FromRequest(HttpRequest request)
    {
        IList<StringWithQualityHeaderValue> ranges;
        try
        {
            ranges = request.GetTypedHeaders().AcceptLanguage;
        }
        catch (FormatException)
        {
            return PlayerLanguage.English;
        }

        PlayerLanguage? best = null;
        double bestQuality = 0;
        foreach (var range in ranges)
        {
            var quality = range.Quality ?? 1;
            // A tie keeps the earlier range, and a quality of 0 is not taken. With "de, uk;q=0.8,
            // en;q=0.8", de matches nothing and leaves bestQuality at 0, uk sets it to 0.8, and en
            // no longer beats it: Ukrainian.
            if (quality <= bestQuality) continue;
            var language = Match(range.Value.Value);
            if (language is null) continue;
            best = language;
            bestQuality = quality;
        }
        return best ?? PlayerLanguage.English;
    }

    static PlayerLanguage? Match(string? tag)
    {
        if (string.IsNullOrEmpty(tag)) return null;
        // Only the part before the first hyphen counts, so "en-GB" is matched as "en".
        var primary = tag.Split('-', 2)[0].ToLowerInvariant();
        return primary switch
        {
            "en" => PlayerLanguage.English,
            // "ua" is the country code, but players and some devices send it for the language.
            "uk" or "ua" => PlayerLanguage.Ukrainian,
            "ru" => PlayerLanguage.Russian,
            _ => null,
        };
    }
}
