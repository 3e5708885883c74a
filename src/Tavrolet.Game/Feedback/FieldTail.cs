using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>
/// Keeps a field's typed text inside the field: when it no longer fits even at the smallest size, the
/// field shows the end of it, where the caret is, after an ellipsis. The field's text itself is whole.
/// </summary>
public sealed class FieldTail : Component
{
    public const string Ellipsis = "…";

    public InputField? field;
    public float minSize = 18;
    [Resolved(Optional = true)] ITextMetrics? _metrics = null;
    int _version = -1;

    // Before the label's own shrink-to-fit (the field is its parent), so the label sizes what is shown.
    protected override void OnGUI()
    {
        var label = field?.textComponent;
        if (label == null || _metrics == null || label.Version == _version) return;
        string shown = label.text;
        float width = label.Size.X;
        if (_metrics.Width(shown, minSize, label.bold) > width)
        {
            int start = 1;
            while (start < shown.Length && _metrics.Width(Ellipsis + shown[start..], minSize, label.bold) > width) start++;
            label.text = Ellipsis + shown[start..];
        }
        _version = label.Version;
    }
}
