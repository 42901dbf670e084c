/*
 * Builds the team sheet's controls and wires them to the components that act on them. Build lays
 * out the cards, then calls the helpers that fill them, and returns the places that TeamSheetScene
 * passes on to later builders. The behaviour lives in components on the shared Controls object, on
 * the rating panel and on the markers; the code here gives them references and binds button and
 * input events to their methods by name. Order matters: EditPanel runs before RatingPanel,
 * NameNumberPanel and Toolbar, because those take the Editor it returns or a part of it.
 */
using Kelvora.App.Sheet;
using Kelvora.App.Shell;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Scenes;

/// <summary>The sheet's controls: the edit panel, the other panels, the toolbar, and their switchers.</summary>
public static class SheetPanels
{
    /// <summary>
    /// Carries the built places back to TeamSheetScene.Lay, which copies them into its TeamSheet.
    /// Some come back without controls, such as the Kits tab, the colour tools and the toolbar's
    /// later pages, and are filled by builders that run afterwards.
    /// </summary>
    public sealed record Built(
        Panel Edit, Panel Kits, Panel Stadium, Panel Team, Panel NameNumber, Panel Formation, Panel Pitch, Panel Rating,
        IReadOnlyList<SceneObject> KitPages, IReadOnlyList<SceneObject> ToolbarPages, IReadOnlyList<SceneObject> ColourTools,
        SceneObject EditKitsTab, SceneObject ToolsHandle);

    /// <summary>
    /// Row is the height of a form row and Gap the space after it, so rows step by 98: the second
    /// starts at y 98 and the third at 196. Changing either one moves the rows in the edit, rating
    /// and player card panels, and the heights of the cards do not follow.
    /// </summary>
    private const float Row = 84;
    private const float Gap = 14;

    /// <summary>The longest player or substitute name: long enough for the longest names in the game, which the card fits by shrinking or by two lines.</summary>
    public const int NameLimit = 40;

    /// <summary>
    /// The cards share one lower edge: each starts at bottom minus its own height. With bottom at
    /// 1690 the edit card starts at 1220 and the kits card at 890, so a taller card grows upwards
    /// and never reaches the toolbar at 1700.
    /// </summary>
    public static Built Build(SceneObject ui, IReadOnlyList<PlayerMarker> markers, TeamSheetScene.HeaderLabels header,
        Scene_Manager manager, float x, float width, float bottom, float toolbarTop)
    {
        var scene = ui.Scene;
        var controls = scene.CreateObject("Controls", ui);

        // The edit panel comes first, so every other panel draws over it.
        var edit = Card(ui, "EditPanel", "", x, bottom - 470, width, 470);
        edit.Object.Tag = "Inputfield";
        var kits = Card(ui, "KitsPanel", "Kits", x, bottom - 800, width, 800);
        var stadium = Card(ui, "StadiumPanel", "Stadium", x, bottom - 800, width, 800);
        var team = Card(ui, "TeamPanel", "Team kits", x, bottom - 800, width, 800);
        var nameNumber = Card(ui, "NameNumberPanel", "Player card", x, bottom - 560, width, 560);
        var formation = Card(ui, "FormationPanel", "Formation", x, bottom - 620, width, 620);
        var pitch = Card(ui, "PitchPanel", "Pitch", x, bottom - 620, width, 620);
        var rating = Card(ui, "RatingPanel", "Ratings", x, bottom - 420, width, 420);
        // The edit card is left out of this list, so this method leaves it showing while the other
        // seven start hidden.
        foreach (var panel in new[] { kits, stadium, team, nameNumber, formation, pitch, rating }) panel.Object.Hide();

        // Closing is split over three components: PlayerInput closes the edit, kits and stadium
        // cards, close_ the player card, formation and pitch, and Team_kits the team kits and
        // ratings. A new card needs both its object handed to a component and its Close button
        // bound.
        var input = controls.AddComponent<PlayerInput>();
        input.UIEdit = edit.Object;
        input.UIKits = kits.Object;
        input.UIStadium = stadium.Object;
        edit.Close.Clicked.Bind(input, nameof(PlayerInput.CloseEdit));
        kits.Close.Clicked.Bind(input, nameof(PlayerInput.CloseKits));
        stadium.Close.Clicked.Bind(input, nameof(PlayerInput.CloseStadium));

        var close = controls.AddComponent<close_>();
        close.Team = team.Object;
        close.Name_Num = nameNumber.Object;
        close.Formation = formation.Object;
        close.pitch = pitch.Object;
        close.Rating = rating.Object;
        nameNumber.Close.Clicked.Bind(close, nameof(close_.close_Name_N));
        formation.Close.Clicked.Bind(close, nameof(close_.close_Formation));
        pitch.Close.Clicked.Bind(close, nameof(close_.close_pitch));

        var teamKits = controls.AddComponent<Team_kits>();
        teamKits.Team = team.Object;
        teamKits.Input = edit.Object;
        teamKits.Formation = formation.Object;
        teamKits.Stadium = stadium.Object;
        teamKits.Rating = rating.Object;
        var kitPages = KitPages(team, teamKits);
        team.Close.Clicked.Bind(teamKits, nameof(Team_kits.close_team));
        rating.Close.Clicked.Bind(teamKits, nameof(Team_kits.close_rating));

        // The three calls below depend on this result: the rating panel and the toolbar use its
        // manager or its tabs, and the player card reads its team name input.
        var editor = EditPanel(edit, markers, header, controls);
        RatingPanel(rating, markers, editor);
        NameNumberPanel(nameNumber, controls, editor.TeamNameInput);
        var (pages, colourTools, handle) = Toolbar(ui, controls, manager, input, close, teamKits, editor, toolbarTop);

        return new Built(edit, kits, stadium, team, nameNumber, formation, pitch, rating, kitPages, pages, colourTools, editor.KitsTab, handle);
    }

