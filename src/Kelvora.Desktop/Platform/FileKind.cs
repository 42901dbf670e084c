using Kelvora.App.Lineups;

namespace Kelvora.Desktop.Platform;

/// <summary>A kind of file the choosers offer and a drop accepts: its name in their filter and its extensions.</summary>
public sealed record FileKind(string Name, string[] Extensions)
{
    public static readonly FileKind Pictures = new("Pictures", [".png", ".jpg", ".jpeg", ".webp", ".bmp", ".gif"]);
    public static readonly FileKind Lineups = new("Line-ups", [LineupImport.Extension]);

    public bool Matches(string path) =>
        Array.Exists(Extensions, e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase));

    /// <summary>The glob patterns for a system chooser's filter, in both cases (its globs match case).</summary>
    public IEnumerable<string> Patterns() =>
        Extensions.SelectMany(e => new[] { "*" + e, "*" + e.ToUpperInvariant() });
}
