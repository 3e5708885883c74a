using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Observability;
using Tavrolet.Protocol;

namespace Tavrolet.GameServer.Features;

/// <summary>What runs before every form handler: reading the form, and for the players' endpoints, signing in.</summary>
public static class FormFilters
{
    public static async ValueTask<object?> ReadFormAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        // Replies carry the player's password.
        Hosting.ReplyErrors.MarkPrivate(http.Response);
        var request = http.RequestServices.GetRequiredService<FormRequest>();
        await request.ReadAsync(http, http.RequestServices.GetRequiredService<ServerServices>());
        RequestLog.SetPlayer(http, request.Form.Sent(FormFields.UserEmail));
        return await next(context);
    }

    /// <summary>Checks the form's e-mail and password; refuses the request when they do not match an account.</summary>
    public static async ValueTask<object?> SignInAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var provider = context.HttpContext.RequestServices;
        var services = provider.GetRequiredService<ServerServices>();
        var request = provider.GetRequiredService<FormRequest>();
        var player = provider.GetRequiredService<SignedInPlayer>();
        player.Email = request.Form.Text(FormFields.UserEmail, services.Limits.EmailMaxLength, trim: true);
        player.EmailKey = EmailAddress.KeyOf(player.Email);
        player.Password = request.Form.Text(FormFields.UserPassword, services.Limits.PasswordMaxLength);
        player.AccountId = await services.AuthenticateAsync(player.EmailKey, player.Password, request.ClientAddress, request.Aborted);
        return await next(context);
    }
}
