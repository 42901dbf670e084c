using System.Globalization;
using Kelvora.App.Common;
using Kelvora.Platform.Files;

namespace Kelvora.Desktop.Export;

/// <summary>
/// The desktop's gallery: pictures go into a "Kelvora" album folder in the user's Pictures
/// folder, each under a name of its own ("Kelvora 2026-12-23 14-05-09.png", then " (2)" and
/// on), never over an existing file. Each is written in full under a hidden temporary name,
/// synced, and only then renamed, so the album never holds half a picture.
/// </summary>
public sealed class DesktopGallery
{
    public const string Album = "Kelvora";
    private const int MostOfOneName = 10_000;

    private readonly TimeProvider _clock;

    public DesktopGallery(string picturesDir, TimeProvider clock)
    {
        AlbumDir = Path.Combine(picturesDir, Album);
        _clock = clock;
    }

    public string AlbumDir { get; }

    /// <summary>Stores the PNG file <paramref name="png"/> and returns the full path it went to.</summary>
    /// <exception cref="IOException">The album cannot be made or written (a full disk, a read-only folder).</exception>
    public string Save(byte[] png)
    {
        var stem = "Kelvora " + _clock.GetLocalNow().ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
        var part = Path.Combine(AlbumDir, $".{stem} {Guid.NewGuid():N}.part");
        try
        {
            Directory.CreateDirectory(AlbumDir);
            using (var file = new FileStream(part, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(png);
                file.Flush(flushToDisk: true);
            }
            for (int n = 1; n <= MostOfOneName; n++)
            {
                var path = Path.Combine(AlbumDir, n == 1 ? stem + ".png" : $"{stem} ({n}).png");
                if (File.Exists(path)) continue;
                try
                {
                    File.Move(part, path, overwrite: false);
                    return path;
                }
                catch (IOException) when (File.Exists(path))
                {
                    // Another save took the name in between: try the next.
                }
            }
            throw new IOException($"it already holds {MostOfOneName} pictures named '{stem}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PartFile.Discard(part);
            throw new IOException(FileWords.NotWritten(AlbumDir, e), e);
        }
    }
}