    /// <summary>A card with a title and a close button; its content area starts under the title.</summary>
    public static Panel Card(SceneObject parent, string name, string title, float x, float y, float w, float h)
    {
        var card = Ui.Panel(parent, name, x, y, w, h, Theme.Panel, 28);
        // The edit card passes an empty title, because its tab buttons take the title's strip. The
        // label ends at w - 128 and the close button starts at w - 104, so a title stays 24 clear
        // of it.
        if (title.Length > 0) Ui.Label(card.Owner, "Title", 32, 18, w - 160, 70, title, 48, Theme.Text, TextAlign.Left);
        var close = Ui.Button(card.Owner, "Close", w - 104, 16, 80, 72, "×", Theme.PanelRaised, Theme.Text, 52);
        close.Tooltip = "Close (Esc)";
        // Leaves 32 at each side, 100 above for the title strip and 24 below. A card of 1032 by
        // 470 gets a content area of 968 by 346, and the panel builders take their widths from
        // that size.
        var content = Ui.Group(card.Owner, "Content", 32, 100, w - 64, h - 124);
        card.Owner.AddComponent<Dismissable>().Close = close;
        return new Panel(card.Owner, content, close);
    }

    /// <summary>
    /// What the other builders need from the edit panel: the manager that shows and hides ratings,
    /// the tab menu that the toolbar's Players button drives, and the Kits tab that Build passes
    /// out for later filling.
    /// </summary>
    public sealed record Editor(Game_Manager Manager, TextInput TeamNameInput, EditMenu Tabs, SceneObject RatingsOn, SceneObject RatingsOff, SceneObject KitsTab);

