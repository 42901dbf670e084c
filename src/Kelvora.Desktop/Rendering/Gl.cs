using System.Runtime.InteropServices;

namespace Kelvora.Desktop.Rendering;

/// <summary>The few OpenGL calls raylib does not offer, on the context raylib made current.</summary>
internal static unsafe partial class Gl
{
    private const int Rgba = 0x1908, UnsignedByte = 0x1401;
    private const int Texture2D = 0x0DE1, SwizzleRgba = 0x8E46, One = 1, Red = 0x1903;
    private const int CommandsComplete = 0x9117, FlushCommands = 1, AlreadySignalled = 0x911A, ConditionSatisfied = 0x911C;

    /// <summary>Sends the commands given so far to the driver, without waiting for them.</summary>
    public static void Flush() => glFlush();

    /// <summary>A mark after the commands given so far, which <see cref="HasPassed"/> asks about; 0 where the driver has none.</summary>
    public static nint Fence() => glFenceSync(CommandsComplete, 0);

    /// <summary>Whether the driver has carried out every command before <paramref name="fence"/>, without waiting (a driver without fences: yes).</summary>
    public static bool HasPassed(nint fence) =>
        fence == 0 || glClientWaitSync(fence, FlushCommands, 0) is AlreadySignalled or ConditionSatisfied;

    public static void DeleteFence(nint fence)
    {
        if (fence != 0) glDeleteSync(fence);
    }

    /// <summary>RGBA8 pixels of the bound framebuffer, bottom row first, into <paramref name="into"/>.</summary>
    public static void ReadPixels(int x, int y, int width, int height, byte* into) => glReadPixels(x, y, width, height, Rgba, UnsignedByte, into);

    /// <summary>Has a one-byte texture read as white, its byte the alpha: a coverage that a tint colours.</summary>
    public static void ShowAsCoverage(uint texture)
    {
        int* swizzle = stackalloc int[] { One, One, One, Red };
        glBindTexture(Texture2D, texture);
        glTexParameteriv(Texture2D, SwizzleRgba, swizzle);
        glBindTexture(Texture2D, 0);
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();

    [LibraryImport("libGL.so.1")]
    private static partial nint glFenceSync(int condition, int flags);

    [LibraryImport("libGL.so.1")]
    private static partial int glClientWaitSync(nint sync, int flags, ulong timeout);

    [LibraryImport("libGL.so.1")]
    private static partial void glDeleteSync(nint sync);

    [LibraryImport("libGL.so.1")]
    private static partial void glBindTexture(int target, uint texture);

    [LibraryImport("libGL.so.1")]
    private static partial void glTexParameteriv(int target, int name, int* values);

    [LibraryImport("libGL.so.1")]
    private static partial void glReadPixels(int x, int y, int width, int height, int format, int type, byte* pixels);
}
