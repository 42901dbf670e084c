using Kelvora.App.Common;
using Kelvora.Desktop.Rendering;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Graphics;

namespace Kelvora.Desktop.Export;

/// <summary>
/// Pictures of the canvas: the renderer draws the scene at the canvas's own size, a band of
/// rows at a time, and reads each band back top row first, into a texture's pixels, or straight
/// into a PNG file's making. A picture taken over frames (the one a save shows and saves) is
/// kept as its PNG file, its preview as the GPU's half-sized copy; its pixels are decoded from
/// the file only when something reads them.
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

    private int Width => (int)_renderer.CanvasSize.X;
    private int Height => (int)_renderer.CanvasSize.Y;

    public Texture ReadCanvas()
    {
        var texture = new Texture(Width, Height, name: "capture");
        _renderer.DrawCanvas(new IntoPixels(texture.Pixels, Width * 4));
        return texture;
    }

    public async Task<Texture> ReadCanvasAsync()
    {
        int width = Width, height = Height;
        byte[]? file = null;
        // Shown, if at all, as the reduced preview, whose copy the GPU is given with it.
        var texture = new Texture(width, height, () => PngEncoder.Decode(file!, width, height), name: "capture") { Reducible = true };
        file = await Encoded(texture);
        _png.Remember(texture, file);
        return texture;
    }

    public async Task CaptureToFile(string fileName)
    {
        var path = Path.Combine(_dataDir, fileName);
        byte[] file;
        try
        {
            file = await Encoded(preview: null);
        }
        catch (Exception e)
        {
            // The caller lets the task go: the failure is told here.
            _log.Error($"the capture {path} could not be drawn: {e.Message}");
            throw;
        }
        await Task.Run(() => Write(path, file));
    }

    /// <summary>The canvas as the next frame draws it, as a PNG file: each band is packed as it is read back.</summary>
    private async Task<byte[]> Encoded(Texture? preview)
    {
        using var rows = new EncodedRows(Width, Height);
        await _renderer.DrawCanvasLater(rows, preview);
        return await rows.Finish();
    }

    /// <summary>Rows read straight into a picture's pixels.</summary>
    private sealed class IntoPixels(byte[] pixels, int stride) : CanvasRenderer.IPictureRows
    {
        public bool HasRoom => true;

        public Span<byte> Room(int firstRow, int count) => pixels.AsSpan(firstRow * stride, count * stride);

        public void Read(int firstRow, int count)
        {
        }
    }

    /// <summary>Writes the file beside its place and renames it there: a reader never sees half a file, and a capture of the same name is replaced whole.</summary>
    private void Write(string path, byte[] png)
    {
        var part = path + "." + Guid.NewGuid().ToString("N")[..8] + ".part";
        try
        {
            File.WriteAllBytes(part, png);
            File.Move(part, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"the capture {path} was not written: {e.Message}");
            TryDelete(part);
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
