using System.Numerics;
using Kelvora.App.Art;
using Kelvora.App.Pitch;
using Kelvora.App.Shell;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Scenes;

/// <summary>The artwork the pitch and stadium panels dress the sheet in.</summary>
/// <param name="Grass">Nine mowing patterns over the pitch, drawn see-through so the stadium's tint shows.</param>
/// <param name="Lines">Six sets of markings over the grass.</param>
/// <param name="Stadiums">Three light pitch artworks for the stadium's schemes to tint.</param>
/// <param name="StadiumNames">What the user calls each of the three pitch artworks.</param>
/// <param name="StadiumBackground">What lies around the pitch, light too, tinted by the scheme.</param>
/// <param name="StandLights">The crowd's colours and the floodlights over the stands behind the top and the bottom goal, untinted.</param>
public sealed record PitchArtwork(
    IReadOnlyList<Sprite> Grass, IReadOnlyList<Sprite> Lines, IReadOnlyList<Sprite> Stadiums, IReadOnlyList<string> StadiumNames, Sprite StadiumBackground,
    IReadOnlyList<Sprite> StandLights)
{
    /// <summary>The generated pitch layers, each cut to a pitch of <paramref name="pitchSize"/>'s proportions.</summary>
    public static PitchArtwork Generated(Vector2 pitchSize) => new(
        PitchArt.MowingPatterns.Select(t => Fitted(t, pitchSize)).ToList(),
        PitchArt.LineStyles.Select(t => Fitted(t, pitchSize)).ToList(),
        PitchArt.StadiumPitches.Select(t => Fitted(t, pitchSize)).ToList(),
        Enum.GetNames<StadiumPitch>(),
        Sprite.Whole(PitchArt.StadiumBackground, name: PitchArt.StadiumBackground.Name),
        PitchArt.StandLights.Select(t => Sprite.Whole(t, name: t.Name)).ToList());

    /// <summary>
    /// The middle of a layer in the pitch's proportions: where the layer is wider, the spare
    /// grass beyond the touchlines is left out rather than the markings squeezed.
    /// </summary>
    public static Sprite Fitted(Texture layer, Vector2 pitchSize)
    {
        float w = MathF.Min(layer.Width, layer.Height * pitchSize.X / pitchSize.Y);
        float h = MathF.Min(layer.Height, layer.Width * pitchSize.Y / pitchSize.X);
        return new Sprite(layer, (layer.Width - w) / 2, (layer.Height - h) / 2, w, h, name: layer.Name);
    }
}

/// <summary>
/// The pitch's looks on the board, and the panels that choose them: grass and lines in the
/// pitch panel, the nine stadium combinations in the stadium panel, each button a thumbnail of
/// what it gives; and their two buttons on the toolbar's style page.
/// </summary>
public static class PitchUi
{
    private const float Gap = 12;
    private const float CaptionHeight = 44;

    public static void Build(TeamSheet sheet) => Build(sheet, PitchArtwork.Generated(sheet.Pitch.Owner.Transform.Size));

    private static void Build(TeamSheet sheet, PitchArtwork art)
    {
        var pitchObject = sheet.Pitch.Owner;
        var grass = Designs(pitchObject, "Grass", art.Grass);
        var lines = Designs(pitchObject, "Lines", art.Lines);

        var patterns = pitchObject.AddComponent<pitch>();
        (patterns.Terrain1, patterns.Terrain2, patterns.Terrain3, patterns.Terrain4, patterns.Terrain5,
            patterns.Terrain6, patterns.Terrain7, patterns.Terrain8, patterns.Terrain9) =
            (grass[0], grass[1], grass[2], grass[3], grass[4], grass[5], grass[6], grass[7], grass[8]);
        var markings = pitchObject.AddComponent<Terrain>();
        (markings.Terrain1, markings.Terrain2, markings.Terrain3, markings.Terrain4, markings.Terrain5, markings.Terrain6) =
            (lines[0], lines[1], lines[2], lines[3], lines[4], lines[5]);

        var stadium = pitchObject.AddComponent<Stadium>();
        stadium.Pitch = sheet.Pitch;
        stadium.Background = sheet.Background;
        stadium.PitchBackground = art.Stadiums.ToArray<Sprite?>();
        sheet.Background.Sprite = art.StadiumBackground;
        // Over the tinted stands and under the header: the scheme colours the structure, never the crowd or the lamps.
        var canvas = sheet.Scene.Runtime.CanvasSize;
        for (int end = 0; end < art.StandLights.Count; end++)
        {
            var lights = art.StandLights[end];
            Ui.Picture(sheet.Background.Owner, end == 0 ? "StandLightsTop" : "StandLightsBottom", 0, end == 0 ? 0 : canvas.Y - lights.Height,
                canvas.X, lights.Height, lights).PreserveAspect = false;
        }

        PitchPanel(sheet.PitchPanel, art, patterns, markings, grass, lines);
        var rows = StadiumPanel(sheet.StadiumPanel, art, stadium, sheet.Pitch.Transform.CanvasRect, sheet.Scene.Runtime.CanvasSize);
        var log = sheet.StadiumPanel.Object.AddComponent<background>();
        log.background_array = rows.ToArray<SceneObject?>();

        var style = sheet.ToolbarPages[1];
        var close = sheet.Scene.FindComponent<close_>()!;
        Ui.Button(style, "OpenPitch", 420, 0, 200, 100, "Pitch").Clicked.Bind(close, nameof(close_.Activate_Pitch));
        var openStadium = Ui.Button(style, "OpenStadium", 630, 0, 200, 100, "Stadium");
        openStadium.Clicked.Bind(sheet.Scene.FindComponent<PlayerInput>()!, nameof(PlayerInput.OpenStadium));
        // The pitch panel lies over the stadium panel: put it away so the stadium shows.
        openStadium.Clicked.Bind(close, nameof(close_.close_pitch));
        openStadium.Clicked.Bind(log, nameof(background.background_image));
    }

