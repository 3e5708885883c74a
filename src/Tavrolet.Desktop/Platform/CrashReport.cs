using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Tavrolet.Game;

namespace Tavrolet.Desktop.Platform;

/// <summary>
/// What an unexpected exception leaves for the player to send: a text file beside the log with what
/// happened, the game's version and the platform. E-mail addresses and password fields are blanked out
/// of every message, since request bodies and form values can end up in one.
/// </summary>
public static partial class CrashReport
{
    /// <summary>Writes crash-YYYYMMDD-HHMMSS.txt into <paramref name="folder"/>; returns its path, or null when it could not be written.</summary>
    public static string? Write(string folder, Exception error, DateTime utcNow)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, $"crash-{utcNow:yyyyMMdd-HHmmss}.txt");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"crash-{utcNow:yyyyMMdd-HHmmss}-{n}.txt");
            File.WriteAllText(path, Text(error, utcNow));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static string Text(Exception error, DateTime utcNow)
    {
        var text = new StringBuilder();
        text.AppendLine("Tavrolet stopped because of an unexpected error.");
        text.AppendLine();
        text.AppendLine($"Time (UTC): {utcNow:yyyy-MM-dd HH:mm:ss}");
        text.AppendLine($"Version:    {GameVersion.Text}");
        text.AppendLine($"Platform:   {RuntimeInformation.OSDescription} ({RuntimeInformation.RuntimeIdentifier})");
        text.AppendLine($"Runtime:    {RuntimeInformation.FrameworkDescription}");
        text.AppendLine();
        text.AppendLine("What happened:");
        text.AppendLine(Scrub(error.ToString()));
        return text.ToString();
    }

    /// <summary>Blanks e-mail addresses and the values of password fields ("password=...", "Password: ...").</summary>
    public static string Scrub(string text) =>
        PasswordField().Replace(EmailAddress().Replace(text, "<e-mail>"), m => m.Groups["key"].Value + "<hidden>");

    [GeneratedRegex(@"[A-Za-z0-9._%+\-]+@[A-Za-z0-9.\-]+\.[A-Za-z]{2,}")]
    private static partial Regex EmailAddress();

    [GeneratedRegex(@"(?<key>\b\w*pass(word)?\w*""?\s*[=:]\s*""?)[^\s&""]+", RegexOptions.IgnoreCase)]
    private static partial Regex PasswordField();
}
