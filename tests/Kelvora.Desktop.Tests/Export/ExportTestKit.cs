using Kelvora.App.Common;
using Kelvora.App.Scenes;
using Kelvora.Desktop.Rendering;
using Kelvora.Engine.Graphics;
using Raylib_cs;

namespace Kelvora.Desktop.Tests.Export;

internal sealed class RecordingNotifier : INotifier
{
    public List<Message> Shown { get; } = new();

    public IReadOnlyList<string> Messages => [.. Shown.Select(m => m.Text)];

    public void Show(Message message) => Shown.Add(message);
}

internal sealed class FixedLocalClock(DateTime localNow) : TimeProvider
{
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(localNow, DateTimeKind.Utc));
}

/// <summary>A PNG file decoded by raylib's own decoder, as RGBA8 rows, top row first.</summary>
internal sealed record Decoded(int Width, int Height, byte[] Rgba)
{
    public static unsafe Decoded From(byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            if (image.Width == 0) throw new InvalidDataException("raylib could not decode the PNG file");
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return new Decoded(image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray());
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static Decoded FromFile(string path) => From(File.ReadAllBytes(path));

    public (byte r, byte g, byte b, byte a) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public int Count(int x, int y, int w, int h, Func<(byte r, byte g, byte b, byte a), bool> test)
    {
        int n = 0;
        for (int py = y; py < y + h; py++)
            for (int px = x; px < x + w; px++)
                if (test(At(px, py))) n++;
        return n;
    }

    public int Translucent()
    {
        int n = 0;
        for (int i = 3; i < Rgba.Length; i += 4)
            if (Rgba[i] != 255) n++;
        return n;
    }
}

/// <summary>The message note across the top of the window, as a screenshot or a picture shows it.</summary>
internal static class MessageNote
{
    /// <summary>A band inside the note, in canvas pixels, where only its surface and its text are.</summary>
    public static readonly (int x, int y, int w, int h) Band = (80, (int)ToastOverlay.Top + 12, 900, 60);

    public static Rgba8 Surface => Theme.MessageSurface.ToRgba8();

    /// <summary>Whether the note reporting <paramref name="kind"/> is on the screen: its coloured edge and its light surface.</summary>
    public static bool Shows(Screenshot s, MessageKind kind)
    {
        var edge = ToastOverlay.EdgeColour(kind).ToRgba8();
        return s.Near(47, ToastOverlay.Top + 40, edge.R, edge.G, edge.B, 12)
            && s.Count(Band.x, Band.y, Band.w, Band.h, c => Near(c.r, c.g, c.b)) > Band.w * Band.h / 4 / 2;
    }

    /// <summary>Pixels of the note's surface in the band of a saved or captured picture.</summary>
    public static int In(Decoded picture) => picture.Count(Band.x, Band.y, Band.w, Band.h, c => Near(c.r, c.g, c.b));

    private static bool Near(byte r, byte g, byte b) =>
        Math.Abs(r - Surface.R) <= 6 && Math.Abs(g - Surface.G) <= 6 && Math.Abs(b - Surface.B) <= 6;
}
