using System.Numerics;
using Kelvora.App.Ads;
using Kelvora.App.Export;
using Kelvora.App.Lineups;
using Kelvora.App.Sheet;
using Kelvora.App.Shell;
using Kelvora.App.Workspace;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Scenes;

/// <summary>
/// The team sheet: a header with the team, the coach and the fixture; the pitch with eleven
/// markers; the edit panel and the other panels over the lower sheet; the toolbar at the bottom.
/// </summary>
public static class TeamSheetScene
{
    // Layout, in canvas pixels.
    private const float HeaderHeight = 250;
    private const float ToolbarTop = 1700;
    private const float PanelBottom = 1690;
    private const float PanelX = 24;
    private const float PanelWidth = 1032;

    public static void Build(Scene scene) => Lay(scene);

    /// <summary>Builds the sheet and returns its named places.</summary>
    public static TeamSheet Lay(Scene scene)
    {
        var sheet = Ui.Canvas(scene, "Sheet");
        var shell = scene.CreateObject("Shell", sheet);
        var manager = shell.AddComponent<Scene_Manager>();
        shell.AddComponent<AppFrameRate>();
        var background = Ui.Panel(sheet, "Background", 0, 0, 1080, 1920, Theme.Night, 0);
        background.RaycastTarget = false;
        var header = Header(sheet);

        var board = scene.CreateObject("Board");
        board.AddComponent<Animator>();
        var pitch = Pitch(board);
        // Between the pitch and the cards, so the mark lies on the turf under the player.
        var mark = SheetMarkers.SelectionMark(board);
        var markers = SheetMarkers.Build(board);

        var decor = Ui.Canvas(scene, "Decor");
        var ui = Ui.Canvas(scene, "UI");
        var layout = shell.AddComponent<WorkspaceLayout>();
        layout.Controls = ui;
        // Kept as pictures while the markers move over and under them.
        sheet.CachedLayer = pitch.Owner.CachedLayer = ui.CachedLayer = true;
        var panels = SheetPanels.Build(ui, markers, header, manager, PanelX, PanelWidth, PanelBottom, ToolbarTop);

        var sheetPlaces = new TeamSheet
        {
            Scene = scene,
            Sheet = sheet,
            Board = board,
            Decor = decor,
            Ui = ui,
            Background = background,
            Pitch = pitch,
            Markers = markers,
            EditPanel = panels.Edit,
            KitsPanel = panels.Kits,
            StadiumPanel = panels.Stadium,
            TeamPanel = panels.Team,
            NameNumberPanel = panels.NameNumber,
            FormationPanel = panels.Formation,
            PitchPanel = panels.Pitch,
            RatingPanel = panels.Rating,
            KitPages = panels.KitPages,
            ToolbarPages = panels.ToolbarPages,
            ColourTools = panels.ColourTools,
            EditKitsTab = panels.EditKitsTab,
            ToolsHandle = panels.ToolsHandle,
        };
        PitchUi.Build(sheetPlaces);
        var kits = KitsUi.Build(sheetPlaces);
        ColoursUi.Build(sheetPlaces);
        sheetPlaces.Formation = FormationUi.Build(sheetPlaces);
        PictureImport(sheetPlaces);
        var export = ExportUi.Build(sheetPlaces);
        var list = LineupsUi.Build(ui, scene.CreateObject("LineupControls", ui), PanelX, PanelBottom - LineupsUi.Height, PanelWidth, LineupsUi.Height);
        var textPage = sheetPlaces.ToolbarPages[2];
        var openLineups = Ui.Button(textPage, "OpenLineups", 314, 0, 300, textPage.Transform.Size.Y - 8, "Line-ups");
        openLineups.Clicked.Bind(list, nameof(LineupList.Open));
        StyleOpeners(sheetPlaces);
        var history = HistoryControls(ui, textPage, openLineups);
        // Last of the controls, so the offer's panel covers every one of them, in either layout;
        // the premium kits work only during ad-free time.
        var offer = AdsUi.BuildOffer(ui, 876, ToolbarTop + 6, kits.Premium, 188, 82, 26);
        layout.Modals.Add(offer.Offer.Ad!);
        layout.Centred.Add(export.Preview.Owner);
        Policy(sheetPlaces);
        SheetShortcuts.Register(sheetPlaces, export);
        Marks(sheetPlaces);
        MarkerCommands(sheetPlaces, mark);
        // Last of all: it finds every control above, and starts after them to put the line-up back.
        var keeper = scene.CreateObject("Lineup").AddComponent<LineupKeeper>();
        History(keeper, list, history);
        return sheetPlaces;
    }

