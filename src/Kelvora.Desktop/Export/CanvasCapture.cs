using System.Buffers;
using Kelvora.App.Common;
using Kelvora.Desktop.Rendering;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Graphics;
using Raylib_cs;

namespace Kelvora.Desktop.Export;

/// <summary>
/// Reads the canvas render texture back from the GPU: into a texture for the preview, or into a
/// PNG file in the data folder. The render texture keeps its bottom row first; the rows are
/// copied out in reverse, which is the top-first order textures and PNG files use, so no
/// separate flip pass is needed.
/// </summary>
public sealed class CanvasCapture : IScreenCapture
{
    private readonly CanvasRenderer _renderer;
    private readonly string _dataDir;
    private readonly PngEncoder _png;
    private readonly DebugLog _log;

    public CanvasCapture(CanvasRenderer renderer, string dataDir, PngEncoder png, DebugLog log)
    {
        _renderer = renderer;
        _dataDir = dataDir;
        _png = png;
        _log = log;
    }

    private int Width => _renderer.Canvas.Texture.Width;
    private int Height => _renderer.Canvas.Texture.Height;

    public Texture ReadCanvas()
    {
        var texture = new Texture(Width, Height, name: "capture");
        ReadTopFirst(texture.Pixels);
        return texture;
    }

    public Task CaptureToFile(string fileName)
    {
        var path = Path.Combine(_dataDir, fileName);
        int width = Width, height = Height, size = width * height * 4;
        var rows = ArrayPool<byte>.Shared.Rent(size);
        ReadTopFirst(rows.AsSpan(0, size));
        return Task.Run(() =>
        {
            // Written beside it and renamed: a reader never sees half a file, and a capture of the same name is replaced whole.
            var part = path + "." + Guid.NewGuid().ToString("N")[..8] + ".part";
            try
            {
                using (var file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None))
                    _png.Encode(rows.AsSpan(0, size), width, height, file);
                File.Move(part, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"the capture {path} was not written: {e.Message}");
                TryDelete(part);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(rows);
            }
        });
    }

    private unsafe void ReadTopFirst(Span<byte> topFirst)
    {
        var image = Raylib.LoadImageFromTexture(_renderer.Canvas.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Width != Width || image.Height != Height)
                throw new InvalidOperationException($"the canvas read back as {image.Width} x {image.Height} {image.Format}, not {Width} x {Height} RGBA8");
            int stride = Width * 4;
            var bottomFirst = new ReadOnlySpan<byte>(image.Data, stride * Height);
            for (int y = 0; y < Height; y++)
                bottomFirst.Slice((Height - 1 - y) * stride, stride).CopyTo(topFirst.Slice(y * stride, stride));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next capture of that name to replace.
        }
    }
}
