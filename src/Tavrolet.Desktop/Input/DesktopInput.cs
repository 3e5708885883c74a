using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tavrolet.Desktop.Rendering;
using Tavrolet.Engine;
using EngineKeys = Tavrolet.Engine.Keys;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Tavrolet.Desktop.Input;

/// <summary>
/// Turns mouse, touch, keyboard, game pad and typed text into the frame's <see cref="InputState"/>.
/// The left button or a touch (SDL turns touches into left-button events) is the primary pointer;
/// Space, Up and pad A tap; Esc, Enter and Tab are passed as keys; typed characters, Backspace and
/// Ctrl+V go to the focused input field.
/// </summary>
public sealed class DesktopInput
{
    readonly IClipboard _clipboard;
    readonly SdlEventLatch _latch;
    MouseState _lastMouse;
    KeyboardState _lastKeys;
    GamePadState _lastPad;

    internal DesktopInput(IClipboard clipboard, SdlEventLatch latch)
    {
        _clipboard = clipboard;
        _latch = latch;
    }

    /// <summary>F11 went down this frame (the host toggles full screen).</summary>
    public bool FullScreenToggled { get; private set; }

    /// <summary>The window was shown, exposed, moved or resized since the last frame (its picture is drawn again).</summary>
    public bool WindowExposed { get; private set; }

    /// <summary>Called from the window's text event, which also repeats Backspace while it is held.</summary>
    public static void OnTextInput(InputState state, char character)
    {
        if (character == '\b') state.BackspaceCount++;
        else if (!char.IsControl(character)) state.TypedText.Append(character);
    }

    /// <summary>Reads the devices into <paramref name="state"/>; <paramref name="typing"/> is true while an input field has the focus.</summary>
    public void Read(InputState state, CanvasTransform canvas, Rectangle window, bool typing)
    {
        var latched = _latch.Take();
        WindowExposed = _latch.TakeExposed();
        var mouse = Mouse.GetState();
        bool inWindow = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < window.Width && mouse.Y < window.Height;
        bool held = mouse.LeftButton == ButtonState.Pressed;
        bool down = latched.Pressed || (held && _lastMouse.LeftButton == ButtonState.Released && inWindow);
        bool up = latched.Released || (!held && _lastMouse.LeftButton == ButtonState.Pressed);
        _lastMouse = mouse;

        if (down) state.PrimaryDown = true;
        if (up) state.PrimaryUp = true;
        state.PrimaryHeld = held;
        if (latched.Pressed)
        {
            // A press and release within one frame is judged where the press was.
            state.PointerValid = true;
            state.PointerPosition = canvas.WindowToCanvas(latched.PressX, latched.PressY);
        }
        else if (inWindow || down || up || held)
        {
            state.PointerValid = true;
            state.PointerPosition = canvas.WindowToCanvas(mouse.X, mouse.Y);
        }

        var keys = Keyboard.GetState();
        var pad = GamePad.GetState(PlayerIndex.One);
        var latchedKeys = latched.Keys;
        FullScreenToggled = false;
        foreach (var binding in Bindings)
        {
            if (!WentDown(binding, latchedKeys, keys, pad, typing)) continue;
            if (binding.Key == EngineKeys.None) state.Tap();
            else state.KeysPressed |= binding.Key;
            if (binding.Key == EngineKeys.F11) FullScreenToggled = true;
        }
        bool control = keys.IsKeyDown(XnaKeys.LeftControl) || keys.IsKeyDown(XnaKeys.RightControl)
                    || keys.IsKeyDown(XnaKeys.LeftWindows) || keys.IsKeyDown(XnaKeys.RightWindows);
        if (Has(latchedKeys, SdlEventLatch.LatchedKeys.Paste) || (control && Pressed(keys, XnaKeys.V)))
        {
            var text = _clipboard.GetText();
            if (text.Length > 0) state.PastedText = text;
        }
        _lastKeys = keys;
        _lastPad = pad;
    }

    /// <summary>
    /// One action and what sets it off: its key as the event watch latched it, the keys polled, and a pad
    /// button. <see cref="EngineKeys.None"/> is the tap. Keys a focused field types (Space) do not tap.
    /// </summary>
    readonly record struct Binding(EngineKeys Key, SdlEventLatch.LatchedKeys Latched, XnaKeys[] Keys, Buttons Pad = 0, bool FieldTypesIt = false);

    static readonly Binding[] Bindings =
    [
        new(EngineKeys.None, SdlEventLatch.LatchedKeys.Tap, [XnaKeys.Space, XnaKeys.Up], Buttons.A, FieldTypesIt: true),
        new(EngineKeys.Escape, SdlEventLatch.LatchedKeys.Escape, [XnaKeys.Escape], Buttons.B),
        new(EngineKeys.Enter, SdlEventLatch.LatchedKeys.Enter, [XnaKeys.Enter]),
        new(EngineKeys.Tab, SdlEventLatch.LatchedKeys.Tab, [XnaKeys.Tab]),
        new(EngineKeys.F11, SdlEventLatch.LatchedKeys.FullScreen, [XnaKeys.F11]),
    ];

    bool WentDown(in Binding binding, SdlEventLatch.LatchedKeys latched, KeyboardState keys, GamePadState pad, bool typing)
    {
        bool key = Has(latched, binding.Latched);
        foreach (var k in binding.Keys) key |= Pressed(keys, k);
        if (typing && binding.FieldTypesIt) key = false;
        bool button = binding.Pad != 0 && pad.IsConnected && pad.IsButtonDown(binding.Pad) && _lastPad.IsButtonUp(binding.Pad);
        return key || button;
    }

    static bool Has(SdlEventLatch.LatchedKeys keys, SdlEventLatch.LatchedKeys key) => (keys & key) != 0;

    bool Pressed(KeyboardState keys, XnaKeys key) => keys.IsKeyDown(key) && !_lastKeys.IsKeyDown(key);
}
