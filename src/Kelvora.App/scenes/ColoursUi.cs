using Kelvora.App.Appearance;
using Kelvora.App.Sheet;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Scenes;

/// <summary>
/// The sheet's colour tools and fonts. The side menu's four colour-tool places hold the
/// background, shirt, text and image colour panels; the team colour panel is the sheet's
/// team-kits panel. A fonts panel sets the size of every card's name and number and the one
/// font of both.
/// </summary>
public static class ColoursUi
{
    private const float Row = 84;
    private const float Gap = 14;
    private const float PreviewWidth = 280;
    private const float SwatchSize = 120;

    // How big the card texts are drawn at the largest sizes, in card pixels: the shirt is 150
    // wide, the name pill 230 by 52.
    private const float NumberDrawn = 124;
    private const float NumberWidth = 130;
    // A name's letters, descenders and accents included, stay inside the pill: its largest size
    // leaves a few pixels above and below; a long name takes two smaller lines.
    private const float NameDrawn = 42;
    private const float NameWidth = 214;
    private const float NameHeight = 48;

    private const float FontsPanelHeight = 300;

    /// <summary>The six fonts the sheet offers, one for each of the host's font slots.</summary>
    public static readonly IReadOnlyList<FontRef> Fonts =
    [
        new(0, "Sans Bold"), new(1, "Condensed"), new(2, "Serif"), new(3, "Mono"), new(4, "Italic"), new(5, "Classic"),
    ];

    /// <summary>The colour tools and the fonts panel, with their toolbar buttons.</summary>
    public static void Build(TeamSheet sheet)
    {
        ColourPanels(sheet);
        FontsPanel(sheet);
    }

    private static void ColourPanels(TeamSheet sheet)
    {
        var places = sheet.ColourTools;
        var controls = sheet.Scene.CreateObject("ColourControls", sheet.Ui);
        var switcher = controls.AddComponent<color>();
        (switcher.background, switcher.shirt, switcher.text, switcher.img) = (places[0], places[1], places[2], places[3]);
        switcher.team = sheet.TeamPanel.Object;
        switcher.COLOR.AddRange(places);

        var teamName = sheet.Scene.FindComponent<Team>()!.Name!;
        var picker = controls.AddComponent<color_picker>();
        picker.input_text = teamName;
        picker.img = sheet.Pitch;
        picker.img_opacity = RgbaF.White;

        var background = Card(places[0], "BackgroundColour", "Background colour", switcher, 0);
        var shirts = Card(places[1], "ShirtColour", "Shirt colour", switcher, 1);
        var text = Card(places[2], "TextColour", "Team name colour", switcher, 2);
        var image = Card(places[3], "PitchColour", "Pitch colour", switcher, 3);

        // One opacity slider, the background's: the shirts and the team name keep their own alpha.
        var opacity = Mixer(background, sheet, teamName, "Background", sheet.Background, null,
            nameof(color_swatch.change_color), nameof(color_swatch.change_color));
        Mixer(shirts, sheet, teamName, "Shirts", sheet.Markers[1].Shirt, opacity,
            nameof(color_swatch.img_color), nameof(color_swatch.img_color));
        Mixer(text, sheet, teamName, "Text", teamName, opacity,
            nameof(color_swatch.img_color), nameof(color_swatch.text_color));
        TextSwatches(text, picker);
        ImageSwatches(image, picker);

        Ui.Button(sheet.ToolbarPages[1], "OpenColours", 840, 0, 200, 100, "Colours").Clicked.Bind(switcher, nameof(color.Background));
    }

    private static readonly string[] TabNames = { "Background", "Shirts", "Text", "Pitch", "Team kits" };
    private static readonly string[] TabOperations =
        { nameof(color.Background), nameof(color.Shirt), nameof(color.Text), nameof(color.Img), nameof(color.team_color) };

    /// <summary>A colour panel's card: its title, the tabs to the other colour panels, and the area below them.</summary>
    private static SceneObject Card(SceneObject place, string name, string title, color switcher, int tab)
    {
        var card = SheetPanels.Card(place, name, title, 0, 0, place.Transform.Size.X, place.Transform.Size.Y);
        card.Close.Clicked.Bind(switcher, nameof(color.color_disable));
        var content = card.Content;
        float w = content.Transform.Size.X;
        float tw = (w - (TabNames.Length - 1) * Gap) / TabNames.Length;
        for (int i = 0; i < TabNames.Length; i++)
        {
            bool current = i == tab;
            Ui.Button(content, $"{TabNames[i].Replace(" ", "")}Tab", i * (tw + Gap), 0, tw, 70, TabNames[i],
                    current ? Theme.Accent : Theme.PanelRaised, current ? Theme.Ink : Theme.Text, 32)
                .Clicked.Bind(switcher, TabOperations[i]);
        }
        return Ui.Group(content, "Tools", 0, 70 + Gap);
    }

