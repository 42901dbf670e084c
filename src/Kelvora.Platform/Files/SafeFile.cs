namespace Kelvora.Platform.Files;

/// <summary>
/// Replaces a file so that a crash never leaves half of it: the bytes go to a temporary file
/// beside it, are synced to the disk, and the temporary file is renamed over the old one.
/// </summary>
public static class SafeFile
{
    /// <summary>Replaces <paramref name="path"/> with what <paramref name="write"/> writes; an IO error is thrown and leaves no temporary file.</summary>
    public static void Replace(string path, Action<Stream> write)
    {
        var tempPath = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, path, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless: the next write replaces it.
        }
    }
}
