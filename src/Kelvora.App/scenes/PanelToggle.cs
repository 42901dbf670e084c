using Kelvora.Engine.Scenes;

namespace Kelvora.App.Scenes;

/// <summary>Opens and closes one panel of the sheet from its toolbar button and its close button.</summary>
public sealed class PanelToggle : Component
{
    public SceneObject? panel;

    public void Open() => panel!.Show();

    public void Close() => panel!.Hide();
}
