using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Tavrolet.GameServer.Pages;

/// <summary>
/// Listeners that serve the instruction and winners pages and nothing else. The game's embedded server
/// opens one over plain http on loopback, so the player's browser shows its pages without a warning
/// about the self-signed certificate; the game's requests stay on https.
/// </summary>
public static class PagesListener
{
    const string ConnectionKey = "tavrolet.pages-listener";

    public static void MarkAsPages(ListenOptions listen) =>
        listen.Use(next => connection =>
        {
            connection.Items[ConnectionKey] = true;
            return next(connection);
        });

    /// <summary>On a pages listener, anything but a page is not found.</summary>
    public static void UsePagesListener(this WebApplication app) =>
        app.Use(next => http =>
        {
            if (!IsPagesListener(http) || IsPage(http.Request.Path)) return next(http);
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });

    static bool IsPage(PathString path) =>
        path.StartsWithSegments(PageEndpoints.InstructionsFolder, StringComparison.Ordinal)
        || path.StartsWithSegments(PageEndpoints.WinnersFolder, StringComparison.Ordinal);

    static bool IsPagesListener(HttpContext http) =>
        http.Features.Get<Microsoft.AspNetCore.Connections.Features.IConnectionItemsFeature>()?.Items.ContainsKey(ConnectionKey) == true;
}
