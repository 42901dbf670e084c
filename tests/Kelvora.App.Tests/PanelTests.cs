/*
 * Wires four panel components to plain fixture objects, presses a button for each of their
 * operations and compares which objects are shown afterwards. SideMenu, SheetPanels and KitPanels
 * build a scene, run one step so that the component's start has taken effect, and hand back the
 * host, the component and its buttons, keyed by method name. Presses within a test act on the same
 * objects, so each starts from the state the one before left.
 */
using Kelvora.App.Shell;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

/// <summary>Panels are read as strings of '1' (shown) and '0' (hidden), in the component's field order.</summary>
public class PanelTests
{
    /// <summary>
    /// Each name gets a button that runs the method so named, and the tests press by these same
    /// names. An operation left out of the list has no button to press.
    /// </summary>
    private static readonly string[] MenuOperations =
        [nameof(Menu.Menu_1), nameof(Menu.Menu_2), nameof(Menu.Menu_3), nameof(Menu.Menu_4), nameof(Menu.img_close), nameof(Menu.close_menu)];

    /// <summary>A menu whose image, pages and colour tools are all shown before it starts.</summary>
    private static (TestHost host, Menu menu, Dictionary<string, Button> buttons) SideMenu(Action<Menu>? change = null)
    {
        Menu menu = null!;
        Dictionary<string, Button> buttons = null!;
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            menu = f.Object("menu").AddComponent<Menu>();
            menu.img = f.Object("img");
            (menu.Menu1, menu.Menu2, menu.Menu3, menu.Menu4) = (f.Object("Menu1"), f.Object("Menu2"), f.Object("Menu3"), f.Object("Menu4"));
            (menu.color1, menu.color2, menu.color3, menu.color4) = (f.Object("color1"), f.Object("color2"), f.Object("color3"), f.Object("color4"));
            buttons = f.Buttons(menu, MenuOperations);
            // Runs after the wiring but before the first step, so a test can hide an object or
            // clear a field and have the component start in that condition.
            change?.Invoke(menu);
        });
        host.Step();
        return (host, menu, buttons);
    }

    /// <summary>
    /// Three groups: the image, pages one to four, colour tools one to four. "1 0100 0000" means
    /// the image and page two are shown and the colour tools are all away.
    /// </summary>
    private static string State(Menu m) =>
        FixtureExtensions.Shown(m.img) + " " + FixtureExtensions.Shown(m.Menu1, m.Menu2, m.Menu3, m.Menu4) + " " +
        FixtureExtensions.Shown(m.color1, m.color2, m.color3, m.color4);

    /// <summary>
    /// img_close is the odd one out: it hides the image and leaves pages and colour tools as they
    /// were. The other five clear the colour tools and leave one page, or none for close_menu.
    /// </summary>
    [Theory]
    [InlineData(nameof(Menu.Menu_1), "1 1000 0000")]
    [InlineData(nameof(Menu.Menu_2), "1 0100 0000")]
    [InlineData(nameof(Menu.Menu_3), "1 0010 0000")]
    [InlineData(nameof(Menu.Menu_4), "1 0001 0000")]
    [InlineData(nameof(Menu.close_menu), "1 0000 0000")]
    [InlineData(nameof(Menu.img_close), "0 1111 1111")]
    public void Menu_operations_leave_one_page_and_put_the_colour_tools_away_pressed_once_or_twice(string operation, string state)
    {
        var (host, menu, buttons) = SideMenu();
        host.Press(buttons, operation);
        Assert.Equal(state, State(menu));
        // Brought back by hand so that the second press has something to put away; an operation
        // that acted only on a change of page would fail here. For img_close they are shown
        // already.
        foreach (var tool in new[] { menu.color1, menu.color2, menu.color3, menu.color4 }) tool!.Show();
        host.Press(buttons, operation);
        Assert.Equal(state, State(menu));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Menu_starts_on_page_one_and_a_page_after_closing_leaves_the_image_shown()
    {
        // Page one is hidden before the start, so finding it shown proves that the start brings it
        // up. The start leaves the other pages and the colour tools alone.
        var (host, menu, buttons) = SideMenu(m => m.Menu1!.Hide());
        Assert.Equal("1 1111 1111", State(menu));
        // The first press hides the image, so its being shown at the end is due to one of the two
        // presses after it.
        host.Press(buttons, nameof(Menu.img_close), nameof(Menu.close_menu), nameof(Menu.Menu_3));
        Assert.Equal("1 0010 0000", State(menu));
    }

    [Fact]
    public void An_unwired_colour_tool_stops_the_page_there_and_the_next_press_starts_again_from_the_first_step()
    {
        var (host, menu, buttons) = SideMenu(m => m.color3 = null);
        host.Press(buttons, nameof(Menu.Menu_2));
        Assert.Equal("0100", FixtureExtensions.Shown(menu.Menu1, menu.Menu2, menu.Menu3, menu.Menu4));
        // Tool three has no object and is left out of the string. Tools one and two are hidden and
        // tool four is still shown, because the missing tool three ended the operation between
        // them; the pages had been dealt with before that.
        Assert.Equal("001", FixtureExtensions.Shown(menu.color1, menu.color2, menu.color4));
        Assert.StartsWith("NullReferenceException in Menu.Menu_2 on 'menu'", Assert.Single(host.Errors));

        // Undoes two of the completed steps. Both must be done again on the next press, which
        // shows that the operation does not resume where it failed.
        menu.Menu1!.Show();
        menu.color1!.Show();
        host.Press(buttons, nameof(Menu.Menu_2));
        Assert.Equal("0100", FixtureExtensions.Shown(menu.Menu1, menu.Menu2, menu.Menu3, menu.Menu4));
        Assert.Equal("001", FixtureExtensions.Shown(menu.color1, menu.color2, menu.color4));
    }

    [Fact]
    public void Player_input_starts_on_the_edit_panel_and_opens_and_closes_each_panel_on_its_own()
    {
        PlayerInput panels = null!;
        Dictionary<string, Button> buttons = null!;
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            panels = f.Object("player input").AddComponent<PlayerInput>();
            (panels.UIEdit, panels.UIKits, panels.UIStadium) = (f.Object("edit", shown: false), f.Object("kits"), f.Object("stadium"));
            buttons = f.Buttons(panels, nameof(PlayerInput.OpenEdit), nameof(PlayerInput.CloseEdit), nameof(PlayerInput.OpenKits),
                nameof(PlayerInput.CloseKits), nameof(PlayerInput.OpenStadium), nameof(PlayerInput.CloseStadium));
        });
        string State() => FixtureExtensions.Shown(panels.UIEdit, panels.UIKits, panels.UIStadium);

        host.Step();
        // The edit panel was created hidden and the other two shown, so each of the three digits
        // is the reverse of how the scene was built and must come from the component's start.
        Assert.Equal("100", State());
        (string operation, string state)[] steps =
        [
            (nameof(PlayerInput.OpenKits), "110"),
            (nameof(PlayerInput.OpenStadium), "111"),
            (nameof(PlayerInput.CloseEdit), "011"),
            (nameof(PlayerInput.CloseKits), "001"),
            (nameof(PlayerInput.OpenEdit), "101"),
            (nameof(PlayerInput.CloseStadium), "100"),
        ];
        // The steps share one host, so each expected state follows from the one before:
        // OpenStadium turns "110" into "111" and CloseEdit then gives "011". A panel touched by
        // another's button would break the chain.
        foreach (var (operation, state) in steps)
        {
            host.Press(buttons, operation);
            Assert.Equal(state, State());
        }
        Assert.Empty(host.Errors);
    }

    private static (TestHost host, close_ panels, Dictionary<string, Button> buttons) SheetPanels(Action<close_>? change = null)
    {
        close_ panels = null!;
        Dictionary<string, Button> buttons = null!;
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            panels = f.Object("close").AddComponent<close_>();
            (panels.Team, panels.Name_Num, panels.Formation, panels.pitch, panels.Rating) =
                (f.Object("team"), f.Object("name num"), f.Object("formation"), f.Object("pitch"), f.Object("rating"));
            buttons = f.Buttons(panels, nameof(close_.Activate_Name_N), nameof(close_.Activate_Formation), nameof(close_.Activate_Pitch),
                nameof(close_.close_Name_N), nameof(close_.close_Formation), nameof(close_.close_pitch));
            change?.Invoke(panels);
        });
        host.Step();
        return (host, panels, buttons);
    }

    /// <summary>
    /// All five start shown, so a 0 marks a panel the operation hid. Opening one of the three hides
    /// Team and the other two but not Rating. Of the closing operations, close_Name_N hides Rating
    /// as well, while the other two hide just their own panel.
    /// </summary>
    [Theory]
    //                                        Team Name_Num Formation pitch Rating
    [InlineData(nameof(close_.Activate_Name_N), "01001")]
    [InlineData(nameof(close_.Activate_Formation), "00101")]
    [InlineData(nameof(close_.Activate_Pitch), "00011")]
    [InlineData(nameof(close_.close_Name_N), "10110")]
    [InlineData(nameof(close_.close_Formation), "11011")]
    [InlineData(nameof(close_.close_pitch), "11101")]
    public void Sheet_panels_open_one_at_a_time_and_close_on_their_own(string operation, string state)
    {
        var (host, p, buttons) = SheetPanels();
        // Checked first, because the expected states hold only if the component's own start hides
        // nothing.
        Assert.Equal("11111", FixtureExtensions.Shown(p.Team, p.Name_Num, p.Formation, p.pitch, p.Rating));
        host.Press(buttons, operation);
        Assert.Equal(state, FixtureExtensions.Shown(p.Team, p.Name_Num, p.Formation, p.pitch, p.Rating));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void One_object_wired_into_two_fields_ends_as_the_later_step_leaves_it()
    {
        // Team and Name_Num now name the same object, which Activate_Name_N both shows and hides.
        var (host, p, buttons) = SheetPanels(p => p.Team = p.Name_Num);
        host.Press(buttons, nameof(close_.Activate_Name_N));
        // Hidden at the end, so Team is hidden after Name_Num is shown. Swapping those two steps
        // would leave the object visible.
        Assert.False(p.Name_Num!.ActiveSelf);
        host.Press(buttons, nameof(close_.close_Name_N));
        Assert.False(p.Name_Num.ActiveSelf);
    }

    private static readonly string[] KitOperations =
    [
        nameof(Team_kits.activate_team_1), nameof(Team_kits.activate_team_2), nameof(Team_kits.activate_team_3),
        nameof(Team_kits.activate_team_4), nameof(Team_kits.activate_team_5), nameof(Team_kits.activate_team_6),
        nameof(Team_kits.activate_team), nameof(Team_kits.close_team), nameof(Team_kits.activate_rating), nameof(Team_kits.close_rating),
    ];

    private static (TestHost host, Team_kits kits, Dictionary<string, Button> buttons) KitPanels()
    {
        Team_kits kits = null!;
        Dictionary<string, Button> buttons = null!;
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            kits = f.Object("team kits").AddComponent<Team_kits>();
            (kits.Team, kits.Input, kits.Formation, kits.Stadium, kits.Rating) =
                (f.Object("team", shown: false), f.Object("input"), f.Object("formation"), f.Object("stadium"), f.Object("rating", shown: false));
            (kits.Team_1, kits.Team_2, kits.Team_3, kits.Team_4, kits.Team_5, kits.Team_6) =
                (f.Object("kits1"), f.Object("kits2"), f.Object("kits3"), f.Object("kits4"), f.Object("kits5"), f.Object("kits6"));
            buttons = f.Buttons(kits, KitOperations);
        });
        host.Step();
        return (host, kits, buttons);
    }

    /// <summary>
    /// Two groups: the five panels, then kit pages one to six. "10000 100001" is the team panel
    /// alone, with pages one and six shown.
    /// </summary>
    private static string State(Team_kits k) =>
        FixtureExtensions.Shown(k.Team, k.Input, k.Formation, k.Stadium, k.Rating) + " " +
        FixtureExtensions.Shown(k.Team_1, k.Team_2, k.Team_3, k.Team_4, k.Team_5, k.Team_6);

    /// <summary>
    /// The numbered operations change pages but no panel: the team panel stays hidden even as its
    /// page is chosen. activate_team swaps Team for Input, Formation and Stadium, and the two
    /// rating operations affect Rating alone. Where no page is chosen, "100001" is what the start
    /// left.
    /// </summary>
    [Theory]
    //                                            Team Input Formation Stadium Rating, pages 1 to 6
    [InlineData(nameof(Team_kits.activate_team_1), "01110 100000")]
    [InlineData(nameof(Team_kits.activate_team_2), "01110 010000")]
    [InlineData(nameof(Team_kits.activate_team_3), "01110 001000")]
    [InlineData(nameof(Team_kits.activate_team_4), "01110 000100")]
    [InlineData(nameof(Team_kits.activate_team_5), "01110 000010")]
    [InlineData(nameof(Team_kits.activate_team_6), "01110 000001")]
    [InlineData(nameof(Team_kits.activate_team), "10000 100001")]
    [InlineData(nameof(Team_kits.close_team), "01110 100001")]
    [InlineData(nameof(Team_kits.activate_rating), "01111 100001")]
    [InlineData(nameof(Team_kits.close_rating), "01110 100001")]
    public void Team_kits_start_hides_pages_two_to_five_only_and_each_button_does_its_own_steps(string operation, string state)
    {
        var (host, kits, buttons) = KitPanels();
        Assert.Equal("01110 100001", State(kits));
        host.Press(buttons, operation);
        Assert.Equal(state, State(kits));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Reopening_the_team_panel_shows_the_kit_page_chosen_last()
    {
        var (host, kits, buttons) = KitPanels();
        // Traced through: opening gives "10000 100001", page four makes the second group "000100",
        // and the rating turns the first into "10001". Closing and reopening the team panel then
        // changes neither the page nor the rating.
        host.Press(buttons, nameof(Team_kits.activate_team), nameof(Team_kits.activate_team_4), nameof(Team_kits.activate_rating),
            nameof(Team_kits.close_team), nameof(Team_kits.activate_team));
        Assert.Equal("10001 000100", State(kits));
    }
}
