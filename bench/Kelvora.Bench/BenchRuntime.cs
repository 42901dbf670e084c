using Kelvora.App.Ads;
using Kelvora.App.Common;
using Kelvora.App.Scenes;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Storage;
using Kelvora.Platform.Ads;
using Kelvora.Platform.Files;

namespace Kelvora.Bench;

/// <summary>A headless runtime with the app's scenes and what they need, over a folder of its own.</summary>
public sealed class BenchRuntime : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvora-bench-" + Guid.NewGuid().ToString("N")[..8]);

    public BenchRuntime()
    {
        var log = new DebugLog();
        Runtime = new SceneRuntime(log);
        var paths = AppPaths.UnderOneFolder(_folder);
        Runtime.Services.Set<IPlatform>(new StillPlatform());
        Runtime.Services.Set<IImagePicker>(new NoPicker());
        Runtime.Services.Set(paths);
        Runtime.Services.Set(new SettingsStore(new DiskSettingsFile(paths.SettingsFile), log));
        LocalAdsSdk.Install(Runtime);
        KelvoraScenes.Register(Runtime);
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
        public void Show(string title, string outputFileName) { }
    }
}
