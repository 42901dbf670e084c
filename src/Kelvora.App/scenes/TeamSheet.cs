using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Scenes;

/// <summary>
/// The team sheet's named places, handed to the builders of the sheet's features so each one
/// puts its controls where they belong.
/// </summary>
public sealed class TeamSheet
{
    public required Scene Scene { get; init; }

    /// <summary>The background, the header and the pitch: what a picture of the sheet shows.</summary>
    public required SceneObject Sheet { get; init; }

    /// <summary>The world-space board with the pitch and the markers; carries the board animator.</summary>
    public required SceneObject Board { get; init; }

    /// <summary>Canvas-space things on the sheet above the pitch and the markers (imported pictures): part of a picture.</summary>
    public required SceneObject Decor { get; init; }

    /// <summary>Every control: hidden while a picture is taken.</summary>
    public required SceneObject Ui { get; init; }

    public required Image Background { get; init; }
    public required Image Pitch { get; init; }

    /// <summary>The eleven markers, goalkeeper first.</summary>
    public required IReadOnlyList<PlayerMarker> Markers { get; init; }

    // The panels, each a card over the lower sheet with a content area of its own.
    public required Panel EditPanel { get; init; }
    public required Panel KitsPanel { get; init; }
    public required Panel StadiumPanel { get; init; }
    public required Panel TeamPanel { get; init; }
    public required Panel NameNumberPanel { get; init; }
    public required Panel FormationPanel { get; init; }
    public required Panel PitchPanel { get; init; }
    public required Panel RatingPanel { get; init; }

    /// <summary>The six pages of team kits inside the team panel.</summary>
    public required IReadOnlyList<SceneObject> KitPages { get; init; }

    /// <summary>The toolbar's four pages: sheet, style, text, export; each a row for buttons.</summary>
    public required IReadOnlyList<SceneObject> ToolbarPages { get; init; }

    /// <summary>The four colour-tool places of the side menu.</summary>
    public required IReadOnlyList<SceneObject> ColourTools { get; init; }

    /// <summary>The edit panel's Kits tab, which repeats the Style page's openers.</summary>
    public required SceneObject EditKitsTab { get; init; }

    /// <summary>The button that stands in for the folded toolbar.</summary>
    public required SceneObject ToolsHandle { get; init; }

    /// <summary>The board's formation controls, once the sheet has them.</summary>
    public Sheet.FormationControls? Formation { get; set; }
}

/// <summary>A card panel: its object, and the area under its title where its controls go.</summary>
public sealed record Panel(SceneObject Object, SceneObject Content, Button Close);

/// <summary>One player's marker on the board and the card texts on it.</summary>
public sealed record PlayerMarker(
    SceneObject Object,
    Image Shirt,
    TextLabel Number,
    TextLabel Name,
    Image NamePill,
    TextLabel Rating,
    Image RatingBadge,
    TextLabel Sub);
