using System.Runtime.InteropServices;
using Tavrolet.Desktop.Input;
using Tavrolet.Desktop.Platform;
using static Tavrolet.Desktop.Input.SdlEventLatch;

namespace Tavrolet.Desktop.Tests;

public sealed class SdlEventLatchTests
{
    [Fact]
    public void The_event_structs_have_SDL2s_layout()
    {
        Assert.Equal(56, Marshal.SizeOf<SdlEvent>());
        Assert.Equal(16, (int)Marshal.OffsetOf<SdlMouseButtonEvent>(nameof(SdlMouseButtonEvent.Button)));
        Assert.Equal(20, (int)Marshal.OffsetOf<SdlMouseButtonEvent>(nameof(SdlMouseButtonEvent.X)));
        Assert.Equal(24, (int)Marshal.OffsetOf<SdlMouseButtonEvent>(nameof(SdlMouseButtonEvent.Y)));
        Assert.Equal(13, (int)Marshal.OffsetOf<SdlKeyboardEvent>(nameof(SdlKeyboardEvent.Repeat)));
        Assert.Equal(20, (int)Marshal.OffsetOf<SdlKeyboardEvent>(nameof(SdlKeyboardEvent.Sym)));
        Assert.Equal(24, (int)Marshal.OffsetOf<SdlKeyboardEvent>(nameof(SdlKeyboardEvent.Mod)));
    }

    static SdlEvent Button(uint type, byte button, int x, int y) =>
        new() { Button = new SdlMouseButtonEvent { Type = type, Button = button, X = x, Y = y } };

    static SdlEvent Key(int sym, ushort mod = 0, byte repeat = 0) =>
        new() { Key = new SdlKeyboardEvent { Type = SdlEvent.KeyDown, Sym = sym, Mod = mod, Repeat = repeat } };

    [Fact]
    public void A_left_press_and_release_between_two_frames_are_both_seen_with_the_press_position()
    {
        using var latch = SdlEventLatch.Unwatched();
        latch.Latch(Button(SdlEvent.MouseButtonDown, SdlMouseButtonEvent.LeftButton, 120, 340));
        latch.Latch(Button(SdlEvent.MouseButtonDown, 3, 5, 5));   // the right button is not the pointer
        latch.Latch(Button(SdlEvent.MouseButtonUp, SdlMouseButtonEvent.LeftButton, 130, 350));

        Assert.Equal((true, true, 120, 340, LatchedKeys.None), latch.Take());
        Assert.Equal((false, false, 120, 340, LatchedKeys.None), latch.Take());
    }

    [Fact]
    public void Keys_are_latched_once_per_press_and_Ctrl_V_is_a_paste()
    {
        using var latch = SdlEventLatch.Unwatched();
        latch.Latch(Key(' '));
        latch.Latch(Key(27));
        latch.Latch(Key(9, repeat: 1));            // a held key repeating is no new press
        latch.Latch(Key('v'));                     // v alone types a letter
        latch.Latch(Key('v', mod: 0x0040));        // left Ctrl

        Assert.Equal(LatchedKeys.Tap | LatchedKeys.Escape | LatchedKeys.Paste, latch.Take().Keys);
    }
}
