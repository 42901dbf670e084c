namespace Kelvora.App.Common;

/// <summary>
/// The ads SDK as the app sees it: initialise, load and show, each answering through a listener.
/// Every callback arrives on the scene thread between frames, never inside the call that asked
/// for it, so a listener may change the scene clock or call the SDK again.
/// </summary>
public interface IAdsSdk
{
    void Initialize(string gameId, bool testMode, IAdsInitializationListener listener);

    void Load(string placementId, IAdsLoadListener listener);

    void Show(string placementId, IAdsShowListener listener);
}

public interface IAdsInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(AdsInitializationError error, string message);
}

public interface IAdsLoadListener
{
    void OnPlacementLoaded(string placementId);

    void OnPlacementFailedToLoad(string placementId, AdsLoadError error, string message);
}

public interface IAdsShowListener
{
    void OnShowFailed(string placementId, AdsShowError error, string message);

    void OnShowStarted(string placementId);

    /// <summary>The viewer clicked the advert itself.</summary>
    void OnShowClicked(string placementId);

    void OnShowCompleted(string placementId, AdsShowCompletion state);
}

public enum AdsInitializationError
{
    /// <summary>The game identifier is empty.</summary>
    InvalidArgument,
    InternalError,
}

public enum AdsLoadError
{
    NotInitialized,
    UnknownPlacement,
    NoFill,
    InternalError,
}

public enum AdsShowError
{
    NotInitialized,
    UnknownPlacement,
    AlreadyShowing,
    VideoPlayerError,
    InternalError,
}

/// <summary>How a show ended: watched (or closed when allowed), or skipped.</summary>
public enum AdsShowCompletion
{
    Completed,
    Skipped,
}
