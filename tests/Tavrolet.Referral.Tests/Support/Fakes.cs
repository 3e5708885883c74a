using Tavrolet.Engine;

namespace Tavrolet.Referral.Tests.Support;

/// <summary>The clipboard a test reads back.</summary>
public sealed class FakeClipboard : IClipboard
{
    public string Text { get; private set; } = "";
    public int Copies { get; private set; }
    public string GetText() => Text;
    public void SetText(string text) { Text = text; Copies++; }
}

/// <summary>Records every share sheet opened; <see cref="Answer"/> gives what the sheet answers (taken by default).</summary>
public sealed class FakeShareSheet : IShareSheet
{
    public List<(string Title, string Subject, string Text)> Opened { get; } = new();
    public Func<Handover> Answer { get; set; } = Handover.Done;
    public Handover Share(string chooserTitle, string subject, string text)
    {
        Opened.Add((chooserTitle, subject, text));
        return Answer();
    }
}

/// <summary>A URL opener with the mail-composer path, recording what it was asked to open.</summary>
public sealed class FakeMailOpener : IUrlOpener, IMailtoOpener
{
    public List<string> Pages { get; } = new();
    public List<Uri> Mails { get; } = new();
    public bool Open(string url) { Pages.Add(url); return true; }
    public Handover OpenMailto(Uri address)
    {
        if (!Tavrolet.Engine.MailtoShareSheet.IsMailto(address)) return Handover.Failed("not a mailto address");
        Mails.Add(address);
        return Handover.Done();
    }
}
