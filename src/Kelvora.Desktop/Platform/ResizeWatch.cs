using System.Runtime.InteropServices;

namespace Kelvora.Desktop.Platform;

/// <summary>
/// Waits out the rest of a frame unless the X server says the window's size changed meanwhile:
/// the frame loop reads events once a frame, so a resize would otherwise wait up to a whole
/// frame before it is drawn.
/// </summary>
internal sealed unsafe partial class ResizeWatch
{
    private const short PollIn = 1;

    private readonly nint _display;
    private readonly int _connection;

    private ResizeWatch(nint display)
    {
        _display = display;
        _connection = XConnectionNumber(display);
    }

    /// <summary>The watch of the window whose GL context is current, or null where it is no X window (then a frame just sleeps).</summary>
    public static ResizeWatch? ForCurrentWindow()
    {
        try
        {
            nint display = glXGetCurrentDisplay();
            return display == 0 ? null : new ResizeWatch(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Sleeps until <paramref name="seconds"/> have passed or a new size (or place) of the window is queued.</summary>
    public void Wait(double seconds)
    {
        long until = Environment.TickCount64 + (long)Math.Ceiling(seconds * 1000);
        while (!WindowEvents.SizeChangeQueued(_display, read: true))
        {
            long left = until - Environment.TickCount64;
            if (left <= 0) return;
            var fd = new PollFd { Fd = _connection, Events = PollIn };
            // Woken by whatever the server sends next; the loop then looks at what it was.
            int ready = poll(&fd, 1, (int)left);
            if (ready == 0) return;
            if (ready > 0 && (fd.Returned & ~PollIn) != 0)
            {
                // The connection broke: the window library will say so; this frame just sleeps.
                Thread.Sleep((int)left);
                return;
            }
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Returned;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int poll(PollFd* fds, nuint count, int timeout);

    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport("libX11.so.6")]
    private static partial int XConnectionNumber(nint display);
}
