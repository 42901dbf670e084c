using BenchmarkDotNet.Attributes;
using Kelvora.App.Art;
using Kelvora.App.Scenes;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Storage;

namespace Kelvora.Bench;

/// <summary>What the pitch and stadium panels cost when the sheet opens, once the artwork is drawn.</summary>
[MemoryDiagnoser]
public class PitchUiBench
{
    private SceneRuntime _runtime = null!;
    private Sprite _lines = null!;
    private string _folder = "";

    private sealed class StillPlatform : IPlatform
    {
        public NetworkReachability Reachability => NetworkReachability.ViaLocalNetwork;
        public bool IsEditor => false;
        public void OpenUrl(string url) { }
        public void Quit() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _lines = PitchArtwork.Fitted(PitchArt.LineStyles[0], new System.Numerics.Vector2(9.6f, 14.4f));
        _folder = Path.Combine(Path.GetTempPath(), "kelvora-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var log = new DebugLog();
        _runtime = new SceneRuntime(log);
        var paths = AppPaths.UnderOneFolder(_folder);
        _runtime.Services.Set<IPlatform>(new StillPlatform());
        _runtime.Services.Set(paths);
        _runtime.Services.Set(new SettingsStore(paths.SettingsFile, log));
        KelvoraScenes.Register(_runtime);
        SheetBuild();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>One line style shrunk for its button, uncached: the largest of the twenty thumbnails the first sheet pays for.</summary>
    [Benchmark]
    public Sprite LineThumbnail() => Thumbnail.Shrink(_lines, 97, 146);

    /// <summary>The sheet opened again: built and wired, with its pitch designs and panels, the thumbnails already made.</summary>
    [Benchmark]
    public bool SheetBuild() => _runtime.LoadSceneNow(KelvoraScenes.TeamSheet);
}
