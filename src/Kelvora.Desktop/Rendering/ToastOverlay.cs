using System.Numerics;
using Kelvora.App.Common;
using Raylib_cs;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// Short messages to the user: a rounded box low on the screen for a few seconds. Drawn in the
/// window over the canvas, never into it, so no capture of the sheet shows one.
/// </summary>
public sealed class ToastOverlay : IOverlay, INotifier
{
    public const double ShownSeconds = 3.5;

    private const float TextSize = 36;
    private const float MaxTextWidth = 920;
    private const float PadX = 40, PadY = 26;
    private const float Bottom = 1690;
    private const float CanvasWidth = 1080;
    private static readonly Color Box = new(20, 33, 61, 242);
    private static readonly Color Ink = new(244, 247, 251, 255);

    private readonly Func<double> _now;
    private string _message = "";
    private double _until;

    /// <param name="now">Seconds on a clock that runs while the scene clock is paused.</param>
    public ToastOverlay(Func<double> now) => _now = now;

    public bool Visible => _message.Length > 0 && _now() < _until;

    public long Version { get; private set; }

    public void Show(string message)
    {
        _message = message;
        _until = _now() + ShownSeconds;
        Version++;
    }

    public void Draw(ITextDrawer text, TextureCache textures)
    {
        var lines = Lines(text);
        float lineHeight = TextSize * 1.25f;
        float width = lines.Max(l => text.Measure(0, l, TextSize).X) + 2 * PadX;
        float height = lines.Count * lineHeight + 2 * PadY;
        var box = new Rectangle((CanvasWidth - width) / 2, Bottom - height, width, height);
        Raylib.DrawRectangleRounded(box, MathF.Min(1, 48 / MathF.Min(width, height)), 12, Box);
        float y = box.Y + PadY + (lineHeight - TextSize) / 2;
        foreach (var line in lines)
        {
            float w = text.Measure(0, line, TextSize).X;
            text.Draw(0, line, new Vector2(box.X + (width - w) / 2, y), TextSize, Ink);
            y += lineHeight;
        }
    }

    /// <summary>The message in lines that fit: broken at spaces, and a word too long for a line (a path) wherever it must.</summary>
    private List<string> Lines(ITextDrawer text)
    {
        float Measure(string s) => text.Measure(0, s, TextSize).X;
        var lines = new List<string>();
        foreach (var line in TextLayout.Wrap(_message, MaxTextWidth, Measure))
        {
            var rest = line;
            while (Measure(rest) > MaxTextWidth && rest.Length > 1)
            {
                int fit = 1;
                while (fit < rest.Length && Measure(rest[..(fit + 1)]) <= MaxTextWidth) fit++;
                lines.Add(rest[..fit]);
                rest = rest[fit..];
            }
            lines.Add(rest);
        }
        return lines;
    }
}
