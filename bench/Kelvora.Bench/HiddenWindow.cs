using Raylib_cs;

namespace Kelvora.Bench;

/// <summary>The GL context a GPU benchmark needs: a raylib window the size of the narrow layout, never shown.</summary>
internal static class HiddenWindow
{
    public static void Open(string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window: run under an X display (xvfb-run -a)");
    }
}
