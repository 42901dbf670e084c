using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kelvora.Platform.Files;

/// <summary>
/// Replaces a file so that a crash never leaves half of it: the bytes go to a temporary file
/// beside it, are synced to the disk, and the temporary file is renamed over the old one. The
/// temporary file is locked while it is written, so two programs writing the same file at once
/// cannot mix their bytes: the second one fails instead.
/// </summary>
/// <remarks>
/// The steps are libc's own calls on a plain descriptor, so replacing a file from bytes in
/// hand allocates nothing: the settings are written this way every second of a countdown.
/// </remarks>
public static partial class SafeFile
{
    public const string TempSuffix = ".tmp";

    private const int WriteOnly = 0x1, Create = 0x40, CloseOnExec = 0x80000;
    private const int CreateMode = 0x1B6; // 0666, less the umask, as any program creates files.
    private const int LockExclusive = 2, LockNonBlocking = 4;
    private const int NoSuchFile = 2, Interrupted = 4, PermissionDenied = 13, NotPermitted = 1, ReadOnlyFileSystem = 30;

    /// <summary>Replaces <paramref name="path"/> with what <paramref name="write"/> writes; an IO error is thrown and leaves no temporary file.</summary>
    public static void Replace(string path, Action<Stream> write)
    {
        var tempPath = path + TempSuffix;
        int fd = OpenTemp(path, tempPath);
        bool closed = false;
        try
        {
            using (var stream = new FileStream(new SafeFileHandle(fd, ownsHandle: false), FileAccess.Write)) write(stream);
            closed = true;
            Commit(fd, tempPath, path);
        }
        catch
        {
            Abandon(fd, closed, tempPath);
            throw;
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="contents"/> through <paramref name="tempPath"/>
    /// (the path with <see cref="TempSuffix"/>, made once by the caller); allocates nothing unless it fails.
    /// </summary>
    public static void Replace(string path, string tempPath, ReadOnlySpan<byte> contents)
    {
        int fd = OpenTemp(path, tempPath);
        bool closed = false;
        try
        {
            WriteAll(fd, contents, tempPath);
            closed = true;
            Commit(fd, tempPath, path);
        }
        catch
        {
            Abandon(fd, closed, tempPath);
            throw;
        }
    }

    /// <summary>Opens the temporary file, emptied and locked; makes the folder when it is missing.</summary>
    private static int OpenTemp(string path, string tempPath)
    {
        int fd = Open(tempPath, WriteOnly | Create | CloseOnExec, CreateMode);
        if (fd < 0 && Marshal.GetLastPInvokeError() == NoSuchFile)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            fd = Open(tempPath, WriteOnly | Create | CloseOnExec, CreateMode);
        }
        if (fd < 0) throw Failure(Marshal.GetLastPInvokeError(), tempPath);
        // Emptied only once it is ours: truncating before the lock would cut another writer's bytes.
        if (Flock(fd, LockExclusive | LockNonBlocking) != 0 || Ftruncate(fd, 0) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            Close(fd);
            throw Failure(error, tempPath);
        }
        return fd;
    }

    private static void WriteAll(int fd, ReadOnlySpan<byte> contents, string tempPath)
    {
        while (contents.Length > 0)
        {
            nint written = Write(fd, ref MemoryMarshal.GetReference(contents), (nuint)contents.Length);
            if (written < 0)
            {
                int error = Marshal.GetLastPInvokeError();
                if (error == Interrupted) continue;
                throw Failure(error, tempPath);
            }
            contents = contents[(int)written..];
        }
    }

    /// <summary>Syncs and closes the temporary file, then renames it over the file.</summary>
    private static void Commit(int fd, string tempPath, string path)
    {
        int synced = Fsync(fd), syncError = Marshal.GetLastPInvokeError();
        int closed = Close(fd), closeError = Marshal.GetLastPInvokeError();
        if (synced != 0) throw Failure(syncError, tempPath);
        if (closed != 0) throw Failure(closeError, tempPath);
        if (Rename(tempPath, path) != 0) throw Failure(Marshal.GetLastPInvokeError(), path);
    }

    private static void Abandon(int fd, bool closed, string tempPath)
    {
        if (!closed) Close(fd);
        try
        {
            File.Delete(tempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless: the next write replaces it.
        }
    }

    private static Exception Failure(int errno, string path)
    {
        var message = $"Could not write '{path}': {Marshal.GetPInvokeErrorMessage(errno)}.";
        return errno is PermissionDenied or NotPermitted or ReadOnlyFileSystem
            ? new UnauthorizedAccessException(message)
            : errno == NoSuchFile ? new DirectoryNotFoundException(message) : new IOException(message);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
    private static partial int Ftruncate(int fd, long length);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint Write(int fd, ref byte bytes, nuint count);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Rename(string from, string to);
}
