using System.Globalization;

namespace Tavrolet.GameServer.Accounts;

public static class EmailAddress
{
    /// <summary>E-mails are compared without regard to case.</summary>
    public static string KeyOf(string email) => email.Trim().ToLowerInvariant();

    /// <summary>One "@", something before it, and a domain of at least two labels, none of them empty; no spaces, markup or invisible characters.</summary>
    public static bool LooksValid(string email)
    {
        var at = email.IndexOf('@');
        if (at <= 0 || at != email.LastIndexOf('@')) return false;
        var domain = email.AsSpan(at + 1);
        var dot = domain.IndexOf('.');
        if (dot <= 0 || domain[^1] == '.' || domain.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var c in email)
        {
            if (char.IsWhiteSpace(c) || c is '<' or '>' || IsInvisible(c)) return false;
        }
        return true;
    }

    /// <summary>
    /// Controls, and format characters such as the bidi overrides and zero-width spaces: an address
    /// that holds them shows as another one.
    /// </summary>
    static bool IsInvisible(char c) => char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    /// <summary>"anna@example.com" becomes "a***@e***.com" for the public winners list.</summary>
    public static string Masked(string email)
    {
        var at = email.IndexOf('@');
        if (at <= 0) return "***";
        var local = email[..at];
        var domain = email[(at + 1)..];
        var lastDot = domain.LastIndexOf('.');
        var domainName = lastDot > 0 ? domain[..lastDot] : domain;
        var topLevel = lastDot > 0 ? domain[lastDot..] : "";
        return $"{First(local)}***@{First(domainName)}***{topLevel}";
    }

    static string First(string text) => text.Length == 0 ? "" : char.IsSurrogate(text[0]) && text.Length > 1 ? text[..2] : text[..1];
}
