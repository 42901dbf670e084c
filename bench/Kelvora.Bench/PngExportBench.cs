using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Kelvora.App.Common;
using Kelvora.App.Export;
using Kelvora.App.Scenes;
using Kelvora.Desktop.Export;
using Kelvora.Desktop.Platform;
using Kelvora.Desktop.Rendering;
using Kelvora.Desktop.Text;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Platform;
using Kelvora.Platform.Files;
using Raylib_cs;

namespace Kelvora.Bench;

/// <summary>
/// PNG export of the picture users save: the 1080 x 1920 team sheet with the controls hidden and
/// the logo shown, drawn by the real renderer in a hidden window. raylib's own PNG export of the
/// same pixels is the yardstick, beside Kelvora's encoder and the frame's own part of a save
/// (drawing the canvas offscreen and reading it back; encoding and writing run on a worker).
/// Set-up fails when the encoder's file is over 1.2 times raylib's, does not decode back pixel
/// for pixel, or the picture is not opaque. Needs an X display: `xvfb-run -a dotnet run -c
/// Release --project bench/Kelvora.Bench -- --filter '*Png*' --job short`.
/// </summary>
[MemoryDiagnoser]
public unsafe class PngExportBench
{
    private string _folder = "";
    private TextRenderer _text = null!;
    private CanvasRenderer _renderer = null!;
    private CanvasCapture _capture = null!;
    private readonly PngEncoder _png = new();
    private Texture _frame = null!;
    private GCHandle _pinned;
    private Raylib_cs.Image _image;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "PngExportBench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window: run under an X display (xvfb-run -a)");

        _folder = Path.Combine(Path.GetTempPath(), "kelvora-bench", Guid.NewGuid().ToString("N"));
        var paths = AppPaths.UnderOneFolder(_folder);
        paths.EnsureCreated();
        var log = new DebugLog();
        var runtime = new SceneRuntime(log);
        _text = new TextRenderer(new FontSlots(log.Warning), log.Warning);
        _renderer = new CanvasRenderer(runtime, _text);
        runtime.Renderer = _renderer;
        _capture = new CanvasCapture(_renderer, paths.DataDir, _png, log);
        var toasts = new ToastOverlay(runtime, _text, () => false, _ => { });
        var clipboard = new PictureClipboard();
        KelvoraServices.Compose(runtime, new KelvoraServices
        {
            Paths = paths,
            Platform = new DesktopPlatform(log, isEditor: false),
            TextMeasurer = new TextMeasurer(_text),
            Capture = _capture,
            PictureClipboard = clipboard,
            Png = _png,
            Notifier = toasts,
            Java = new DesktopJavaBridge(new DesktopGallery(paths.PicturesDir, TimeProvider.System), new DesktopActivity(toasts, log, new DesktopOpener(log), clipboard, runtime.Post)),
        });
        runtime.LoadSceneNow(KelvoraScenes.TeamSheet);
        runtime.RunFrame(1f / 60f);
        // As save takes it: no controls, the logo on.
        runtime.Scene!.Find("UI")!.Hide();
        runtime.Scene.Find("Logo")!.Show();
        for (int i = 0; i < 3; i++) runtime.RunFrame(1f / 60f);

        _frame = _capture.ReadCanvas();
        _pinned = GCHandle.Alloc(_frame.Pixels, GCHandleType.Pinned);
        _image = new Raylib_cs.Image
        {
            Data = (void*)_pinned.AddrOfPinnedObject(),
            Width = _frame.Width,
            Height = _frame.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        CheckTheBars();
    }

    [Benchmark(Baseline = true)]
    public int RaylibPngExport()
    {
        int size;
        byte* png;
        fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(_image, (sbyte*)type, &size);
        Raylib.MemFree(png);
        return size;
    }

    [Benchmark]
    public int KelvoraPngEncoder() => _png.Encode(_frame).Length;

    /// <summary>What the frame that takes the picture adds: the canvas drawn offscreen and read back, top row first.</summary>
    [Benchmark]
    public int PictureFrame() => _capture.ReadCanvas().Width;

    [GlobalCleanup]
    public void Cleanup()
    {
        _pinned.Free();
        _renderer.Dispose();
        _text.Dispose();
        Raylib.CloseWindow();
        Directory.Delete(_folder, recursive: true);
    }

    private void CheckTheBars()
    {
        int raylibSize = RaylibPngExport();
        var ours = _png.Encode(_frame);
        Console.WriteLine($"// PNG of the {_frame.Width} x {_frame.Height} sheet: raylib {raylibSize / 1024.0:0.0} KB, Kelvora {ours.Length / 1024.0:0.0} KB ({(double)ours.Length / raylibSize:0.00} x)");
        if (ours.Length > 1.2 * raylibSize)
            throw new InvalidOperationException($"Kelvora's PNG is {ours.Length} bytes, over 1.2 x raylib's {raylibSize}");
        var decoded = Raylib.LoadImageFromMemory(".png", ours);
        try
        {
            if (decoded.Width != _frame.Width || decoded.Height != _frame.Height || decoded.Format != PixelFormat.UncompressedR8G8B8A8
                || !new ReadOnlySpan<byte>(decoded.Data, _frame.Pixels.Length).SequenceEqual(_frame.Pixels))
                throw new InvalidOperationException("Kelvora's PNG does not decode back to the frame pixel for pixel");
        }
        finally
        {
            Raylib.UnloadImage(decoded);
        }
        for (int i = 3; i < _frame.Pixels.Length; i += 4)
            if (_frame.Pixels[i] != 255) throw new InvalidOperationException($"pixel {i / 4} of the frame is not opaque (alpha {_frame.Pixels[i]})");
    }
}
