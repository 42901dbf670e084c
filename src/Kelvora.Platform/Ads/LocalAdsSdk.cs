using Kelvora.App.Ads;
using Kelvora.App.Common;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;

namespace Kelvora.Platform.Ads;

/// <summary>The two kinds of advert the SDK shows.</summary>
public enum AdFormat
{
    /// <summary>A full-screen advert that can be closed after a few seconds.</summary>
    Interstitial,

    /// <summary>A counted-down video that can be skipped after a few seconds.</summary>
    RewardedVideo,
}

/// <summary>
/// Kelvora's own ads SDK: house adverts for the app's features, nothing downloaded. An advert
/// is a full-screen layer over every scene that the host draws from <see cref="OnScreen"/>; it
/// takes the pointer while it shows. Its waits and countdowns run on real time, in
/// <see cref="Update"/>, because the scene clock is paused meanwhile. Every callback is posted
/// to the runtime, so it arrives on the scene thread before the next frame's work. Tests can
/// make any step fail with <see cref="FailNextInitialization"/> and its siblings.
/// </summary>
public sealed class LocalAdsSdk : IAdsSdk, IScreenLayer
{
    public const float InitializationSeconds = 0.5f;
    public const float LoadSeconds = 0.25f;
    public const float InterstitialCloseAfter = 5;
    public const float VideoLength = 15;
    public const float VideoSkipAfter = 5;

    /// <summary>How long a show armed to break after its start runs before it breaks.</summary>
    public const float BrokenShowSeconds = 1;

    private static readonly Dictionary<string, AdFormat> Placements = new(StringComparer.Ordinal)
    {
        [VireoAds_.InterstitialPlacement] = AdFormat.Interstitial,
        [VireoAds_.RewardedPlacement] = AdFormat.RewardedVideo,
    };

    private readonly SceneRuntime _runtime;
    private readonly List<Delayed> _delayed = new();
    private readonly Dictionary<string, HouseAdvert> _loaded = new(StringComparer.Ordinal);
    private bool _initialized;
    private bool _testMode;
    private int _nextAdvert;
    private Fault<AdsInitializationError>? _initializationFault;
    private Fault<AdsLoadError>? _loadFault;
    private Fault<AdsShowError>? _showFault;
    private Fault<AdsShowError>? _showFaultAfterStart;
    private AdShow? _show;
    private AdArea _pressed;

    public LocalAdsSdk(SceneRuntime runtime) => _runtime = runtime;

    /// <summary>The advert on screen, or null.</summary>
    public AdShow? OnScreen => _show;

    /// <summary>Moves whenever what the advert shows changes: it starts or ends, or a second of its countdown passes.</summary>
    public long Version { get; private set; }

    public bool IsLoaded(string placementId) => _loaded.ContainsKey(placementId);

    public void FailNextInitialization(AdsInitializationError error, string message) => _initializationFault = new(error, message);

    public void FailNextLoad(AdsLoadError error, string message) => _loadFault = new(error, message);

    /// <summary>The next show fails before it starts.</summary>
    public void FailNextShow(AdsShowError error, string message) => _showFault = new(error, message);

