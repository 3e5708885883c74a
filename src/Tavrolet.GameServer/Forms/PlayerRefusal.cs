namespace Tavrolet.GameServer.Forms;

/// <summary>
/// Ends a request with a refusal for the player. Thrown inside a write it also rolls that write back.
/// </summary>
public sealed class PlayerRefusal(PlayerText text, params object[] args) : Exception(text.English)
{
    public PlayerText Text { get; } = text;
    public object[] Args { get; } = args;

    public string For(PlayerLanguage language) => Text.In(language, Args);
}
