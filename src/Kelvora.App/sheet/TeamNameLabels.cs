using Kelvora.Engine.Scenes;
using Kelvora.Engine.Storage;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Sheet;

/// <summary>
/// A team-name label on its own object that follows its input every frame, and can show or
/// hide that input.
/// </summary>
public sealed class team : Component
{
    /// <summary>Replaced at start by the label on this component's own object.</summary>
    public TextLabel? Team_;
    public TextInput? text;

    /// <summary>Scene data only: nothing uses it.</summary>
    public SceneObject? load;

    /// <summary>Scene data only: nothing uses it.</summary>
    public SceneObject? img;

    protected override void OnStart()
    {
        Team_ = Owner.GetComponent<TextLabel>();
        Team_!.Text = text!.Text;
    }

    protected override void OnFrame() => Team_!.Text = text!.Text;

    public void type_text() => text!.Owner.Show();

    public void show_text() => text!.Owner.Hide();

    /// <summary>Bound in the scene, and does nothing.</summary>
    public void size() { }
}

/// <summary>A team-name label that follows its input every frame and keeps it under "Team".</summary>
public sealed class team_ : Component
{
    public TextLabel? Team;
    public TextInput? team;

    protected override void OnFrame() => StoredText.Mirror(Runtime, Team!, team!, StoredText.TeamKey);
}

/// <summary>
/// As <see cref="team_"/>, and at start it brings back the team name kept from the last run,
/// on its label and in its input.
/// </summary>
public sealed class team_i : Component
{
    public TextLabel? Team;
    public TextInput? team;

    protected override void OnStart()
    {
        var store = Runtime.Services.Get<SettingsStore>();
        Team!.Text = store.GetString(StoredText.TeamKey);
        // Without this the first frame would overwrite the kept name with the scene's text. Put
        // back quietly: the input's change handlers would store the team name as if it were typed.
        if (store.HasKey(StoredText.TeamKey)) team!.SetTextWithoutNotify(store.GetString(StoredText.TeamKey));
    }

    protected override void OnFrame() => StoredText.Mirror(Runtime, Team!, team!, StoredText.TeamKey);
}
