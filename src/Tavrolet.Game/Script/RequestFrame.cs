using System.Globalization;
using Tavrolet.Engine;
using Tavrolet.Protocol;

namespace Tavrolet.Game;

/// <summary>How a finished request came back.</summary>
public enum ReplyKind
{
    /// <summary>No reply: no connection, an HTTP error status, a broken transfer.</summary>
    TransportFailure,

    /// <summary>A reply that does not begin with "Success" (the empty reply too).</summary>
    Refusal,

    Success,
}

/// <summary>
/// The steps every exchange with the game server shares: the base URL, posting a form with the player's
/// language, judging the reply and releasing the request. Request routines of any component use it:
/// <code>
/// using var request = RequestFrame.Post(_poster, Scene.Settings, rootURL, Endpoints.SaveGame, form);
/// yield return request;
/// switch (RequestFrame.Judge(request)) { ... }
/// </code>
/// </summary>
public static class RequestFrame
{
    /// <summary>"https://host/Tavrolet/DatBas/" from the build settings; "" when there is no server to talk to.</summary>
    public static string BaseUrl(GameSettings? settings)
    {
        if (settings == null) return "";
        if (settings.BaseUrl.Length > 0) return settings.BaseUrl.EndsWith('/') ? settings.BaseUrl : settings.BaseUrl + "/";
        return settings.ServerHost.Length > 0 ? "https://" + settings.ServerHost + Endpoints.Path : "";
    }

    /// <summary>The web root of the server's pages ("https://host"), for the instruction and winners pages.</summary>
    public static string WebRoot(GameSettings? settings)
    {
        if (settings == null) return "";
        if (settings.WebRoot.Length > 0) return settings.WebRoot.TrimEnd('/');
        return settings.ServerHost.Length > 0 ? "https://" + settings.ServerHost : "";
    }

    /// <summary>
    /// Posts the form to <paramref name="rootURL"/> + <paramref name="endpoint"/> and returns at once. With no
    /// usable address or no poster the request comes back already failed, as a lost connection would.
    /// </summary>
    public static HttpFormRequest Post(IFormPoster? poster, ISettingsStore settings, string rootURL, string endpoint,
        IReadOnlyList<KeyValuePair<string, string>> form)
    {
        if (!Uri.TryCreate(rootURL + endpoint, UriKind.Absolute, out var url))
            return Failed(new Uri("about:blank"), form, "No game server address is set");
        if (poster == null) return Failed(url, form, "No connection to the game server");
        try
        {
            return poster is ILocalizedFormPoster localized
                ? localized.Post(url, form, AcceptLanguage(settings.GetString("Lang")))
                : poster.Post(url, form);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return Failed(url, form, "The request could not be sent: " + e.Message);
        }
    }

    /// <summary>The language tag the server answers in, from the stored "Lang"; null for anything else.</summary>
    public static string? AcceptLanguage(string lang) => lang switch
    {
        "EN" => "en",
        "UA" => "uk",
        "RU" => "ru",
        _ => null,
    };

    public static ReplyKind Judge(HttpFormRequest request)
    {
        if (request.Result != RequestResult.Success) return ReplyKind.TransportFailure;
        return Reply.IsSuccess(request.Text) ? ReplyKind.Success : ReplyKind.Refusal;
    }

    /// <summary>The text a transport failure shows: the client's error, never empty.</summary>
    public static string TransportError(HttpFormRequest request) =>
        request.Error.Length > 0 ? request.Error : "No connection to the game server";

    /// <summary>The error report: the text goes into the label and the panel is shown.</summary>
    public static void ErrorReport(GameObject panel, Text label, string message)
    {
        panel.SetActive(true);
        label.text = ForDisplay(message);
    }

    /// <summary>Very long texts are cut for the label; what is shown keeps its start.</summary>
    public const int MaxShownLength = 600;

    public static string ForDisplay(string message) =>
        message.Length <= MaxShownLength ? message : string.Concat(message.AsSpan(0, MaxShownLength), "…");

    /// <summary>Reads a number element with "." as the decimal separator, whatever the machine's locale.</summary>
    public static bool TryNumber(string element, out float value) => RecordNumber.TryRead(element, out value);

    /// <summary>The platform's float-to-text: plain digits for whole numbers ("200", not "200.0").</summary>
    public static string ToText(float value) => value.ToString(CultureInfo.InvariantCulture);

    static HttpFormRequest Failed(Uri url, IReadOnlyList<KeyValuePair<string, string>> form, string error)
    {
        var request = new HttpFormRequest(url, form);
        request.Complete(RequestResult.ConnectionError, 0, "", error);
        return request;
    }
}
