using System.Globalization;
using Kelvora.Engine.Platform;

namespace Kelvora.Platform.Files;

/// <summary>
/// Where the app's files go for one run when its own folders cannot be written (a read-only
/// home, a folder of another user's): a private folder under the temporary folder, removed when
/// the run ends. It starts with copies of the settings and line-ups that can still be read, so
/// the fan finds the sheet as it was; nothing changed in the run is kept. The Pictures folder is
/// the user's and stays where it is. A run that is killed cannot remove its folder: the next run
/// removes the folders of runs that are gone.
/// </summary>
public sealed class UnkeptFolders : IDisposable
{
    // Settings and line-ups are kilobytes: anything larger is no file of ours.
    private const long MostCopied = 16 * 1024 * 1024;

    // "kelvora-unkept-PID-START-random": the run that made it, by its process id and when that
    // process started, so a process id taken again by another program is told apart.
    private const string Prefix = "kelvora-unkept-";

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
        var mark = RunningProcess.StartOf(Environment.ProcessId) is { } start ? $"{Environment.ProcessId}-{start}-" : "";
        var root = Directory.CreateTempSubdirectory(Prefix + mark).FullName;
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

    /// <summary>Removes the folders of runs that ended without removing them (killed, or the machine stopped).</summary>
    /// <returns>The folders removed.</returns>
    public static List<string> RemoveLeftovers() => RemoveLeftovers(Path.GetTempPath(), FileStatus.CurrentUser);

    /// <summary>
    /// Removes from <paramref name="under"/> the folders this program made whose run is gone. Only
    /// folders are taken (a link is not followed), owned by <paramref name="owner"/>, named by a
    /// run of this program whose process no longer exists; anything else is left as it is.
    /// </summary>
    public static List<string> RemoveLeftovers(string under, uint owner)
    {
        var removed = new List<string>();
        IEnumerable<string> entries;
        try
        {
            entries = Directory.EnumerateFileSystemEntries(under, Prefix + "*").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return removed;
        }
        foreach (var entry in entries)
        {
            if (!IsLeftover(entry, owner)) continue;
            try
            {
                Directory.Delete(entry, recursive: true);
                removed.Add(entry);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another run removing it at the same moment, or a file in it that cannot go: it is tried again next time.
            }
        }
        return removed;
    }

    private static bool IsLeftover(string entry, uint owner)
    {
        var run = Path.GetFileName(entry)[Prefix.Length..].Split('-', 3);
        if (run.Length < 3 || !int.TryParse(run[0], NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
            || !ulong.TryParse(run[1], NumberStyles.None, CultureInfo.InvariantCulture, out ulong start)) return false;
        if (!FileStatus.OfEntry(entry, out var status) || status.Type != FileStatus.FolderType || status.Owner != owner) return false;
        return RunningProcess.StartOf(pid) != start;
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

/// <summary>Processes as the kernel lists them under /proc.</summary>
internal static class RunningProcess
{
    /// <summary>When the process started, in clock ticks after boot; null when there is no such process.</summary>
    public static ulong? StartOf(int pid)
    {
        string stat;
        try
        {
            stat = File.ReadAllText($"/proc/{pid}/stat");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        // The name in brackets may hold spaces and brackets itself: the fields are counted after the last one.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return fields.Length > 19 && ulong.TryParse(fields[19], NumberStyles.None, CultureInfo.InvariantCulture, out ulong start) ? start : null;
    }
}
