using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tavrolet.Desktop.Platform;

namespace Tavrolet.Desktop.Input;

/// <summary>
/// Latches button and key presses from SDL's event queue. Polled device state misses a press and
/// release that both fall between two frames (a quick touchpad tap); the events never do. Touches
/// arrive here too, as SDL's left-button events synthesised from them. SDL calls the watch on the
/// thread that pumps events, the frame thread, which is also the one that takes what was latched.
/// </summary>
internal sealed unsafe class SdlEventLatch : IDisposable
{
    const int SdlkReturn = 13, SdlkEscape = 27, SdlkTab = 9, SdlkSpace = 32, SdlkV = 'v';
    const int SdlkUp = 0x40000052, SdlkF11 = 0x40000044, SdlkKeypadEnter = 0x40000058;
    const ushort CtrlOrCommand = 0x00C0 | 0x0C00;

    [Flags]
    public enum LatchedKeys { None = 0, Tap = 1, Escape = 2, Enter = 4, Tab = 8, FullScreen = 16, Paste = 32 }

    int _presses, _releases, _pressX, _pressY;
    LatchedKeys _keys;
    bool _exposed;
    GCHandle _self;

    /// <summary>True when SDL calls the watch; without it only polled state is seen.</summary>
    public bool Installed { get; }

    public SdlEventLatch() : this(watch: true) { }

    /// <summary>A latch SDL does not call, fed through <see cref="Latch"/> (checks).</summary>
    internal static SdlEventLatch Unwatched() => new(watch: false);

    SdlEventLatch(bool watch)
    {
        if (!watch) return;
        _self = GCHandle.Alloc(this);
        Installed = Sdl.AddEventWatch(&OnEvent, GCHandle.ToIntPtr(_self));
        if (!Installed) _self.Free();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnEvent(nint userData, SdlEvent* e)
    {
        if (GCHandle.FromIntPtr(userData).Target is SdlEventLatch latch) latch.Latch(in *e);
        return 1;
    }

    internal void Latch(in SdlEvent e)
    {
        if (e.Type == SdlEvent.WindowEvent)
        {
            // The window's contents may be gone or shown elsewhere: the next present draws them whatever they are.
            if (e.Window.Event is SdlWindowEvent.Shown or SdlWindowEvent.Exposed or SdlWindowEvent.Moved or SdlWindowEvent.Resized
                or SdlWindowEvent.SizeChanged or SdlWindowEvent.Maximized or SdlWindowEvent.Restored or SdlWindowEvent.DisplayChanged)
                _exposed = true;
        }
        else if (e.Type is SdlEvent.MouseButtonDown or SdlEvent.MouseButtonUp)
        {
            if (e.Button.Button != SdlMouseButtonEvent.LeftButton) return;
            if (e.Type == SdlEvent.MouseButtonDown)
            {
                _presses++;
                _pressX = e.Button.X;
                _pressY = e.Button.Y;
            }
            else _releases++;
        }
        else if (e.Type == SdlEvent.KeyDown && e.Key.Repeat == 0)
        {
            _keys |= e.Key.Sym switch
            {
                SdlkSpace or SdlkUp => LatchedKeys.Tap,
                SdlkEscape => LatchedKeys.Escape,
                SdlkReturn or SdlkKeypadEnter => LatchedKeys.Enter,
                SdlkTab => LatchedKeys.Tab,
                SdlkF11 => LatchedKeys.FullScreen,
                SdlkV when (e.Key.Mod & CtrlOrCommand) != 0 => LatchedKeys.Paste,
                _ => LatchedKeys.None,
            };
        }
    }

    /// <summary>What happened since the last call: presses and releases of the left button (with the last press's window position) and keys.</summary>
    public (bool Pressed, bool Released, int PressX, int PressY, LatchedKeys Keys) Take()
    {
        var result = (_presses > 0, _releases > 0, _pressX, _pressY, _keys);
        _presses = _releases = 0;
        _keys = LatchedKeys.None;
        return result;
    }

    /// <summary>Whether the window was shown, exposed, moved or resized since the last call.</summary>
    public bool TakeExposed()
    {
        bool exposed = _exposed;
        _exposed = false;
        return exposed;
    }

    public void Dispose()
    {
        if (!_self.IsAllocated) return;
        Sdl.DelEventWatch(&OnEvent, GCHandle.ToIntPtr(_self));
        _self.Free();
    }
}