    /// <summary>One object per design over the whole pitch, drawn after the pitch and before the markers.</summary>
    private static List<SceneObject> Designs(SceneObject pitchObject, string name, IReadOnlyList<Sprite> sprites)
    {
        var objects = new List<SceneObject>();
        for (int i = 0; i < sprites.Count; i++)
        {
            var obj = pitchObject.Scene.CreateObject($"{name}{i + 1}", pitchObject);
            obj.Transform.Size = pitchObject.Transform.Size;
            var image = obj.AddComponent<Image>();
            image.Sprite = sprites[i];
            image.RaycastTarget = false;
            objects.Add(obj);
        }
        return objects;
    }

    private static void PitchPanel(Panel panel, PitchArtwork art, pitch patterns, Terrain markings, List<SceneObject> grass, List<SceneObject> lines)
    {
        var content = panel.Content;
        var marks = content.AddComponent<ChoiceMarks>();
        float w = content.Transform.Size.X;
        float thumb = (w - 8 * Gap) / 9, tall = thumb * 1.5f;
        // Every thumbnail shows its layer on the first stadium's turf in green.
        var turf = Thumbnail.Of(art.Stadiums[0], thumb, tall);
        RgbaF green = Stadium.Green.PitchTint;

        Ui.Label(content, "GrassCaption", 0, 0, w, CaptionHeight, "Grass", Theme.SmallSize, Theme.TextMuted, TextAlign.Left);
        for (int i = 0; i < art.Grass.Count; i++)
        {
            var button = Ui.Button(content, $"Grass{i + 1}Button", i * (thumb + Gap), CaptionHeight + 8, thumb, tall, "");
            Face(button, turf, green);
            Picture(button.Owner, "Pattern", 0, 0, thumb, tall, Thumbnail.Of(art.Grass[i], thumb, tall), RgbaF.White);
            button.Clicked.Bind(patterns, $"pitch_{i + 1}");
            var design = grass[i];
            marks.AddRing(button.Owner, () => design.ActiveSelf);
        }

        // The lines step through their six designs; the strip between the arrows shows them in order.
        float top = CaptionHeight + 8 + tall + 2 * Gap;
        Ui.Label(content, "LinesCaption", 0, top, w, CaptionHeight, "Lines", Theme.SmallSize, Theme.TextMuted, TextAlign.Left);
        float rowY = top + CaptionHeight + 8;
        float arrow = (w - art.Lines.Count * thumb - (art.Lines.Count + 1) * Gap) / 2;
        Ui.Button(content, "LinesPrevious", 0, rowY, arrow, tall, "‹", Theme.PanelRaised, Theme.Text, Theme.TitleSize)
            .Clicked.Bind(markings, nameof(Terrain.prev_design));
        for (int i = 0; i < art.Lines.Count; i++)
        {
            var strip = Picture(content, $"Lines{i + 1}Thumbnail", arrow + Gap + i * (thumb + Gap), rowY, thumb, tall, turf, green);
            Picture(strip.Owner, "Markings", 0, 0, thumb, tall, Thumbnail.Of(art.Lines[i], thumb, tall), RgbaF.White);
            var design = lines[i];
            marks.AddRing(strip.Owner, () => design.ActiveSelf);
        }
        Ui.Button(content, "LinesNext", w - arrow, rowY, arrow, tall, "›", Theme.PanelRaised, Theme.Text, Theme.TitleSize)
            .Clicked.Bind(markings, nameof(Terrain.change_design));
    }

