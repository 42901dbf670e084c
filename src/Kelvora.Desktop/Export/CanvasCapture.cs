using System.Buffers;
using Kelvora.App.Common;
using Kelvora.Desktop.Rendering;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Graphics;
using Raylib_cs;

namespace Kelvora.Desktop.Export;

/// <summary>
/// Pictures of the canvas: the renderer draws the scene at the canvas's own size into an
/// offscreen target and reads it back top row first (at once, or at the next frame), into a
/// texture for the preview or, encoded as PNG on a worker, into a file in the data folder.
/// </summary>
public sealed class CanvasCapture : IScreenCapture
{
    private readonly CanvasRenderer _renderer;
    private readonly string _dataDir;
    private readonly PngEncoder _png;
    private readonly DebugLog _log;

    // The canvas read back for a file, found again on the next capture: the shared pool keeps a
    // buffer returned on a worker for that worker, so each capture would leave eight megabytes
    // to the collector.
    private readonly ArrayPool<byte> _rows = ArrayPool<byte>.Create(64 * 1024 * 1024, maxArraysPerBucket: 2);

    public CanvasCapture(CanvasRenderer renderer, string dataDir, PngEncoder png, DebugLog log)
    {
        _renderer = renderer;
        _dataDir = dataDir;
        _png = png;
        _log = log;
    }

    private int Width => (int)_renderer.CanvasSize.X;
    private int Height => (int)_renderer.CanvasSize.Y;

    // Shown, if at all, as the reduced preview: the GPU need not hold it whole.
    private Texture Picture() => new(Width, Height, name: "capture") { Reducible = true };

    public Texture ReadCanvas()
    {
        var texture = Picture();
        _renderer.DrawCanvas(texture.Pixels);
        return texture;
    }

    public async Task<Texture> ReadCanvasAsync()
    {
        var texture = Picture();
        await _renderer.DrawCanvasLater(texture.Pixels);
        return texture;
    }

    public async Task CaptureToFile(string fileName)
    {
        var path = Path.Combine(_dataDir, fileName);
        int width = Width, height = Height, size = width * height * 4;
        var rows = _rows.Rent(size);
        try
        {
            try
            {
                await _renderer.DrawCanvasLater(rows.AsMemory(0, size));
            }
            catch (Exception e)
            {
                // The caller lets the task go: the failure is told here.
                _log.Error($"the capture {path} could not be drawn: {e.Message}");
                throw;
            }
            await Task.Run(() => Write(path, rows.AsSpan(0, size), width, height));
        }
        finally
        {
            _rows.Return(rows);
        }
    }

    /// <summary>Encodes the rows into the file, written beside it and renamed: a reader never sees half a file, and a capture of the same name is replaced whole.</summary>
    private void Write(string path, ReadOnlySpan<byte> rows, int width, int height)
    {
        var part = path + "." + Guid.NewGuid().ToString("N")[..8] + ".part";
        try
        {
            using (var file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None))
                _png.Encode(rows, width, height, file);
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