    /// <summary>
    /// Red, green and blue sliders, and an opacity slider unless the area shares
    /// <paramref name="sharedOpacity"/>, beside a preview tile and a sample text. As a slider
    /// moves, one swatch colours the preview (the tile by <paramref name="previewOperation"/>,
    /// the sample by its text colour) and another the sheet by <paramref name="sheetOperation"/>:
    /// the background, the team name or the outfield shirts. While it is open, the sliders and
    /// the preview show the colour <paramref name="target"/> has. Returns the opacity slider.
    /// </summary>
    private static Slider Mixer(SceneObject area, TeamSheet sheet, TextLabel teamName, string name, Widget target, Slider? sharedOpacity,
        string previewOperation, string sheetOperation)
    {
        var start = target switch { Image image => image.Tint, TextLabel label => label.Color, _ => RgbaF.White };
        int rows = sharedOpacity is null ? 4 : 3;
        float height = rows * Row + (rows - 1) * Gap;
        float x = PreviewWidth + 2 * Gap, w = area.Transform.Size.X - x;
        string[] channels = { "Red", "Green", "Blue", "Opacity" };
        RgbaF[] fills = { new(0.9f, 0.2f, 0.25f, 1), new(0.2f, 0.8f, 0.35f, 1), new(0.25f, 0.45f, 1f, 1), Theme.TextMuted };
        float[] values = { start.R, start.G, start.B, start.A };
        var sliders = new Slider[rows];
        for (int i = 0; i < rows; i++)
        {
            float y = i * (Row + Gap);
            Ui.Label(area, $"{name}{channels[i]}Caption", x, y, 170, Row, channels[i], Theme.SmallSize, Theme.TextMuted, TextAlign.Left);
            sliders[i] = Ui.Slider(area, $"{name}{channels[i]}", x + 170, y, w - 170, Row, 0, 1, values[i]);
            sliders[i].FillColor = fills[i];
        }
        var opacity = sharedOpacity ?? sliders[3];

        // The tile and the sample lie over a light and a dark half, so opacity shows and every colour reads.
        float tileHeight = height - Row - Gap;
        Ui.Panel(area, $"{name}Light", 0, 0, PreviewWidth / 2, height, Theme.Field, 0).RaycastTarget = false;
        Ui.Panel(area, $"{name}Dark", PreviewWidth / 2, 0, PreviewWidth / 2, height, Theme.Ink, 0).RaycastTarget = false;
        var tile = Ui.Panel(area, $"{name}Preview", 0, 0, PreviewWidth, tileHeight, sharedOpacity is null ? start : start.WithAlpha(1), 0);
        tile.RaycastTarget = false;
        var sample = Ui.Label(area, $"{name}Sample", 0, tileHeight + Gap, PreviewWidth, Row, "Aa 10", 64, start.WithAlpha(1));

        var preview = area.AddComponent<color_swatch>();
        var onSheet = area.AddComponent<color_swatch>();
        foreach (var swatch in new[] { preview, onSheet })
            (swatch.Red, swatch.Green, swatch.Blue, swatch.Opacity) = (sliders[0], sliders[1], sliders[2], opacity);
        preview.image1 = tile;
        preview.text = sample;
        preview.img.Add(tile);
        onSheet.image1 = sheet.Background;
        onSheet.text = teamName;
        foreach (var marker in sheet.Markers.Skip(1)) onSheet.img.Add(marker.Shirt);

        var follows = area.AddComponent<MixerFollows>();
        (follows.Target, follows.Red, follows.Green, follows.Blue) = (target, sliders[0], sliders[1], sliders[2]);
        follows.Opacity = sharedOpacity is null ? opacity : null;
        (follows.Tile, follows.Sample) = (tile, sample);
        for (int i = 0; i < rows; i++)
        {
            var slider = sliders[i];
            slider.Changed.Bind(follows, nameof(MixerFollows.TakeTheRest), i);
            slider.Changed.Bind(preview, previewOperation);
            slider.Changed.Bind(preview, nameof(color_swatch.text_color));
            slider.Changed.Bind(onSheet, sheetOperation);
        }
        return opacity;
    }

    private static void TextSwatches(SceneObject area, color_picker picker)
    {
        float y = 3 * Row + 2 * Gap + 2 * Gap;
        Ui.Label(area, "QuickColoursCaption", 0, y, area.Transform.Size.X, 50, "Quick colours", Theme.SmallSize, Theme.TextMuted, TextAlign.Left);
        (string name, RgbaF colour, string operation)[] swatches =
        {
            ("Purple", color_picker.Purple, nameof(color_picker.change_color)),
            ("Green", color_picker.Green, nameof(color_picker.change_color_green)),
            ("White", color_picker.White, nameof(color_picker.change_color_white)),
            ("Yellow", color_picker.Yellow, nameof(color_picker.change_color_yellow)),
            ("Blue", color_picker.Blue, nameof(color_picker.change_color_blue)),
            ("Black", color_picker.Black, nameof(color_picker.change_color_black)),
        };
        for (int i = 0; i < swatches.Length; i++)
        {
            var (name, colour, operation) = swatches[i];
            var swatch = Ui.Button(area, $"Text{name}", i * (SwatchSize + 2 * Gap), y + 60, SwatchSize, SwatchSize, "", colour);
            swatch.Clicked.Bind(picker, operation);
            // The orange operation gives this same yellow.
            if (name == "Yellow") swatch.Clicked.Bind(picker, nameof(color_picker.change_color_orange));
        }
    }

