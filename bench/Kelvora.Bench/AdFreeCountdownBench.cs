using BenchmarkDotNet.Attributes;
using Kelvora.App.Ads;
using Kelvora.App.Scenes;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Storage;
using Kelvora.Platform.Files;

namespace Kelvora.Bench;

/// <summary>
/// A frame of the ad-free countdown, which stores the time left once a second: while the time
/// runs the settings file is written (and synced, on a worker) each second, otherwise never.
/// </summary>
[MemoryDiagnoser]
public class AdFreeCountdownBench
{
    private string _folder = "";
    private SceneRuntime _runtime = null!;
    private desactivate_Ad _timer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "kelvora-bench", Guid.NewGuid().ToString("N"));
        _runtime = new SceneRuntime(new DebugLog());
        _runtime.Services.Set(new SettingsStore(new DiskSettingsFile(Path.Combine(_folder, "settings.json")), _runtime.Log));
        _runtime.Register("Timer", scene =>
        {
            var canvas = Ui.Canvas(scene);
            var pill = Ui.Button(canvas, "Offer", 0, 0, 300, 120, "");
            _timer = canvas.AddComponent<desactivate_Ad>();
            _timer.timer_text = Ui.Label(pill.Owner, "Label", 0, 0, 300, 120, "");
            _timer.Ad_btn = pill;
            _timer.Watch_ad = [Ui.Button(canvas, "Premium", 0, 200, 300, 120, "")];
        });
        _runtime.LoadSceneNow("Timer");
        Frame();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithAdsOn()
    {
        _timer.timer = 0;
        Frame();
    }

    [Benchmark]
    public void FrameOfTheCountdown()
    {
        // Topped up before it runs out, so every frame has a new value to write.
        if (_timer.timer < 1) _timer.timer = desactivate_Ad.RewardSeconds;
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    private void Frame()
    {
        _runtime.Input.SetFrame(default, false);
        _runtime.RunFrame(1f / 60f);
    }
}
