using Kelvora.App.Common;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Sheet;

/// <summary>
/// A player's name and country, shown and kept as typed; and the four tabs of the edit panel,
/// which opens on the player tab.
/// </summary>
public sealed class EditMenu : Component
{
    public TextLabel? Name;
    public TextLabel? Country;
    public TextInput? nameInput;
    public TextInput? countryInput;

    /// <summary>The edit panel's tabs: player, team, kits, details.</summary>
    public List<SceneObject?> ui = new();

    protected override void OnStart() => EditPlayer();

    /// <summary>Shares the "Name" key with the team's name: the last one typed is kept.</summary>
    public void Player() => StoredText.Mirror(Runtime, Name!, nameInput!, "Name");

    public void Nationality() => StoredText.Mirror(Runtime, Country!, countryInput!, "Country");

    public void EditPlayer() => ExclusiveShow.Show(ui, 0);

    public void EditTeam() => ExclusiveShow.Show(ui, 1);

    public void EditKits() => ExclusiveShow.Show(ui, 2);

    public void Details() => ExclusiveShow.Show(ui, 3);
}
