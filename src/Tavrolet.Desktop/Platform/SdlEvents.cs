using System.Runtime.InteropServices;

namespace Tavrolet.Desktop.Platform;

/// <summary>The part of SDL2's event union the game reads: the type and the mouse-button and keyboard members.</summary>
[StructLayout(LayoutKind.Explicit, Size = 56)]
internal struct SdlEvent
{
    public const uint WindowEvent = 0x200, KeyDown = 0x300, MouseButtonDown = 0x401, MouseButtonUp = 0x402;

    [FieldOffset(0)] public uint Type;
    [FieldOffset(0)] public SdlWindowEvent Window;
    [FieldOffset(0)] public SdlMouseButtonEvent Button;
    [FieldOffset(0)] public SdlKeyboardEvent Key;
}

/// <summary>SDL_WindowEvent, up to the event's kind.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct SdlWindowEvent
{
    public const byte Shown = 1, Exposed = 3, Moved = 4, Resized = 5, SizeChanged = 6, Maximized = 8, Restored = 9, DisplayChanged = 18;

    public uint Type;
    public uint Timestamp;
    public uint WindowId;
    public byte Event;
}

/// <summary>SDL_MouseButtonEvent.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct SdlMouseButtonEvent
{
    public const byte LeftButton = 1;

    public uint Type;
    public uint Timestamp;
    public uint WindowId;
    public uint Which;
    public byte Button;
    public byte State;
    public byte Clicks;
    public byte Padding;
    /// <summary>Window pixels.</summary>
    public int X;
    public int Y;
}

/// <summary>SDL_KeyboardEvent with its SDL_Keysym.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct SdlKeyboardEvent
{
    public uint Type;
    public uint Timestamp;
    public uint WindowId;
    public byte State;
    /// <summary>Non-zero for a key held down repeating.</summary>
    public byte Repeat;
    public byte Padding2;
    public byte Padding3;
    public int Scancode;
    /// <summary>The SDL_Keycode: a character for printable keys, 0x40000000 | scancode for the rest.</summary>
    public int Sym;
    public ushort Mod;
    public uint Unused;
}
