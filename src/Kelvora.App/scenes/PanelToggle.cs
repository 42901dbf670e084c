using Kelvora.Engine.Scenes;

namespace Kelvora.App.Scenes;

/// <summary>Opens and closes the panel it sits on: for the sheet's own panels that no switcher owns.</summary>
public sealed class PanelToggle : Component
{
    public void Open() => Owner.Show();

    public void Close() => Owner.Hide();
}
