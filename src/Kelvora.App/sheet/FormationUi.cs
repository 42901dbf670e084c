using System.Numerics;
using Kelvora.App.Scenes;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Sheet;

/// <summary>What <see cref="FormationUi.Build"/> put on the sheet.</summary>
public sealed record FormationControls(
    Formations Formations, Dropdown Picker, Formation PageSwitch, IReadOnlyList<SceneObject> Pages, Move_position Armband);

/// <summary>Builders for the board, the formation controls and the things the user moves by hand.</summary>
public static class FormationUi
{
    private const float PickerHeight = 110;
    private const float PageButtonsHeight = 216;

    private static readonly RgbaF ArmbandYellow = Theme.Hex(0xF2C94C);

    // On the left shoulder of the captain's shirt (the rating badge has the right one), and the
    // bench in the pitch's bottom-right corner.
    private static readonly Vector2 ArmbandSpot = new(-0.62f, 0.62f);
    private static readonly Vector2 BenchOnPitch = new(0.94f, 0.035f);
    private const int Captain = 9;
    private const float ArmbandSize = 0.62f;

    /// <summary>
    /// Everything of the board on the sheet: the glide of the eleven markers, which the user can
    /// drag anywhere on the pitch; the formation dropdown, and the buttons of the seven team
    /// pages laid over the pitch, in the formation panel; and the captain's armband, on the
    /// bench until it is dropped beside the number 10.
    /// </summary>
    public static FormationControls Build(TeamSheet sheet)
    {
        var pitch = WorldRect.FromCanvas(sheet.Scene.Camera, sheet.Pitch.Transform.CanvasRect);
        var markers = sheet.Markers.Select(m => m.Object).ToList();
        foreach (var marker in markers) Draggable(marker, pitch);
        var formations = Board(sheet.Board, markers, pitch);
        var pages = TeamPages.Build(sheet.Pitch.Owner);

        var content = sheet.FormationPanel.Content;
        float w = content.Transform.Size.X;
        var picker = FormationPicker(content, 0, 0, w, PickerHeight, formations);
        Ui.Label(content, "PagesCaption", 0, PickerHeight + 24, w, 50, "Sheet look", Theme.SmallSize, Theme.TextMuted, TextAlign.Left);
        var pageSwitch = PageButtons(content, 0, PickerHeight + 90, w, PageButtonsHeight, pages);

        var spacing = sheet.Scene.CreateObject("PillSpacing", sheet.Board).AddComponent<PillSpacing>();
        foreach (var m in sheet.Markers) spacing.Markers.Add((m.Object.GetComponent<MovePlayer>()!, m.NamePill));
        var armband = CaptainArmband(sheet.Board, markers[Captain], ArmbandSpot, pitch.At(BenchOnPitch.X, BenchOnPitch.Y));
        return new FormationControls(formations, picker, pageSwitch, pages, armband);
    }

    /// <summary>
    /// Makes <paramref name="board"/> the board: its animator glides the eleven
    /// <paramref name="markers"/> (goalkeeper first) between the arrangements laid over
    /// <paramref name="pitch"/>, and its <see cref="Formations"/> drives the animator. The first
    /// frame puts the markers in formation 0, before anything is drawn. The board's own animator
    /// is used when it has one.
    /// </summary>
    public static Formations Board(SceneObject board, IReadOnlyList<SceneObject> markers, WorldRect pitch)
    {
        var animator = board.GetComponent<Animator>() ?? board.AddComponent<Animator>();
        animator.Animation = new FormationBoard(markers, pitch);
        return board.AddComponent<Formations>();
    }

    /// <summary>The dropdown of the ten formations on <paramref name="panel"/>, wired to <paramref name="formations"/>.</summary>
    public static Dropdown FormationPicker(SceneObject panel, float x, float y, float w, float h, Formations formations)
    {
        var drop = Ui.Dropdown(panel, "FormationDropdown", x, y, w, h, FormationBoard.Names);
        drop.VisibleEntries = FormationBoard.Names.Count;
        formations.drop = drop;
        drop.Changed.Bind(formations, nameof(Formations.DropDown));
        return drop;
    }

