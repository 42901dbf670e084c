/*
 * Picks the capture*.png directly in a folder with the latest write time, equal times going to the
 * ordinally greater name.
 */
using Kelvora.App.Common;

namespace Kelvora.Platform.Files;

public sealed class CaptureFiles : ICaptureFiles
{
    public string? Newest(string folder) =>
        Directory.Exists(folder)
            ? new DirectoryInfo(folder).EnumerateFiles("capture*.png")
                .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal)
                .FirstOrDefault()?.FullName
            : null;
}
