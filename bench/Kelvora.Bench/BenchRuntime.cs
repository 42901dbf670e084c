using Kelvora.App.Common;
using Kelvora.Desktop.Export;
using Kelvora.Desktop.Platform;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Platform;

namespace Kelvora.Bench;

/// <summary>
/// A headless runtime with the app's scenes and what they need, over a folder of its own: the
/// program's own services where they need no window, and a capture that refuses, as nothing is drawn.
/// </summary>
public sealed class BenchRuntime : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvora-bench-" + Guid.NewGuid().ToString("N")[..8]);

    /// <param name="textMeasurer">The host's text measures, where the work measured fits text; else the headless stand-in.</param>
    public BenchRuntime(ITextMeasurer? textMeasurer = null)
    {
        // As the program does before its window opens.
        NativeHeap.ReturnLargeBlocks();
        var log = new DebugLog();
        Runtime = new SceneRuntime(log);
        var paths = AppPaths.UnderOneFolder(_folder);
        var notifier = new SilentNotifier();
        var clipboard = new PictureClipboard();
        KelvoraServices.Compose(Runtime, new KelvoraServices
        {
            Paths = paths,
            Platform = new StillPlatform(),
            TextMeasurer = textMeasurer,
            Picker = new NoPicker(),
            Capture = new NoCapture(),
            PictureClipboard = clipboard,
            Png = new PngEncoder(),
            Notifier = notifier,
            Java = new DesktopJavaBridge(new DesktopGallery(paths.PicturesDir, TimeProvider.System), new DesktopActivity(notifier, log, new DesktopOpener(log), clipboard, Runtime.Post)),
        });
    }

    public SceneRuntime Runtime { get; }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    private sealed class StillPlatform : IPlatform
    {
        public NetworkReachability Reachability => NetworkReachability.ViaLocalNetwork;
        public bool IsEditor => false;
        public void OpenUrl(string url) { }
        public void Quit() { }
    }

    private sealed class NoPicker : IImagePicker
    {
        public event Action<string>? Completed { add { } remove { } }
        public event Action<string>? Failed { add { } remove { } }
        public string? PickedFile => null;
        public void Show(string title, string outputFileName) { }
    }

    private sealed class NoCapture : IScreenCapture
    {
        public Texture ReadCanvas() => throw new NotSupportedException("the headless benchmark runtime draws nothing to capture");

        public Task<Texture> ReadCanvasAsync() => throw new NotSupportedException("the headless benchmark runtime draws nothing to capture");

        public Task CaptureToFile(string fileName) => throw new NotSupportedException("the headless benchmark runtime draws nothing to capture");
    }

    private sealed class SilentNotifier : INotifier
    {
        public void Show(Message message) { }
    }
}
