using Microsoft.AspNetCore.Http;
using Tavrolet.GameServer.Forms;
using Tavrolet.GameServer.Security;

namespace Tavrolet.GameServer.Features;

/// <summary>One form post as a handler sees it; filled in by <see cref="FormFilters.ReadFormAsync"/> before the handler runs.</summary>
public sealed class FormRequest
{
    public RequestForm Form { get; private set; } = null!;
    /// <summary>The client's address as limits count it (see <see cref="Security.ClientAddress"/>).</summary>
    public string ClientAddress { get; private set; } = "";
    /// <summary>Server time when the request came in, before it waited for anything.</summary>
    public DateTimeOffset ReceivedAt { get; private set; }
    public CancellationToken Aborted { get; private set; }

    internal async Task ReadAsync(HttpContext http, ServerServices services)
    {
        ReceivedAt = services.Clock.GetUtcNow();
        Aborted = http.RequestAborted;
        ClientAddress = Security.ClientAddress.KeyOf(http.Connection.RemoteIpAddress);
        Form = await RequestForm.ReadAsync(http.Request, services.Limits.MaxBodyBytes, services.Limits.NumberMaxLength, Aborted);
    }
}

/// <summary>The account whose e-mail and password a form carried; filled in by <see cref="FormFilters.SignInAsync"/>.</summary>
public sealed class SignedInPlayer
{
    public long AccountId { get; internal set; }
    /// <summary>The e-mail as sent (trimmed) and as compared.</summary>
    public string Email { get; internal set; } = "";
    public string EmailKey { get; internal set; } = "";
    /// <summary>The password as sent; the user record echoes it.</summary>
    public string Password { get; internal set; } = "";
}
