using System.Runtime.InteropServices;

namespace Kelvora.Platform;

/// <summary>The C allocator under the window library, the GL driver and the picture codecs.</summary>
public static partial class NativeHeap
{
    // Blocks of a megabyte and more (a canvas-sized texture or read-back, a decoded picture) get
    // pages of their own that go straight back when freed. Left to itself, the allocator raises
    // this threshold to the largest block freed so far, and from then on keeps such blocks in its
    // heap, where the small blocks made around them pin the space: the program grew by about
    // 200 MiB over ten minutes of saves and captures.
    private const int MmapThreshold = -3;
    private const int LargeBlock = 1024 * 1024;
    // How much free space at the top of the heap is kept rather than given back: the allocator's
    // own default, or more while frames draw everything at a new size (see KeepFreedTop).
    private const int TrimThreshold = -1;
    private const int DefaultTop = 128 * 1024, KeptTop = 16 * 1024 * 1024;

    private static bool _settable;

    /// <summary>Has large blocks handed back to the system when freed; once, before the window opens.</summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = SetOption(MmapThreshold, LargeBlock);
            _settable = true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without mallopt (musl) returns large blocks by itself.
        }
    }

    /// <summary>
    /// Keeps up to 16 MiB of freed space at the heap's top, or lets it go again. The GL driver
    /// frees blocks of some hundred kilobytes at many a draw call; with the top given back after
    /// each, its pages were faulted in and cleared again at the next, about a third of the frame
    /// thread's time while the window was resized. Kept only meanwhile, as it costs as much memory.
    /// </summary>
    public static void KeepFreedTop(bool keep)
    {
        if (_settable) _ = SetOption(TrimThreshold, keep ? KeptTop : DefaultTop);
    }

    /// <summary>
    /// Hands the free pages inside the allocator's heaps back to the system. Small blocks freed
    /// (a closed panel's textures, say) stay mapped otherwise, between the blocks still in use.
    /// </summary>
    public static void ReturnFreePages()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = Trim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc: nothing to hand back this way.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int Trim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetOption(int parameter, int value);
}
