/*
 * Sets the runtime's target to 60 frames per second when the component starts.
 */
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Shell;

/// <summary>Fixes the target frame rate.</summary>
public sealed class AppFrameRate : Component
{
    public const int FramesPerSecond = 60;

    protected override void OnStart() => Runtime.TargetFrameRate = FramesPerSecond;
}