    /// <summary>
    /// The edit panel's Kits tab holds the Style page's openers, doing what those do; the team
    /// kits panel gets a way back to the colour panels it is the fifth of.
    /// </summary>
    private static void StyleOpeners(TeamSheet sheet)
    {
        var tab = sheet.EditKitsTab;
        string[] openers = { "OpenKits", "OpenTeamKits", "OpenPitch", "OpenStadium", "OpenColours" };
        float gap = 14, w = (tab.Transform.Size.X - 2 * gap) / 3, h = 84;
        for (int i = 0; i < openers.Length; i++)
        {
            var source = sheet.Scene.Find(openers[i])!.GetComponent<Button>()!;
            var label = source.Owner.Children.First(c => c.Name == "Caption").GetComponent<TextLabel>()!.Text;
            Ui.Button(tab, $"Kits{openers[i]}", i % 3 * (w + gap), i / 3 * (h + gap), w, h, label).Clicked.BindLike(source.Clicked);
        }
        var team = sheet.TeamPanel.Object;
        float right = team.Transform.Size.X - 104 - gap;
        Ui.Button(team, "BackToColours", right - 240, 16, 240, 72, "‹ Colours", Theme.PanelRaised, Theme.Text, 32)
            .Clicked.BindLike(sheet.Scene.Find("OpenColours")!.GetComponent<Button>()!.Clicked);
    }

    /// <summary>Which panels share the panel area, and the toolbar page each belongs to.</summary>
    private static void Policy(TeamSheet sheet)
    {
        var policy = sheet.Ui.AddComponent<PanelPolicy>();
        policy.Pages.AddRange(sheet.ToolbarPages);
        policy.Handle = sheet.ToolsHandle;
        const int SheetPage = 0, StylePage = 1, TextPage = 2, ExportPage = 3;
        foreach (var panel in new[] { sheet.EditPanel, sheet.NameNumberPanel, sheet.FormationPanel, sheet.RatingPanel })
            policy.Panels.Add((panel.Object, SheetPage));
        foreach (var panel in new[] { sheet.KitsPanel, sheet.TeamPanel, sheet.PitchPanel, sheet.StadiumPanel })
            policy.Panels.Add((panel.Object, StylePage));
        foreach (var place in sheet.ColourTools) policy.Panels.Add((place, StylePage));
        policy.Panels.Add((sheet.Scene.Find("FontsPanel")!, TextPage));
        policy.Panels.Add((sheet.Scene.Find(LineupsUi.PanelName)!, TextPage));
        policy.Panels.Add((sheet.Scene.Find("ImportPanel")!, ExportPage));
    }

    /// <summary>The tabs and openers marked while their page or panel shows.</summary>
    private static void Marks(TeamSheet sheet)
    {
        var scene = sheet.Scene;
        var marks = sheet.Ui.AddComponent<TabMarks>();
        void Mark(string tab, string shows) => marks.Tabs.Add((scene.Find(tab)!.GetComponent<Button>()!, scene.Find(shows)!));
        for (int i = 1; i <= 4; i++) Mark($"Menu{i}Tab", $"Menu{i}");
        foreach (var tab in new[] { "Players", "Team", "Kits", "Details" }) Mark($"Tab{tab}", $"{tab}Tab");
        for (int i = 1; i <= 6; i++) Mark($"KitPage{i}Tab", $"Team_{i}");
        (string opener, string panel)[] openers =
        [
            ("OpenEdit", "EditPanel"), ("OpenCard", "NameNumberPanel"), ("OpenFormation", "FormationPanel"), ("OpenRatings", "RatingPanel"),
            ("OpenKits", "KitsPanel"), ("OpenTeamKits", "TeamPanel"), ("OpenPitch", "PitchPanel"), ("OpenStadium", "StadiumPanel"),
            ("OpenColours", "ColourTool1"), ("OpenFonts", "FontsPanel"), ("OpenLineups", LineupsUi.PanelName), ("OpenImport", "ImportPanel"),
        ];
        foreach (var (opener, panel) in openers) Mark(opener, panel);
    }