    private static Editor EditPanel(Panel edit, IReadOnlyList<PlayerMarker> markers, TeamSheetScene.HeaderLabels header, SceneObject controls)
    {
        var card = edit.Object;
        var content = edit.Content;
        float w = content.Transform.Size.X;

        // Tabs: player, team, kits, details.
        string[] tabNames = { "Players", "Team", "Kits", "Details" };
        // Positions in this list carry meaning: 0 is Players, 1 Team, 2 Kits and 3 Details, and
        // the code below picks tabs and buttons by index. Reordering tabNames alone would put
        // controls and handlers under the wrong captions.
        var tabs = new List<SceneObject?>();
        var tabButtons = new List<Button>();
        for (int i = 0; i < tabNames.Length; i++)
        {
            // The last tab spans x 674 to 874, short of the close button at 928 on a card 1032
            // wide; a fifth tab would run into it. TeamSheetScene looks up the names TabPlayers
            // and PlayersTab, and their like, to mark the open tab.
            tabButtons.Add(Ui.Button(card, $"Tab{tabNames[i]}", 32 + i * 214, 18, 200, 70, tabNames[i], Theme.PanelRaised, Theme.Text, 34));
            tabs.Add(Ui.Group(content, $"{tabNames[i]}Tab"));
        }
        var menu = controls.AddComponent<EditMenu>();
        menu.ui = tabs;
        var teamTabs = controls.AddComponent<Team>();
        // A separate list of the first three tabs, so Team is not given the Details tab that
        // EditMenu also has.
        teamTabs.ui = tabs.Take(3).ToList();
        tabButtons[0].Clicked.Bind(menu, nameof(EditMenu.EditPlayer));
        tabButtons[1].Clicked.Bind(menu, nameof(EditMenu.EditTeam));
        tabButtons[2].Clicked.Bind(menu, nameof(EditMenu.EditKits));
        tabButtons[3].Clicked.Bind(menu, nameof(EditMenu.Details));

        // Players: eleven chips that open a player's page, and the pages.
        var players = tabs[0]!;
        var game = controls.AddComponent<Game_Manager>();
        // Six chips and five gaps fill the width: (968 - 70) / 6 is about 149.7.
        float chip = (w - 5 * Gap) / 6;
        for (int i = 0; i < 11; i++)
        {
            // Six chips go in the first row and five in the second. For i = 7 this gives row 1,
            // column 1, so chip _8 sits at x 163.7, y 78.
            int row = i / 6, col = i % 6;
            var b = Ui.Button(players, $"_{i + 1}", col * (chip + Gap), row * (64 + Gap), chip, 64,
                $"{i + 1} {SheetMarkers.Positions[i]}", Theme.PanelRaised, Theme.Text, 30);
            // The handler's name is put together at run time, so the compiler does not check it:
            // Game_Manager needs methods _1 to _11. The button has the same name, and
            // TeamSheetScene finds it by that name to open a player's page from the pitch.
            b.Clicked.Bind(game, $"_{i + 1}");
        }
        // Starts under the two chip rows, at 162, and is two form rows high, 182. That ends at 344
        // in a content area of 346, so there is no room for a third row unless the card grows.
        var pages = Ui.Group(players, "Edit", 0, 2 * (64 + Gap) + 6, w, 2 * Row + Gap);
        game.Edit = pages;
        // Names of Game_Manager methods, one for each player's Done button, paired with the
        // markers by index. The goalkeeper has to stay first, since PlayerPage treats index 0
        // differently.
        string[] positionOps = { "_GK", "_CB", "_CB1", "_RB", "_LB", "_DMF", "_CMF", "_RMF", "_LMF", "_AMF", "_CF" };
        // Needs at least eleven markers; a shorter list throws here. The pages go into PlayerEdit
        // in marker order.
        for (int i = 0; i < 11; i++) game.PlayerEdit.Add(PlayerPage(pages, markers[i], i, game, positionOps[i], controls));
        // Hides the container that holds the pages; the pages themselves are not hidden here.
        pages.Hide();

        // Team: the team's name and coach.
        var teamTab = tabs[1]!;
        var teamName = Ui.Input(teamTab, "TeamNameInput", 0, 0, w, Row, "Team name", "My Team");
        teamName.CharacterLimit = 40;
        var coach = Ui.Input(teamTab, "CoachInput", 0, Row + Gap, w, Row, "Coach");
        coach.CharacterLimit = 40;
        teamTabs.Name = header.Team;
        teamTabs.Coach = header.Coach;
        teamTabs.NameInput = teamName;
        teamTabs.CoachInput = coach;
        teamName.Changed.Bind(teamTabs, nameof(Team.OnNameChange));
        coach.Changed.Bind(teamTabs, nameof(Team.OnCoachChange));
        // The two members differ only in case: Team takes the header's label and team takes the
        // input.
        var stored = controls.AddComponent<team_i>();
        stored.Team = header.Team;
        stored.team = teamName;

        // Ratings on and off, for the whole sheet.
        var on = Ui.Button(teamTab, "RatingsOn", 0, 2 * (Row + Gap), (w - Gap) / 2, Row, "Show ratings", Theme.Accent, Theme.Ink);
        var off = Ui.Button(teamTab, "RatingsOff", (w + Gap) / 2, 2 * (Row + Gap), (w - Gap) / 2, Row, "Hide ratings");
        game.ON = on.Owner;
        game.OFF = off.Owner;
        // The manager gets the badge objects of all the markers, so one press acts on the whole
        // sheet and not on the player being edited.
        foreach (var m in markers) game.Rating.Add(m.RatingBadge.Owner);
        on.Clicked.Bind(game, nameof(Game_Manager.AddRating));
        off.Clicked.Bind(game, nameof(Game_Manager.CloseRating));

        // Kits: the Style page's openers again, built once those exist (see TeamSheetScene).
        var kitsTab = tabs[2]!;

        // Details: the captain and the country, and the fixture's star.
        var details = tabs[3]!;
        var captain = Ui.Input(details, "CaptainInput", 0, 0, w, Row, "Captain");
        var country = Ui.Input(details, "CountryInput", 0, Row + Gap, w, Row, "Country");
        // EditMenu serves the Details inputs as well as the tabs: Name is the header's captain
        // label, not a player's or the team's name.
        menu.Name = header.Captain;
        menu.Country = header.Country;
        menu.nameInput = captain;
        menu.countryInput = country;
        captain.Changed.Bind(menu, nameof(EditMenu.Player));
        country.Changed.Bind(menu, nameof(EditMenu.Nationality));
        // The badge handed over here was hidden by the header's builder, so the fixture starts
        // without its star.
        var fixture = controls.AddComponent<date>();
        fixture.Date = header.Fixture;
        fixture.img = header.FixtureBadge;
        Ui.Button(details, "MarkFixture", 0, 2 * (Row + Gap), w, Row, "Star this fixture").Clicked.Bind(fixture, nameof(date.img_));

        return new Editor(game, teamName, menu, on.Owner, off.Owner, kitsTab);
    }

