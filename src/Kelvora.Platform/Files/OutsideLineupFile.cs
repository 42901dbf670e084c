using Kelvora.App.Lineups;

namespace Kelvora.Platform.Files;

/// <summary>Reads a line-up file the fan pointed at (dropped, named on the command line), within the size a line-up can have.</summary>
public static class OutsideLineupFile
{
    public static (byte[]? bytes, string? problem) Read(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return (null, Directory.Exists(path) ? "it is a folder" : "there is no such file");
            if (info.Length > LineupFile.MaxBytes) return (null, $"it is larger than {LineupFile.MaxBytes / (1024 * 1024)} MB, so it is no line-up");
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Read up to the limit and one byte more, whatever the size said (a device, a growing file).
            var buffer = new byte[Math.Min(info.Length, LineupFile.MaxBytes) + 1];
            int read = 0, n;
            while (read < buffer.Length && (n = file.Read(buffer, read, buffer.Length - read)) > 0) read += n;
            if (read > LineupFile.MaxBytes) return (null, $"it is larger than {LineupFile.MaxBytes / (1024 * 1024)} MB, so it is no line-up");
            return (buffer[..read], null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"it could not be read ({e.Message})");
        }
    }
}
