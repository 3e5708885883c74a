using System.Runtime.InteropServices;

namespace Tavrolet.Desktop.Platform;

/// <summary>
/// The few SDL2 calls MonoGame does not wrap (clipboard, hiding the window, the crash box, the displays). The library is the one
/// MonoGame ships and has already loaded; every call degrades to "not available" when it is missing.
/// </summary>
internal static unsafe class Sdl
{
    static readonly nint Library = Load();

    static readonly delegate* unmanaged[Cdecl]<byte*, int> SetClipboardTextFn = (delegate* unmanaged[Cdecl]<byte*, int>)Export("SDL_SetClipboardText");
    static readonly delegate* unmanaged[Cdecl]<byte*> GetClipboardTextFn = (delegate* unmanaged[Cdecl]<byte*>)Export("SDL_GetClipboardText");
    static readonly delegate* unmanaged[Cdecl]<void*, void> FreeFn = (delegate* unmanaged[Cdecl]<void*, void>)Export("SDL_free");
    static readonly delegate* unmanaged[Cdecl]<nint, void> HideWindowFn = (delegate* unmanaged[Cdecl]<nint, void>)Export("SDL_HideWindow");
    static readonly delegate* unmanaged[Cdecl]<nint, SdlDisplayMode*, int> GetWindowDisplayModeFn =
        (delegate* unmanaged[Cdecl]<nint, SdlDisplayMode*, int>)Export("SDL_GetWindowDisplayMode");
    static readonly delegate* unmanaged[Cdecl]<int> GetNumVideoDisplaysFn = (delegate* unmanaged[Cdecl]<int>)Export("SDL_GetNumVideoDisplays");
    static readonly delegate* unmanaged[Cdecl]<int, SdlRect*, int> GetDisplayUsableBoundsFn =
        (delegate* unmanaged[Cdecl]<int, SdlRect*, int>)Export("SDL_GetDisplayUsableBounds");
    static readonly delegate* unmanaged[Cdecl]<byte*> GetErrorFn = (delegate* unmanaged[Cdecl]<byte*>)Export("SDL_GetError");
    static readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, SdlEvent*, int>, nint, void> AddEventWatchFn =
        (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, SdlEvent*, int>, nint, void>)Export("SDL_AddEventWatch");
    static readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, SdlEvent*, int>, nint, void> DelEventWatchFn =
        (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, SdlEvent*, int>, nint, void>)Export("SDL_DelEventWatch");

    static readonly delegate* unmanaged[Cdecl]<uint, byte*, byte*, nint, int> ShowSimpleMessageBoxFn =
        (delegate* unmanaged[Cdecl]<uint, byte*, byte*, nint, int>)Export("SDL_ShowSimpleMessageBox");

    const uint MessageBoxError = 0x10;

    public static bool Available => Library != 0;

    static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll", "SDL2"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib", "SDL2"]
            : ["libSDL2-2.0.so.0", "libSDL2-2.0.so", "SDL2"];
        // The MonoGame assembly's search path finds the copy in runtimes/<rid>/native beside the program.
        var monoGame = typeof(Microsoft.Xna.Framework.Game).Assembly;
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, monoGame, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out var handle)) return handle;
            if (NativeLibrary.TryLoad(name, out handle)) return handle;
        }
        return 0;
    }

    static nint Export(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out var address) ? address : 0;

    /// <summary>Puts UTF-8 text on the system clipboard; false with a reason when SDL refuses.</summary>
    public static bool SetClipboardText(string text, out string error)
    {
        error = "";
        if (SetClipboardTextFn == null) { error = "SDL is not available"; return false; }
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        fixed (byte* p = bytes)
        {
            if (SetClipboardTextFn(p) == 0) return true;
        }
        error = LastError();
        return false;
    }

    /// <summary>The clipboard's text, "" when it holds none or SDL is not available.</summary>
    public static string GetClipboardText()
    {
        if (GetClipboardTextFn == null) return "";
        byte* p = GetClipboardTextFn();
        if (p == null) return "";
        try { return Marshal.PtrToStringUTF8((nint)p) ?? ""; }
        finally { if (FreeFn != null) FreeFn(p); }
    }

    public static void HideWindow(nint window)
    {
        if (HideWindowFn != null && window != 0) HideWindowFn(window);
    }

    /// <summary>An error box with an OK button, over <paramref name="window"/> when it is not 0; waits until it is closed. False when SDL could not show one.</summary>
    public static bool ShowErrorBox(string title, string message, nint window, out string error)
    {
        error = "";
        if (ShowSimpleMessageBoxFn == null) { error = "SDL is not available"; return false; }
        fixed (byte* t = System.Text.Encoding.UTF8.GetBytes(title + "\0"))
        fixed (byte* m = System.Text.Encoding.UTF8.GetBytes(message + "\0"))
        {
            if (ShowSimpleMessageBoxFn(MessageBoxError, t, m, window) == 0) return true;
        }
        error = LastError();
        return false;
    }

    /// <summary>Calls <paramref name="watch"/> with <paramref name="userData"/> for every event SDL queues (on the thread that pumps events).</summary>
    public static bool AddEventWatch(delegate* unmanaged[Cdecl]<nint, SdlEvent*, int> watch, nint userData)
    {
        if (AddEventWatchFn == null) return false;
        AddEventWatchFn(watch, userData);
        return true;
    }

    /// <summary>Stops a watch added with the same function and user data.</summary>
    public static void DelEventWatch(delegate* unmanaged[Cdecl]<nint, SdlEvent*, int> watch, nint userData)
    {
        if (DelEventWatchFn != null) DelEventWatchFn(watch, userData);
    }

    /// <summary>The refresh rate of the display mode the window is shown in; 0 when SDL does not know it.</summary>
    public static int RefreshRateOf(nint window)
    {
        if (GetWindowDisplayModeFn == null || window == 0) return 0;
        SdlDisplayMode mode;
        return GetWindowDisplayModeFn(window, &mode) == 0 ? mode.RefreshRate : 0;
    }

    /// <summary>
    /// The part of each display a window may take (without panels and docks), in desktop coordinates, the
    /// primary display first; empty when SDL does not know them.
    /// </summary>
    public static List<Microsoft.Xna.Framework.Rectangle> DisplayBounds()
    {
        var displays = new List<Microsoft.Xna.Framework.Rectangle>();
        if (GetNumVideoDisplaysFn == null || GetDisplayUsableBoundsFn == null) return displays;
        int count = GetNumVideoDisplaysFn();
        for (int i = 0; i < count; i++)
        {
            SdlRect r;
            if (GetDisplayUsableBoundsFn(i, &r) == 0) displays.Add(new Microsoft.Xna.Framework.Rectangle(r.X, r.Y, r.W, r.H));
        }
        return displays;
    }

    /// <summary>SDL_Rect.</summary>
    struct SdlRect
    {
        public int X, Y, W, H;
    }

    /// <summary>SDL_DisplayMode.</summary>
    struct SdlDisplayMode
    {
        public uint Format;
        public int Width, Height, RefreshRate;
        public nint DriverData;
    }

    static string LastError()
    {
        if (GetErrorFn == null) return "unknown SDL error";
        return Marshal.PtrToStringUTF8((nint)GetErrorFn()) ?? "unknown SDL error";
    }
}
