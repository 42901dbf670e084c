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
    public static Rgba8 Surface => Theme.MessageSurface.ToRgba8();

    /// <summary>A band inside the note at <paramref name="box"/> (canvas pixels), where only its surface and its text are.</summary>
    private static (float x, float y, float w, float h) Band((float x, float y, float width, float height) box) => (box.x + 40, box.y + 12, box.width - 100, 60);

    /// <summary>Whether the note reporting <paramref name="kind"/> is on the screen where the program says it lies: its coloured edge and its light surface.</summary>
    public static bool Shows(RunningApp app, Screenshot s, MessageKind kind)
    {
        if (app.MessageAt() is not { } box) return false;
        var edge = ToastOverlay.EdgeColour(kind).ToRgba8();
        var band = Band(box);
        return s.Near(box.x + 7, box.y + 40, edge.R, edge.G, edge.B, 12)
            && s.Count(band.x, band.y, band.w, band.h, c => Near(c.r, c.g, c.b)) > band.w * band.h / 4 / 2;
    }

    /// <summary>Pixels of the note's surface in a saved or captured picture, where the note at <paramref name="box"/> lies on the screen.</summary>
    public static int In(Decoded picture, (float x, float y, float width, float height) box)
    {
        var band = Band(box);
        return picture.Count((int)band.x, (int)band.y, (int)band.w, (int)band.h, c => Near(c.r, c.g, c.b));
    }

    private static bool Near(byte r, byte g, byte b) =>
        Math.Abs(r - Surface.R) <= 6 && Math.Abs(g - Surface.G) <= 6 && Math.Abs(b - Surface.B) <= 6;
}
