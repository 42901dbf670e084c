using Kelvora.Engine.Scenes;

namespace Kelvora.App.Shell;

/// <summary>
/// The name-and-number, formation and pitch panels, one open at a time over the team panel, and
/// their close buttons. The rating panel closes only with the name-and-number panel.
/// </summary>
public sealed class close_ : Component
{
    public SceneObject? Team;
    public SceneObject? Name_Num;
    public SceneObject? Formation;
    public SceneObject? pitch;
    public SceneObject? Rating;

    public void Activate_Name_N()
    {
        Name_Num!.Show();
        Formation!.Hide();
        pitch!.Hide();
        Team!.Hide();
    }

    public void Activate_Formation()
    {
        Formation!.Show();
        Name_Num!.Hide();
        pitch!.Hide();
        Team!.Hide();
    }

    public void Activate_Pitch()
    {
        Formation!.Hide();
        Name_Num!.Hide();
        pitch!.Show();
        Team!.Hide();
    }

    public void close_Name_N()
    {
        Name_Num!.Hide();
        Rating!.Hide();
    }

    public void close_Formation() => Formation!.Hide();

    public void close_pitch() => pitch!.Hide();
}
