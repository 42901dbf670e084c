namespace Kelvora.Desktop.Platform;

/// <summary>
/// Whether there is a display to open the window on. The bundled raylib draws through X11 only,
/// so a Wayland session serves only through XWayland, which is what sets DISPLAY there.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Why no window can be opened, as one line for the terminal; null when one can.</summary>
    public static string? Problem(string? display, string? waylandDisplay)
    {
        if (!string.IsNullOrEmpty(display)) return null;
        if (!string.IsNullOrEmpty(waylandDisplay))
            return "Kelvora needs X11 or XWayland, and this Wayland session has no XWayland (DISPLAY is not set): " +
                "install XWayland (the xwayland package) and log in again, or start an X11 session";
        return "no display to open a window on (DISPLAY is not set): start Kelvora from an X11 or XWayland desktop session";
    }
}
