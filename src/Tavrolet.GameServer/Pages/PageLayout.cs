/*
 * Wraps a page body in the common HTML document and sends it with restrictive headers. A caller
 * first builds the string with Document, then passes it to Html, which sets the headers and
 * returns the result. The styles are embedded in the document, so a page needs no second request.
 */
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Http;

namespace Tavrolet.GameServer.Pages;

/// <summary>The frame every page shares: document head, styles and safe headers.</summary>
static class PageLayout
{
    /// <summary>
    /// The default encoder also turns letters outside Basic Latin into numeric references, so Як
    /// becomes &amp;#x42F;&amp;#x43A; in the source and still shows as Як in the browser.
    /// </summary>
    public static string Encode(string text) => HtmlEncoder.Default.Encode(text);

    /// <summary>A page made by <see cref="Document"/>, with the headers every page carries.</summary>
    public static IResult Html(HttpContext http, string page)
    {
        // Everything is refused except what Document uses: its inline style block and the data:
        // icon. A script, form, web font or outside image added to a page will not work until this
        // policy allows it.
        http.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; img-src data:; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";
        http.Response.Headers.XContentTypeOptions = "nosniff";
        http.Response.Headers["Referrer-Policy"] = "no-referrer";
        return Results.Text(page, "text/html; charset=utf-8");
    }

    /// <summary>
    /// Two dollar signs make doubled braces the placeholders, so the single braces of the CSS stay
    /// literal. Title is encoded here; body and languageTag are inserted unchanged, so a caller
    /// must encode any outside text in them beforehand.
    /// </summary>
    public static string Document(string languageTag, string title, string body) => $$"""
            <!DOCTYPE html>
            <html lang="{{languageTag}}">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{{Encode(title)}}</title>
            <link rel="icon" href="data:,">
            <style>
              :root { color-scheme: light; --sky: #5ec8f2; --sky-deep: #2a8fc4; --grass: #5bbf3a; --pipe: #3d9a2f; --ink: #1d2b36; --card: #ffffff; --sun: #ffd84d; }
              * { box-sizing: border-box; }
              html { min-height: 100%; background: linear-gradient(180deg, var(--sky) 0%, #b8e9fb 82%, var(--grass) 82%, var(--pipe) 100%); }
              body { margin: 0; padding-bottom: 4rem; font: 17px/1.55 "Segoe UI", "Noto Sans", "DejaVu Sans", Arial, sans-serif; color: var(--ink); }
              header { text-align: center; padding: 2.2rem 1rem 1.2rem; color: #fff; text-shadow: 0 2px 0 var(--sky-deep); }
              header h1 { margin: 0; font-size: 2.4rem; letter-spacing: .04em; }
              header p { margin: .4rem 0 0; font-size: 1.1rem; }
              main { max-width: 46rem; margin: 0 auto 3rem; padding: 0 1rem; }
              section { background: var(--card); border-radius: 14px; padding: 1.1rem 1.4rem; margin: 0 0 1rem; box-shadow: 0 4px 0 rgba(0,0,0,.12); }
              h2 { margin: 0 0 .5rem; font-size: 1.3rem; color: var(--sky-deep); }
              ul { margin: .3rem 0; padding-left: 1.3rem; }
              table { border-collapse: collapse; width: 100%; }
              th, td { text-align: left; padding: .45rem .6rem; border-bottom: 1px solid #e3edf2; }
              th { background: #eef8fd; }
              .levels td:last-child, .levels th:last-child { text-align: right; }
              .note { background: #fff8d6; border-left: 4px solid var(--sun); padding: .6rem .9rem; border-radius: 6px; }
              nav { text-align: center; margin-top: 1rem; }
              nav a { color: #fff; margin: 0 .5rem; font-weight: 600; }
              .empty { text-align: center; color: #5b6b77; }
            </style>
            </head>
            <body>
            {{body}}
            </body>
            </html>
            """;
}
