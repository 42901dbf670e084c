using Kelvora.App.Art;
using Kelvora.Desktop.Export;

namespace Kelvora.Desktop.Platform;

/// <summary>The program's icon as PNG files in the icon theme's layout (NxN/apps/kelvora.png), for the installer.</summary>
public static class IconFiles
{
    public const string Name = "kelvora";

    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>Writes every size under <paramref name="folder"/> and returns the files written.</summary>
    public static IReadOnlyList<string> Write(string folder)
    {
        var encoder = new PngEncoder();
        var written = new List<string>();
        foreach (int size in Sizes)
        {
            var file = Path.Combine(folder, $"{size}x{size}", "apps", Name + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, encoder.Encode(AppIconArt.Draw(size)));
            written.Add(file);
        }
        return written;
    }
}
