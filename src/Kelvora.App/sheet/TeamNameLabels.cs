using Kelvora.Engine.Scenes;
using Kelvora.Engine.Storage;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Sheet;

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
