using System.Runtime.InteropServices;

namespace Kelvora.Desktop.Rendering;

/// <summary>The few OpenGL calls raylib does not offer, on the context raylib made current.</summary>
internal static unsafe partial class Gl
{
    private const int Rgba = 0x1908, UnsignedByte = 0x1401;

    /// <summary>Sends the commands given so far to the driver, without waiting for them.</summary>
    public static void Flush() => glFlush();

    /// <summary>RGBA8 pixels of the bound framebuffer, bottom row first, into <paramref name="into"/>.</summary>
    public static void ReadPixels(int x, int y, int width, int height, byte* into) => glReadPixels(x, y, width, height, Rgba, UnsignedByte, into);

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();

    [LibraryImport("libGL.so.1")]
    private static partial void glReadPixels(int x, int y, int width, int height, int format, int type, byte* pixels);
}
