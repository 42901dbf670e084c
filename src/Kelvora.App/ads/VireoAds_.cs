using Kelvora.App.Common;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Ads;

/// <summary>
/// The app's link to the ads SDK: initialises it when created, loads the interstitial once
/// initialised, shows the interstitial or the rewarded video on request, logs the SDK's events,
/// and pauses the scene clock while an advert covers the screen. While the run's ad-free time
/// lasts, no interstitial is asked for: the fan was promised none.
/// </summary>
public sealed class VireoAds_ : Component, IAdsInitializationListener, IAdsLoadListener, IAdsShowListener
{
    public const string InterstitialPlacement = "Kelvora_int";
    public const string RewardedPlacement = "Kelvora_reward";

    /// <summary>The identifier the ads SDK knows the app by; set by the scene.</summary>
    internal string _androidGameId = "";

    /// <summary>Asks for test adverts; set by the scene.</summary>
    internal bool testMode;

    // The placement whose show has started and not ended: a show that breaks after its start
    // gives the clock back, or the scene would stay frozen with nothing on screen.
    private string? _showingPlacement;

    private IAdsSdk Sdk => Runtime.Services.Get<IAdsSdk>();

    protected override void OnCreated() => InitializeAds();

    public void InitializeAds() => Sdk.Initialize(_androidGameId, testMode, this);

    public void LoadInt() => Sdk.Load(InterstitialPlacement, this);

    public void ShowAd()
    {
        var adFree = AdFreeTime.Of(Runtime);
        if (adFree.Running)
        {
            Log.Info($"no interstitial: {adFree.SecondsLeft:0} s of ad-free time left");
            return;
        }
        Sdk.Show(InterstitialPlacement, this);
    }

    public void RewardVideo() => Sdk.Show(RewardedPlacement, this);

    void IAdsInitializationListener.OnInitializationComplete()
    {
        Log.Info("Vireo Ads initialization complete.");
        LoadInt();
    }

    void IAdsInitializationListener.OnInitializationFailed(AdsInitializationError error, string message) =>
        Log.Info("Vireo Ads initialization failed. " + error + " - " + message);

    void IAdsLoadListener.OnPlacementLoaded(string placementId)
    {
    }

    void IAdsLoadListener.OnPlacementFailedToLoad(string placementId, AdsLoadError error, string message) =>
        Log.Info("Error loading Ad Unit: " + placementId + " - " + error + " - " + message);

    void IAdsShowListener.OnShowFailed(string placementId, AdsShowError error, string message)
    {
        Log.Info("Error showing Ad Unit " + placementId + ": " + error + " - " + message);
        // A request refused because an advert is on screen is not the end of that advert.
        if (error == AdsShowError.AlreadyShowing || placementId != _showingPlacement) return;
        _showingPlacement = null;
        Runtime.Clock.Speed = 1;
    }

    void IAdsShowListener.OnShowStarted(string placementId)
    {
        Log.Info("VireoAdsShowStart");
        Runtime.Clock.Speed = 0;
        _showingPlacement = placementId;
    }

    void IAdsShowListener.OnShowClicked(string placementId)
    {
    }

    void IAdsShowListener.OnShowCompleted(string placementId, AdsShowCompletion state)
    {
        Log.Info("VireoAdsShowComplete");
        Runtime.Clock.Speed = 1;
        _showingPlacement = null;
    }
}
