using System.Globalization;
using Kelvora.Engine.Storage;

namespace Kelvora.Platform.Files;

/// <summary>
/// The settings file on disk. A write goes to a temporary file beside it that is synced and
/// then renamed over the old one, so the file is always a whole old version or a whole new one.
/// </summary>
public sealed class DiskSettingsFile(string path) : ISettingsFile
{
    public string Location { get; } = Path.GetFullPath(path);

    private readonly string _tempPath = Path.GetFullPath(path) + SafeFile.TempSuffix;

    /// <summary>A file longer than this is not read: the app's own settings are a few kilobytes.</summary>
    private const long MaxBytes = 16 * 1024 * 1024;

    /// <exception cref="IOException">It is not a regular file (a pipe would block start-up), is too long, or cannot be read.</exception>
    public byte[]? Read()
    {
        using var file = RegularFile.OpenRead(Location, out long size, out var refusal);
        if (file is null)
        {
            if (!File.Exists(Location)) return null;
            throw new IOException(refusal);
        }
        if (size > MaxBytes) throw new IOException($"it is {size} bytes long, far more than settings take");
        var bytes = new byte[size];
        file.ReadExactly(bytes);
        return bytes;
    }

    public void Replace(ReadOnlySpan<byte> contents) => SafeFile.Replace(Location, _tempPath, contents);

    public string SetAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        var setAside = $"{Location}.corrupt-{stamp}";
        for (int n = 2; File.Exists(setAside) || Directory.Exists(setAside); n++)
            setAside = $"{Location}.corrupt-{stamp}-{n}";
        File.Move(Location, setAside);
        return setAside;
    }
}
