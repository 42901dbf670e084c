using Kelvora.App.Appearance;
using Kelvora.App.Art;
using Kelvora.App.Shell;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Scenes;

/// <summary>
/// The sheet's shirts and the kit controls: the kit components wired to the markers, the six kit
/// pages of the team panel (outfield kits, team kits, kit colours, goalkeeper, number colours,
/// premium kits), the kits panel as an index of those pages, and the style page's two buttons.
/// </summary>
public static class KitsUi
{
    /// <summary>What the other features need: the premium kit buttons, pressable only in ad-free time.</summary>
    public sealed record Built(IReadOnlyList<Button> Premium);

    /// <summary>The shirt artwork as sprites: outfield kit N at N, team kit K at K - 1.</summary>
    private sealed record Shirts(IReadOnlyList<Sprite> Outfield, IReadOnlyList<Sprite> Team, Sprite Keeper, Sprite Plain);

    // Team kits from this one on are the premium page's, not the team kits page's.
    private const int FirstPremiumKit = 41;

    // The first colours, as the designer sets them: kit 0 (white) outfield, the goalkeeper in yellow.
    private const int OpeningKit = 0;
    private const int OpeningKeeperDesign = 2;

    // Layout of a kit page, in canvas pixels.
    private const float HeadingHeight = 48;
    private const float GridTop = 56;
    private const int Columns = 6;
    private const int Rows = 3;
    private const float CellGapX = 16;
    private const float CellGapY = 14;
    private const float CellHeight = 140;
    private const float BarHeight = 76;
    private const float ArrowWidth = 180;
    private const float Inset = 8;

    // A number colour shows on the shirt that sets it off: light numbers on a dark one, dark on a light one.
    private static readonly RgbaF DarkShirt = Theme.Hex(0x3A4254);
    private static readonly RgbaF LightShirt = Theme.Hex(0xE4E8EE);

    public static Built Build(TeamSheet sheet)
    {
        var art = new Shirts(
            ShirtArt.OutfieldKits.Select(Whole).ToList(),
            ShirtArt.TeamKits.Select(Whole).ToList(),
            Whole(ShirtArt.GoalkeeperKit),
            Whole(ShirtArt.PlainShirt));
        var appearance = sheet.Scene.CreateObject("Appearance", sheet.Sheet);
        var (kits, keeper, colours, numbers) = Dress(appearance, sheet.Markers, art);
        // Black and white over the kits' own number colour reach the goalkeeper's number too, as every other number colour does.
        var keeperNumber = appearance.AddComponent<Kits>();
        keeperNumber.Number = [sheet.Markers[0].Number];

        var pages = sheet.KitPages;
        // Each page marks what the shirts wear now: the outfield shirts stand for all ten.
        var outfieldShirt = sheet.Markers[1].Shirt;
        var keeperShirt = sheet.Markers[0].Shirt;
        var outfieldNumber = sheet.Markers[1].Number;
        Grid(pages[0], "Outfield kits", Enumerable.Range(0, ShirtArt.OutfieldKitCount),
            n => Thumb(art.Outfield[n], RgbaF.White), n => (kits, $"team_{n}"), n => outfieldShirt.Sprite == art.Outfield[n]);
        Grid(pages[1], "Team kits", Enumerable.Range(1, FirstPremiumKit - 1),
            k => Thumb(art.Team[k - 1], RgbaF.White), k => (colours, $"change_team{k}"), k => outfieldShirt.Sprite == art.Team[k - 1]);
        Grid(pages[2], "Kit colours, over any kit", Enumerable.Range(1, color_.Designs.Count),
            d => Thumb(art.Plain, color_.Designs[d - 1]), d => (colours, $"change_design{d}"), d => outfieldShirt.Tint == color_.Designs[d - 1]);
        Grid(pages[3], "Goalkeeper", Enumerable.Range(1, GK.Designs.Count),
            d => Thumb(art.Keeper, GK.Designs[d - 1]), d => (keeper, $"change_design{d}"), d => keeperShirt.Tint == GK.Designs[d - 1]);
        var numberChoices = color_N.Designs.Keys.Order()
            .Select(d => (colour: color_N.Designs[d], target: (Component)numbers, operation: $"change_design{d}"))
            .Append((Kits.BlackNumbers, kits, nameof(Kits.Reset)))
            .Append((Kits.WhiteNumbers, kits, nameof(Kits.White)))
            .ToList();
        var numberButtons = Grid(pages[4], "Number colours", Enumerable.Range(0, numberChoices.Count),
            i => NumberThumb(art.Plain, numberChoices[i].colour), i => (numberChoices[i].target, numberChoices[i].operation),
            i => outfieldNumber.Color == numberChoices[i].colour);
        numberButtons[^2].Clicked.Bind(keeperNumber, nameof(Kits.Reset));
        numberButtons[^1].Clicked.Bind(keeperNumber, nameof(Kits.White));
        var premium = Grid(pages[5], "Premium kits, open while ads are off", Enumerable.Range(FirstPremiumKit, ShirtArt.TeamKitCount - FirstPremiumKit + 1),
            k => Thumb(art.Team[k - 1], RgbaF.White), k => (colours, $"change_team{k}"), k => outfieldShirt.Sprite == art.Team[k - 1]);

        var input = sheet.Scene.FindComponent<PlayerInput>()!;
        var teamKits = sheet.Scene.FindComponent<Team_kits>()!;
        Index(sheet.KitsPanel, input, teamKits, [
            ("Outfield kits", Thumb(art.Outfield[9], RgbaF.White)),
            ("Team kits", Thumb(art.Team[0], RgbaF.White)),
            ("Kit colours", Thumb(art.Plain, color_.Designs[15])),
            ("Goalkeeper", Thumb(art.Keeper, GK.Designs[OpeningKeeperDesign - 1])),
            ("Number colours", NumberThumb(art.Plain, color_N.Designs[2])),
            ("Premium kits", Thumb(art.Team[FirstPremiumKit - 1], RgbaF.White)),
        ]);

        // The two kit panels stand in the same place, so each button puts the other panel away.
        var style = sheet.ToolbarPages[1];
        var openKits = Ui.Button(style, "OpenKits", 0, 0, 200, 100, "Kits");
        openKits.Clicked.Bind(teamKits, nameof(Team_kits.close_team));
        openKits.Clicked.Bind(input, nameof(PlayerInput.OpenKits));
        var openTeamKits = Ui.Button(style, "OpenTeamKits", 210, 0, 200, 100, "Team kits");
        openTeamKits.Clicked.Bind(input, nameof(PlayerInput.CloseKits));
        openTeamKits.Clicked.Bind(teamKits, nameof(Team_kits.activate_team));
        return new Built(premium);
    }