    /// <summary>
    /// Builds one player's inputs and ties them to that player's marker. The components go on the
    /// marker's card, which belongs to the board, so hiding the page does not hide the object they
    /// sit on.
    /// </summary>
    private static SceneObject PlayerPage(SceneObject pages, PlayerMarker marker, int index, Game_Manager game, string positionOp, SceneObject controls)
    {
        float w = pages.Transform.Size.X;
        var page = Ui.Group(pages, $"Page{index + 1}");
        // The name takes what two fields of 200 and their gaps leave: 968 - 428 = 540. The number
        // then starts at 554 and the rating at 768, ending exactly at 968; Done, in the second
        // row, spans the width of both.
        float wide = w - 2 * (200 + Gap);
        var name = Ui.Input(page, "NameInput", 0, 0, wide, Row, "Name", marker.Name.Text);
        name.CharacterLimit = NameLimit;
        var number = Ui.Input(page, "NumberInput", wide + Gap, 0, 200, Row, "No.", marker.Number.Text);
        number.CharacterLimit = 3;
        var rating = Ui.Input(page, "RatingInput", wide + Gap + 200 + Gap, 0, 200, Row, "Rating");
        rating.CharacterLimit = 4;
        var sub = Ui.Input(page, "SubInput", 0, Row + Gap, wide, Row, "Substitute");
        sub.CharacterLimit = NameLimit;
        var done = Ui.Button(page, "Done", wide + Gap, Row + Gap, 400 + Gap, Row, "Done", Theme.Accent, Theme.Ink);
        done.Clicked.Bind(game, positionOp);

        var card = marker.Object;
        if (index == 0)
        {
            // The goalkeeper's card follows its name, number and rating every frame; its
            // substitute and its badge work as every other card's.
            var keeper = card.AddComponent<team_formatiion>();
            keeper.GK = marker.Name;
            keeper.text = name;
            keeper.GK_N = marker.Number;
            keeper.N_text = number;
            keeper.Rating = marker.Rating;
            keeper.Field = rating;
        }
        var player = card.AddComponent<Player>();
        player.PlayerName = marker.Name;
        player.PlayerNumber = marker.Number;
        player.PlayerRating = marker.Rating;
        player.PlayerSub = marker.Sub;
        player.Name = name;
        player.Number = number;
        player.Rating = rating;
        player.Sub = sub;
        player.RatingImage = marker.RatingBadge;
        // The goalkeeper's name, number and rating are already followed by team_formatiion, so
        // binding them here as well would give those labels two writers. The other ten cards are
        // updated through these events.
        if (index > 0)
        {
            name.Changed.Bind(player, nameof(Player.OnPlayerNameChange));
            number.Changed.Bind(player, nameof(Player.OnNumberChange));
            rating.Changed.Bind(player, nameof(Player.OnRatingChange));
        }
        sub.Changed.Bind(player, nameof(Player.OnSubChange));
        return page;
    }

