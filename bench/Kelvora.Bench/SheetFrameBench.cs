using BenchmarkDotNet.Attributes;
using Kelvora.App.Scenes;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Storage;

namespace Kelvora.Bench;

/// <summary>One frame of the shipped team sheet: every component's frame and after-frame work, nothing drawn.</summary>
[MemoryDiagnoser]
public class SheetFrameBench
{
    private SceneRuntime _runtime = null!;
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
        _folder = Path.Combine(Path.GetTempPath(), "kelvora-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var log = new DebugLog();
        _runtime = new SceneRuntime(log);
        var paths = AppPaths.UnderOneFolder(_folder);
        _runtime.Services.Set<IPlatform>(new StillPlatform());
        _runtime.Services.Set(paths);
        _runtime.Services.Set(new SettingsStore(paths.SettingsFile, log));
        KelvoraScenes.Register(_runtime);
        _runtime.LoadSceneNow(KelvoraScenes.TeamSheet);
        for (int i = 0; i < 30; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Benchmark]
    public void Frame()
    {
        _runtime.Input.SetFrame(default, false);
        _runtime.RunFrame(1f / 60f);
    }
}
