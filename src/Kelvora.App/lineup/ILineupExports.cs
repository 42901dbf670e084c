namespace Kelvora.App.Lineups;

/// <summary>Where exported line-up files go, to be sent to a friend.</summary>
public interface ILineupExports
{
    /// <summary>
    /// Writes <paramref name="bytes"/> as a new file named after <paramref name="name"/> (made
    /// safe for a file name), never over another file; returns its path. May throw
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    string Export(string name, byte[] bytes);
}