    /// <summary>The next show starts, then breaks <see cref="BrokenShowSeconds"/> later.</summary>
    public void FailNextShowAfterStart(AdsShowError error, string message) => _showFaultAfterStart = new(error, message);

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener)
    {
        var fault = Take(ref _initializationFault)
            ?? (string.IsNullOrEmpty(gameId) ? new Fault<AdsInitializationError>(AdsInitializationError.InvalidArgument, "The game identifier is empty.") : null);
        After(InitializationSeconds, () =>
        {
            if (fault is not null)
            {
                Post(() => listener.OnInitializationFailed(fault.Error, fault.Message));
                return;
            }
            _initialized = true;
            _testMode = testMode;
            Post(listener.OnInitializationComplete);
        });
    }

    public void Load(string placementId, IAdsLoadListener listener)
    {
        var fault = Take(ref _loadFault)
            ?? (!_initialized ? new Fault<AdsLoadError>(AdsLoadError.NotInitialized, NotInitializedMessage)
                : !Placements.ContainsKey(placementId) ? new Fault<AdsLoadError>(AdsLoadError.UnknownPlacement, UnknownPlacementMessage(placementId))
                : null);
        After(LoadSeconds, () =>
        {
            if (fault is not null)
            {
                Post(() => listener.OnPlacementFailedToLoad(placementId, fault.Error, fault.Message));
                return;
            }
            _loaded[placementId] = NextAdvert();
            Post(() => listener.OnPlacementLoaded(placementId));
        });
    }

    /// <summary>Shows the placement's advert at once, loading it first when it is not loaded; it stays loaded, with the next creative.</summary>
    public void Show(string placementId, IAdsShowListener listener)
    {
        var fault = Take(ref _showFault)
            ?? (_show is not null ? new Fault<AdsShowError>(AdsShowError.AlreadyShowing, "An advert is already on screen.")
                : !_initialized ? new Fault<AdsShowError>(AdsShowError.NotInitialized, NotInitializedMessage)
                : !Placements.TryGetValue(placementId, out _) ? new Fault<AdsShowError>(AdsShowError.UnknownPlacement, UnknownPlacementMessage(placementId))
                : null);
        if (fault is not null)
        {
            Post(() => listener.OnShowFailed(placementId, fault.Error, fault.Message));
            return;
        }
        var advert = _loaded.TryGetValue(placementId, out var loaded) ? loaded : NextAdvert();
        _loaded[placementId] = NextAdvert();
        _show = new AdShow(placementId, Placements[placementId], advert, _testMode, listener, Take(ref _showFaultAfterStart));
        _pressed = AdArea.None;
        Version++;
        Post(() => listener.OnShowStarted(placementId));
    }

    /// <summary>Runs the pending answers and the advert's countdown on real time; the advert takes the pointer while it shows.</summary>
    public bool Update(float realSeconds, InputState input)
    {
        RunDelayed(realSeconds);
        if (_show is null) return false;
        Advance(_show, realSeconds, input);
        return true;
    }

    // Apart from Update: its lambdas capture the show, and a frame without an advert must not pay for that.
    private void Advance(AdShow show, float realSeconds, InputState input)
    {
        int secondBefore = (int)show.Elapsed;
        show.Elapsed += realSeconds;
        if (show.BreaksWith is { } fault && show.Elapsed >= BrokenShowSeconds)
            End(() => show.Listener.OnShowFailed(show.PlacementId, fault.Error, fault.Message));
        else if (show.Format == AdFormat.RewardedVideo && show.Elapsed >= VideoLength)
            End(() => show.Listener.OnShowCompleted(show.PlacementId, AdsShowCompletion.Completed));
        else
            Press(show, input);
        if ((int)show.Elapsed != secondBefore) Version++;
    }

    private void Press(AdShow show, InputState input)
    {
        var pointer = input.PointerPosition;
        // Escape is the close or the Skip, once that may be pressed.
        if (show.CanExit && input.Keys.Any(k => k is { Text: null, Key: Key.Escape }))
        {
            Exit(show);
            return;
        }
        if (input.MouseDown) _pressed = show.AreaAt(pointer);
        if (!input.MouseUp) return;
        var released = show.AreaAt(pointer);
        var pressed = _pressed;
        _pressed = AdArea.None;
        if (released != pressed) return;
        if (pressed == AdArea.Body)
        {
            Post(() => show.Listener.OnShowClicked(show.PlacementId));
        }
        else if (pressed == AdArea.Exit && show.CanExit)
        {
            Exit(show);
        }
    }

    /// <summary>The close of an interstitial completes it; the Skip of a video skips it.</summary>
    private void Exit(AdShow show)
    {
        var state = show.Format == AdFormat.RewardedVideo ? AdsShowCompletion.Skipped : AdsShowCompletion.Completed;
        End(() => show.Listener.OnShowCompleted(show.PlacementId, state));
    }

    private void End(Action callback)
    {
        _show = null;
        Version++;
        Post(callback);
    }

    private void RunDelayed(float realSeconds)
    {
        for (int i = 0; i < _delayed.Count;)
        {
            var d = _delayed[i];
            d.SecondsLeft -= realSeconds;
            if (d.SecondsLeft > 0)
            {
                i++;
                continue;
            }
            _delayed.RemoveAt(i);
            d.Done();
        }
    }

    private void After(float seconds, Action done) => _delayed.Add(new Delayed { SecondsLeft = seconds, Done = done });

    private void Post(Action callback) => _runtime.Post(callback);

    private HouseAdvert NextAdvert() => HouseAdverts.All[_nextAdvert++ % HouseAdverts.All.Count];

    private static Fault<T>? Take<T>(ref Fault<T>? armed)
    {
        var fault = armed;
        armed = null;
        return fault;
    }

    private const string NotInitializedMessage = "The ads SDK is not initialised yet: initialise it and wait for it to complete.";

    private static string UnknownPlacementMessage(string placementId) =>
        $"There is no placement '{placementId}' (the placements are {string.Join(", ", Placements.Keys)}).";

    private sealed class Delayed
    {
        public float SecondsLeft;
        public required Action Done;
    }
}

