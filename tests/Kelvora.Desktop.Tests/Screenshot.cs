using System.Buffers.Binary;

namespace Kelvora.Desktop.Tests;

/// <summary>A window's picture from xwd, read in canvas coordinates at the place the program said its canvas is.</summary>
public sealed class Screenshot
{
    private readonly byte[] _rgb;
    private readonly (float x, float y, float width, float height) _canvas;

    private Screenshot(int width, int height, byte[] rgb, (float x, float y, float width, float height) canvas)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
        _canvas = canvas;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// A window that shows the canvas alone, letterboxed in its middle: for a program started
    /// without the test probe, which the other tests ask where the canvas is.
    /// </summary>
    public static Screenshot FromXwdOfCanvasAlone(byte[] file)
    {
        var shot = FromXwd(file, (0, 0, 0, 0));
        float scale = MathF.Min(shot.Width / (float)RunningApp.CanvasWidth, shot.Height / (float)RunningApp.CanvasHeight);
        float w = RunningApp.CanvasWidth * scale, h = RunningApp.CanvasHeight * scale;
        return new Screenshot(shot.Width, shot.Height, shot._rgb, ((shot.Width - w) / 2, (shot.Height - h) / 2, w, h));
    }

    /// <summary>Reads an XWD file of a 24- or 32-bit ZPixmap, as xwd writes for a true-colour window.</summary>
    /// <param name="canvas">Where the canvas sits in the window, in window pixels.</param>
    public static Screenshot FromXwd(byte[] file, (float x, float y, float width, float height) canvas)
    {
        uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(index * 4));
        int headerSize = (int)Field(0);
        int format = (int)Field(2);
        int width = (int)Field(4), height = (int)Field(5);
        int byteOrder = (int)Field(7);
        int bitsPerPixel = (int)Field(11);
        int bytesPerLine = (int)Field(12);
        uint redMask = Field(14), greenMask = Field(15), blueMask = Field(16);
        int colors = (int)Field(19);
        if (format != 2 || bitsPerPixel != 32) throw new NotSupportedException($"xwd format {format} with {bitsPerPixel} bits a pixel");
        int offset = headerSize + colors * 12;
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var span = file.AsSpan(offset + y * bytesPerLine + x * 4, 4);
                uint v = byteOrder == 0 ? BinaryPrimitives.ReadUInt32LittleEndian(span) : BinaryPrimitives.ReadUInt32BigEndian(span);
                int i = (y * width + x) * 3;
                rgb[i] = Channel(v, redMask);
                rgb[i + 1] = Channel(v, greenMask);
                rgb[i + 2] = Channel(v, blueMask);
            }
        }
        return new Screenshot(width, height, rgb, canvas);
    }

    /// <summary>The colour at a canvas point.</summary>
    public (byte r, byte g, byte b) At(float canvasX, float canvasY)
    {
        var (x, y) = ToWindow(canvasX, canvasY);
        int i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 3;
        return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
    }

    /// <summary>How many pixels of a canvas rectangle satisfy <paramref name="test"/>.</summary>
    public int Count(float x, float y, float w, float h, Func<(byte r, byte g, byte b), bool> test)
    {
        var (x0, y0) = ToWindow(x, y);
        var (x1, y1) = ToWindow(x + w, y + h);
        int n = 0;
        for (int py = Math.Max(0, y0); py < Math.Min(Height, y1); py++)
            for (int px = Math.Max(0, x0); px < Math.Min(Width, x1); px++)
            {
                int i = (py * Width + px) * 3;
                if (test((_rgb[i], _rgb[i + 1], _rgb[i + 2]))) n++;
            }
        return n;
    }

    /// <summary>Whether the colour at a canvas point is within <paramref name="tolerance"/> of (r, g, b).</summary>
    public bool Near(float canvasX, float canvasY, int r, int g, int b, int tolerance = 24)
    {
        var c = At(canvasX, canvasY);
        return Math.Abs(c.r - r) <= tolerance && Math.Abs(c.g - g) <= tolerance && Math.Abs(c.b - b) <= tolerance;
    }

    /// <summary>How many window pixels differ at all from <paramref name="other"/>'s, a picture of a window of the same size.</summary>
    public int PixelsDifferingFrom(Screenshot other)
    {
        if ((Width, Height) != (other.Width, other.Height)) throw new ArgumentException($"{Width} x {Height} against {other.Width} x {other.Height}");
        int n = 0;
        for (int i = 0; i < _rgb.Length; i += 3)
            if (_rgb[i] != other._rgb[i] || _rgb[i + 1] != other._rgb[i + 1] || _rgb[i + 2] != other._rgb[i + 2]) n++;
        return n;
    }

    public void SavePpm(string path)
    {
        using var stream = File.Create(path);
        var header = System.Text.Encoding.ASCII.GetBytes($"P6\n{Width} {Height}\n255\n");
        stream.Write(header);
        stream.Write(_rgb);
    }

    private (int x, int y) ToWindow(float canvasX, float canvasY)
    {
        return ((int)(_canvas.x + canvasX / RunningApp.CanvasWidth * _canvas.width), (int)(_canvas.y + canvasY / RunningApp.CanvasHeight * _canvas.height));
    }

    private static byte Channel(uint value, uint mask)
    {
        if (mask == 0) return 0;
        int shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        uint max = mask >> shift;
        return (byte)(((value & mask) >> shift) * 255 / max);
    }
}
