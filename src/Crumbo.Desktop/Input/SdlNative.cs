using System.Runtime.InteropServices;

namespace Crumbo.Desktop.Input;

/// <summary>
/// The SDL library MonoGame already loaded, asked for what MonoGame does not give: the clipboard's text,
/// the video driver in use, the display's refresh rate, the last error, and a watch on the mouse buttons. When SDL or its clipboard cannot be reached, reading gives null and pasting is skipped.
/// </summary>
public static class SdlNative
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetClipboardText();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void Free(IntPtr memory);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetCurrentVideoDriver();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetError();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetClipboardText(IntPtr utf8);

    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint Format;
        public int Width;
        public int Height;
        public int RefreshRate;
        public IntPtr DriverData;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWindowDisplayIndex(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetCurrentDisplayMode(int displayIndex, out DisplayMode mode);

    private static bool _tried;
    private static GetWindowDisplayIndex? _displayIndex;
    private static GetCurrentDisplayMode? _displayMode;
    private static IntPtr _addEventWatch;
    private static GetClipboardText? _get;
    private static Free? _free;
    private static GetCurrentVideoDriver? _videoDriver;
    private static GetError? _error;
    private static SetClipboardText? _set;

    /// <summary>SDL's last error message, or null when there is none or SDL cannot be asked.</summary>
    public static string? LastError()
    {
        if (!Load() || _error is null) return null;
        try
        {
            var ptr = _error();
            var text = ptr == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(ptr);
            return string.IsNullOrWhiteSpace(text) ? null : text.Trim();
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or SEHException or MarshalDirectiveException)
        {
            return null;
        }
    }

    /// <summary>The name of the video driver SDL runs on ("x11", "wayland", "offscreen" …), or null when SDL cannot be asked.</summary>
    public static string? VideoDriver()
    {
        if (!Load() || _videoDriver is null) return null;
        try
        {
            var ptr = _videoDriver();
            return ptr == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(ptr);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or SEHException or MarshalDirectiveException)
        {
            return null;
        }
    }

    /// <summary>The refresh rate in hertz of the display the window is on, or 0 when SDL does not know it.</summary>
    public static int RefreshRate(IntPtr window)
    {
        if (!Load() || _displayIndex is null || _displayMode is null || window == IntPtr.Zero) return 0;
        try
        {
            var index = _displayIndex(window);
            if (index < 0 || _displayMode(index, out var mode) != 0) return 0;
            return Math.Max(0, mode.RefreshRate);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or SEHException or MarshalDirectiveException)
        {
            return 0;
        }
    }

    // ---- the mouse button watch

    private const uint WindowEvent = 0x200;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    /// <summary>SDL's mouse id of the mouse events it makes from touches (those come through the touch panel).</summary>
    private const uint TouchMouseId = uint.MaxValue;

    private static Action<bool, int, int>? _leftButton;
    private static Action? _windowChanged;

    /// <summary>
    /// Calls <paramref name="leftButton"/> (pressed, x, y in window pixels) for every press and release of the
    /// left mouse button as SDL takes it from the window system, in order, however quickly they follow each
    /// other, and <paramref name="windowChanged"/> whenever the window is shown, uncovered, resized or moved.
    /// False when SDL cannot be asked (the caller then reads the button's state once a frame, and redraws
    /// the window every frame).
    /// </summary>
    public static unsafe bool Watch(Action<bool, int, int> leftButton, Action windowChanged)
    {
        if (!Load() || _addEventWatch == IntPtr.Zero) return false;
        var first = _leftButton is null;
        _leftButton = leftButton;
        _windowChanged = windowChanged;
        if (!first) return true;
        try
        {
            var add = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)_addEventWatch;
            add(&OnEvent, IntPtr.Zero);
            return true;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or SEHException)
        {
            _leftButton = null;
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        try
        {
            // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y
            var type = *(uint*)sdlEvent;
            if (type == WindowEvent)
            {
                _windowChanged?.Invoke();
                return 1;
            }
            if (type is not (MouseButtonDown or MouseButtonUp)) return 1;
            var bytes = (byte*)sdlEvent;
            if (*(uint*)(bytes + 12) == TouchMouseId || bytes[16] != LeftButton) return 1;
            _leftButton?.Invoke(type == MouseButtonDown, *(int*)(bytes + 20), *(int*)(bytes + 24));
        }
        catch (Exception)
        {
            // nothing may leave a native callback; a lost edge is put right by the next frame's state
        }
        return 1;
    }

    /// <summary>The clipboard's text, or null when it is empty or cannot be read.</summary>
    public static string? ReadText()
    {
        if (!Load()) return null;
        try
        {
            var ptr = _get!();
            if (ptr == IntPtr.Zero) return null;
            try { return Marshal.PtrToStringUTF8(ptr); }
            finally { _free!(ptr); }
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException or SEHException or MarshalDirectiveException)
        {
            _get = null;
            return null;
        }
    }

    /// <summary>Puts text on the clipboard through SDL; false when SDL or its clipboard cannot be reached.</summary>
    public static bool WriteText(string text)
    {
        if (!Load() || _set is null) return false;
        var utf8 = Marshal.StringToCoTaskMemUTF8(text);
        try { return _set(utf8) == 0; }
        catch (Exception ex) when (ex is EntryPointNotFoundException or SEHException or MarshalDirectiveException)
        {
            _set = null;
            return false;
        }
        finally { Marshal.FreeCoTaskMem(utf8); }
    }

    private static bool Load()
    {
        if (_tried) return _get is not null;
        _tried = true;
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var lib)
                && !NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, name), out lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetClipboardText", out var get) && NativeLibrary.TryGetExport(lib, "SDL_free", out var free))
            {
                _get = Marshal.GetDelegateForFunctionPointer<GetClipboardText>(get);
                _free = Marshal.GetDelegateForFunctionPointer<Free>(free);
                if (NativeLibrary.TryGetExport(lib, "SDL_GetError", out var error))
                    _error = Marshal.GetDelegateForFunctionPointer<GetError>(error);
                if (NativeLibrary.TryGetExport(lib, "SDL_SetClipboardText", out var set))
                    _set = Marshal.GetDelegateForFunctionPointer<SetClipboardText>(set);
                if (NativeLibrary.TryGetExport(lib, "SDL_GetCurrentVideoDriver", out var driver))
                    _videoDriver = Marshal.GetDelegateForFunctionPointer<GetCurrentVideoDriver>(driver);
                if (NativeLibrary.TryGetExport(lib, "SDL_GetWindowDisplayIndex", out var index)
                    && NativeLibrary.TryGetExport(lib, "SDL_GetCurrentDisplayMode", out var mode))
                {
                    _displayIndex = Marshal.GetDelegateForFunctionPointer<GetWindowDisplayIndex>(index);
                    _displayMode = Marshal.GetDelegateForFunctionPointer<GetCurrentDisplayMode>(mode);
                }
                if (NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var watch)) _addEventWatch = watch;
                return true;
            }
        }
        return false;
    }

    private static IEnumerable<string> LibraryNames()
    {
        if (OperatingSystem.IsWindows()) return ["SDL2.dll", "SDL2"];
        if (OperatingSystem.IsMacOS()) return ["libSDL2-2.0.0.dylib", "libSDL2.dylib", "SDL2"];
        var rid = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        return ["libSDL2-2.0.so.0", Path.Combine("runtimes", rid, "native", "libSDL2-2.0.so.0"), "libSDL2-2.0.so", "libSDL2.so"];
    }

    /// <summary>Clipboard text made fit for a one-line field: a final line break goes, other line breaks and tabs become spaces, other control characters go.</summary>
    public static string ForOneLine(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        // the line break that ends a copied line is dropped; breaks inside become spaces
        foreach (var ch in text.Replace("\r\n", "\n", StringComparison.Ordinal).Trim('\r', '\n'))
        {
            if (ch is '\n' or '\r' or '\t') sb.Append(' ');
            else if (!char.IsControl(ch)) sb.Append(ch);
        }
        return sb.ToString();
    }
}