    /// <summary>
    /// The seven team pages' buttons on <paramref name="panel"/>, four to a row in the rectangle
    /// given, and the <see cref="Formation"/> that switches <paramref name="pages"/> (as
    /// <see cref="TeamPages.Build"/> makes them). The scene's ad service shows an advert on pages 4 and 6.
    /// </summary>
    public static Formation PageButtons(SceneObject panel, float x, float y, float w, float h, IReadOnlyList<SceneObject> pages)
    {
        var formation = panel.AddComponent<Formation>();
        (formation.team1, formation.team2, formation.team3, formation.team4, formation.team5, formation.team6, formation.team7) =
            (pages[0], pages[1], pages[2], pages[3], pages[4], pages[5], pages[6]);
        const int perRow = 4;
        const float gap = 16;
        float bw = (w - gap * (perRow - 1)) / perRow, bh = (h - gap) / 2;
        for (int i = 0; i < TeamPages.Count; i++)
        {
            var button = Ui.Button(panel, $"TeamPage{i + 1}", x + i % perRow * (bw + gap), y + i / perRow * (bh + gap), bw, bh,
                TeamPages.Names[i], size: Theme.SmallSize);
            button.Clicked.Bind(formation, $"team_{i + 1}");
        }
        return formation;
    }

    /// <summary>
    /// Lets the user drag <paramref name="marker"/> (a world object with a 2D collider) with the
    /// mouse, and keeps it on <paramref name="pitch"/>. The marker's own widgets stop taking the
    /// pointer, so a press on its card reaches the collider: call this once the card is built.
    /// </summary>
    public static MovePlayer Draggable(SceneObject marker, WorldRect pitch)
    {
        if (marker.GetComponent<Collider2D>() is null)
            throw new ArgumentException($"marker '{marker.Name}' has no 2D collider, so no press could reach it: give it a box or a circle", nameof(marker));
        StopTakingThePointer(marker);
        var keep = marker.AddComponent<KeepInside>();
        (keep.Min, keep.Max) = (pitch.Min, pitch.Max);
        var move = marker.AddComponent<MovePlayer>();
        move.Player = marker;
        return move;
    }

    /// <summary>
    /// The captain's armband, on <paramref name="board"/> (an unscaled world object): it waits on
    /// the bench at <paramref name="bench"/> (world units), and the first finger (or the mouse)
    /// drags it; dropped within half a unit of the spot beside <paramref name="captain"/>
    /// (<paramref name="spot"/> from the marker's position) it snaps there and from then on goes
    /// wherever the captain goes; dropped anywhere else it goes back to the bench. Build it after
    /// the markers, so it lies over them.
    /// </summary>
    public static Move_position CaptainArmband(SceneObject board, SceneObject captain, Vector2 spot, Vector2 bench)
    {
        var scene = board.Scene;
        var target = scene.CreateObject("CaptainSpot", captain);
        target.Transform.LocalPosition = new Vector3(spot, 0);
        var armband = scene.CreateObject("CaptainArmband", board);
        armband.Transform.Position = new Vector3(bench, 0);
        armband.Transform.Size = new Vector2(ArmbandSize, ArmbandSize);
        var band = armband.AddComponent<Image>();
        band.Tint = ArmbandYellow;
        band.CornerRadius = ArmbandSize * 50;
        band.RaycastTarget = false;
        // The letter is laid out in canvas pixels, like the cards' texts: a hundredth of a unit each.
        var letter = scene.CreateObject("CaptainLetter", armband);
        letter.Transform.LocalScale = new Vector2(0.01f, 0.01f);
        letter.Transform.Size = armband.Transform.Size * 100;
        var label = letter.AddComponent<TextLabel>();
        label.Text = "C";
        label.FontSize = 44;
        label.Color = Theme.Ink;
        // A press takes the armband exactly where it is drawn.
        armband.AddComponent<CircleCollider2D>().Radius = ArmbandSize / 2;
        armband.AddComponent<Armband>().Spot = target.Transform;
        var move = armband.AddComponent<Move_position>();
        move.move_player = target.Transform;
        return move;
    }

    /// <summary>
    /// Lets the user place <paramref name="image"/> (a canvas image: a crest, an imported picture)
    /// by dragging it: its centre follows the pointer, and stays on the canvas.
    /// </summary>
    public static Move Placeable(Image image)
    {
        var t = image.Transform;
        var rect = t.CanvasRect;
        // Centred pivot, same place on the canvas: the picture's middle comes under the pointer.
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.Position = new Vector3(rect.Center, t.Position.Z);
        image.RaycastTarget = true;
        var keep = image.Owner.AddComponent<KeepInside>();
        keep.Max = image.Runtime.CanvasSize;
        return image.Owner.AddComponent<Move>();
    }

    private static void StopTakingThePointer(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is Widget w) w.RaycastTarget = false;
        foreach (var child in obj.Children) StopTakingThePointer(child);
    }
}
