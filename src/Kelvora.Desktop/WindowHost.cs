using System.Diagnostics;
using Kelvora.App.Art;
using Kelvora.App.Common;
using Kelvora.App.Export;
using Kelvora.Desktop.Export;
using Kelvora.Desktop.Platform;
using Kelvora.Desktop.Rendering;
using Kelvora.Desktop.Text;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Storage;
using Kelvora.Engine.Widgets;
using Kelvora.Platform.Ads;
using Kelvora.Platform.Files;
using Raylib_cs;

namespace Kelvora.Desktop;

/// <summary>
/// The window and its frame loop: read input, run the runtime's frame (which draws and presents
/// only when something changed), then wait for the next frame at the target frame rate.
/// </summary>
public sealed class WindowHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private readonly SceneRuntime _runtime;
    private readonly DesktopPlatform _platform;
    private readonly CommandLine _options;
    private readonly LocalAdsSdk _ads;
    private readonly DebugLog _log;

    public WindowHost(SceneRuntime runtime, DesktopPlatform platform, CommandLine options, LocalAdsSdk ads)
    {
        _runtime = runtime;
        _platform = platform;
        _options = options;
        _ads = ads;
        _log = runtime.Log;
    }

    /// <summary>The characters of most texts: their glyphs are made while the window opens.</summary>
    public const string CommonCharacters = " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[]_abcdefghijklmnopqrstuvwxyz|×‹›";

    /// <summary>Opens the window and runs until it closes; <paramref name="text"/> is disposed with the window.</summary>
    public void Run(string firstScene, TextRenderer text)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(_options.WindowWidth ?? DefaultWidth, _options.WindowHeight ?? DefaultHeight, "Kelvora");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(270, 480);
        if (_options.WindowWidth is null) FitToMonitor();
        if (_options.Fullscreen) Raylib.ToggleFullscreen();
        WindowIcon.Apply();

        var renderer = new CanvasRenderer(_runtime, text);
        renderer.AddOverlay(new AdOverlay(_ads));
        _runtime.Renderer = renderer;
        _runtime.Services.Set<IClipboard>(new RaylibClipboard());
        _runtime.Services.Set<IPictureClipboard>(new PictureClipboard());
        AddProgramShortcuts(renderer);
        _runtime.Services.Set<ITextMeasurer>(new TextMeasurer(text));
        RegisterExport(renderer);
        var input = new RaylibInput(_runtime, renderer);
        using var picker = new DesktopImagePicker(_runtime, _runtime.Services.Get<AppPaths>(), SystemFileChooser.Find());
        _runtime.Services.Set<IImagePicker>(picker);
        var chooser = new FileChooserOverlay(picker.Chooser);
        renderer.AddOverlay(chooser);

        _runtime.LoadSceneNow(firstScene);
        var clock = Stopwatch.StartNew();
        double last = 0;
        bool firstFrame = true;
        double? sceneAskedAt = null;
        while (!Raylib.WindowShouldClose() && !_platform.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            float elapsed = (float)Math.Min(now - last, 0.25);
            last = now;
            var sceneBefore = _runtime.Scene;
            try
            {
                picker.Chooser.Update();
                if (chooser.Visible)
                {
                    // The in-app chooser has the input to itself.
                    chooser.ReadInput(renderer);
                    input.ReadNothing();
                }
                else
                {
                    input.Read();
                }
                if (Raylib.IsFileDropped()) picker.Drop(Raylib.GetDroppedFiles());
                _runtime.RunFrame(elapsed);
                input.UpdateCursor();
            }
            catch (Exception e)
            {
                // The host's own path (drawing, input) failed: say so and keep the program running.
                _log.Error($"{e.GetType().Name} in the window host: {e.Message}");
                renderer.Invalidate();
            }
            if (sceneAskedAt is { } asked)
            {
                _log.Info($"scene '{_runtime.Scene?.Name}' shown {(clock.Elapsed.TotalSeconds - asked) * 1000:0} ms after it was asked for");
                sceneAskedAt = null;
            }
            if (_runtime.Scene != sceneBefore) sceneAskedAt = now;
            if (firstFrame)
            {
                firstFrame = false;
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                _log.Info($"first frame presented {sinceStart.TotalMilliseconds:0} ms after start");
                // With the first scene on screen, draw the sheet's artwork on a worker before Play is pressed.
                _ = Task.Run(ArtWarmUp.DrawAll);
            }
            WaitForNextFrame(clock, now);
        }
        // The scene's components keep what must outlive it, and the settings reach the disk before the process goes.
        _runtime.EndScene();
        _runtime.Services.Get<SettingsStore>().WaitForWrites();
        _log.Flush();
        // GPU resources go while the window's context still exists.
        renderer.Dispose();
        text.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>The shortcuts that work in every scene: the help, full screen and quitting.</summary>
    private void AddProgramShortcuts(CanvasRenderer renderer)
    {
        var help = new HelpOverlay(_runtime);
        _runtime.AddScreenLayer(help);
        renderer.AddWindowOverlay(help);
        var keys = _runtime.Shortcuts;
        keys.Add(new Shortcut(Key.F1, KeyModifiers.None, "Show these shortcuts", help.Open, true));
        keys.Add(new Shortcut(Key.F11, KeyModifiers.None, "Full screen on or off", Raylib.ToggleBorderlessWindowed, true));
        keys.Add(new Shortcut(Key.Q, KeyModifiers.Control, "Quit Kelvora", _platform.Quit, true));
    }

    /// <summary>The capture, the PNG encoder, the messages and the Java side that saving and sharing use.</summary>
    private void RegisterExport(CanvasRenderer renderer)
    {
        var paths = _runtime.Services.Get<AppPaths>();
        var toasts = new ToastOverlay(() => _runtime.Clock.UnscaledTime);
        renderer.AddWindowOverlay(toasts);
        var png = new PngEncoder();
        _runtime.Services.Set<INotifier>(toasts);
        _runtime.Services.Set<IPngEncoder>(png);
        _runtime.Services.Set<IScreenCapture>(new CanvasCapture(renderer, paths.DataDir, png, _log));
        _runtime.Services.Set<ICaptureFiles>(new CaptureFiles());
        _runtime.Services.Set<IJavaBridge>(new DesktopJavaBridge(
            new DesktopGallery(paths.PicturesDir, TimeProvider.System), new DesktopActivity(toasts, _log)));
        take_photo.Use(_runtime);
    }

    private void WaitForNextFrame(Stopwatch clock, double frameStart)
    {
        int fps = _runtime.TargetFrameRate > 0 ? _runtime.TargetFrameRate : 60;
        double left = frameStart + 1.0 / fps - clock.Elapsed.TotalSeconds;
        if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int height = Raylib.GetMonitorHeight(monitor);
        if (height <= 0 || height >= DefaultHeight + 120) return;
        int h = (int)(height * 0.88);
        Raylib.SetWindowSize(h * DefaultWidth / DefaultHeight, h);
    }
}
