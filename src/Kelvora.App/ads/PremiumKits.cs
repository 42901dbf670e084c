using Kelvora.Engine.Scenes;

namespace Kelvora.App.Ads;

/// <summary>Opens and closes the premium kits page, whose button works only during ad-free time.</summary>
public sealed class PremiumKits : Component
{
    public SceneObject? Page;

    protected override void OnStart() => Page!.Hide();

    public void Open() => Page!.Show();

    public void Close() => Page!.Hide();
}
