using Kelvora.App.Appearance;
using Kelvora.App.Pitch;
using Kelvora.App.Scenes;
using Kelvora.App.Sheet;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Lineups;

/// <summary>
/// The controls of a sheet whose changes make up a line-up, each found by its path in the
/// scene ("UI/EditPanel/Content/..."), and the things the fan drags.
/// </summary>
internal sealed class SheetControls
{
    /// <summary>The team name's input: an unnamed line-up goes by the team's name.</summary>
    public const string TeamNamePath = "UI/EditPanel/Content/TeamTab/TeamNameInput";

    public const string FormationPath = "UI/FormationPanel/Content/FormationDropdown";

    /// <summary>An input of player <paramref name="player"/>'s page (1 the keeper): "NameInput", "NumberInput".</summary>
    public static string PlayerField(int player, string field) => $"UI/EditPanel/Content/PlayersTab/Edit/Page{player}/{field}";

    private readonly Dictionary<string, Selectable> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<Selectable, string> _paths = new();
    private readonly List<(string path, SceneObject thing)> _movables = new();

    public SheetControls(Scene scene)
    {
        foreach (var root in scene.Roots) Walk(root, Name(scene.Roots, root));
    }

    public IReadOnlyDictionary<Selectable, string> Paths => _paths;

    public IReadOnlyList<(string path, SceneObject thing)> Movables => _movables;

    public Selectable? Find(string path) => _byPath.GetValueOrDefault(path);

    /// <summary>
    /// Whether an operation changes what the sheet shows, so its press is part of the line-up.
    /// The line style and the team page are kept on their own (their buttons step or show adverts).
    /// </summary>
    public static bool ChangesTheSheet(Component target, string operation) => target switch
    {
        Kits or GK or color_ or color_N or Stadium or pitch or color_picker or color_swatch or MixerFollows or Rating_Player or Rate
            or FontSizeSettings or Formations => true,
        Game_Manager => operation is nameof(Game_Manager.AddRating) or nameof(Game_Manager.CloseRating),
        date => operation == nameof(date.img_),
        _ => false,
    };

    private void Walk(SceneObject obj, string path)
    {
        if (obj.Name == LineupsUi.PanelName) return;
        foreach (var c in obj.Components)
        {
            if (Kept(c) is { } control)
            {
                _byPath[path] = control;
                _paths[control] = path;
            }
            if (c is MovePlayer or Move_position or Move) _movables.Add((path, obj));
        }
        foreach (var child in obj.Children) Walk(child, path + "/" + Name(obj.Children, child));
    }

    private static Selectable? Kept(Component c) => c switch
    {
        TextInput input => input,
        Button b when b.Clicked.Reaches(ChangesTheSheet) => b,
        Dropdown d when d.Changed.Reaches(ChangesTheSheet) => d,
        Slider s when s.Changed.Reaches(ChangesTheSheet) => s,
        _ => null,
    };

    /// <summary>The object's name, with "#2", "#3" for later siblings of the same name.</summary>
    private static string Name(IReadOnlyList<SceneObject> siblings, SceneObject obj)
    {
        int same = 0;
        foreach (var s in siblings)
        {
            if (s == obj) break;
            if (s.Name == obj.Name) same++;
        }
        return same == 0 ? obj.Name : $"{obj.Name}#{same + 1}";
    }
}
