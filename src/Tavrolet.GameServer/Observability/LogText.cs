using System.Globalization;
using System.Text;

namespace Tavrolet.GameServer.Observability;

/// <summary>
/// Log text made safe for a line of its own: control, format and separator characters (line
/// breaks, U+2028, terminal escapes, bidi overrides, zero-width characters) are written as escapes
/// such as \n or \u2028, so nothing a client sends can begin a line of its own or hide what follows.
/// </summary>
public static class LogText
{
    public static string Escape(string text)
    {
        if (!NeedsEscape(text)) return text;
        var escaped = new StringBuilder(text.Length + 16);
        foreach (var rune in text.EnumerateRunes())
        {
            if (!IsUnsafe(rune)) escaped.Append(rune.ToString());
            else if (rune.Value == '\n') escaped.Append("\\n");
            else if (rune.Value == '\r') escaped.Append("\\r");
            else if (rune.Value == '\t') escaped.Append("\\t");
            else if (rune.IsBmp) escaped.Append(CultureInfo.InvariantCulture, $"\\u{rune.Value:X4}");
            else escaped.Append(CultureInfo.InvariantCulture, $"\\U{rune.Value:X8}");
        }
        return escaped.ToString();
    }

    static bool NeedsEscape(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsUnsafe(rune)) return true;
        }
        return false;
    }

    static bool IsUnsafe(Rune rune) => Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate;
}
