namespace Kelvora.App.Common;

/// <summary>Folders and file failures in the words a fan looks for.</summary>
public static class FileWords
{
    /// <summary>
    /// A folder as the fan finds it in a file manager: under the home folder, the way from there
    /// ("Pictures/Kelvora"); elsewhere, in full.
    /// </summary>
    public static string Folder(string folder, string? home = null)
    {
        home ??= Environment.GetEnvironmentVariable("HOME");
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home)) return full;
        var relative = Path.GetRelativePath(Path.GetFullPath(home), full);
        return relative == "." ? "your home folder"
            : relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? full
            : relative;
    }

    /// <summary>
    /// Why a file could not be written into <paramref name="folder"/>, and what to do about it:
    /// "Pictures/Kelvora cannot be written: the disk is full. Free some space, then try again."
    /// </summary>
    public static string NotWritten(string folder, Exception failure)
    {
        var cause = Innermost(failure);
        var where = Folder(folder);
        return cause switch
        {
            UnauthorizedAccessException => $"{where} may not be written by Kelvora. Check the folder's permissions, then try again.",
            IOException { HResult: DiskFull or QuotaExceeded } => $"{where} cannot be written: the disk is full. Free some space, then try again.",
            IOException { HResult: ReadOnlyDisk } => $"{where} cannot be written: it is on a read-only disk. Choose a writable folder, then try again.",
            DirectoryNotFoundException or IOException { HResult: NotAFolder or FileExists or FileExistsWindows }
                => $"{where} cannot be made: a file stands where a folder should be. Move that file away, then try again.",
            _ => $"{where} cannot be written. Check that the folder is there and the disk has space, then try again.",
        };
    }

    // The error numbers .NET reports for these failures on Linux, and its own code for a file that exists.
    private const int NotAFolder = 20, DiskFull = 28, ReadOnlyDisk = 30, QuotaExceeded = 122, FileExists = 17;
    private const int FileExistsWindows = unchecked((int)0x80070050);

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException is { } inner) e = inner;
        return e;
    }
}
