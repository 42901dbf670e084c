using Kelvora.App.Ads;
using Kelvora.App.Common;
using Kelvora.App.Scenes;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Platform.Ads;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

/// <summary>Passes every call on to the real local SDK and writes it down.</summary>
internal sealed class RecordingAds(IAdsSdk inner) : IAdsSdk
{
    public List<string> Calls { get; } = new();

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener)
    {
        Calls.Add($"initialize {gameId} {(testMode ? "test" : "live")}");
        inner.Initialize(gameId, testMode, listener);
    }

    public void Load(string placementId, IAdsLoadListener listener)
    {
        Calls.Add($"load {placementId}");
        inner.Load(placementId, listener);
    }

    public void Show(string placementId, IAdsShowListener listener)
    {
        Calls.Add($"show {placementId}");
        inner.Show(placementId, listener);
    }
}

/// <summary>Writes down every callback it gets, in order.</summary>
internal sealed class ListenerLog : IAdsInitializationListener, IAdsLoadListener, IAdsShowListener
{
    public List<string> Events { get; } = new();

    public void OnInitializationComplete() => Events.Add("initialized");
    public void OnInitializationFailed(AdsInitializationError error, string message) => Events.Add($"initialization failed {error}: {message}");
    public void OnPlacementLoaded(string placementId) => Events.Add($"loaded {placementId}");
    public void OnPlacementFailedToLoad(string placementId, AdsLoadError error, string message) => Events.Add($"load failed {placementId} {error}: {message}");
    public void OnShowFailed(string placementId, AdsShowError error, string message) => Events.Add($"show failed {placementId} {error}: {message}");
    public void OnShowStarted(string placementId) => Events.Add($"started {placementId}");
    public void OnShowClicked(string placementId) => Events.Add($"clicked {placementId}");
    public void OnShowCompleted(string placementId, AdsShowCompletion state) => Events.Add($"completed {placementId} {state}");
}

/// <summary>Each info line with the scene clock's speed at the moment it was written.</summary>
internal sealed class SpeedAtEachLine(SceneRuntime runtime) : ILogSink
{
    public List<(string line, float speed)> Lines { get; } = new();

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Info) Lines.Add((text, runtime.Clock.Speed));
    }

    public void Repeated(LogLevel level, string text, int count) => Write(level, text);
}

/// <summary>A host with the local SDK (behind a recorder) and the offer built into a small scene.</summary>
internal sealed class AdsHost
{
    public AdsHost(Action<SceneObject>? more = null)
    {
        Host = new TestHost((host, services) =>
        {
            Sdk = new LocalAdsSdk(host.Runtime);
            Recorder = new RecordingAds(Sdk);
            return services with { Ads = Recorder, AdvertLayer = Sdk };
        });
        // The piece the program shows with --scene Piece.Offer.
        Host.Runtime.Register(PieceScenes.Offer, scene => (Offer, Premium) = PieceScenes.BuildOffer(scene, more));
        Host.Load(PieceScenes.Offer);
    }

    public TestHost Host { get; }
    public LocalAdsSdk Sdk { get; private set; } = null!;
    public RecordingAds Recorder { get; private set; } = null!;
    public AdsOffer Offer { get; private set; } = null!;
    public Button Premium { get; private set; } = null!;

    public VireoAds_ Ads => Offer.Service;
    public desactivate_Ad Timer => Offer.Timer;
    public string Label => Offer.Timer.timer_text!.Text;
    public float Speed => Host.Runtime.Clock.Speed;

    public Button Named(string name) => Host.Scene.Find(name)!.GetComponent<Button>()!;

    /// <summary>Runs until the SDK is initialised and the interstitial loaded.</summary>
    public void Initialise() => Host.StepSeconds(LocalAdsSdk.InitializationSeconds + LocalAdsSdk.LoadSeconds + 0.1f);

    /// <summary>Runs until the advert on screen can be closed or skipped, then presses its close or Skip.</summary>
    public void Exit()
    {
        var show = Sdk.OnScreen!;
        Host.StepSeconds(show.ExitAfter - show.Elapsed + 0.05f);
        Host.Click(show.ExitArea.Center);
    }
}