    private static void RatingPanel(Panel panel, IReadOnlyList<PlayerMarker> markers, Editor editor)
    {
        var content = panel.Content;
        float w = content.Transform.Size.X;
        var rate = panel.Object.AddComponent<Rate>();
        // The two banners fill the same rectangle, so Rate has to show one and hide the other. Its
        // On member takes the closed banner and its rating member the open one.
        var closed = Ui.Panel(content, "RatingsClosed", 0, 0, w, Row, Theme.PanelRaised, 20);
        Ui.Label(closed.Owner, "RatingsClosedText", 0, 0, w, Row, "Badges show each player's rating, 1 to 10", 32, Theme.TextMuted);
        var open = Ui.Panel(content, "RatingsOpen", 0, 0, w, Row, Theme.AccentDark, 20);
        Ui.Label(open.Owner, "RatingsOpenText", 0, 0, w, Row, "Ratings are on the sheet", 34, Theme.Text);
        rate.On = closed;
        rate.rating = open;
        var on = Ui.Button(content, "Show", 0, Row + Gap, (w - Gap) / 2, Row, "Show ratings", Theme.Accent, Theme.Ink);
        var off = Ui.Button(content, "Hide", (w + Gap) / 2, Row + Gap, (w - Gap) / 2, Row, "Hide ratings");
        // Each button has two handlers: the manager's acts on the badges, and Rate's goes with the
        // banner in this panel. The manager is the one the edit panel's buttons use, so both
        // panels work on the same badges.
        on.Clicked.Bind(editor.Manager, nameof(Game_Manager.AddRating));
        on.Clicked.Bind(rate, nameof(Rate.activate_rating));
        off.Clicked.Bind(editor.Manager, nameof(Game_Manager.CloseRating));
        off.Clicked.Bind(rate, nameof(Rate.close_rating));

        var subs = panel.Object.AddComponent<Rating_Player>();
        // Takes the object that holds the substitute's label, not the label itself. A label
        // directly under the scene's root would have no parent and put a null in the list.
        foreach (var m in markers) subs.rating.Add(m.Sub.Owner.Parent!);
        Ui.Button(content, "ShowSubs", 0, 2 * (Row + Gap), (w - Gap) / 2, Row, "Show substitutes").Clicked.Bind(subs, nameof(Rating_Player.activate));
        Ui.Button(content, "HideSubs", (w + Gap) / 2, 2 * (Row + Gap), (w - Gap) / 2, Row, "Hide substitutes").Clicked.Bind(subs, nameof(Rating_Player.close));
    }

