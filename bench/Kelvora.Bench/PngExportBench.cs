using System.Diagnostics;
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
using Kelvora.Engine.Tasks;
using Kelvora.Platform;
using Kelvora.Platform.Files;
using Raylib_cs;

namespace Kelvora.Bench;

/// <summary>
/// A save's own work on the picture users save: the 1080 x 1920 team sheet with the controls
/// hidden and the logo shown, drawn by the real renderer in a hidden window. <see cref="SaveCapture"/>
/// is the save's capture as the sheet's <c>save</c> takes it (hide the controls, show the logo,
/// the picture drawn offscreen and read back over the next frames), until the picture is in hand
/// and the controls are drawn back; raylib's own PNG export of that picture is the yardstick of
/// Kelvora's encoder, as the save runs it on a worker. Set-up fails when the encoder's file is
/// over 1.2 times raylib's, does not decode back pixel for pixel, or the picture is not opaque.
/// Needs an X display: `xvfb-run -a dotnet run -c Release --project bench/Kelvora.Bench -- --filter '*Png*' --job short`.
/// </summary>
[MemoryDiagnoser]
public unsafe class PngExportBench
{
    private const float Frame = 1f / 60f;

    private string _folder = "";
    private TextRenderer _text = null!;
    private CanvasRenderer _renderer = null!;
    private SceneRuntime _runtime = null!;
    private save _save = null!;
    private Hand _hand = null!;
    private readonly PngEncoder _png = new();
    private Texture _saved = null!;
    private Texture _picture = null!;
    private GCHandle _pinned;
    private Raylib_cs.Image _image;

    [GlobalSetup]
    public void Setup()
    {
        HiddenWindow.Open("PngExportBench");

        _folder = Path.Combine(Path.GetTempPath(), "kelvora-bench", Guid.NewGuid().ToString("N"));
        var paths = AppPaths.UnderOneFolder(_folder);
        paths.EnsureCreated();
        var log = new DebugLog();
        _runtime = new SceneRuntime(log);
        _text = new TextRenderer(new FontSlots(log.Warning), log.Warning);
        _renderer = new CanvasRenderer(_runtime, _text);
        _runtime.Renderer = _renderer;
        var toasts = new ToastOverlay(_runtime, _text, () => false, _ => { });
        var clipboard = new PictureClipboard();
        KelvoraServices.Compose(_runtime, new KelvoraServices
        {
            Paths = paths,
            Platform = new DesktopPlatform(log, isEditor: false),
            TextMeasurer = new TextMeasurer(_text),
            Capture = new CanvasCapture(_renderer, paths.DataDir, _png, log),
            PictureClipboard = clipboard,
            Png = _png,
            Notifier = toasts,
            Java = new DesktopJavaBridge(new DesktopGallery(paths.PicturesDir, TimeProvider.System), new DesktopActivity(toasts, log, new DesktopOpener(log), clipboard, _runtime.Post)),
        });
        // The shipped sheet, with a hand to start the save's own steps.
        _runtime.Register("BenchSheet", scene =>
        {
            TeamSheetScene.Build(scene);
            _hand = scene.CreateObject("BenchHand").AddComponent<Hand>();
        }, KelvoraScenes.TeamSheetNeeds);
        if (!_runtime.LoadSceneNow("BenchSheet")) throw new InvalidOperationException("the sheet was not built");
        for (int i = 0; i < 3; i++) _runtime.RunFrame(Frame);
        _save = _runtime.Scene!.FindComponent<save>()!;

        // The save packs its picture as it is read back and keeps the file; the encoder is timed on
        // the same pixels in a texture of their own, which it has not packed before.
        _saved = SaveCapture();
        _picture = new Texture(_saved.Width, _saved.Height, _saved.Pixels.ToArray(), "sheet");
        _pinned = GCHandle.Alloc(_picture.Pixels, GCHandleType.Pinned);
        _image = new Raylib_cs.Image
        {
            Data = (void*)_pinned.AddrOfPinnedObject(),
            Width = _picture.Width,
            Height = _picture.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        CheckTheBars();
    }

    /// <summary>The save's capture, from the press to the picture in hand, and the frame that draws the controls back.</summary>
    [Benchmark]
    public Texture SaveCapture()
    {
        Texture? picture = null;
        _hand.Start(_save.TakeSheetPicture(taken => picture = taken));
        // Handed over from a worker: frames go on until it arrives, as the window's do.
        long since = Stopwatch.GetTimestamp();
        while (picture is null)
        {
            if (Stopwatch.GetElapsedTime(since) > TimeSpan.FromSeconds(10)) throw new TimeoutException("the save's capture did not arrive within 10 s");
            _runtime.RunFrame(Frame);
        }
        _save.Logo!.Hide();
        _save.UI!.Show();
        _runtime.RunFrame(Frame);
        return picture;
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

    /// <summary>The saved picture encoded, as the save does on its worker.</summary>
    [Benchmark]
    public int KelvoraPngEncoder() => _png.Encode(_picture).Length;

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
        // The file the save writes, packed band by band as the capture was read back, and the encoder's of the whole picture at once.
        foreach (var (made, ours) in new[] { ("saved", _png.Encode(_saved)), ("encoded", _png.Encode(_picture)) })
        {
            Console.WriteLine($"// PNG of the {_picture.Width} x {_picture.Height} sheet: raylib {raylibSize / 1024.0:0.0} KB, Kelvora {made} {ours.Length / 1024.0:0.0} KB ({(double)ours.Length / raylibSize:0.00} x)");
            if (ours.Length > 1.2 * raylibSize)
                throw new InvalidOperationException($"Kelvora's {made} PNG is {ours.Length} bytes, over 1.2 x raylib's {raylibSize}");
            CheckDecodes(made, ours);
        }
        for (int i = 3; i < _picture.Pixels.Length; i += 4)
            if (_picture.Pixels[i] != 255) throw new InvalidOperationException($"pixel {i / 4} of the picture is not opaque (alpha {_picture.Pixels[i]})");
    }

    private void CheckDecodes(string made, byte[] ours)
    {
        var decoded = Raylib.LoadImageFromMemory(".png", ours);
        try
        {
            if (decoded.Width != _picture.Width || decoded.Height != _picture.Height || decoded.Format != PixelFormat.UncompressedR8G8B8A8
                || !new ReadOnlySpan<byte>(decoded.Data, _picture.Pixels.Length).SequenceEqual(_picture.Pixels))
                throw new InvalidOperationException($"Kelvora's {made} PNG does not decode back to the picture pixel for pixel");
        }
        finally
        {
            Raylib.UnloadImage(decoded);
        }
    }

    /// <summary>Runs the save's steps as the sheet's own tasks, as its Save button's do.</summary>
    private sealed class Hand : Component
    {
        public void Start(IEnumerator<Wait?> steps) => StartTask(steps, nameof(save.TakeSheetPicture));
    }
}
