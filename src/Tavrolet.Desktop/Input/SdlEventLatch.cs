using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tavrolet.Desktop.Platform;

namespace Tavrolet.Desktop.Input;

/// <summary>
/// Latches button and key presses from SDL's event queue. Polled device state misses a press and
/// release that both fall between two frames (a quick touchpad tap); the events never do. Touches
/// arrive here too, as SDL's left-button events synthesised from them.
/// </summary>
internal static unsafe class SdlEventLatch
{
    // SDL2 event types and the offsets of the fields read below (SDL_MouseButtonEvent, SDL_KeyboardEvent).
    const uint KeyDown = 0x300, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    const byte LeftButton = 1;
    const int SdlkReturn = 13, SdlkEscape = 27, SdlkTab = 9, SdlkSpace = 32, SdlkV = 'v';
    const int SdlkUp = 0x40000052, SdlkF11 = 0x40000044, SdlkKeypadEnter = 0x40000058;
    const ushort CtrlOrCommand = 0x00C0 | 0x0C00;

    [Flags]
    public enum LatchedKeys { None = 0, Tap = 1, Escape = 2, Enter = 4, Tab = 8, FullScreen = 16, Paste = 32 }

    static int _presses, _releases, _pressX, _pressY;
    static LatchedKeys _keys;

    public static bool Installed { get; private set; }

    public static void Install()
    {
        if (Installed) return;
        Installed = Sdl.AddEventWatch(&OnEvent);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnEvent(void* userData, byte* e)
    {
        uint type = *(uint*)e;
        if (type == MouseButtonDown || type == MouseButtonUp)
        {
            if (e[16] != LeftButton) return 1;
            if (type == MouseButtonDown)
            {
                _presses++;
                _pressX = *(int*)(e + 20);
                _pressY = *(int*)(e + 24);
            }
            else _releases++;
        }
        else if (type == KeyDown && e[13] == 0)
        {
            int sym = *(int*)(e + 20);
            ushort mod = *(ushort*)(e + 24);
            _keys |= sym switch
            {
                SdlkSpace or SdlkUp => LatchedKeys.Tap,
                SdlkEscape => LatchedKeys.Escape,
                SdlkReturn or SdlkKeypadEnter => LatchedKeys.Enter,
                SdlkTab => LatchedKeys.Tab,
                SdlkF11 => LatchedKeys.FullScreen,
                SdlkV when (mod & CtrlOrCommand) != 0 => LatchedKeys.Paste,
                _ => LatchedKeys.None,
            };
        }
        return 1;
    }

    /// <summary>What happened since the last call: presses and releases of the left button (with the last press's window position) and keys.</summary>
    public static (bool Pressed, bool Released, int PressX, int PressY, LatchedKeys Keys) Take()
    {
        var result = (_presses > 0, _releases > 0, _pressX, _pressY, _keys);
        _presses = _releases = 0;
        _keys = LatchedKeys.None;
        return result;
    }
}
