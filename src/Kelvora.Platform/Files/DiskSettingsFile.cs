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

    public void Replace(Action<Stream> write) => SafeFile.Replace(Location, write);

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
