using Kelvora.Engine.Scenes;

namespace Kelvora.App.Ads;

/// <summary>
/// The ad-free time earned in this run: it belongs to the runtime, so it outlives the scene
/// whose countdown shows it and lasts across Menu and the sheet. Nothing stores it for the next
/// run; a restart starts without it.
/// </summary>
public sealed class AdFreeTime
{
    /// <summary>Seconds of ad-free time left; 0 when none.</summary>
    public float SecondsLeft { get; set; }

    /// <summary>Whether the promise holds now: no interstitial covers the sheet meanwhile.</summary>
    public bool Running => SecondsLeft > 0;

    /// <summary>The run's ad-free time, made on first use.</summary>
    public static AdFreeTime Of(SceneRuntime runtime)
    {
        if (runtime.Services.TryGet<AdFreeTime>() is { } time) return time;
        time = new AdFreeTime();
        runtime.Services.Set(time);
        return time;
    }
}
