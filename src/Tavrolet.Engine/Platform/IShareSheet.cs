namespace Tavrolet.Engine;

/// <summary>
/// The platform's way of sending a text to another application (a share chooser, a mail composer).
/// Starting it usually takes the focus from the game until the player comes back.
/// </summary>
public interface IShareSheet
{
    /// <summary>Offers <paramref name="subject"/> and <paramref name="text"/> for sending; the answer says whether a program took them.</summary>
    Handover Share(string chooserTitle, string subject, string text);
}

/// <summary>
/// A text handed to another program, answered once that program has taken it or failed to. A routine can
/// yield it to wait for the answer; the answer may come from another thread.
/// </summary>
public sealed class Handover : PendingOperation
{
    const int Pending = 0, Taken = 1, Refused = 2;
    int _state;
    string _error = "";

    public override bool IsComplete => Volatile.Read(ref _state) != Pending;

    /// <summary>A program took the text; false while pending and when none did.</summary>
    public bool WasTaken => Volatile.Read(ref _state) == Taken;

    /// <summary>Why no program took it, readable; "" otherwise.</summary>
    public string Error => IsComplete ? _error : "";

    public static Handover Done() => Finished(Taken, "");

    public static Handover Failed(string error) => Finished(Refused, error);

    public void Complete() => Finish(Taken, "");

    public void Fail(string error) => Finish(Refused, error);

    static Handover Finished(int state, string error)
    {
        var handover = new Handover();
        handover.Finish(state, error);
        return handover;
    }

    // One answer only: the program's, or the wait's end.
    void Finish(int state, string error)
    {
        if (Volatile.Read(ref _state) != Pending) return;
        _error = error ?? "";
        Volatile.Write(ref _state, state);
    }
}

/// <summary>
/// Hands a "mailto:" address to the system mail composer. Kept apart from <see cref="IUrlOpener"/>,
/// which opens https web pages only: a URL opener that offers this path accepts exactly the mailto
/// scheme here, so sharing never widens what the web-page path opens.
/// </summary>
public interface IMailtoOpener
{
    Handover OpenMailto(Uri address);
}

/// <summary>
/// The desktop share sheet: the system mail composer, opened through the URL opener's mailto path
/// with the subject and text in the address, each percent-encoded as UTF-8.
/// </summary>
public sealed class MailtoShareSheet(IUrlOpener opener, ILogSink log) : IShareSheet
{
    public Handover Share(string chooserTitle, string subject, string text)
    {
        if (opener is not IMailtoOpener mail)
        {
            log.Error("share: this platform's URL opener has no mail-composer path");
            return Handover.Failed("There is no mail program to send the invitation with.");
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
