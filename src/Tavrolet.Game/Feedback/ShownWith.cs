using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>
/// Shows its <see cref="target"/> exactly while <see cref="source"/> is shown (or, with
/// <see cref="whileHidden"/>, exactly while it is hidden): a decoration (the pause veil) that follows a
/// control the game's handlers switch, without those handlers knowing of it.
/// </summary>
public sealed class ShownWith : Component
{
    public GameObject? source;
    public GameObject? target;
    public bool whileHidden;

    // After the frame's handlers and routines, so the veil never lags the control by a frame.
    protected override void OnGUI()
    {
        if (source == null || target == null) return;
        bool shown = source.activeInHierarchy != whileHidden;
        if (target.activeSelf == shown) return;
        target.SetActive(shown);
        // Shown after this frame's updates: its labels take the language now, not one drawn frame later.
        if (shown) Localize(target);
    }

    static void Localize(GameObject o)
    {
        o.GetComponent<Language_Text>()?.Apply();
        foreach (var child in o.Children) Localize(child);
    }
}
