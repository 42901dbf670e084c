namespace Kelvora.Desktop.Platform;

/// <summary>The picture files the choosers offer and a drop accepts.</summary>
public static class PictureFiles
{
    public static readonly string[] Extensions = [".png", ".jpg", ".jpeg", ".webp", ".bmp", ".gif"];

    public static bool IsPicture(string path) =>
        Array.Exists(Extensions, e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase));

    /// <summary>The glob patterns for a system chooser's filter, in both cases (its globs match case).</summary>
    public static IEnumerable<string> Patterns() =>
        Extensions.SelectMany(e => new[] { "*" + e, "*" + e.ToUpperInvariant() });
}
