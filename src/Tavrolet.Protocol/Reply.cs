namespace Tavrolet.Protocol;

/// <summary>
/// The shape of every reply: a success begins with <see cref="SuccessMarker"/> and its elements are separated by
/// <see cref="Separator"/> with no quoting; any other text is a refusal written for the player.
/// </summary>
public static class Reply
{
    public const string SuccessMarker = "Success";
    public const char Separator = '|';

    public static bool IsSuccess(string reply) => reply.StartsWith(SuccessMarker, StringComparison.Ordinal);

    /// <summary>The elements of a reply, empty ones kept.</summary>
    public static string[] Split(string reply) => reply.Split(Separator);

    /// <summary>The short reply of the advert endpoint: the marker, then the new number of lives.</summary>
    public static string Lives(int lives) => SuccessMarker + Separator + RecordNumber.Of(lives).Text;

    /// <summary>The lives element of a short reply, as sent; false when the reply has none.</summary>
    public static bool TryGetLives(string reply, out string lives)
    {
        var elements = Split(reply);
        lives = elements.Length > 1 ? elements[1] : "";
        return elements.Length > 1;
    }
}
