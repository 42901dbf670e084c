using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kelvora.Desktop.Platform;

/// <summary>
/// Which key types each letter of the shortcuts on the keyboard in use. raylib names keys by
/// their place on a US keyboard, so on a French one the key marked A reads as Q, and Ctrl+A
/// would quit; the X server knows which key carries each letter, and says when that changes
/// (another layout chosen), through a connection of this class's own.
/// </summary>
public sealed unsafe partial class KeyboardLayout : IDisposable
{
    // The X key codes of the main block (numbered as the evdev driver numbers them, which every
    // current X server and XWayland does) and what the key types on a US keyboard.
    private static readonly Dictionary<int, char> UsKeys = new()
    {
        [20] = '-', [21] = '=',
        [24] = 'q', [25] = 'w', [26] = 'e', [27] = 'r', [28] = 't', [29] = 'y', [30] = 'u', [31] = 'i', [32] = 'o', [33] = 'p', [34] = '[', [35] = ']',
        [38] = 'a', [39] = 's', [40] = 'd', [41] = 'f', [42] = 'g', [43] = 'h', [44] = 'j', [45] = 'k', [46] = 'l', [47] = ';', [48] = '\'', [49] = '`',
        [51] = '\\', [52] = 'z', [53] = 'x', [54] = 'c', [55] = 'v', [56] = 'b', [57] = 'n', [58] = 'm', [59] = ',', [60] = '.', [61] = '/',
    };

    private const int MappingNotify = 34;
    private const int EventSize = 192; // sizeof(XEvent)

    private readonly nint _display;
    private readonly byte* _event;
    private bool _read;

    /// <summary>Connects to the display the window is on; without one, every letter stays at its US place.</summary>
    public KeyboardLayout()
    {
        try
        {
            _display = XOpenDisplay(null);
        }
        catch (DllNotFoundException)
        {
            _display = 0;
        }
        _event = (byte*)NativeMemory.Alloc(EventSize);
    }

    /// <summary>
    /// The raylib key that types <paramref name="letter"/> (a to z), given the X key code that
    /// types each letter (0 for none); where no key of the main block types it, the letter's US place.
    /// </summary>
    public static KeyboardKey KeyTyping(char letter, Func<char, int> keyCodeOf) =>
        // raylib's codes of these keys are their US characters, letters in capitals.
        (KeyboardKey)char.ToUpperInvariant(UsKeys.TryGetValue(keyCodeOf(letter), out var us) ? us : letter);

    /// <summary>The X key code that types <paramref name="letter"/> (a to z) now; 0 for none.</summary>
    public int KeyCodeOf(char letter) =>
        // A letter's keysym is its own code in Latin-1.
        _display == 0 ? 0 : XKeysymToKeycode(_display, letter);

    /// <summary>True the first time, and whenever the keyboard's layout has changed since the last call. Call once a frame.</summary>
    public bool Changed()
    {
        bool changed = !_read;
        _read = true;
        if (_display == 0) return changed;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (*(int*)_event != MappingNotify) continue;
            XRefreshKeyboardMapping(_event);
            changed = true;
        }
        return changed;
    }

    public void Dispose()
    {
        if (_display != 0) XCloseDisplay(_display);
        NativeMemory.Free(_event);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, byte* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XRefreshKeyboardMapping(byte* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
