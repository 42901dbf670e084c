using Kelvora.Engine.Platform;

namespace Kelvora.Platform.Files;

/// <summary>
/// Where the app's files go for one run when its own folders cannot be written (a read-only
/// home, a folder of another user's): a private folder under the temporary folder, removed when
/// the run ends. It starts with copies of the settings and line-ups that can still be read, so
/// the fan finds the sheet as it was; nothing changed in the run is kept. The Pictures folder is
/// the user's and stays where it is.
/// </summary>
public sealed class UnkeptFolders : IDisposable
{
    // Settings and line-ups are kilobytes: anything larger is no file of ours.
    private const long MostCopied = 16 * 1024 * 1024;

    private readonly string _root;

    private UnkeptFolders(string root, AppPaths paths)
    {
        _root = root;
        Paths = paths;
    }

    /// <summary>The folders of this run: under the temporary folder, but for the Pictures folder.</summary>
    public AppPaths Paths { get; }

    /// <summary>Makes the folders and copies in what <paramref name="kept"/> holds.</summary>
    /// <exception cref="IOException">The temporary folder cannot be written either.</exception>
    /// <exception cref="UnauthorizedAccessException">The temporary folder cannot be written either.</exception>
    public static UnkeptFolders Make(AppPaths kept)
    {
        var root = Directory.CreateTempSubdirectory("kelvora-unkept-").FullName;
        var paths = AppPaths.UnderOneFolder(root) with { PicturesDir = kept.PicturesDir, IsEditor = kept.IsEditor };
        try
        {
            paths.EnsureCreated();
            CopyFiles(kept.ConfigDir, paths.ConfigDir);
            CopyFiles(kept.LineupsDir, paths.LineupsDir);
            return new UnkeptFolders(root, paths);
        }
        catch
        {
            Directory.Delete(root, recursive: true);
            throw;
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The temporary folder is the system's to clear; a leftover holds nothing of value.
        }
    }

    /// <summary>The regular files directly in <paramref name="from"/> that can be read; the rest are passed by.</summary>
    private static void CopyFiles(string from, string to)
    {
        IEnumerable<string> files;
        try
        {
            files = Directory.Exists(from) ? Directory.GetFiles(from) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        Directory.CreateDirectory(to);
        foreach (var file in files)
        {
            byte[] bytes;
            using (var input = RegularFile.OpenRead(file, out long size, out _))
            {
                if (input is null || size > MostCopied) continue;
                bytes = new byte[size];
                try
                {
                    input.ReadExactly(bytes);
                }
                catch (IOException)
                {
                    // A file that cannot be read to its end is left out, not copied in half.
                    continue;
                }
            }
            File.WriteAllBytes(Path.Combine(to, Path.GetFileName(file)), bytes);
        }
    }
}
