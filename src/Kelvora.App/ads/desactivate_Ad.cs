using System.Globalization;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Storage;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Ads;

/// <summary>
/// Ad-free time: counts it down on the scene clock, shows the offer or the countdown on a
/// label, lets the <see cref="Watch_ad"/> buttons work only while time remains and the offer
/// button only while none does, and stores the time left under "timer" at most once a second
/// and when its scene ends (nothing reads it back, so a finer record would only wear the disk).
/// </summary>
public sealed class desactivate_Ad : Component
{
    public const float RewardSeconds = 120;
    public const string OfferText = "No Ads \n2min";
    public const string CountdownPrefix = "No Ad On \n";
    public const string TimerKey = "timer";

    /// <summary>Real seconds between two stores of the time left.</summary>
    public const double StoreInterval = 1;

    /// <summary>Ad-free seconds left; 0 means none.</summary>
    public float timer;
    public TextLabel? timer_text;
    public Button?[] Watch_ad = [];
    public Button? Ad_btn;

    private double _storedAt = double.NegativeInfinity;

    // The countdown's texts, one for each whole second of a reward, each made the first time it shows.
    private static readonly string?[] CountdownTexts = new string?[(int)RewardSeconds + 1];

    protected override void OnStart() => Ad_btn!.Interactable = true;

    /// <summary>Starts the ad-free time afresh: it sets, it does not add.</summary>
    public void Reward() => timer = RewardSeconds;

    public void No_Reward() => timer = 0;

    public void Show_Ad()
    {
        foreach (var button in Watch_ad) button!.Interactable = false;
    }

    public void No_Ad()
    {
        foreach (var button in Watch_ad) button!.Interactable = true;
    }

    protected override void OnFrame()
    {
        // 1. Scene-clock seconds: none pass while an advert has the clock paused.
        timer -= Runtime.Clock.DeltaTime;
        bool runsOut = timer < 0, remains = timer > 0;
        // 2. The number. Steps 3 and 4 replace it in this same frame with the offer or the
        // countdown, so the label takes that final text here, once, and the canvas is redrawn
        // when the shown text changes rather than twice every frame.
        timer_text!.Text = runsOut ? OfferText : remains ? Countdown(timer) : Pattern(timer);
        if (runsOut)
        {
            // 3. The time ran out in this frame.
            timer = 0;
            Show_Ad();
            Ad_btn!.Interactable = true;
        }
        else if (remains)
        {
            // 4. Ad-free time remains.
            No_Ad();
            Ad_btn!.Interactable = false;
        }
        // 5. The store writes its file only when the value changed.
        if (Runtime.Clock.UnscaledTime - _storedAt >= StoreInterval) Store();
    }

    protected override void OnSceneEnd() => Store();

    private void Store()
    {
        _storedAt = Runtime.Clock.UnscaledTime;
        var store = Runtime.Services.Get<SettingsStore>();
        store.SetFloat(TimerKey, timer);
        store.Flush();
    }

    private static string Countdown(float seconds)
    {
        float whole = MathF.Round(seconds, MidpointRounding.AwayFromZero);
        if (whole is < 0 or > RewardSeconds) return CountdownPrefix + Pattern(seconds);
        return CountdownTexts[(int)whole] ??= CountdownPrefix + Pattern(seconds);
    }

    /// <summary>Whole seconds, halves away from zero, at least two digits: 119.6 is "120", 9.4 "09", 0.3 "00".</summary>
    public static string Pattern(float seconds)
    {
        float whole = MathF.Round(seconds, MidpointRounding.AwayFromZero);
        // A value just below zero rounds to -0, which would print as "-00".
        if (whole == 0) whole = 0;
        return whole.ToString("00", CultureInfo.InvariantCulture);
    }
}
