using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>
/// Says that a field is full: while its text has reached the field's limit, a hint beside its label tells
/// how many characters it takes, so typing that stops does not look like a broken keyboard.
/// </summary>
public sealed class FieldLimitHint : Component
{
    public InputField? field;
    public GameObject? hint;

    protected override void Update()
    {
        if (field == null || hint == null) return;
        bool full = field.text.Length >= field.characterLimit;
        if (hint.activeSelf == full) return;
        hint.SetActive(full);
        // In the player's language from its first frame on.
        if (full) hint.GetComponent<Language_Text>()?.Apply();
    }
}