    /// <summary>Selecting, double-clicking and right-clicking a player on the pitch; Delete and the arrows on the one selected.</summary>
    private static void MarkerCommands(TeamSheet sheet, Image mark)
    {
        var scene = sheet.Scene;
        var commands = sheet.Board.AddComponent<MarkerCommands>();
        commands.Editor = scene.Find("OpenEdit")!.GetComponent<Button>();
        commands.Mark = mark;
        // Last on the board, so it lies over every card.
        var editor = commands.NameEditor = SheetMarkers.NameEditor(sheet.Board);
        editor.EditEnded.Bind(commands, nameof(Workspace.MarkerCommands.EndNameEdit));
        for (int i = 0; i < sheet.Markers.Count; i++)
        {
            commands.Markers.Add(sheet.Markers[i].Object);
            commands.NameLabels.Add(sheet.Markers[i].Name);
            commands.Pages.Add(scene.Find($"_{i + 1}")!.GetComponent<Button>()!);
            commands.Names.Add(scene.Find($"Page{i + 1}")!.Children.Single(c => c.Name == "NameInput").GetComponent<TextInput>()!);
        }
        var keys = scene.Shortcuts;
        keys.Add(new Shortcut(Key.Delete, KeyModifiers.None, "Clear the selected player's name", commands.ClearName) { Group = ShortcutGroup.Player });
        (Key key, Vector2 step)[] arrows =
        [
            (Key.Left, new(-Workspace.MarkerCommands.Nudge, 0)), (Key.Right, new(Workspace.MarkerCommands.Nudge, 0)),
            (Key.Up, new(0, Workspace.MarkerCommands.Nudge)), (Key.Down, new(0, -Workspace.MarkerCommands.Nudge)),
        ];
        foreach (var (key, step) in arrows) keys.Add(new Shortcut(key, KeyModifiers.None, "Nudge the selected player", () => commands.NudgeBy(step)) { Group = ShortcutGroup.Player });
    }

    /// <summary>A panel to place a picture from a web address or from disk on the sheet, opened from the export page.</summary>
    private static void PictureImport(TeamSheet sheet)
    {
        var panel = SheetPanels.Card(sheet.Ui, "ImportPanel", "Picture", PanelX, PanelBottom - 480, PanelWidth, 480);
        panel.Object.Hide();
        var area = Ui.Group(panel.Content, "ImportControls", 0, 0, panel.Content.Transform.Size.X, ImportUi.PanelHeight);
        // A downloaded picture goes in the top corner of the pitch as a crest; a picked one over the pitch at half size.
        var import = ImportUi.Build(area, sheet.Decor, new CanvasRect(870, 250, 160, 160), new Vector2(60, 420), 0.5f);
        // The downloaded picture is a crest the user places by dragging it.
        FormationUi.Placeable(import.Image);
        var row = sheet.ToolbarPages[3];
        var open = Ui.Button(row, "OpenImport", ExportUi.SlotX(row, 3), 0, ExportUi.SlotWidth(row), row.Transform.Size.Y - 8, "Picture");
        var toggle = panel.Object.AddComponent<PanelToggle>();
        toggle.panel = panel.Object;
        open.Clicked.Bind(toggle, nameof(PanelToggle.Open));
        panel.Close.Clicked.Bind(toggle, nameof(PanelToggle.Close));
    }

    /// <summary>The line-up's own buttons: undo and redo in the header's top corner, over the sheet but never in its pictures, and the list, copy and paste on the text page.</summary>
    private sealed record LineupButtons(Button Undo, Button Redo, Button Open, Button Copy, Button Paste);

    private static LineupButtons HistoryControls(SceneObject ui, SceneObject textPage, Button openLineups) => new(
        Ui.Button(ui, "Undo", 16, 8, 124, 60, "Undo", size: Theme.SmallSize),
        Ui.Button(ui, "Redo", 148, 8, 124, 60, "Redo", size: Theme.SmallSize),
        openLineups,
        Ui.Button(textPage, "CopyLineup", 628, 0, 200, textPage.Transform.Size.Y - 8, "Copy"),
        Ui.Button(textPage, "PasteLineup", 842, 0, 200, textPage.Transform.Size.Y - 8, "Paste"));

