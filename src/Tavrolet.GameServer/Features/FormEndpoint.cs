using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tavrolet.GameServer.Observability;
using Tavrolet.GameServer.Protocol;

namespace Tavrolet.GameServer.Features;

/// <summary>One form post as an endpoint sees it.</summary>
public sealed class FormRequest(RequestForm form, string clientAddress, ServerServices services, CancellationToken aborted)
{
    public RequestForm Form { get; } = form;
    public string ClientAddress { get; } = clientAddress;
    public ServerServices Services { get; } = services;
    public CancellationToken Aborted { get; } = aborted;

    public string Email() => Form.Text("useremail", Services.Limits.EmailMaxLength, trim: true);
    public string Password() => Form.Text("userpassword", Services.Limits.PasswordMaxLength);
}

public static class FormEndpoint
{
    public const string Folder = "/Tavrolet/DatBas/";

    /// <summary>
    /// Maps POST /Tavrolet/DatBas/&lt;file&gt;: reads the form within the size limit and sends the
    /// handler's text as the plain-text reply. Refusals and errors are answered by
    /// <see cref="Hosting.ReplyErrors"/>.
    /// </summary>
    public static void MapForm(this IEndpointRouteBuilder app, string file, Func<FormRequest, Task<string>> handle)
    {
        app.MapPost(Folder + file, async (HttpContext http, ServerServices services) =>
        {
            var form = await RequestForm.ReadAsync(http.Request, services.Limits.MaxBodyBytes,
                services.Limits.NumberMaxLength, http.RequestAborted);
            RequestLog.SetPlayer(http, form.Sent("useremail"));
            var remote = http.Connection.RemoteIpAddress;
            var address = (remote is { IsIPv4MappedToIPv6: true } ? remote.MapToIPv4() : remote)?.ToString() ?? "unknown";
            var reply = await handle(new FormRequest(form, address, services, http.RequestAborted));
            return Results.Text(reply, "text/plain; charset=utf-8");
        });
    }
}