/// <summary>A failure that a test arms for the next initialise, load or show.</summary>
internal sealed record Fault<TError>(TError Error, string Message);

/// <summary>Where on an advert the pointer is.</summary>
internal enum AdArea
{
    None,

    /// <summary>The close "×" of an interstitial, or the Skip of a video.</summary>
    Exit,

    /// <summary>The advert itself: a click there is reported as show clicked.</summary>
    Body,
}

/// <summary>The advert on screen: what it shows, how far its countdown is, and where it can be pressed.</summary>
public sealed class AdShow
{
    /// <summary>The close "×" of an interstitial: top right.</summary>
    public static readonly CanvasRect CloseArea = new(910, 60, 120, 120);

    /// <summary>The Skip of a video: top right, wider for its caption.</summary>
    public static readonly CanvasRect SkipArea = new(730, 60, 300, 120);

    /// <summary>The advert's card, under the top bar.</summary>
    public static readonly CanvasRect CardArea = new(60, 240, 960, 1300);

    internal AdShow(string placementId, AdFormat format, HouseAdvert advert, bool testMode, IAdsShowListener listener, Fault<AdsShowError>? breaksWith)
    {
        PlacementId = placementId;
        Format = format;
        Advert = advert;
        TestMode = testMode;
        Listener = listener;
        BreaksWith = breaksWith;
    }

    public string PlacementId { get; }
    public AdFormat Format { get; }
    public HouseAdvert Advert { get; }

    /// <summary>Marks the advert "Test advert".</summary>
    public bool TestMode { get; }

    /// <summary>Real seconds since it started.</summary>
    public float Elapsed { get; internal set; }

    internal IAdsShowListener Listener { get; }
    internal Fault<AdsShowError>? BreaksWith { get; }

    /// <summary>Seconds after the start from which it can be closed (an interstitial) or skipped (a video).</summary>
    public float ExitAfter => Format == AdFormat.RewardedVideo ? LocalAdsSdk.VideoSkipAfter : LocalAdsSdk.InterstitialCloseAfter;

    public bool CanExit => Elapsed >= ExitAfter;

    /// <summary>Whole seconds until it can be closed or skipped; 0 once it can.</summary>
    public int SecondsUntilExit => Math.Max(0, (int)MathF.Ceiling(ExitAfter - Elapsed));

    /// <summary>Whole seconds of the video left; 0 for an interstitial.</summary>
    public int VideoSecondsLeft => Format == AdFormat.RewardedVideo ? Math.Max(0, (int)MathF.Ceiling(LocalAdsSdk.VideoLength - Elapsed)) : 0;

    /// <summary>Whole seconds since the start: what the drawn picture follows.</summary>
    public int WholeSeconds => (int)Elapsed;

    public CanvasRect ExitArea => Format == AdFormat.RewardedVideo ? SkipArea : CloseArea;

    internal AdArea AreaAt(System.Numerics.Vector2 point) =>
        ExitArea.Contains(point) ? AdArea.Exit : CardArea.Contains(point) ? AdArea.Body : AdArea.None;
}