    /// <summary>
    /// A grid with an artwork a row and a scheme a column, each button a small sheet in that
    /// look: the background with the pitch where the sheet has it. Returns the three rows.
    /// </summary>
    private static List<SceneObject> StadiumPanel(Panel panel, PitchArtwork art, Stadium stadium, CanvasRect pitchOnCanvas, Vector2 canvas)
    {
        var content = panel.Content;
        float w = content.Transform.Size.X, h = content.Transform.Size.Y;
        StadiumScheme[] columns = [Stadium.Grey, Stadium.Green, Stadium.Blue];
        float gap = 1.5f * Gap, names = 170;
        float cellW = (w - names - 3 * gap) / 3, cellH = (h - CaptionHeight - 8 - 2 * gap) / 3;
        float Column(int c) => names + gap + c * (cellW + gap);

        // The small sheet and the pitch inside it, in the cell's pixels.
        float sheetH = cellH - 2 * Gap, scale = sheetH / canvas.Y, sheetW = canvas.X * scale;
        var miniPitch = new CanvasRect(pitchOnCanvas.X * scale, pitchOnCanvas.Y * scale, pitchOnCanvas.Width * scale, pitchOnCanvas.Height * scale);
        var surround = Thumbnail.Of(art.StadiumBackground, sheetW, sheetH);
        var lights = art.StandLights.Select(l => Thumbnail.Of(l, sheetW, l.Height * scale)).ToList();
        var lines = Thumbnail.Of(art.Lines[0], miniPitch.Width, miniPitch.Height);

        for (int c = 0; c < columns.Length; c++)
            Ui.Label(content, $"{columns[c].Name}Caption", Column(c), 0, cellW, CaptionHeight, columns[c].Name, Theme.SmallSize, Theme.TextMuted);

        var marks = content.AddComponent<ChoiceMarks>();
        var rows = new List<SceneObject>();
        for (int artwork = 0; artwork < art.Stadiums.Count; artwork++)
        {
            var row = Ui.Group(content, $"Artwork{artwork + 1}", 0, CaptionHeight + 8 + artwork * (cellH + gap), w, cellH);
            rows.Add(row);
            Ui.Label(row, "ArtworkName", 0, 0, names, cellH, art.StadiumNames[artwork], Theme.SmallSize, Theme.TextMuted, TextAlign.Left);
            var turf = Thumbnail.Of(art.Stadiums[artwork], miniPitch.Width, miniPitch.Height);
            for (int c = 0; c < columns.Length; c++)
            {
                var scheme = columns[c];
                int combination = IndexOf(artwork, scheme);
                var button = Ui.Button(row, $"Stadium{combination}Button", Column(c), 0, cellW, cellH, "");
                var look = Picture(button.Owner, "Surround", (cellW - sheetW) / 2, Gap, sheetW, sheetH, surround, scheme.BackgroundTint);
                Picture(look.Owner, "LightsTop", 0, 0, sheetW, lights[0].Height, lights[0], RgbaF.White);
                Picture(look.Owner, "LightsBottom", 0, sheetH - lights[1].Height, sheetW, lights[1].Height, lights[1], RgbaF.White);
                var pitchImage = Picture(look.Owner, "Pitch", miniPitch.X, miniPitch.Y, miniPitch.Width, miniPitch.Height, turf, scheme.PitchTint);
                Picture(pitchImage.Owner, "Lines", 0, 0, miniPitch.Width, miniPitch.Height, lines, RgbaF.White);
                button.Clicked.Bind(stadium, $"Stadium_{combination}");
                var sprite = art.Stadiums[artwork];
                marks.AddRing(button.Owner, () => stadium.Pitch!.Sprite == sprite && stadium.Pitch.Tint == scheme.PitchTint
                    && stadium.Background!.Tint == scheme.BackgroundTint);
            }
        }
        return rows;
    }

    private static int IndexOf(int artwork, StadiumScheme scheme)
    {
        for (int i = 0; i < Stadium.Combinations.Count; i++)
            if (Stadium.Combinations[i].Artwork == artwork && Stadium.Combinations[i].Scheme == scheme) return i;
        throw new ArgumentException($"no stadium combination gives artwork {artwork} in {scheme.Name}");
    }

    /// <summary>Puts a thumbnail on the button's own image, so pressing and hovering shade it.</summary>
    private static void Face(Button button, Sprite face, RgbaF tint)
    {
        var image = button.Owner.GetComponent<Image>()!;
        image.Sprite = face;
        image.Tint = tint;
    }

    /// <summary>A thumbnail stretched over exactly its rectangle; the pointer passes through it.</summary>
    private static Image Picture(SceneObject parent, string name, float x, float y, float w, float h, Sprite thumbnail, RgbaF tint)
    {
        var image = Ui.Picture(parent, name, x, y, w, h, thumbnail);
        image.PreserveAspect = false;
        image.Tint = tint;
        return image;
    }
}
