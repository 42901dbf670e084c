/*
 * Hides the privacy text at start, so text must be assigned by then; Show and Close toggle it
 * afterwards.
 */
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Shell;

/// <summary>Shows and hides the privacy text.</summary>
public sealed class PrivacyPolicy : Component
{
    public SceneObject? text;

    protected override void OnStart() => text!.Hide();

    public void Show() => text!.Show();

    public void Close() => text!.Hide();
}
