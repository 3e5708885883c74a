using System.Numerics;
using System.Text;

namespace Tavrolet.Engine;

[Flags]
public enum Keys
{
    None = 0,
    Escape = 1,
    Enter = 2,
    Tab = 4,
    F11 = 8,
}

/// <summary>
/// This frame's input, filled by the host before the frame and cleared after it.
/// The primary pointer is the first mouse button, a touch, or a tap key (Space / Up / pad A).
/// </summary>
public sealed class InputState
{
    /// <summary>The primary pointer went down during this frame.</summary>
    public bool PrimaryDown { get; set; }
    public bool PrimaryUp { get; set; }
    public bool PrimaryHeld { get; set; }

    /// <summary>False for key taps, which have no position.</summary>
    public bool PointerValid { get; set; }

    /// <summary>Pointer position on the canvas: x −360..360, y −640..640, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>A tap key was pressed (it also sets <see cref="PrimaryDown"/>).</summary>
    public bool KeyTap { get; set; }

    public Keys KeysPressed { get; set; }
    public StringBuilder TypedText { get; } = new();
    public string? PastedText { get; set; }
    public int BackspaceCount { get; set; }

    public bool Pressed(Keys key) => (KeysPressed & key) != 0;

    /// <summary>A pointer press and release at one canvas point within the coming frame.</summary>
    public void Click(Vector2 canvasPoint)
    {
        PrimaryDown = PrimaryUp = true;
        PointerValid = true;
        PointerPosition = canvasPoint;
    }

    /// <summary>A tap key: the bird flaps and the topmost tap button is pressed.</summary>
    public void Tap()
    {
        PrimaryDown = true;
        KeyTap = true;
    }

    internal void EndFrame()
    {
        PrimaryDown = PrimaryUp = false;
        KeyTap = false;
        KeysPressed = Keys.None;
        TypedText.Clear();
        PastedText = null;
        BackspaceCount = 0;
    }
}
