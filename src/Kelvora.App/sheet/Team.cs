using Kelvora.App.Common;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Sheet;

/// <summary>The team's name and coach, shown and kept as typed; and three tabs of the edit panel.</summary>
public sealed class Team : Component
{
    public TextLabel? Name;
    public TextLabel? Coach;
    public TextInput? NameInput;
    public TextInput? CoachInput;

    /// <summary>The edit panel's tabs: player, team, kits.</summary>
    public List<SceneObject?> ui = new();

    /// <summary>Shares the "Name" key with a player's name: the last one typed is kept.</summary>
    public void OnNameChange() => StoredText.Mirror(Runtime, Name!, NameInput!, "Name");

    public void OnCoachChange() => StoredText.Mirror(Runtime, Coach!, CoachInput!, "Coach");

    public void EditPlayer() => ExclusiveShow.Show(ui, 0);

    public void EditTeam() => ExclusiveShow.Show(ui, 1);

    public void EditKits() => ExclusiveShow.Show(ui, 2);
}
