using System.Runtime.InteropServices;

namespace Crumbo.Desktop.Input;

/// <summary>
/// The SDL library MonoGame already loaded, asked for what MonoGame does not give: the clipboard's text,
/// the video driver in use and the last error. When SDL or its clipboard cannot be reached, reading gives null and pasting is skipped.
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

    private static bool _tried;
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
