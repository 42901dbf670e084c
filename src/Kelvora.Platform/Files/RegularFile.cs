using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kelvora.Platform.Files;

/// <summary>
/// Opens a file for reading only when it is a regular file, links followed. A pipe would block
/// the reader until someone writes to it, and a device such as /dev/zero never ends: both are
/// refused before a byte is read. The type is asked of the opened descriptor (opened without
/// blocking), so the file cannot be swapped for a pipe between the check and the read.
/// </summary>
public static partial class RegularFile
{
    private const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000;

    /// <summary>Opens <paramref name="path"/> for reading, or says why not in <paramref name="refusal"/>.</summary>
    /// <param name="size">The file's size when it was opened.</param>
    public static FileStream? OpenRead(string path, out long size, out string? refusal)
    {
        size = 0;
        int fd = Open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            refusal = Explain(Marshal.GetLastPInvokeError());
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!FileStatus.Of(fd, out var status))
        {
            refusal = Explain(Marshal.GetLastPInvokeError());
            handle.Dispose();
            return null;
        }
        refusal = status.Type switch
        {
            FileStatus.RegularType => null,
            FileStatus.FolderType => "it is a folder, not a file",
            0x1000 => "it is a pipe, not a file",
            0x2000 or 0x6000 => "it is a device, not a file",
            0xC000 => "it is a socket, not a file",
            _ => "it is not a regular file",
        };
        if (refusal is not null)
        {
            handle.Dispose();
            return null;
        }
        size = (long)status.Size;
        return new FileStream(handle, FileAccess.Read, bufferSize: 0);
    }

    private static string Explain(int errno) => errno switch
    {
        2 => "the file does not exist",
        13 => "permission to read it is denied",
        40 => "it is a loop of links",
        _ => Marshal.GetPInvokeErrorMessage(errno),
    };

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