    private static void ImageSwatches(SceneObject area, color_picker picker)
    {
        float w = area.Transform.Size.X;
        Ui.Label(area, "PitchHint", 0, 0, w, Row, "Tint the pitch, or clear it to show the background", Theme.SmallSize, Theme.TextMuted, TextAlign.Left);
        // Each operation sits on the swatch of the colour it gives: img_white gives red, img_red white.
        (string name, RgbaF colour, string operation)[] swatches =
        {
            ("Red", color_picker.Red, nameof(color_picker.img_white)),
            ("White", color_picker.White, nameof(color_picker.img_red)),
            ("Black", color_picker.Black, nameof(color_picker.img_black)),
            ("Clear", Theme.PanelRaised, nameof(color_picker.opacity)),
        };
        float size = 200;
        for (int i = 0; i < swatches.Length; i++)
        {
            var (name, colour, operation) = swatches[i];
            float x = i * (size + 3 * Gap);
            // A colour swatch is named under it; the clear one, having no colour, says so on itself.
            bool clear = operation == nameof(color_picker.opacity);
            Ui.Button(area, $"Pitch{name}", x, Row + Gap, size, size, clear ? name : "", colour).Clicked.Bind(picker, operation);
            if (!clear) Ui.Label(area, $"Pitch{name}Caption", x, Row + Gap + size + Gap, size, 50, name, Theme.SmallSize, Theme.TextMuted);
        }
    }

    private static void FontsPanel(TeamSheet sheet)
    {
        var card = SheetPanels.Card(sheet.Ui, "FontsPanel", "Fonts", 24, 1690 - FontsPanelHeight, 1032, FontsPanelHeight);
        var toggle = card.Object.AddComponent<PanelToggle>();
        toggle.panel = card.Object;
        card.Close.Clicked.Bind(toggle, nameof(PanelToggle.Close));
        card.Object.Hide();
        Ui.Button(sheet.ToolbarPages[2], "OpenFonts", 0, 0, 300, 100, "Fonts").Clicked.Bind(toggle, nameof(PanelToggle.Open));

        var content = card.Content;
        float w = (content.Transform.Size.X - 2 * Gap) / 3;
        Dropdown Choice(int column, string name, string caption, IEnumerable<string> entries)
        {
            float x = column * (w + Gap);
            Ui.Label(content, $"{name}Caption", x, 0, w, 50, caption, Theme.SmallSize, Theme.TextMuted, TextAlign.Left);
            return Ui.Dropdown(content, name, x, 60, w, Row, entries);
        }
        var nameSize = Choice(0, "NameSize", "Name size", FontSizeSettings.NameSizes.Select(s => $"{s:0}"));
        var numberSize = Choice(1, "NumberSize", "Number size", FontSizeSettings.NumberSizes.Select(s => $"{s:0}"));
        var font = Choice(2, "Font", "Font", Fonts.Select(f => f.Name));
        font.EntryFonts.AddRange(Fonts);

        foreach (var marker in sheet.Markers) CardTexts(marker, nameSize, numberSize, font);
    }

    /// <summary>
    /// One card's name and number under the three font choices: a settings component serving
    /// them, and both texts fitted to the card whatever size they are given.
    /// </summary>
    public static void CardTexts(PlayerMarker marker, Dropdown nameSize, Dropdown numberSize, Dropdown font)
    {
        var settings = marker.Object.AddComponent<FontSizeSettings>();
        (settings.Name, settings.Number) = (marker.Name, marker.Number);
        (settings.name, settings.number, settings.fonts) = (nameSize, numberSize, font);
        settings.font.AddRange(Fonts);
        nameSize.Changed.Bind(settings, nameof(FontSizeSettings.NameSize));
        numberSize.Changed.Bind(settings, nameof(FontSizeSettings.NumberSize));
        font.Changed.Bind(settings, nameof(FontSizeSettings.Fonts));
        Fit(marker.Number, FontSizeSettings.NumberSizes.Max(), NumberDrawn, NumberWidth);
        Fit(marker.Name, FontSizeSettings.NameSizes.Max(), NameDrawn, NameWidth, NameHeight);
    }

    /// <summary>Fits <paramref name="text"/> to its place (see <see cref="TextFit"/>); a <paramref name="height"/> lets it take two lines.</summary>
    public static TextFit Fit(TextLabel text, float largest, float drawn, float width, float height = 0)
    {
        var fit = text.Owner.AddComponent<TextFit>();
        (fit.Text, fit.Largest, fit.Drawn, fit.Width, fit.Height) = (text, largest, drawn, width, height);
        return fit;
    }
}
