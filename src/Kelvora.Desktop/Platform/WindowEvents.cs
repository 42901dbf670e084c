using System.Runtime.InteropServices;

namespace Kelvora.Desktop.Platform;

/// <summary>
/// Looks into the X event queue the window library reads, taking nothing out of it: whether a
/// new size (or place) of the window has come from the server that the library has not yet
/// passed on, so the program's idea of the window's size may be behind the server's.
/// </summary>
internal static unsafe partial class WindowEvents
{
    private const int ConfigureNotify = 22, QueuedAlready = 0, QueuedAfterReading = 1;
    // An XEvent is a union of 24 longs.
    private const int EventBytes = 192;

    /// <summary>Whether a ConfigureNotify waits in the queue; with <paramref name="read"/>, after reading what the server has sent.</summary>
    public static bool SizeChangeQueued(nint display, bool read)
    {
        if (XEventsQueued(display, read ? QueuedAfterReading : QueuedAlready) == 0) return false;
        int found = 0;
        byte* scratch = stackalloc byte[EventBytes];
        // The predicate keeps every event where it is: it only notes whether one is a new size.
        XCheckIfEvent(display, scratch, &Look, (nint)(&found));
        return found != 0;
    }

    [UnmanagedCallersOnly]
    private static int Look(nint display, int* xevent, nint found)
    {
        if (*xevent == ConfigureNotify) *(int*)found = 1;
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XEventsQueued(nint display, int mode);

    [LibraryImport("libX11.so.6")]
    private static partial int XCheckIfEvent(nint display, void* eventReturn, delegate* unmanaged<nint, int*, nint, int> predicate, nint arg);
}
