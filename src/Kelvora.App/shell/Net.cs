using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Shell;

/// <summary>Shows the no-network indicator while the machine has no network, checked every frame.</summary>
public sealed class Net : Component
{
    public SceneObject? p;

    private IPlatform? _platform;

    protected override void OnStart()
    {
        _platform = Runtime.Services.Get<IPlatform>();
        p!.Hide();
    }

    protected override void OnAfterFrame() =>
        p!.SetActive(_platform!.Reachability == NetworkReachability.NotReachable);
}