    /// <summary>
    /// The line-up's buttons bound, and its keys: undo, redo, a new line-up and the list work while
    /// typing too; outside a text field Ctrl+Shift+C and Ctrl+V copy and paste the line-up as text
    /// (Ctrl+C alone copies the picture).
    /// </summary>
    private static void History(LineupKeeper keeper, LineupList list, LineupButtons controls)
    {
        var buttons = keeper.Owner.AddComponent<HistoryButtons>();
        buttons.keeper = keeper;
        var undo = buttons.undo = controls.Undo;
        var redo = buttons.redo = controls.Redo;
        undo.Clicked.Bind(keeper, nameof(LineupKeeper.Undo));
        redo.Clicked.Bind(keeper, nameof(LineupKeeper.Redo));
        controls.Copy.Clicked.Bind(keeper, nameof(LineupKeeper.CopyAsText));
        controls.Paste.Clicked.Bind(keeper, nameof(LineupKeeper.PasteText));

        var keys = keeper.Scene.Shortcuts;
        const string group = ShortcutGroup.Lineups;
        keys.Add(new Shortcut(Key.Z, KeyModifiers.Control, "Undo", keeper.Undo, WhileTyping: true, Command: undo) { Group = group });
        keys.Add(new Shortcut(Key.Z, KeyModifiers.Control | KeyModifiers.Shift, "Redo", keeper.Redo, WhileTyping: true, Command: redo) { Group = group });
        keys.Add(new Shortcut(Key.Y, KeyModifiers.Control, "Redo", keeper.Redo, WhileTyping: true) { Group = group });
        ShortcutGroup.AddLineupKeys(keeper.Scene, list.panel!, controls.Open);
        keys.Add(Shortcut.Pressing(Key.C, KeyModifiers.Control | KeyModifiers.Shift, "Copy the line-up as text", controls.Copy, whileTyping: false) with { Group = group });
        keys.Add(Shortcut.Pressing(Key.V, KeyModifiers.Control, "Paste a line-up from text", controls.Paste, whileTyping: false) with { Group = group });
    }

    /// <summary>The header's labels, which the panels' inputs fill.</summary>
    public sealed record HeaderLabels(TextLabel Team, TextLabel Coach, TextLabel Fixture, TextLabel Captain, TextLabel Country, SceneObject FixtureBadge);

    // The header's texts never cut and never run into each other: each has its own stretch of the
    // header and shrinks to it; the team name takes two lines before it gets small. The badge of
    // a starred fixture sits right of the team name.
    private static HeaderLabels Header(SceneObject sheet)
    {
        var header = Ui.Group(sheet, "Header", 0, 0, 1080, HeaderHeight);
        var team = Fitted(header, "TeamName", 100, 28, 880, 110, 84, Theme.Text, TextAlign.Center, twoLines: true);
        var coach = Captioned(header, "Coach", "COACH", 40, 140, 560, 50, 34, Theme.Text);
        var fixture = Fitted(header, "Fixture", 620, 140, 420, 50, 32, Theme.TextMuted, TextAlign.Right);
        var captain = Captioned(header, "Captain", "CAPTAIN", 40, 192, 500, 44, 30, Theme.TextMuted);
        var country = Captioned(header, "Country", "COUNTRY", 580, 192, 460, 44, 30, Theme.TextMuted);
        var badge = Ui.Panel(header, "FixtureBadge", 980, 36, 64, 64, Theme.Accent, 16);
        badge.RaycastTarget = false;
        Ui.Label(badge.Owner, "FixtureBadgeMark", 0, 0, 64, 64, "★", 40, Theme.Ink);
        badge.Owner.Hide();
        return new HeaderLabels(team, coach, fixture, captain, country, badge.Owner);
    }

    /// <summary>A header text fitted to its rectangle: it shrinks towards the side it is aligned to.</summary>
    private static TextLabel Fitted(SceneObject header, string name, float x, float y, float w, float h, float size, RgbaF colour,
        TextAlign align, bool twoLines = false)
    {
        var label = Ui.Label(header, name, x, y, w, h, "", size, colour, align);
        float across = align switch { TextAlign.Left => 0, TextAlign.Right => 1, _ => 0.5f };
        label.Transform.Pivot = new Vector2(across, 0.5f);
        label.Transform.LocalPosition = new Vector3(x + across * w, y + h / 2, 0);
        ColoursUi.Fit(label, size, size, w, twoLines ? h : 0);
        return label;
    }

    /// <summary>A caption and, after it, a fitted text; the caption shows while there is a text.</summary>
    private static TextLabel Captioned(SceneObject header, string name, string caption, float x, float y, float w, float h, float size, RgbaF colour)
    {
        const float captionWidth = 150;
        var captionLabel = Ui.Label(header, name + "Caption", x, y, captionWidth, h, caption, 26, Theme.Accent.WithAlpha(0), TextAlign.Left);
        var label = Fitted(header, name, x + captionWidth, y, w - captionWidth, h, size, colour, TextAlign.Left);
        var line = header.AddComponent<CaptionedLine>();
        (line.Text, line.Caption) = (label, captionLabel);
        return label;
    }

    private static Image Pitch(SceneObject board)
    {
        var obj = board.Scene.CreateObject("Pitch", board);
        obj.Transform.LocalPosition = new Vector3(SheetMarkers.PitchCentre, 0);
        obj.Transform.Size = SheetMarkers.PitchSize;
        var pitch = obj.AddComponent<Image>();
        pitch.Tint = Theme.Hex(0x2E8B46);
        pitch.RaycastTarget = false;
        return pitch;
    }
}