    private static void NameNumberPanel(Panel panel, SceneObject controls, TextInput teamNameInput)
    {
        var content = panel.Content;
        float w = content.Transform.Size.X;
        // A preview card: a shirt with the number, the name under it, the team above, a rating badge.
        var preview = Ui.Panel(content, "Preview", 0, 0, 380, 420, Theme.PanelRaised, 24);
        var teamLine = Ui.Label(preview.Owner, "PreviewTeam", 10, 14, 360, 44, "", 30, Theme.TextMuted);
        // The preview's team line works from the edit panel's team name input, so there is no
        // second place to type the name.
        var keep = controls.AddComponent<team_>();
        keep.Team = teamLine;
        keep.team = teamNameInput;
        var shirt = Ui.Panel(preview.Owner, "PreviewShirt", 100, 70, 180, 180, Theme.Hex(0xD7263D), 40);
        shirt.RaycastTarget = false;
        var number = Ui.Label(shirt.Owner, "PreviewNumber", 0, 0, 180, 180, "", 96, Theme.Text);
        var name = Ui.Label(preview.Owner, "PreviewName", 10, 270, 360, 60, "", 44, Theme.Text);
        var badge = Ui.Panel(preview.Owner, "PreviewBadge", 150, 340, 80, 64, Theme.Hex(0x9AA8C2), 32);
        badge.RaycastTarget = false;
        var ratingText = Ui.Label(badge.Owner, "PreviewRating", 0, 0, 80, 64, "", 36, Theme.Ink);

        // The inputs take the space right of the preview: x is 408, which leaves 560 of a 968
        // content width.
        float x = 380 + 2 * Gap, fw = w - x;
        var nameInput = Ui.Input(content, "PreviewNameInput", x, 0, fw, Row, "Name");
        var numberInput = Ui.Input(content, "PreviewNumberInput", x, Row + Gap, fw, Row, "Number");
        var ratingInput = Ui.Input(content, "PreviewRatingInput", x, 2 * (Row + Gap), fw, Row, "Rating", "8");
        var edit = controls.AddComponent<Edit>();
        edit.Name = name;
        edit.Number = number;
        edit.NameInput = nameInput;
        edit.NumberInput = numberInput;
        nameInput.Changed.Bind(edit, nameof(Edit.EditName));
        numberInput.Changed.Bind(edit, nameof(Edit.EditNumber));
        // Unlike the name and number, no Changed handler is bound here for the rating; the
        // component gets the field itself, with the label and badge that go with it.
        var rating = controls.AddComponent<Rating>();
        rating.Ratingt = ratingText;
        rating.Field = ratingInput;
        rating.img = badge;
    }

    private static (IReadOnlyList<SceneObject> pages, IReadOnlyList<SceneObject> colourTools, SceneObject handle) Toolbar(SceneObject ui, SceneObject controls,
        Scene_Manager manager, PlayerInput input, close_ close, Team_kits teamKits, Editor editor, float top)
    {
        // Reaches from top to the bottom of the 1920 canvas: 220 high when top is 1700. The pages
        // inside end at 204, so a lower top would cut into them.
        var bar = Ui.Panel(ui, "Toolbar", 0, top, 1080, 1920 - top, Theme.Hex(0x0E1830), 0);
        var menu = controls.AddComponent<Menu>();
        string[] names = { "Sheet", "Style", "Text", "Export" };
        var pages = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            // Tabs step by 176, so the fourth ends at 708, just before the Hide button at 720. The
            // bound name needs a matching Menu_1 to Menu_4 method on Menu, and the compiler does
            // not check it.
            Ui.Button(bar.Owner, $"Menu{i + 1}Tab", 16 + i * 176, 12, 164, 70, names[i], Theme.Panel, Theme.TextMuted, 32)
                .Clicked.Bind(menu, $"Menu_{i + 1}");
            pages.Add(Ui.Group(bar.Owner, $"Menu{i + 1}", 16, 96, 1048, 108));
            // The menu shows its first page when it starts; the others wait for their tabs.
            if (i > 0) pages[i].Hide();
        }
        // The tab row ends with the fold button; the no-ads pill takes the corner after it.
        Ui.Button(bar.Owner, "Collapse", 720, 12, 140, 70, "Hide", Theme.Panel, Theme.TextMuted, 32)
            .Clicked.Bind(menu, nameof(Menu.close_menu));
        (menu.Menu1, menu.Menu2, menu.Menu3, menu.Menu4) = (pages[0], pages[1], pages[2], pages[3]);

