using System.Runtime.InteropServices;

namespace Kelvora.Bench;

/// <summary>
/// A small X client of the probe's own: it sees top-level windows appear, counts the frames a
/// window shows through the DAMAGE extension (every drawn frame damages the window once), and
/// moves the pointer and presses its button through XTEST, as a hand at the mouse would.
/// </summary>
public sealed unsafe partial class XClient : IDisposable
{
    private const long SubstructureNotifyMask = 1L << 19;
    private const int CreateNotify = 16;
    private const int DamageReportNonEmpty = 3;
    private const int XDamageNotify = 0;

    private readonly nint _display;
    private readonly nint _root;
    private readonly int _damageEvent;
    private readonly Dictionary<nint, nint> _damages = new();
    private readonly byte[] _event = new byte[192];

    public XClient()
    {
        _display = XOpenDisplay(null);
        if (_display == 0) throw new InvalidOperationException("no X display: run under one (xvfb-run -a)");
        _root = XDefaultRootWindow(_display);
        // A window can go, or be input-only, before it is watched: such a refusal is no failure of the probe.
        XSetErrorHandler(&IgnoreError);
        if (XDamageQueryExtension(_display, out _damageEvent, out _) == 0) throw new InvalidOperationException("the X server has no DAMAGE extension");
        XSelectInput(_display, _root, SubstructureNotifyMask);
        XSync(_display, 0);
    }

    /// <summary>Frames each window has shown since it appeared (or since the count was last reset).</summary>
    public Dictionary<nint, int> Frames { get; } = new();

    /// <summary>The size of each window's last drawn frame, as its damage reported it.</summary>
    public Dictionary<nint, (int Width, int Height)> DrawnSize { get; } = new();
    /// <summary>Told of each frame a watched window shows, as its damage is read.</summary>
    public Action<nint>? Drawn { get; set; }

    /// <summary>The window that drew first after a call, with the moment it did.</summary>
    public nint FirstDrawn { get; private set; }

    /// <summary>Reads every event waiting: new top-level windows are watched, their frames counted.</summary>
    public void Pump()
    {
        while (XPending(_display) > 0)
        {
            fixed (byte* e = _event)
            {
                XNextEvent(_display, e);
                int type = *(int*)e;
                if (type == CreateNotify)
                {
                    // XCreateWindowEvent: type, serial, send_event, display, parent, window.
                    nint window = *(nint*)(e + 40);
                    _damages[window] = XDamageCreate(_display, window, DamageReportNonEmpty);
                    Frames[window] = 0;
                }
                else if (type == _damageEvent + XDamageNotify)
                {
                    // XDamageNotifyEvent: type, serial, send_event, display, drawable, damage, level, more,
                    // timestamp, area, and the drawable's geometry (x, y, width, height as shorts).
                    nint window = *(nint*)(e + 32);
                    nint damage = *(nint*)(e + 40);
                    DrawnSize[window] = (*(ushort*)(e + 76), *(ushort*)(e + 78));
                    // Emptied, so the next frame reports again.
                    XDamageSubtract(_display, damage, 0, 0);
                    if (Frames.TryGetValue(window, out int n))
                    {
                        Frames[window] = n + 1;
                        if (FirstDrawn == 0) FirstDrawn = window;
                        Drawn?.Invoke(window);
                    }
                }
            }
        }
    }

    public void ForgetFirstDrawn() => FirstDrawn = 0;

    public void MovePointer(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
    }

    public void Button(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        XFlush(_display);
    }

    /// <summary>Resizes a window, as a window manager or a hand at its corner would.</summary>
    public void Resize(nint window, int width, int height)
    {
        XResizeWindow(_display, window, (uint)width, (uint)height);
        XFlush(_display);
    }

    /// <summary>Presses or releases the key of an X key name ("Control_L", "s", "Escape"); the window under the pointer has the keyboard.</summary>
    public void Key(string name, bool down)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        uint code;
        fixed (byte* n = bytes) code = XKeysymToKeycode(_display, XStringToKeysym(n));
        if (code == 0) throw new ArgumentException($"the X server has no key '{name}'", nameof(name));
        XTestFakeKeyEvent(_display, code, down ? 1 : 0, 0);
        XFlush(_display);
    }

    /// <summary>The window's top-left corner on the screen.</summary>
    public (int X, int Y) Origin(nint window)
    {
        XTranslateCoordinates(_display, window, _root, 0, 0, out int x, out int y, out _);
        return (x, y);
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    public void Dispose()
    {
        XCloseDisplay(_display);
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(byte* name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSelectInput(nint display, nint window, long mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, byte* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XResizeWindow(nint display, nint window, uint width, uint height);

    [LibraryImport("libX11.so.6")]
    private static partial int XTranslateCoordinates(nint display, nint from, nint to, int x, int y, out int toX, out int toY, out nint child);

    [LibraryImport("libXdamage.so.1")]
    private static partial int XDamageQueryExtension(nint display, out int eventBase, out int errorBase);

    [LibraryImport("libXdamage.so.1")]
    private static partial nint XDamageCreate(nint display, nint drawable, int level);

    [LibraryImport("libXdamage.so.1")]
    private static partial void XDamageSubtract(nint display, nint damage, nint repair, nint parts);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XStringToKeysym(byte* name);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);
}
