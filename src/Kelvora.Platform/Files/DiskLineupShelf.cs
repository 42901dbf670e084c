/*
 * Keeps line-ups as files in one folder, its path made absolute once. Methods given a file name
 * reach the disk through PathOf, which throws on anything but a plain name. Replace leaves the
 * writing to SafeFile, which makes a missing folder; until then Names returns an empty list.
 */
using Kelvora.App.Lineups;

namespace Kelvora.Platform.Files;

/// <summary>The line-ups' folder on disk.</summary>
public sealed class DiskLineupShelf(string folder) : ILineupShelf
{
    public string Location { get; } = Path.GetFullPath(folder);

    /// <summary>
    /// The ordinal EndsWith holds names to the extension's exact letter case, however the file
    /// system matches patterns.
    /// </summary>
    public IReadOnlyList<string> Names(string extension) =>
        Directory.Exists(Location)
            ? Directory.EnumerateFiles(Location, "*" + extension).Select(p => Path.GetFileName(p)).Where(n => n.EndsWith(extension, StringComparison.Ordinal)).ToList()
            : [];

    public byte[]? Read(string name, long maxBytes)
    {
        var path = PathOf(name);
        if (!File.Exists(path)) return null;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (file.Length > maxBytes) throw new IOException($"{path} is larger than {maxBytes / (1024 * 1024)} MB");
        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return bytes;
    }

    public void Replace(string name, Action<Stream> write) => SafeFile.Replace(PathOf(name), write);

    /// <summary>
    /// False when newName is taken, which includes renaming an existing file to its own name.
    /// </summary>
    public bool Rename(string name, string newName)
    {
        var to = PathOf(newName);
        if (File.Exists(to)) return false;
        File.Move(PathOf(name), to);
        return true;
    }

    public void Delete(string name) => File.Delete(PathOf(name));

    // The library's own names only: nothing read from a file can point outside the folder.
    private string PathOf(string name)
    {
        // GetFileName returns "." and ".." unchanged, so the comparison alone would let them
        // through.
        if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or "..")
            throw new ArgumentException($"'{name}' is not a plain file name", nameof(name));
        return Path.Combine(Location, name);
    }
}