    private static Sprite Whole(Texture texture) => Sprite.Whole(texture, name: texture.Name);

    /// <summary>
    /// The four kit components on the markers: outfield kits and kit colours on the ten outfield
    /// shirts, the kit's black or white on their numbers, the goalkeeper kit on the goalkeeper's
    /// shirt, and the number colours on all eleven numbers. The shirts open in the first kit.
    /// </summary>
    private static (Kits, GK, color_, color_N) Dress(SceneObject appearance, IReadOnlyList<PlayerMarker> markers, Shirts art)
    {
        var outfield = markers.Skip(1).ToList();
        foreach (var m in outfield) Wear(m.Shirt, art.Outfield[OpeningKit], RgbaF.White);
        Wear(markers[0].Shirt, art.Keeper, GK.Designs[OpeningKeeperDesign - 1]);

        var kits = appearance.AddComponent<Kits>();
        kits.kits = outfield.Select(m => (Image?)m.Shirt).ToList();
        kits.Kitsprite = art.Outfield.ToList<Sprite?>();
        kits.Number = outfield.Select(m => (TextLabel?)m.Number).ToList();

        var keeper = appearance.AddComponent<GK>();
        keeper.GK_ = [markers[0].Shirt];
        keeper.Gk_kits = art.Keeper;

        var colours = appearance.AddComponent<color_>();
        colours.kits = outfield.Select(m => (Image?)m.Shirt).ToList();
        for (int k = 1; k <= ShirtArt.TeamKitCount; k++) colours.TeamKit(k) = art.Team[k - 1];

        var numbers = appearance.AddComponent<color_N>();
        numbers.kits = markers.Select(m => (TextLabel?)m.Number).ToList();
        return (kits, keeper, colours, numbers);
    }

    private static void Wear(Image shirt, Sprite sprite, RgbaF tint)
    {
        shirt.Sprite = sprite;
        shirt.Tint = tint;
        shirt.PreserveAspect = true;
    }

    /// <summary>How a choice looks on its button: a shirt in a tint, and for number colours a number on it.</summary>
    private sealed record Look(Sprite Sprite, RgbaF Tint, RgbaF? Number = null);

    private static Look Thumb(Sprite sprite, RgbaF tint) => new(sprite, tint);

    private static Look NumberThumb(Sprite shirt, RgbaF number) =>
        new(shirt, 0.2126f * number.R + 0.7152f * number.G + 0.0722f * number.B > 0.45f ? DarkShirt : LightShirt, number);

