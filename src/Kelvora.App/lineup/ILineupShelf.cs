namespace Kelvora.App.Lineups;

/// <summary>
/// The folder the line-ups are kept in, by plain file names of the library's own (never a
/// path). Every call may throw <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
/// </summary>
public interface ILineupShelf
{
    /// <summary>Where it is, for messages.</summary>
    string Location { get; }

    /// <summary>The names of the files ending in <paramref name="extension"/>.</summary>
    IReadOnlyList<string> Names(string extension);

    /// <summary>The file's bytes; null when there is none; an <see cref="IOException"/> when it is larger than <paramref name="maxBytes"/>.</summary>
    byte[]? Read(string name, long maxBytes);

    /// <summary>Replaces the file with what <paramref name="write"/> writes, so that a crash leaves the whole old file or the whole new one.</summary>
    void Replace(string name, Action<Stream> write);

    /// <summary>Renames a file, replacing nothing: false when <paramref name="newName"/> is taken.</summary>
    bool Rename(string name, string newName);

    void Delete(string name);
}
