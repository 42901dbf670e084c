using System.Runtime.InteropServices;
using Kelvora.Desktop.Platform;
using Raylib_cs;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// Shows a rectangle of the window's back buffer without swapping (GLX_MESA_copy_sub_buffer,
/// which Mesa's drivers offer): the back buffer then always holds the last frame, so a frame
/// need only draw, and send to the screen, the part that changed.
/// </summary>
internal sealed unsafe partial class SubBufferPresent
{
    private readonly nint _display;
    private readonly nint _drawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copy;

    private SubBufferPresent(nint display, nint drawable, delegate* unmanaged<nint, nint, int, int, int, int, void> copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = copy;
    }

    /// <summary>The window's, when its GL context is current and the driver can copy part of it; null otherwise (swap whole frames).</summary>
    public static SubBufferPresent? ForCurrentWindow()
    {
        try
        {
            nint display = glXGetCurrentDisplay(), drawable = glXGetCurrentDrawable();
            if (display == 0 || drawable == 0) return null;
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var copy = (delegate* unmanaged<nint, nint, int, int, int, int, void>)glXGetProcAddressARB("glXCopySubBufferMESA\0"u8);
            return copy is null ? null : new SubBufferPresent(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not GLX (a Wayland build of the library): whole frames it is.
            return null;
        }
    }

    /// <summary>
    /// Whether the server may have given the window a size the program has not read yet: the
    /// driver sizes its buffer by the server's, so a rectangle of the program's size could lie
    /// outside it (and the server refuses the copy). A swap is safe then.
    /// </summary>
    public bool SizeMayDiffer() => WindowEvents.SizeChangeQueued(_display, read: false);

    /// <summary>
    /// Whether the server has lost some of what was sent to the screen (the window came back from
    /// beyond the screen's edge, or from under another): the next present must be whole, as the
    /// back buffer still holds the frame but the screen no longer does.
    /// </summary>
    public bool Exposed() => WindowEvents.ExposeQueued(_display);

    /// <summary>Sends the rectangle (framebuffer pixels, origin at the bottom left) of what was drawn to the screen.</summary>
    public void Present(int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        if (width > 0 && height > 0) _copy(_display, _drawable, x, y, width, height);
        Gl.Flush();
    }

    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetCurrentDrawable();

    [LibraryImport("libGL.so.1")]
    private static partial nint glXQueryExtensionsString(nint display, int screen);

    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetProcAddressARB(ReadOnlySpan<byte> name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);
}
