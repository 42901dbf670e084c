using System.Diagnostics;
using System.Runtime;
using Kelvora.App.Art;
using Kelvora.App.Common;
using Kelvora.App.Lineups;
using Kelvora.Desktop.Export;
using Kelvora.Desktop.Platform;
using Kelvora.Desktop.Rendering;
using Kelvora.Desktop.Text;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Storage;
using Kelvora.Engine.Widgets;
using Kelvora.Platform;
using Kelvora.Platform.Ads;
using Kelvora.Platform.Files;
using Raylib_cs;

namespace Kelvora.Desktop;

/// <summary>
/// The window and its frame loop: read input, run the runtime's frame (which draws and presents
/// only when something changed), then wait for the next frame at the target frame rate.
/// <see cref="Open"/> makes the window and what needs it (the drawing, the capture, the
/// clipboard, the chooser, the messages); <see cref="Services"/> hands those to the composition.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    private const int WideWidth = 1280, WideHeight = 800;

    private WindowPlacement _placement = new(0, 0, DefaultWidth, DefaultHeight, false);

    private readonly SceneRuntime _runtime;
    private readonly DesktopPlatform _platform;
    private readonly DebugLog _log;
    private readonly TextRenderer _text;
    private readonly CanvasRenderer _renderer;
    private readonly ToastOverlay _toasts;
    private readonly DesktopOpener _opener;
    private readonly PictureClipboard _pictureClipboard = new();
    private readonly PngEncoder _png = new();
    private readonly RaylibWindowTitle _title = new();
    private readonly ChooserDialog _dialog;
    private readonly DesktopImagePicker _picker;
    private readonly FileChooserOverlay _chooser;
    private readonly AppPaths _paths;
    private readonly ResizeWatch? _resizes = ResizeWatch.ForCurrentWindow();

    /// <summary>The host of the window <see cref="OpenWindow"/> opened; <paramref name="text"/> is disposed with it.</summary>
    public WindowHost(SceneRuntime runtime, DesktopPlatform platform, AppPaths paths, TextRenderer text, LocalAdsSdk ads)
    {
        _runtime = runtime;
        _platform = platform;
        _log = runtime.Log;
        XErrors.Log(_log.Warning);
        _text = text;
        _renderer = new CanvasRenderer(runtime, text);
        _renderer.AddOverlay(new AdOverlay(ads));
        runtime.Renderer = _renderer;
        _opener = new DesktopOpener(_log);
        _toasts = new ToastOverlay(runtime, text, () => _renderer.ModalShown, OpenFolder);
        _renderer.AddWindowOverlay(_toasts);
        // Over every scene, so its Open folder button takes the presses that land on it.
        runtime.AddScreenLayer(_toasts);
        _dialog = new ChooserDialog(runtime, SystemFileChooser.Find());
        _picker = new DesktopImagePicker(runtime, paths, _dialog);
        _chooser = new FileChooserOverlay(_dialog.Chooser);
        _renderer.AddOverlay(_chooser);
        _paths = paths;
        AddProgramShortcuts();
        _renderer.AddWindowOverlay(new TooltipOverlay(runtime));
    }

    /// <summary>The shortcuts that work in every scene: the help, full screen and quitting.</summary>
    private void AddProgramShortcuts()
    {
        var help = new HelpOverlay(_runtime);
        _runtime.AddScreenLayer(help);
        _renderer.AddWindowOverlay(help);
        var keys = _runtime.Shortcuts;
        const string group = "Kelvora";
        keys.Add(new Shortcut(Key.F1, KeyModifiers.None, "Show these shortcuts", help.Open, true) { Group = group });
        keys.Add(new Shortcut(Key.F11, KeyModifiers.None, "Full screen on or off", Raylib.ToggleBorderlessWindowed, true) { Group = group });
        keys.Add(new Shortcut(Key.Q, KeyModifiers.Control, "Quit Kelvora", _platform.Quit, true) { Group = group });
    }

    /// <summary>The characters of most texts: their glyphs are made while the window opens.</summary>
    public const string CommonCharacters = " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[]_abcdefghijklmnopqrstuvwxyz|×‹›";

    /// <summary>Opens raylib's window, at the size asked for or as it was left; the host is made on it next.</summary>
    public static void OpenWindow(CommandLine options, AppPaths paths)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        // A size on the command line wins; else the window comes back as it was left.
        var kept = options.WindowWidth is null ? WindowPlacement.Load(PlacementFile(paths)) : null;
        Raylib.InitWindow(options.WindowWidth ?? kept?.Width ?? DefaultWidth, options.WindowHeight ?? kept?.Height ?? DefaultHeight, "Kelvora");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(270, 480);
        if (kept is not null) PutBack(kept);
        else if (options.WindowWidth is null) FitToMonitor();
        if (options.Fullscreen) Raylib.ToggleFullscreen();
        WindowIcon.Apply();
    }

    /// <summary>Adds what the window provides: the clipboards, text measuring, the capture, the PNG encoder, the messages, the Java side, the picker and the line-up chooser.</summary>
    public KelvoraServices Services(KelvoraServices services) => services with
    {
        Clipboard = new RaylibClipboard(),
        PictureClipboard = _pictureClipboard,
        TextMeasurer = new TextMeasurer(_text),
        Notifier = _toasts,
        WindowTitle = _title,
        Png = _png,
        Capture = new CanvasCapture(_renderer, _paths.DataDir, _png, _log),
        Java = new DesktopJavaBridge(new DesktopGallery(_paths.PicturesDir, TimeProvider.System), new DesktopActivity(_toasts, _log, _opener, _pictureClipboard, _runtime.Post)),
        Picker = _picker,
        LineupFiles = new DesktopLineupFiles(_dialog, _paths, OpenLineupFile),
    };

    /// <summary>
    /// Tells the fan, on the first frames and in the title for the whole run, that nothing they
    /// change is kept, and why (<paramref name="cannotWrite"/>).
    /// </summary>
    public void SayNothingIsKept(string cannotWrite)
    {
        _title.Note = "nothing is saved";
        _title.Show(LineupList.ProgramName);
        _toasts.Show(new Message($"Nothing you change is kept this time: Kelvora {cannotWrite}.", MessageKind.Failed));
    }

    /// <summary>Opens the line-up file named on the command line (or dropped, or chosen) before the next frame's work.</summary>
    public void OpenLineupFile(string path)
    {
        var (bytes, problem) = OutsideLineupFile.Read(path);
        _runtime.Post(() => LineupImport.Receive(_runtime, Path.GetFileName(path), bytes, problem));
    }

    /// <summary>A dropped line-up file opens as a new line-up; dropped pictures go to the picker.</summary>
    private void Dropped(IReadOnlyList<string> files, DesktopImagePicker picker)
    {
        var lineup = files.FirstOrDefault(LineupImport.IsLineupFile);
        if (lineup is not null) OpenLineupFile(lineup);
        else picker.Drop(files);
    }

    /// <summary>Shows <paramref name="firstScene"/> and runs until the window closes.</summary>
    public void Run(string firstScene)
    {
        var renderer = _renderer;
        var picker = _picker;
        var chooser = _chooser;
        using var input = new RaylibInput(_runtime, renderer);
        TestProbe.StartIfAsked(_runtime, renderer, _toasts);

        _runtime.LoadSceneNow(firstScene);
        var clock = Stopwatch.StartNew();
        double last = 0;
        bool firstFrame = true;
        double? sceneAskedAt = null;
        Task? warmUp = null;
        while (!Raylib.WindowShouldClose() && !_platform.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            float elapsed = (float)Math.Min(now - last, 0.25);
            last = now;
            var sceneBefore = _runtime.Scene;
            try
            {
                _dialog.Chooser.Update();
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
                if (Raylib.IsFileDropped()) Dropped(Raylib.GetDroppedFiles(), picker);
                _runtime.WindowSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                NotePlacement();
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
                ReturnFreedMemory();
            }
            else if (ArtworkGarbageToCollect(now)) ReturnFreedMemory();
            if (_runtime.Scene != sceneBefore) sceneAskedAt = now;
            if (firstFrame)
            {
                firstFrame = false;
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                _log.Info($"first frame presented {sinceStart.TotalMilliseconds:0} ms after start");
                // With the first scene on screen, draw the sheet's artwork on a worker before Play is pressed.
                warmUp = Task.Run(ArtWarmUp.DrawAll);
            }
            if (warmUp is not null) warmUp = UploadWarmedArt(warmUp, renderer);
            WaitForNextFrame(clock, now);
        }
        KeepPlacement();
        // The scene's components keep what must outlive it, and the settings reach the disk before the process goes.
        _runtime.EndScene();
        _runtime.Services.Get<SettingsStore>().WaitForWrites();
        _log.Flush();
    }

    private int _warmedUp;

    /// <summary>
    /// Uploads the artwork the warm-up has painted so far, so its memory copy is gone a frame
    /// later: the menu holds the sheet's artwork once, on the GPU, and Play uploads none of it.
    /// Returns null once all of it is uploaded (or the warm-up failed).
    /// </summary>
    private Task? UploadWarmedArt(Task warmUp, CanvasRenderer renderer)
    {
        var art = ArtWarmUp.Textures;
        while (_warmedUp < art.Count && art[_warmedUp].IsPainted) renderer.Preload(art[_warmedUp++]);
        if (_warmedUp == art.Count)
        {
            ReturnFreedMemory();
            return null;
        }
        if (!warmUp.IsFaulted) return warmUp;
        _log.Warning($"the sheet's artwork was not drawn ahead: {warmUp.Exception?.InnerException?.Message}");
        return null;
    }

    // Artwork painted for new looks or thumbnails, then uploaded: this much garbage is collected at
    // once, and any once the looks have stayed put a moment, so none lies about when a picture is taken.
    private const long CollectAfterBytes = 8 << 20;
    private const double CollectWhenStillFor = 0.5;
    private long _letGoAtCollection, _letGoSeen;
    private double _letGoChangedAt;

    private bool ArtworkGarbageToCollect(double now)
    {
        long letGo = Texture.BytesLetGo;
        if (letGo != _letGoSeen) (_letGoSeen, _letGoChangedAt) = (letGo, now);
        long garbage = letGo - _letGoAtCollection;
        return garbage > CollectAfterBytes || (garbage > 0 && now - _letGoChangedAt >= CollectWhenStillFor);
    }

    /// <summary>
    /// With a new scene on screen, the artwork uploaded ahead, or many new looks painted and
    /// uploaded, the last scene's objects and the artwork's memory copies (the GPU holds them
    /// now) are garbage. Steady frames allocate nothing, so no collection would come by itself:
    /// one is made here, compacting, so the memory goes back to the system. Aggressive: a forced
    /// one keeps the freed space committed for allocations to come, which steady frames never make.
    /// </summary>
    private void ReturnFreedMemory()
    {
        _letGoAtCollection = Texture.BytesLetGo;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    public void Dispose()
    {
        _dialog.Dispose();
        // GPU resources go while the window's context still exists.
        _renderer.Dispose();
        _text.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>Shows a folder in the file manager, on a worker; a failure comes back as a message.</summary>
    private void OpenFolder(string folder) =>
        Task.Run(() =>
        {
            var result = _opener.Open(folder);
            if (result.Outcome is ToolOutcome.Done or ToolOutcome.NoAnswer) return;
            _runtime.Post(() => _toasts.Show(new Message($"The folder could not be opened: {result.Words}. It is {FileWords.Folder(folder)}.", MessageKind.Failed)));
        });

    private void WaitForNextFrame(Stopwatch clock, double frameStart)
    {
        // The frame that just read a new window size is followed at once by the one that draws
        // it, and a new size arriving meanwhile ends the wait, so a resize is on screen at once.
        if (Raylib.IsWindowResized()) return;
        int fps = _runtime.TargetFrameRate > 0 ? _runtime.TargetFrameRate : 60;
        double left = frameStart + 1.0 / fps - clock.Elapsed.TotalSeconds;
        if (left <= 0.0005) return;
        if (_resizes is { } watch) watch.Wait(left);
        else Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    private static string PlacementFile(AppPaths paths) => Path.Combine(paths.ConfigDir, WindowPlacement.FileName);

    /// <summary>
    /// A first window: on a landscape monitor a wide one (1280 x 800, or what fits), which shows
    /// the sheet and its controls side by side; on a portrait one the sheet's own shape.
    /// </summary>
    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int width = Raylib.GetMonitorWidth(monitor), height = Raylib.GetMonitorHeight(monitor);
        if (width <= 0 || height <= 0) return;
        if (width > height)
        {
            int w = Math.Min(WideWidth, (int)(width * 0.9)), h = Math.Min(WideHeight, (int)(height * 0.88));
            Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition((width - w) / 2, (height - h) / 2);
            return;
        }
        if (height >= DefaultHeight + 120) return;
        int fit = (int)(height * 0.88);
        Raylib.SetWindowSize(fit * DefaultWidth / DefaultHeight, fit);
    }

    /// <summary>Puts the window back where it was left, kept on a monitor that is there now.</summary>
    private static void PutBack(WindowPlacement kept)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int width = Raylib.GetMonitorWidth(monitor), height = Raylib.GetMonitorHeight(monitor);
        if (width > 0 && height > 0)
            Raylib.SetWindowPosition(Math.Clamp(kept.X, 0, Math.Max(0, width - 100)), Math.Clamp(kept.Y, 0, Math.Max(0, height - 100)));
        if (kept.Maximised) Raylib.MaximizeWindow();
    }

    /// <summary>Notes the window's own size and place while it is neither maximised nor full screen.</summary>
    private void NotePlacement()
    {
        // A new placement only when it moved: a frame at rest allocates nothing.
        bool maximised = Raylib.IsWindowMaximized();
        if (maximised || Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            if (_placement.Maximised != maximised) _placement = _placement with { Maximised = maximised };
            return;
        }
        var at = Raylib.GetWindowPosition();
        int x = (int)at.X, y = (int)at.Y, width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if ((_placement.X, _placement.Y, _placement.Width, _placement.Height, _placement.Maximised) != (x, y, width, height, false))
            _placement = new WindowPlacement(x, y, width, height, false);
    }

    private void KeepPlacement()
    {
        try
        {
            _placement.Save(PlacementFile(_paths));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"the window's size and place were not kept: {e.Message}");
        }
    }
}
