namespace Tavrolet.Engine;

/// <summary>
/// The platform's way of sending a text to another application (a share chooser, a mail composer).
/// Starting it usually takes the focus from the game until the player comes back.
/// </summary>
public interface IShareSheet
{
    /// <summary>Offers <paramref name="subject"/> and <paramref name="text"/> for sending; false when nothing could be started.</summary>
    bool Share(string chooserTitle, string subject, string text);
}

/// <summary>
/// Hands a "mailto:" address to the system mail composer. Kept apart from <see cref="IUrlOpener"/>,
/// which opens https web pages only: a URL opener that offers this path accepts exactly the mailto
/// scheme here, so sharing never widens what the web-page path opens.
/// </summary>
public interface IMailtoOpener
{
    bool OpenMailto(Uri address);
}

/// <summary>
/// The desktop share sheet: the system mail composer, opened through the URL opener's mailto path
/// with the subject and text in the address, each percent-encoded as UTF-8.
/// </summary>
public sealed class MailtoShareSheet(IUrlOpener opener, ILogSink log) : IShareSheet
{
    public bool Share(string chooserTitle, string subject, string text)
    {
        if (opener is not IMailtoOpener mail)
        {
            log.Error("share: this platform's URL opener has no mail-composer path");
            return false;
        }
        return mail.OpenMailto(AddressFor(subject, text));
    }

    /// <summary>"mailto:?subject=…&amp;body=…" with every character outside the unreserved set percent-encoded.</summary>
    public static Uri AddressFor(string subject, string text) =>
        new("mailto:?subject=" + Uri.EscapeDataString(subject ?? "") + "&body=" + Uri.EscapeDataString(text ?? ""));

    /// <summary>True for an absolute "mailto:" address and nothing else; what an <see cref="IMailtoOpener"/> checks first.</summary>
    public static bool IsMailto(Uri? address) =>
        address is { IsAbsoluteUri: true } && string.Equals(address.Scheme, Uri.UriSchemeMailto, StringComparison.Ordinal);
}
