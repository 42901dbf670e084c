using System.Numerics;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Kelvora.App.Sheet;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Scenes;

/// <summary>The eleven player markers on the board: shirt, number, name pill, captioned substitute, rating badge.</summary>
public static class SheetMarkers
{
    /// <summary>The pitch on the board, in world units: canvas (40, 240) to (1040, 1680), the pitch artwork's place.</summary>
    public static readonly Vector2 PitchCentre = new(0, 0);
    public static readonly Vector2 PitchSize = new(10f, 14.4f);

    public static readonly string[] Positions = { "GK", "CB", "CB", "RB", "LB", "DMF", "CMF", "RMF", "LMF", "AMF", "CF" };

    /// <summary>A 4-4-2 the sheet opens in, goalkeeper first, in world units.</summary>
    public static readonly Vector2[] Opening =
    {
        new(0, -6.1f),
        new(-1.3f, -4.0f), new(1.3f, -4.0f), new(3.5f, -3.4f), new(-3.5f, -3.4f),
        new(-1.3f, -0.2f), new(1.3f, -0.2f), new(3.5f, 0.6f), new(-3.5f, 0.6f),
        new(-1.3f, 3.9f), new(1.3f, 3.9f),
    };

    private const float Pixel = 0.01f;

    /// <summary>The width of each of the two rings round a shirt number, in card pixels.</summary>
    public const float NumberRing = 2;

    public static IReadOnlyList<PlayerMarker> Build(SceneObject board)
    {
        var markers = new List<PlayerMarker>();
        for (int i = 0; i < 11; i++) markers.Add(Marker(board, i));
        return markers;
    }

    /// <summary>The selected player's mark: a lit plate round the card, on the turf under it, shown in the window only.</summary>
    public static Image SelectionMark(SceneObject board)
    {
        var mark = Image(board, "SelectedMark", 0, 0, 264, 252, Theme.Accent.WithAlpha(0.22f), 44);
        var obj = mark.Owner;
        obj.Transform.LocalScale = new Vector2(Pixel, Pixel);
        obj.WindowOnly = true;
        mark.OutlineWidth = 5;
        mark.OutlineTint = Theme.Accent.WithAlpha(0.9f);
        obj.Hide();
        return mark;
    }

    /// <summary>The field a name is typed into on the pitch, over the card's name pill and a little wider; shown in the window only.</summary>
    public static TextInput NameEditor(SceneObject board)
    {
        var obj = board.Scene.CreateObject("NameEditor", board);
        obj.Transform.LocalScale = new Vector2(Pixel, Pixel);
        obj.Transform.Size = new Vector2(300, 60);
        obj.WindowOnly = true;
        var field = obj.AddComponent<TextInput>();
        field.FontSize = 30;
        field.TextColor = Theme.Text;
        field.BackgroundColor = Theme.Night;
        field.Placeholder = "Name";
        obj.Hide();
        return field;
    }

    private static PlayerMarker Marker(SceneObject board, int index)
    {
        var scene = board.Scene;
        var marker = scene.CreateObject($"Player{index + 1}", board);
        marker.Transform.LocalPosition = new Vector3(Opening[index], 0);
        var collider = marker.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(1.7f, 1.9f);
        collider.Offset = new Vector2(0, -0.1f);

        // The card's children are laid out in canvas pixels: one hundredth of a world unit each.
        var card = scene.CreateObject("Card", marker);
        card.Transform.LocalScale = new Vector2(Pixel, Pixel);
        // Kept as a picture while the board glides it about.
        card.CachedSprite = true;

        bool keeper = index == 0;
        var shirt = Image(card, "Shirt", 0, 22, 150, 150, keeper ? Theme.Hex(0xF2B134) : Theme.Hex(0xD7263D), 36);
        var number = Label(card, "Number", 0, 22, 120, 80, (index + 1).ToString(), 64, keeper ? Theme.Ink : RgbaF.White);
        // Thin black and white rings, so the number reads on any shirt it is put on.
        number.Outline = NumberRing;
        // Opaque, so the pitch's lines never run through a name.
        var pill = Image(card, "NamePill", 0, -78, 230, 52, Theme.Night, 26);
        var name = Label(card, "Name", 0, -78, 220, 52, $"Player {index + 1}", 30, Theme.Text);
        // The substitute on a pill of its own under the name, captioned so it reads as the bench.
        var subLine = Image(card, "SubLine", 0, -122, 210, 36, Theme.PanelRaised.WithAlpha(0), 18);
        var caption = Label(subLine.Owner, "SubCaption", -78, 0, 46, 36, "SUB", 18, Theme.Accent.WithAlpha(0));
        var sub = Label(subLine.Owner, "Sub", 22, 0, 150, 36, "", 24, Theme.Text);
        // A long substitute's name shrinks to its pill, never cut.
        ColoursUi.Fit(sub, 24, 24, 150);
        var captioned = card.AddComponent<CaptionedLine>();
        (captioned.Text, captioned.Pill, captioned.Caption) = (sub, subLine, caption);
        var badge = Image(card, "RatingBadge", 70, 86, 62, 62, Theme.Hex(0x9AA8C2), 31);
        var rating = Label(badge.Owner, "RatingText", 0, 0, 62, 62, "", 30, Theme.Ink);
        return new PlayerMarker(marker, shirt, number, name, pill, rating, badge, sub);
    }

    private static Image Image(SceneObject parent, string name, float x, float y, float w, float h, RgbaF tint, float radius)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        obj.Transform.Size = new Vector2(w, h);
        var image = obj.AddComponent<Image>();
        image.Tint = tint;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    private static TextLabel Label(SceneObject parent, string name, float x, float y, float w, float h, string text, float size, RgbaF color)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        obj.Transform.Size = new Vector2(w, h);
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }
}