        // Shown while the toolbar is folded away: one press brings the first page back.
        var reopen = Ui.Button(ui, "Tools", 820, 1800, 236, 96, "Tools", Theme.Accent, Theme.Ink);
        // One press runs two handlers: Menu_1, which the Sheet tab also calls, and img_close. The
        // button is a child of ui and not of the bar, so hiding the bar does not take it away.
        reopen.Clicked.Bind(menu, nameof(Menu.Menu_1));
        reopen.Clicked.Bind(menu, nameof(Menu.img_close));
        menu.img = reopen.Owner;
        reopen.Owner.Hide();

        var colourTools = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            // The four places share one rectangle and start hidden and empty. They end at y 1680,
            // above the toolbar.
            var tool = Ui.Group(ui, $"ColourTool{i + 1}", 24, 880, 1032, 800);
            tool.Hide();
            colourTools.Add(tool);
        }
        (menu.color1, menu.color2, menu.color3, menu.color4) = (colourTools[0], colourTools[1], colourTools[2], colourTools[3]);

        // The sheet page: the editor, the player card, ratings, and the way back to the menu.
        var sheet = pages[0];
        // Five buttons and four gaps fill the page: (1048 - 56) / 5 = 198.4. Their names are
        // looked up by TeamSheetScene, which would fail on a null if OpenEdit, for one, were
        // renamed only here.
        float bw = (1048 - 4 * Gap) / 5;
        var edit = Ui.Button(sheet, "OpenEdit", 0, 0, bw, 100, "Players");
        // The second handler is the Players tab's own, so the panel opens on the players whichever
        // tab was used last.
        edit.Clicked.Bind(input, nameof(PlayerInput.OpenEdit));
        edit.Clicked.Bind(editor.Tabs, nameof(EditMenu.EditPlayer));
        Ui.Button(sheet, "OpenCard", bw + Gap, 0, bw, 100, "Card").Clicked.Bind(close, nameof(close_.Activate_Name_N));
        Ui.Button(sheet, "OpenFormation", 2 * (bw + Gap), 0, bw, 100, "Formation").Clicked.Bind(close, nameof(close_.Activate_Formation));
        Ui.Button(sheet, "OpenRatings", 3 * (bw + Gap), 0, bw, 100, "Ratings").Clicked.Bind(teamKits, nameof(Team_kits.activate_rating));
        Ui.Button(sheet, "BackToMenu", 4 * (bw + Gap), 0, bw, 100, "Menu").Clicked.Bind(manager, nameof(Scene_Manager.play), KelvoraScenes.Menu);
        return (pages, colourTools, reopen.Owner);
    }

    private static IReadOnlyList<SceneObject> KitPages(Panel team, Team_kits teamKits)
    {
        var content = team.Content;
        float w = content.Transform.Size.X;
        var pages = new List<SceneObject>();
        float tab = (w - 5 * Gap) / 6;
        for (int i = 0; i < 6; i++)
        {
            // Binds by a composed name, so Team_kits needs methods activate_team_1 to
            // activate_team_6. The names of the tab and its page are also used by TeamSheetScene
            // to mark the open one.
            Ui.Button(content, $"KitPage{i + 1}Tab", i * (tab + Gap), 0, tab, 70, $"{i + 1}", Theme.PanelRaised, Theme.Text, 34)
                .Clicked.Bind(teamKits, $"activate_team_{i + 1}");
            pages.Add(Ui.Group(content, $"Team_{i + 1}", 0, 70 + Gap, w, content.Transform.Size.Y - 70 - Gap));
        }
        (teamKits.Team_1, teamKits.Team_2, teamKits.Team_3, teamKits.Team_4, teamKits.Team_5, teamKits.Team_6) =
            (pages[0], pages[1], pages[2], pages[3], pages[4], pages[5]);
        // Starts at 1, so the first page is the one showing when the panel is first opened.
        for (int i = 1; i < 6; i++) pages[i].Hide();
        return pages;
    }
}
