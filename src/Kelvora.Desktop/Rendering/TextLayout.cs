namespace Kelvora.Desktop.Rendering;

/// <summary>Breaks text into lines that fit a width, at spaces, keeping the text's own line breaks.</summary>
public static class TextLayout
{
    /// <summary>The text's own lines, with the one it goes on to a second line at <paramref name="lineBreak"/> (a space there is not drawn).</summary>
    public static IReadOnlyList<string> Break(string text, int lineBreak) =>
        lineBreak > 0 && lineBreak < text.Length
            ? [.. text[..lineBreak].Split('\n'), .. text[(text[lineBreak] == ' ' ? lineBreak + 1 : lineBreak)..].Split('\n')]
            : text.Split('\n');

    public static IReadOnlyList<string> Wrap(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var words = paragraph.Split(' ');
            var line = "";
            foreach (var word in words)
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(candidate) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            lines.Add(line);
        }
        return lines;
    }
}
