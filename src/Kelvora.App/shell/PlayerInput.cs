using Kelvora.Engine.Scenes;

namespace Kelvora.App.Shell;

/// <summary>The edit, kits and stadium panels, each opened and closed on its own; the sheet opens on the edit panel.</summary>
public sealed class PlayerInput : Component
{
    public SceneObject? UIEdit;
    public SceneObject? UIKits;
    public SceneObject? UIStadium;

    protected override void OnStart()
    {
        UIEdit!.Show();
        UIKits!.Hide();
        UIStadium!.Hide();
    }

    public void OpenEdit() => UIEdit!.Show();

    public void CloseEdit() => UIEdit!.Hide();

    public void OpenKits() => UIKits!.Show();

    public void CloseKits() => UIKits!.Hide();

    public void OpenStadium() => UIStadium!.Show();

    public void CloseStadium() => UIStadium!.Hide();
}
