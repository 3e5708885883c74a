/*
 * Turns one frame of input into focus changes, text edits and button clicks for a scene.
 * ProcessInput handles the pointer first, then the focused field's keys, then the tap and Escape
 * hotkeys, so a press that moves focus also decides where the same frame's typing goes. HitTest
 * and PressHotkey walk the object tree depth-first from the roots and keep the last match, which
 * makes children and later siblings topmost. _pressed and Focused carry the held button and the
 * focused field from frame to frame.
 */
using System.Numerics;

namespace Tavrolet.Engine;

/// <summary>
/// Routes the frame's pointer and keys to the UI: a click is press and release on the same button,
/// typing goes to the focused field, hotkeys press the topmost shown button that carries them.
/// </summary>
public sealed class UiSystem
{
    readonly Scene _scene;
    Button? _pressed;

    internal UiSystem(Scene scene) => _scene = scene;

    public InputField? Focused { get; private set; }

    /// <summary>Raised for every button click (sound effects listen here).</summary>
    public event Action<Button>? Clicked;

    /// <summary>
    /// Button.Click calls this before the button's own handlers, so hotkey and submit presses raise
    /// the event too.
    /// </summary>
    internal void RaiseClick(Button b) => Clicked?.Invoke(b);

    public void Focus(InputField? field)
    {
        if (ReferenceEquals(Focused, field)) return;
        // Set before onSelect runs, so the handler already sees the field as focused; if it
        // throws, the error is logged and the focus stays.
        Focused = field;
        if (field != null)
        {
            try { field.onSelect?.Invoke(); }
            catch (Exception e) { _scene.LogException(field, "onSelect", e); }
        }
    }

    internal void Clear()
    {
        _pressed = null;
        Focused = null;
    }

    internal void ProcessInput()
    {
        var input = _scene.Input;
        if (Focused != null && !Focused.gameObject.activeInHierarchy) Focused = null;

        if (input.PointerValid && input.PrimaryDown)
        {
            var hit = HitTest(input.PointerPosition);
            if (hit is Button b && b.interactable) { _pressed = b; b.IsPressed = true; }
            // A press on anything but an interactable field, empty space included, takes the focus
            // away.
            Focus(hit as InputField is { interactable: true } f ? f : null);
        }
        if (input.PrimaryUp && _pressed != null)
        {
            var b = _pressed;
            _pressed = null;
            b.IsPressed = false;
            // Releasing over another element, or without a valid pointer, cancels the press. Click
            // checks again that the button is shown and interactable.
            if (input.PointerValid && ReferenceEquals(HitTest(input.PointerPosition), b)) b.Click();
        }

        // While a field is focused, Enter goes to its submit button and not to the Enter hotkey;
        // Tap and Escape below work either way.
        if (Focused != null) RouteKeys(input, Focused);
        else if (input.Pressed(Keys.Enter)) PressHotkey(ButtonHotkey.Enter);

        if (input.KeyTap) PressHotkey(ButtonHotkey.Tap);
        if (input.Pressed(Keys.Escape)) PressHotkey(ButtonHotkey.Escape);
    }

    void RouteKeys(InputState input, InputField field)
    {
        if (input.TypedText.Length > 0)
        {
            // The cap of 256 characters bounds the stack buffer.
            Span<char> typed = stackalloc char[Math.Min(input.TypedText.Length, 256)];
            input.TypedText.CopyTo(0, typed, typed.Length);
            field.Type(typed);
        }
        if (input.PastedText is { Length: > 0 } paste) field.Type(paste);
        for (int i = 0; i < input.BackspaceCount; i++) field.Backspace();
        if (input.Pressed(Keys.Tab) && field.next != null) Focus(field.next);
        else if (input.Pressed(Keys.Enter)) field.submitButton?.Click();
    }

    /// <summary>The topmost shown element under the point that takes pointer hits.</summary>
    public Graphic? HitTest(Vector2 point)
    {
        Graphic? hit = null;
        var roots = _scene.Roots;
        for (int i = 0; i < roots.Count; i++) HitTest(roots[i], point, ref hit);
        return hit;
    }

    static void HitTest(GameObject o, Vector2 point, ref Graphic? hit)
    {
        // An inactive object hides its whole subtree, so its children are not visited.
        if (!o.activeSelf) return;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { raycastTarget: true, Enabled: true } g && g.Contains(point))
            {
                // A button face's own image is not a separate target: prefer the button.
                if (hit == null || !ReferenceEquals(hit.gameObject, o) || g is Button or InputField) hit = g;
            }
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) HitTest(children[i], point, ref hit);
    }

    /// <summary>Presses the topmost shown, interactable button with that hotkey.</summary>
    public bool PressHotkey(ButtonHotkey key)
    {
        Button? top = null;
        var roots = _scene.Roots;
        for (int i = 0; i < roots.Count; i++) FindHotkey(roots[i], key, ref top);
        return top != null && top.Click();
    }

    static void FindHotkey(GameObject o, ButtonHotkey key, ref Button? top)
    {
        if (!o.activeSelf) return;
        var comps = o.ComponentList;
        // A later match overwrites an earlier one: if a menu and a dialog after it both carry
        // Escape, only the dialog's button is pressed.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button { hotkey: var k, interactable: true, Enabled: true } b && k == key) top = b;
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) FindHotkey(children[i], key, ref top);
    }
}
