using Kelvora.Engine.Scenes;

namespace Kelvora.App.Ads;

/// <summary>Opens and closes the panel that offers ad-free time.</summary>
public sealed class NoAds : Component
{
    public SceneObject? Ad;

    protected override void OnStart() => Ad!.Hide();

    public void getNoAd() => Ad!.Show();

    public void closeNoAd() => Ad!.Hide();
}