    /// <summary>
    /// A page's heading and its choices, a button each, in sheets of a grid; with more than one
    /// sheet, arrows and the wheel page through them. The plate of each choice the sheet has
    /// (<paramref name="chosen"/>) is lit. Returns the buttons in order.
    /// </summary>
    private static List<Button> Grid(SceneObject page, string heading, IEnumerable<int> choices,
        Func<int, Look> look, Func<int, (Component target, string operation)> binding, Func<int, bool> chosen)
    {
        var marks = page.AddComponent<ChoiceMarks>();
        float width = page.Transform.Size.X;
        Ui.Label(page, "Heading", 0, 0, width, HeadingHeight, heading, Theme.SmallSize, Theme.TextMuted, TextAlign.Left);
        var area = Ui.Group(page, "Choices", 0, GridTop, width, page.Transform.Size.Y - GridTop);
        float cellWidth = (width - (Columns - 1) * CellGapX) / Columns;
        const int perSheet = Columns * Rows;

        var list = choices.ToList();
        var sheets = new List<SceneObject?>();
        var buttons = new List<Button>();
        for (int i = 0; i < list.Count; i++)
        {
            if (i % perSheet == 0) sheets.Add(Ui.Group(area, $"Sheet{sheets.Count + 1}", 0, 0, width, Rows * (CellHeight + CellGapY)));
            int cell = i % perSheet;
            var button = Choice(sheets[^1]!, $"Choice{list[i]}", cell % Columns * (cellWidth + CellGapX), cell / Columns * (CellHeight + CellGapY),
                cellWidth, CellHeight, look(list[i]));
            var (target, operation) = binding(list[i]);
            button.Clicked.Bind(target, operation);
            buttons.Add(button);
            int choice = list[i];
            marks.AddPlate(button.Owner.Parent!.GetComponent<Image>()!, Theme.PanelRaised, () => chosen(choice));
        }
        if (sheets.Count > 1) Paged(area, sheets);
        return buttons;
    }

    private static void Paged(SceneObject area, List<SceneObject?> sheets)
    {
        float width = area.Transform.Size.X, barTop = area.Transform.Size.Y - BarHeight;
        // Clear, so the wheel over the gaps between the choices reaches the pager too.
        area.AddComponent<Image>().Tint = RgbaF.Clear;
        var pager = area.AddComponent<Pager>();
        pager.Sheets = sheets;
        Ui.Button(area, "Previous", 0, barTop, ArrowWidth, BarHeight, "‹", size: 56).Clicked.Bind(pager, nameof(Pager.Previous));
        pager.Position = Ui.Label(area, "Position", ArrowWidth, barTop, width - 2 * ArrowWidth, BarHeight, "", Theme.SmallSize, Theme.TextMuted);
        Ui.Button(area, "Next", width - ArrowWidth, barTop, ArrowWidth, BarHeight, "›", size: 56).Clicked.Bind(pager, nameof(Pager.Next));
    }

    /// <summary>A plate with the choice's shirt on it; the shirt is the button.</summary>
    private static Button Choice(SceneObject parent, string name, float x, float y, float w, float h, Look look)
    {
        var plate = Ui.Panel(parent, name, x, y, w, h, Theme.PanelRaised, 20);
        plate.RaycastTarget = false;
        var shirt = Ui.Panel(plate.Owner, "Shirt", Inset, Inset, w - 2 * Inset, h - 2 * Inset, look.Tint, 14);
        shirt.Sprite = look.Sprite;
        shirt.PreserveAspect = true;
        if (look.Number is { } colour)
            Ui.Label(shirt.Owner, "Number", 0, -4, w - 2 * Inset, h - 2 * Inset, "10", 52, colour);
        return shirt.Owner.AddComponent<Button>();
    }

    /// <summary>The kits panel: one button for each kit page, showing what it holds, that opens it in the team panel.</summary>
    private static void Index(Panel panel, PlayerInput input, Team_kits teamKits, IReadOnlyList<(string caption, Look look)> pages)
    {
        var content = panel.Content;
        float w = (content.Transform.Size.X - CellGapX) / 2;
        float h = (content.Transform.Size.Y - 2 * CellGapY) / 3;
        for (int i = 0; i < pages.Count; i++)
        {
            var (caption, look) = pages[i];
            var entry = Ui.Panel(content, $"KitPage{i + 1}", i % 2 * (w + CellGapX), i / 2 * (h + CellGapY), w, h, Theme.PanelRaised, 24);
            float side = h - 60;
            var shirt = Ui.Picture(entry.Owner, "Shirt", 16, 30, side, side, look.Sprite);
            shirt.Tint = look.Tint;
            if (look.Number is { } colour) Ui.Label(shirt.Owner, "Number", 0, -4, side, side, "10", 52, colour);
            Ui.Label(entry.Owner, "Caption", side + 32, 0, w - side - 48, h, caption, Theme.BodySize, Theme.Text, TextAlign.Left);
            var open = entry.Owner.AddComponent<Button>();
            open.Clicked.Bind(input, nameof(PlayerInput.CloseKits));
            open.Clicked.Bind(teamKits, nameof(Team_kits.activate_team));
            open.Clicked.Bind(teamKits, $"activate_team_{i + 1}");
        }
    }
}
