namespace Tavrolet.Engine;

/// <summary>
/// A one-line text field: typing, Backspace, paste, masking for passwords. Tab moves to
/// <see cref="next"/>, Enter presses <see cref="submitButton"/>.
/// </summary>
public sealed class InputField : Graphic
{
    string _text = "";

    /// <summary>The text element that shows the (masked) content.</summary>
    public Text? textComponent;

    /// <summary>Shown while the field is empty.</summary>
    public Text? placeholder;

    public bool masked;
    public char maskChar = '•';
    public int characterLimit = 256;
    public InputField? next;
    public Button? submitButton;
    public bool interactable = true;

    public Action<string>? onValueChanged;
    public Action? onSelect;

    public bool IsFocused => Scene.Ui.Focused == this;

    public InputField() => raycastTarget = true;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value.Length > characterLimit) value = value[..characterLimit];
            if (value == _text) return;
            _text = value;
            Refresh();
            onValueChanged?.Invoke(_text);
        }
    }

    protected internal override void Awake() => Refresh();

    /// <summary>Inserts typed or pasted characters; control characters and line breaks are dropped.</summary>
    public void Type(ReadOnlySpan<char> chars)
    {
        if (!interactable || chars.IsEmpty) return;
        Span<char> clean = chars.Length <= 256 ? stackalloc char[chars.Length] : new char[chars.Length];
        int n = 0;
        foreach (var ch in chars)
            if (!char.IsControl(ch)) clean[n++] = ch;
        if (n == 0) return;
        int room = characterLimit - _text.Length;
        if (room <= 0) return;
        text = string.Concat(_text, clean[..Math.Min(n, room)]);
    }

    public void Backspace()
    {
        if (!interactable || _text.Length == 0) return;
        int cut = char.IsLowSurrogate(_text[^1]) && _text.Length > 1 ? 2 : 1;
        text = _text[..^cut];
    }

    void Refresh()
    {
        if (textComponent != null)
            textComponent.text = masked ? new string(maskChar, _text.Length) : _text;
        if (placeholder != null) placeholder.gameObject.SetActive(_text.Length == 0);
    }
}
