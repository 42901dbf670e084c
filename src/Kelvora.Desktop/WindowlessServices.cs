using Kelvora.App.Lineups;
using Kelvora.Desktop.Platform;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Storage;
using Kelvora.Platform.Ads;
using Kelvora.Platform.Files;
using Kelvora.Platform.Pictures;

namespace Kelvora.Desktop;

/// <summary>
/// What the program needs that has no use for the window: the log file, the runtime, the
/// settings, the line-ups, the picture download, the adverts and the quit signals. They are made
/// on a worker while the window opens, so the first frame waits for neither of them alone.
/// </summary>
internal sealed class WindowlessServices : IDisposable
{
    private readonly FileLogSink _logFile;

    private WindowlessServices(AppPaths paths, bool editor, DebugLog log)
    {
        _logFile = new FileLogSink(paths.LogFile);
        log.AddSink(_logFile);
        Runtime = new SceneRuntime(log);
        Settings = new SettingsStore(new DiskSettingsFile(paths.SettingsFile), log);
        Platform = new DesktopPlatform(log, editor, Settings);
        Signals = new QuitSignals(Platform, log);
        Lineups = new LineupLibrary(new DiskLineupShelf(paths.LineupsDir), log);
        Textures = new HttpTextureLoader();
        Ads = new LocalAdsSdk(Runtime);
        // Once the log file takes lines: what is removed is written there.
        _ = Task.Run(() =>
        {
            foreach (var folder in UnkeptFolders.RemoveLeftovers()) log.Info($"removed {folder}, the temporary folder of a run that did not close");
        });
    }

    public SceneRuntime Runtime { get; }
    public SettingsStore Settings { get; }
    public DesktopPlatform Platform { get; }
    public QuitSignals Signals { get; }
    public LineupLibrary Lineups { get; }
    public HttpTextureLoader Textures { get; }
    public LocalAdsSdk Ads { get; }

    /// <summary>Starts making them on a worker; its failure comes out where the task is waited for.</summary>
    public static Task<WindowlessServices> Start(AppPaths paths, bool editor, DebugLog log) =>
        Task.Run(() => new WindowlessServices(paths, editor, log));

    public void Dispose()
    {
        Textures.Dispose();
        Platform.Dispose();
        _logFile.Dispose();
    }
}
