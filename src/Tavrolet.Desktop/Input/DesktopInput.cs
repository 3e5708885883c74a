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
        var k = latched.Keys;
        // While a field has the focus Space types a space instead of tapping.
        bool tapKey = Has(k, SdlEventLatch.LatchedKeys.Tap) || Pressed(keys, XnaKeys.Space) || Pressed(keys, XnaKeys.Up);
        if (tapKey && !typing) state.Tap();
        if (pad.IsConnected && pad.Buttons.A == ButtonState.Pressed && _lastPad.Buttons.A == ButtonState.Released) state.Tap();
        bool padBack = pad.IsConnected && pad.Buttons.B == ButtonState.Pressed && _lastPad.Buttons.B == ButtonState.Released;
        if (padBack || Has(k, SdlEventLatch.LatchedKeys.Escape) || Pressed(keys, XnaKeys.Escape)) state.KeysPressed |= EngineKeys.Escape;
        if (Has(k, SdlEventLatch.LatchedKeys.Enter) || Pressed(keys, XnaKeys.Enter)) state.KeysPressed |= EngineKeys.Enter;
        if (Has(k, SdlEventLatch.LatchedKeys.Tab) || Pressed(keys, XnaKeys.Tab)) state.KeysPressed |= EngineKeys.Tab;
        FullScreenToggled = Has(k, SdlEventLatch.LatchedKeys.FullScreen) || Pressed(keys, XnaKeys.F11);
        if (FullScreenToggled) state.KeysPressed |= EngineKeys.F11;
        bool control = keys.IsKeyDown(XnaKeys.LeftControl) || keys.IsKeyDown(XnaKeys.RightControl)
                    || keys.IsKeyDown(XnaKeys.LeftWindows) || keys.IsKeyDown(XnaKeys.RightWindows);
        if (Has(k, SdlEventLatch.LatchedKeys.Paste) || (control && Pressed(keys, XnaKeys.V)))
        {
            var text = _clipboard.GetText();
            if (text.Length > 0) state.PastedText = text;
        }
        _lastKeys = keys;
        _lastPad = pad;
    }

    static bool Has(SdlEventLatch.LatchedKeys keys, SdlEventLatch.LatchedKeys key) => (keys & key) != 0;

    bool Pressed(KeyboardState keys, XnaKeys key) => keys.IsKeyDown(key) && !_lastKeys.IsKeyDown(key);
}
