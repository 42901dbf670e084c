/*
 * Drives the team sheet, and in one test the menu, through named buttons, keys and the pointer,
 * and checks what is open and what can be reached. Press clicks the active object of a given name
 * and steps a frame, and Check asserts the overlap rules on the state that results; the long walk
 * alternates the two in a tall and in a wide window, since the layout differs between them. The
 * other tests cover the no-ads offer, panel changes, Escape and Tab, shortcuts, resizing and
 * tooltips.
 */
using System.Numerics;
using Kelvora.App.Scenes;
using Kelvora.App.Workspace;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

/// <summary>
/// Every state the toolbar and the panels reach from a fresh sheet: each page, each of its
/// openers, each tab inside what opened, the fold and the handle. In each, nothing pressable
/// lies under something else, and the panels that share the panel area never lie on each other.
/// </summary>
public class WorkspaceWalkTests
{
    // These leave the sheet or take a picture: they open no panel.
    private static readonly HashSet<string> NotOpeners = ["BackToMenu", "CaptureSheet", "SaveSheet", "ShareSheet"];

    /// <summary>
    /// The order matters: index 0 must be the tab of the object Menu1, and so on. ShownTabs also
    /// uses this list to leave these names out, since they end in "Tab" as well.
    /// </summary>
    private static readonly string[] PageTabs = ["Menu1Tab", "Menu2Tab", "Menu3Tab", "Menu4Tab"];

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void Every_toolbar_and_panel_state_leaves_every_control_uncovered_and_no_panels_overlapping(int windowWidth, int windowHeight)
    {
        var host = SheetIn(windowWidth, windowHeight);
        var scene = host.Scene;
        var visited = 0;
        Check(host, "the sheet as it opens");
        for (int page = 0; page < PageTabs.Length; page++)
        {
            Press(host, PageTabs[page]);
            Check(host, $"page {page + 1}");
            // Any child not named in NotOpeners is pressed as an opener, so a new button that
            // leaves the sheet has to be added there or the walk loses its scene.
            var openers = scene.Find($"Menu{page + 1}")!.Children.Select(c => c.Name).Where(n => !NotOpeners.Contains(n)).ToList();
            foreach (var opener in openers)
            {
                // The panel of the previous opener has not been closed by the test, so the check
                // after this press also covers the change from one panel to the next.
                Press(host, opener);
                Check(host, $"page {page + 1}, {opener}");
                visited++;
                // The names are listed once, before any tab is pressed. A tab that hid one of its
                // neighbours would make the later Press fail to find it.
                foreach (var tab in ShownTabs(scene))
                {
                    Press(host, tab);
                    Check(host, $"page {page + 1}, {opener}, {tab}");
                    visited++;
                }
            }
        }
        // Without openers or tabs the loops would pass with nothing checked; the count rules that
        // out.
        Assert.True(visited > 20, $"the walk reached only {visited} states");
        // 1280 x 800 is wider than tall and must give the wide layout, 540 x 960 the narrow one.
        Assert.Equal(windowWidth > windowHeight, scene.FindComponent<WorkspaceLayout>()!.Wide);

        Press(host, "Collapse");
        Check(host, "the toolbar folded");
        Press(host, "Menu1Tab");
        Check(host, "page 1 after the fold");
        // The page tab can be pressed while the toolbar is folded, and it unfolds the toolbar just
        // as the handle does: the handle is gone again.
        Assert.False(scene.Find("Tools")!.ActiveSelf);
        Press(host, "Collapse");
        Press(host, "Tools");
        Check(host, "the handle pressed");
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void The_no_ads_offer_covers_the_whole_window_so_nothing_under_it_is_pressed_or_dragged(int windowWidth, int windowHeight)
    {
        var host = SheetIn(windowWidth, windowHeight);
        var scene = host.Scene;
        Press(host, "NoAdsButton");
        var panel = scene.Find("NoAdsPanel")!;
        Assert.True(panel.ActiveSelf);
        // The width follows the view, which differs between the two layouts, while the canvas
        // height is 1920 in both.
        Assert.Equal(new CanvasRect(0, 0, scene.ViewWidth, 1920), panel.Transform.CanvasRect);
        Assert.Equal(scene.ViewWidth / 2, scene.Find("NoAdsCard")!.Transform.CanvasRect.Center.X, 1);
        // Whatever a press could still reach must belong to the offer itself; the owner's name and
        // those of its ancestors decide that.
        var reachable = scene.Components.OfType<Selectable>().Where(UiInput.IsUncovered).ToList();
        Assert.All(reachable, c => Assert.True(Under(c.Owner, "NoAdsPanel"), $"'{c.Owner.Name}' can be pressed through the offer"));

        var player = scene.Find("Player9")!.Transform;
        var before = player.Position;
        // The marker's position is in world units and the pointer works in screen pixels, so the
        // camera converts it.
        var at = scene.Camera.WorldToScreen(new Vector2(before.X, before.Y));
        host.Pointer(at, true);
        // Press, move and release make a full drag of 150 pixels each way, which must leave the
        // marker exactly where it was.
        host.Pointer(at + new Vector2(150, 150), true);
        host.Pointer(at + new Vector2(150, 150), false);
        Assert.Equal(before, player.Position);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_page_change_closes_the_panels_of_the_other_pages_and_keeps_its_own()
    {
        var host = AppHost.With(KelvoraScenes.TeamSheet);
        var scene = host.Scene;
        Press(host, "Menu2Tab");
        Press(host, "OpenPitch");
        Assert.True(scene.Find("PitchPanel")!.ActiveSelf);
        // The pitch panel belongs to page 2, so moving to page 3 closes it.
        Press(host, "Menu3Tab");
        Assert.False(scene.Find("PitchPanel")!.ActiveSelf);
        Press(host, "Menu2Tab");
        Press(host, "OpenStadium");
        // Page 2 is already the current page; choosing it again must not close the panel it
        // opened.
        Press(host, "Menu2Tab");
        Assert.True(scene.Find("StadiumPanel")!.ActiveSelf);
    }

    [Fact]
    public void The_kits_tab_opens_what_the_style_page_opens_and_the_team_kits_panel_leads_back_to_the_colours()
    {
        var host = AppHost.With(KelvoraScenes.TeamSheet);
        var scene = host.Scene;
        Press(host, "TabKits");
        Press(host, "KitsOpenStadium");
        Assert.True(scene.Find("StadiumPanel")!.ActiveSelf);
        Assert.False(scene.Find("EditPanel")!.ActiveSelf);

        // OpenEdit is on the first page, so the toolbar goes back there before the edit panel and
        // its kits tab can be reached again.
        Press(host, "Menu1Tab");
        Press(host, "OpenEdit");
        Press(host, "TabKits");
        Press(host, "KitsOpenTeamKits");
        Assert.True(scene.Find("TeamPanel")!.ActiveSelf);
        Press(host, "BackToColours");
        Assert.True(scene.Find("ColourTool1")!.ActiveSelf);
        Assert.False(scene.Find("TeamPanel")!.ActiveSelf);
    }

    [Theory]
    [InlineData("OpenCard", "NameNumberPanel")]
    [InlineData("OpenFormation", "FormationPanel")]
    [InlineData("OpenRatings", "RatingPanel")]
    public void Escape_closes_the_topmost_panel_and_then_the_one_the_sheet_opened_with(string opener, string panel)
    {
        var host = AppHost.With(KelvoraScenes.TeamSheet);
        var scene = host.Scene;
        Press(host, opener);
        Assert.True(scene.Find(panel)!.ActiveSelf);
        host.PressKey(Key.Escape);
        Assert.False(scene.Find(panel)!.ActiveSelf);
        // Makes the edit panel the open one, whatever the first Escape left, so that the second
        // Escape is tested on it.
        Press(host, "OpenEdit");
        host.PressKey(Key.Escape);
        Assert.False(scene.Find("EditPanel")!.ActiveSelf);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Tab_walks_only_the_open_panel_and_the_toolbar_in_reading_order_and_Enter_never_presses_a_covered_control()
    {
        var host = AppHost.With(KelvoraScenes.TeamSheet);
        var scene = host.Scene;
        Press(host, "OpenFormation");
        // With no focus at the start, the first Tab goes to the first control in order and not to
        // the one after the button just clicked.
        host.Runtime.Ui.Focus(null);
        var reached = new List<Selectable>();
        for (int i = 0; i < 80; i++)
        {
            host.PressKey(Key.Tab);
            var focused = host.Runtime.Ui.Focused!;
            // A control met for the second time means that the focus has come round; 80 presses is
            // only the upper limit.
            if (reached.Contains(focused)) break;
            reached.Add(focused);
        }
        Assert.All(reached, c => Assert.True(Under(c.Owner, "FormationPanel") || Under(c.Owner, "Toolbar") || c.Owner.Name == "NoAdsButton",
            $"Tab reached '{c.Owner.Name}' outside the open panel and the toolbar"));
        Assert.Contains(reached, c => Under(c.Owner, "Toolbar"));
        // Rounding keeps controls of one row equal when their tops differ by a fraction of a
        // pixel.
        var tops = reached.Select(c => MathF.Round(c.Transform.CanvasRect.Y)).ToList();
        // Equality with the sorted copy means that the tops never decrease: 100, 100, 180 passes
        // and 180, 100 does not.
        Assert.Equal(tops.Order(), tops);

        // A control the keyboard had keeps nothing once something opens over it; Escape then closes that first.
        var formationClose = scene.Find("FormationPanel")!.Children.Single(c => c.Name == "Close").GetComponent<Button>()!;
        host.Runtime.Ui.Focus(formationClose);
        scene.Find("NoAdsPanel")!.Show();
        host.Step();
        host.PressKey(Key.Enter);
        // Enter on the focused Close button would have shut this panel; that it is still open
        // shows the key did not reach the covered button.
        Assert.True(scene.Find("FormationPanel")!.ActiveSelf);
        Assert.Null(host.Runtime.Ui.Focused);
        host.PressKey(Key.Escape);
        Assert.False(scene.Find("NoAdsPanel")!.ActiveSelf);
        Assert.True(scene.Find("FormationPanel")!.ActiveSelf);
    }

    [Fact]
    public void Behind_the_privacy_text_Tab_reaches_only_its_Close_and_Enter_or_Escape_closes_it_without_quitting()
    {
        var host = AppHost.With(KelvoraScenes.Menu);
        var privacy = host.Scene.Find("PrivacyPanel")!;
        // The panel is opened afresh for each key, so the second round also shows that it can be
        // reopened after closing.
        foreach (var close in new[] { Key.Enter, Key.Escape })
        {
            Press(host, "Privacy");
            Assert.True(privacy.ActiveSelf);
            var reached = new HashSet<string>();
            // Six presses for a single control: the set keeps one name only if the focus stays on
            // it and never passes to the menu behind.
            for (int i = 0; i < 6; i++)
            {
                host.PressKey(Key.Tab);
                reached.Add(host.Runtime.Ui.Focused!.Owner.Name);
            }
            Assert.Equal(["PrivacyClose"], reached);
            host.PressKey(close);
            Assert.False(privacy.ActiveSelf);
            Assert.Equal(0, host.Platform.QuitRequests);
        }
    }

    /// <summary>
    /// Digits count from one and the dropdown from zero: Ctrl+1 is index 0, Ctrl+4 index 3, and
    /// Ctrl+0 stands for the tenth, index 9.
    /// </summary>
    [Theory]
    [InlineData(Key.D1, 0)]
    [InlineData(Key.D4, 3)]
    [InlineData(Key.D0, 9)]
    public void Ctrl_and_a_digit_picks_that_formation_even_while_a_name_is_typed(Key digit, int formation)
    {
        var host = AppHost.With(KelvoraScenes.TeamSheet);
        var picker = host.Scene.Find("FormationDropdown")!.GetComponent<Dropdown>()!;
        // 5 is none of the expected values, so the result must come from the key. Setting it
        // without notice keeps the set-up from acting as a choice.
        picker.SetValueWithoutNotify(5);
        host.Runtime.Ui.Focus(host.Scene.Find("TeamNameInput")!.GetComponent<TextInput>());
        host.PressKey(digit, KeyModifiers.Control);
        Assert.Equal(formation, picker.Value);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Resizing_between_the_layouts_moves_the_controls_and_keeps_every_choice()
    {
        var host = AppHost.With(KelvoraScenes.TeamSheet);
        var scene = host.Scene;
        var layout = scene.FindComponent<WorkspaceLayout>()!;
        // Ctrl+4 chooses index 3, the value that has to survive the resizes below.
        host.PressKey(Key.D4, KeyModifiers.Control);
        Press(host, "OpenFormation");
        var picker = scene.Find("FormationDropdown")!.GetComponent<Dropdown>()!;
        var open = scene.Find("FormationPanel")!;
        // Measured once, before any resize, so a shift that built up over the 20 changes would
        // show against it.
        var narrowPlace = open.Transform.CanvasRect;
        for (int i = 0; i < 20; i++)
        {
            bool wide = i % 2 == 0;
            host.Runtime.WindowSize = wide ? new Vector2(1280, 800) : new Vector2(540, 960);
            host.Step();
            Assert.Equal(wide, layout.Wide);
            Assert.Equal(wide ? 2160 : 1080, scene.ViewWidth);
            var place = open.Transform.CanvasRect;
            // The wide layout moves the panel right by exactly one column, and the narrow one puts
            // it back where it started.
            Assert.Equal(narrowPlace.X + (wide ? WorkspaceLayout.ColumnWidth : 0), place.X);
            Assert.Equal((3, true), (picker.Value, open.ActiveSelf));
            Assert.True(UiInput.IsUncovered(picker), "the formation choice can be pressed after the resize");
        }
    }

    [Fact]
    public void A_control_rested_on_says_what_it_does_and_its_keys_and_a_plain_one_says_nothing()
    {
        var host = AppHost.With(KelvoraScenes.TeamSheet);
        string? RestOn(string name)
        {
            // Several panels have a button of the same name, such as Close, so the first one
            // active in the hierarchy is taken.
            host.PointerTo(host.Scene.TreeOrder.First(o => o.Name == name && o.ActiveInHierarchy).Transform.CanvasRect.Center);
            host.Step();
            // One frame after the pointer arrives no tip may show, not even that of the control it
            // has just left; 40 frames later it is due.
            Assert.Null(host.Runtime.Ui.Tooltip);
            host.Step(40);
            return host.Runtime.Ui.Tooltip;
        }
        Assert.Equal("Close (Esc)", RestOn("Close"));
        Press(host, "Menu4Tab");
        Assert.Equal("Save the picture (Ctrl+S)", RestOn("SaveSheet"));
        Assert.Null(RestOn("ShareSheet"));

        // A layer shown over the control the pointer rests on takes its tip away, the pointer unmoved.
        Assert.NotNull(RestOn("SaveSheet"));
        host.Scene.Find("NoAdsPanel")!.Show();
        host.Step();
        Assert.Null(host.Runtime.Ui.Tooltip);
    }

    /// <summary>The team sheet in a window of the size given, laid out for it.</summary>
    private static TestHost SheetIn(int windowWidth, int windowHeight)
    {
        var host = AppHost.Create();
        // The size is set before the load, so the sheet starts out in this layout instead of being
        // resized into it.
        host.Runtime.WindowSize = new Vector2(windowWidth, windowHeight);
        host.Load(KelvoraScenes.TeamSheet);
        host.Step();
        return host;
    }

    private static bool Under(SceneObject obj, string ancestor)
    {
        // Compares names from the object upwards, the object included, so a panel counts as under
        // itself.
        for (var o = obj; o is not null; o = o.Parent)
            if (o.Name == ancestor) return true;
        return false;
    }

    /// <summary>The tabs and pages inside whatever panel is open: buttons named as tabs.</summary>
    private static List<string> ShownTabs(Scene scene) =>
        scene.Components.OfType<Button>()
            .Where(b => b.IsActive && (b.Owner.Name.EndsWith("Tab") && !PageTabs.Contains(b.Owner.Name)))
            .Select(b => b.Owner.Name).Distinct().ToList();

    private static void Press(TestHost host, string name)
    {
        // Panels share button names, so hidden ones are skipped. First throws when none is active,
        // which makes each Press also a check that the button can be seen.
        var button = host.Scene.TreeOrder.Where(o => o.Name == name && o.ActiveInHierarchy).Select(o => o.GetComponent<Button>()).First()!;
        host.Click(button);
        // Opening and closing is judged only after a frame has run on the click.
        host.Step();
    }

    private static void Check(TestHost host, string state)
    {
        var scene = host.Scene;
        // Disabled controls may be covered. The names are gathered first so that one failure
        // reports them all together with the state.
        var covered = scene.Components.OfType<Selectable>()
            .Where(s => s.IsActive && s.Interactable && !UiInput.IsUncovered(s))
            .Select(s => s.Owner.Name).ToList();
        Assert.True(covered.Count == 0, $"{state}: covered controls {string.Join(", ", covered)}");

        var policy = scene.FindComponent<PanelPolicy>()!;
        var open = policy.Panels.Select(p => p.panel).Where(p => p.ActiveInHierarchy).ToList();
        // No open panel is a valid state; two are not, because they share one area.
        Assert.True(open.Count <= 1, $"{state}: panels open together: {string.Join(", ", open.Select(p => p.Name))}");
        var toolbar = scene.Find("Toolbar")!.Transform.CanvasRect;
        bool wide = scene.FindComponent<WorkspaceLayout>()!.Wide;
        foreach (var panel in open)
        {
            var r = panel.Transform.CanvasRect;
            // Y grows downwards, so a panel clears the toolbar when its bottom is no lower than
            // the toolbar's top.
            Assert.True(r.Bottom <= toolbar.Y, $"{state}: '{panel.Name}' reaches into the toolbar");
            // Beside the sheet in a wide window, nothing of the sheet is covered.
            if (wide) Assert.True(r.X >= host.Runtime.CanvasSize.X, $"{state}: '{panel.Name}' lies on the sheet");
        }
        // The sheet takes up the canvas width from the left, so in the wide layout the toolbar has
        // to begin at or beyond that edge.
        if (wide) Assert.True(toolbar.X >= host.Runtime.CanvasSize.X, $"{state}: the toolbar lies on the sheet");
    }
}
