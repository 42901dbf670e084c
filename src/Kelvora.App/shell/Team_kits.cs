using Kelvora.App.Common;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Shell;

/// <summary>
/// The team panel, which closes the input, formation and stadium panels when it opens; its six
/// pages of kits, one at a time; and the rating panel.
/// </summary>
public sealed class Team_kits : Component
{
    public SceneObject? Team;
    public SceneObject? Input;
    public SceneObject? Formation;
    public SceneObject? Stadium;
    public SceneObject? Rating;
    public SceneObject? Team_1;
    public SceneObject? Team_2;
    public SceneObject? Team_3;
    public SceneObject? Team_4;
    public SceneObject? Team_5;
    public SceneObject? Team_6;

    // Pages 1 and 6 stay as the scene has them.
    protected override void OnStart()
    {
        Team_2!.Hide();
        Team_3!.Hide();
        Team_4!.Hide();
        Team_5!.Hide();
    }

    public void activate_team_1() => ShowPage(1);

    public void activate_team_2() => ShowPage(2);

    public void activate_team_3() => ShowPage(3);

    public void activate_team_4() => ShowPage(4);

    public void activate_team_5() => ShowPage(5);

    public void activate_team_6() => ShowPage(6);

    public void activate_team()
    {
        Team!.Show();
        Input!.Hide();
        Formation!.Hide();
        Stadium!.Hide();
    }

    public void close_team() => Team!.Hide();

    public void activate_rating() => Rating!.Show();

    public void close_rating() => Rating!.Hide();

    /// <summary>Pages 1 to 6 in order, page <paramref name="page"/> shown and the others hidden.</summary>
    private void ShowPage(int page) => ExclusiveShow.Only(page - 1, Team_1, Team_2, Team_3, Team_4, Team_5, Team_6);
}
