using System.Runtime.InteropServices;

namespace Kelvora.Platform.Files;

/// <summary>What the kernel says of a file (statx): its type, owner and size.</summary>
internal static partial class FileStatus
{
    public const int TypeMask = 0xF000, RegularType = 0x8000, FolderType = 0x4000, LinkType = 0xA000;

    private const int CurrentFolder = -100; // AT_FDCWD
    private const int EmptyPath = 0x1000, NoFollow = 0x100;
    private const uint WantTypeOwnerAndSize = 0x1 | 0x8 | 0x200;

    /// <summary>The record of an open descriptor; false with errno set when the kernel refuses.</summary>
    public static bool Of(int fd, out Record record) => StatX(fd, "", EmptyPath, WantTypeOwnerAndSize, out record) == 0;

    /// <summary>The record of <paramref name="path"/> itself: a link is described, not followed.</summary>
    public static bool OfEntry(string path, out Record record) => StatX(CurrentFolder, path, NoFollow, WantTypeOwnerAndSize, out record) == 0;

    /// <summary>The user this process runs as, whose files it may clear away.</summary>
    public static uint CurrentUser => GetEffectiveUser();

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatX(int dirFd, string path, int flags, uint mask, out Record status);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUser();

    /// <summary>The kernel's statx record: the same layout on every Linux architecture.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    public struct Record
    {
        [FieldOffset(20)] public uint Owner;
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(40)] public ulong Size;

        public readonly int Type => Mode & TypeMask;
    }
}
