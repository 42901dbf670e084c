using Kelvora.App.Lineups;

namespace Kelvora.Platform.Files;

/// <summary>Reads a line-up file the fan pointed at (dropped, chosen, named on the command line), within the size a line-up can have.</summary>
public static class OutsideLineupFile
{
    public static (byte[]? bytes, string? problem) Read(string path)
    {
        try
        {
            // A regular file only: a pipe or a device named like a line-up would hang or never end.
            using var file = RegularFile.OpenRead(path, out long size, out var refusal);
            if (file is null) return (null, refusal);
            if (size > LineupFile.MaxBytes) return (null, TooLarge);
            // Read up to the limit and one byte more, whatever the size said (a growing file).
            var buffer = new byte[Math.Min(size, LineupFile.MaxBytes) + 1];
            int read = 0, n;
            while (read < buffer.Length && (n = file.Read(buffer, read, buffer.Length - read)) > 0) read += n;
            if (read > LineupFile.MaxBytes) return (null, TooLarge);
            return (buffer[..read], null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"it could not be read ({e.Message})");
        }
    }

    private static string TooLarge => $"it is larger than {LineupFile.MaxBytes / (1024 * 1024)} MB, so it is no line-up";
}
