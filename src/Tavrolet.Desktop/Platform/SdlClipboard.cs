/*
 * Reads and writes clipboard text through Sdl, with both public methods going on only when
 * ReportIfMissing returns true.
 */
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Platform;

/// <summary>The system clipboard through SDL; failures are logged and read as an empty clipboard.</summary>
public sealed class SdlClipboard(ILogSink log) : IClipboard
{
    bool _reportedMissing;

    public string GetText()
    {
        if (!ReportIfMissing()) return "";
        return Sdl.GetClipboardText();
    }

    public void SetText(string text)
    {
        if (!ReportIfMissing()) return;
        if (!Sdl.SetClipboardText(text ?? "", out var error)) log.Error($"clipboard: could not copy the text: {error}");
    }

    /// <summary>
    /// True means the library is there, not that something was reported; _reportedMissing keeps
    /// repeated calls on one instance from logging the error again.
    /// </summary>
    bool ReportIfMissing()
    {
        if (Sdl.Available) return true;
        if (!_reportedMissing) log.Error("clipboard: the SDL library was not found; copy and paste are off");
        _reportedMissing = true;
        return false;
    }
}
