using System.Runtime.InteropServices;

namespace Kelvora.Desktop.Platform;

/// <summary>
/// Looks into the X event queue the window library reads, taking nothing out of it: whether a
/// new size (or place) of the window has come from the server that the library has not yet
/// passed on, so the program's idea of the window's size may be behind the server's; or
/// whether the server has lost some of the window's pixels and asks for them again.
/// </summary>
internal static unsafe partial class WindowEvents
{
    private const int Expose = 12, ConfigureNotify = 22, QueuedAlready = 0, QueuedAfterReading = 1;
    // An XEvent is a union of 24 longs.
    private const int EventBytes = 192;

    /// <summary>Whether a ConfigureNotify waits in the queue; with <paramref name="read"/>, after reading what the server has sent.</summary>
    public static bool SizeChangeQueued(nint display, bool read) => Queued(display, ConfigureNotify, read);

    /// <summary>Whether an Expose waits in the queue (after reading what the server has sent): part of the window shows nothing it drew.</summary>
    public static bool ExposeQueued(nint display) => Queued(display, Expose, read: true);

    private static bool Queued(nint display, int type, bool read)
    {
        if (XEventsQueued(display, read ? QueuedAfterReading : QueuedAlready) == 0) return false;
        var sought = (Type: type, Found: 0);
        byte* scratch = stackalloc byte[EventBytes];
        // The predicate keeps every event where it is: it only notes whether one is of the type sought.
        XCheckIfEvent(display, scratch, &Look, (nint)(&sought));
        return sought.Found != 0;
    }

    [UnmanagedCallersOnly]
    private static int Look(nint display, int* xevent, nint sought)
    {
        var wanted = ((int Type, int Found)*)sought;
        if (*xevent == wanted->Type) wanted->Found = 1;
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XEventsQueued(nint display, int mode);

    [LibraryImport("libX11.so.6")]
    private static partial int XCheckIfEvent(nint display, void* eventReturn, delegate* unmanaged<nint, int*, nint, int> predicate, nint arg);
}
