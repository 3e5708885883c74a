namespace Tavrolet.Engine;

/// <summary>Which key, besides a pointer click, presses a button (the topmost shown one wins).</summary>
public enum ButtonHotkey { None, Tap, Escape, Enter }

/// <summary>A clickable rectangle; its face is the Image on the same object, its caption a Text.</summary>
public sealed class Button : Graphic
{
    List<Action> _onClick = new();

    public bool interactable = true;
    public Text? caption;
    public ButtonHotkey hotkey;

    /// <summary>Tint of the face while not interactable.</summary>
    public Color disabledTint = new(0.6f, 0.6f, 0.6f, 0.8f);

    /// <summary>True while a pointer holds it down (for the pressed look).</summary>
    public bool IsPressed { get; internal set; }

    public Button() => raycastTarget = true;

    /// <summary>A clone starts with the template's handlers in a list of its own, so adding to one leaves the other alone.</summary>
    protected internal override Component CloneComponent()
    {
        var copy = (Button)base.CloneComponent();
        copy._onClick = new List<Action>(_onClick);
        copy.IsPressed = false;
        return copy;
    }

    public void AddListener(Action handler) => _onClick.Add(handler);
    public void RemoveAllListeners() => _onClick.Clear();
    public int ListenerCount => _onClick.Count;

    /// <summary>Runs the click handlers if the button is shown and interactable. Returns whether it did.</summary>
    public bool Click()
    {
        if (!interactable || !gameObject.activeInHierarchy) return false;
        // A host or test may press a button between frames; its handlers still run as the scene's code.
        using var current = Scene.MakeCurrent();
        Scene.Ui.RaiseClick(this);
        for (int i = 0; i < _onClick.Count; i++)
        {
            try { _onClick[i](); }
            catch (Exception e) { Scene.LogException(this, "onClick", e); }
        }
        return true;
    }
}
