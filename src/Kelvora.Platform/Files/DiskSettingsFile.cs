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

    public byte[]? Read() => File.Exists(Location) ? File.ReadAllBytes(Location) : null;

    public void Replace(Action<Stream> write)
    {
        var tempPath = Location + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Location)!);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, Location, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tempPath);
            throw;
        }
    }

    public string SetAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        var setAside = $"{Location}.corrupt-{stamp}";
        for (int n = 2; File.Exists(setAside) || Directory.Exists(setAside); n++)
            setAside = $"{Location}.corrupt-{stamp}-{n}";
        File.Move(Location, setAside);
        return setAside;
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
