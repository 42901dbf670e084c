using System.Text;
using Kelvora.App.Lineups;

namespace Kelvora.Platform.Files;

/// <summary>Exported line-ups go beside the saved pictures, in the Kelvora album of the Pictures folder.</summary>
public sealed class LineupExportFolder(string folder) : ILineupExports
{
    public string Folder { get; } = Path.GetFullPath(folder);

    public string Export(string name, byte[] bytes)
    {
        Directory.CreateDirectory(Folder);
        var stem = SafeStem(name);
        for (int n = 1; ; n++)
        {
            var path = Path.Combine(Folder, (n == 1 ? stem : $"{stem} ({n})") + LineupImport.Extension);
            try
            {
                // CreateNew: a file of that name, however it got there, is never written over.
                using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                file.Write(bytes);
                file.Flush(flushToDisk: true);
                return path;
            }
            catch (IOException) when (File.Exists(path) && n < 1000)
            {
                // Taken: try the next number.
            }
        }
    }

    /// <summary>The name with nothing a file name cannot hold (separators, control characters, a leading dot).</summary>
    private static string SafeStem(string name)
    {
        var stem = new StringBuilder();
        foreach (var c in name)
            stem.Append(char.IsControl(c) || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' ? '_' : c);
        var result = stem.ToString().Trim().TrimStart('.');
        return result.Length == 0 ? "Line-up" : result;
    }
}
