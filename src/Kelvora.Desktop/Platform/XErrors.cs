using System.Runtime.InteropServices;

namespace Kelvora.Desktop.Platform;

/// <summary>
/// Xlib's own answer to an X error is to end the program. A request made with a size the server
/// has just changed (a partial present in the frame a window manager resizes the window) fails
/// that way now and then, and the frame after it, at the new size, is drawn whole: such an error
/// is logged instead.
/// </summary>
internal static unsafe partial class XErrors
{
    private static Action<string>? _warn;

    /// <summary>Logs X errors through <paramref name="warn"/> from now on; does nothing where there is no libX11 (Wayland).</summary>
    public static void Log(Action<string> warn)
    {
        _warn = warn;
        try
        {
            XSetErrorHandler(&Handle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [UnmanagedCallersOnly]
    private static int Handle(nint display, XErrorEvent* error)
    {
        _warn?.Invoke($"the X server refused a request (error {error->ErrorCode}, request {error->RequestCode}.{error->MinorCode})");
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetErrorHandler(delegate* unmanaged<nint, XErrorEvent*, int> handler);
}
