/*
 * Plays a fan's mouse and keyboard on the team sheet scene and checks player 7's marker, card and
 * page, then the marks on the tabs and panel openers. Most tests start from SheetAtPlayer7, which
 * finds where the marker lies on the screen, and send clicks or keys there. A name shows in two
 * places, the page's input and the card's label, so both are read to see whether an edit has gone
 * through.
 */
using System.Numerics;
using Kelvora.App.Scenes;
using Kelvora.Engine.Input;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

/// <summary>What a fan does to a player on the pitch besides dragging, and the marks of the tab and panel open.</summary>
public class MarkerCommandsTests
{
    /// <summary>
    /// The point is the marker's place at this moment, turned from world units into screen pixels;
    /// it goes stale once the marker moves.
    /// </summary>
    private static (TestHost host, Vector2 at) SheetAtPlayer7()
    {
        var host = AppHost.With(KelvoraScenes.TeamSheet);
        host.Step(30);
        var p = host.Scene.Find("Player7")!.Transform.Position;
        return (host, host.Scene.Camera.WorldToScreen(new Vector2(p.X, p.Y)));
    }

    private static TextInput Name7(TestHost host) => host.Scene.Find("Page7")!.Children.Single(c => c.Name == "NameInput").GetComponent<TextInput>()!;

    private static string Card7Name(TestHost host) =>
        host.Scene.Find("Player7")!.Children.Single(c => c.Name == "Card").Children.Single(c => c.Name == "Name").GetComponent<TextLabel>()!.Text;

    [Fact]
    public void A_right_click_opens_the_players_page()
    {
        var (host, at) = SheetAtPlayer7();
        // The edit panel is closed first, so the page can only become active in the hierarchy if
        // the click opens the panel as well.
        host.Scene.Find("EditPanel")!.Hide();
        // The frame is fed in by hand, with the primary button up and the secondary one down.
        host.Runtime.Input.SetFrame(at, false, secondaryDown: true);
        host.Runtime.RunFrame(TestHost.Frame);
        host.Step();
        Assert.True(host.Scene.Find("Page7")!.ActiveInHierarchy, "the right-click opened player 7's page");
        Assert.Empty(host.Errors);
    }

    // How the typing on the pitch ends, and whether the name typed is the player's after it.
    [Theory]
    [InlineData("Enter", true)]
    [InlineData("a click on the turf", true)]
    [InlineData("Escape", false)]
    public void A_double_click_types_the_name_over_the_pill_and_hands_it_to_the_players_page(string ending, bool kept)
    {
        var (host, at) = SheetAtPlayer7();
        var scene = host.Scene;
        scene.Find("EditPanel")!.Hide();
        // Two clicks on the same point with no extra steps between them make the double click.
        host.Click(at);
        host.Click(at);
        var field = scene.FindPath("Board/NameEditor")!.GetComponent<TextInput>()!;
        Assert.Same(field, host.Runtime.Ui.Focused);
        Assert.False(scene.Find("Page7")!.ActiveInHierarchy, "the page stays shut");
        // Over the card's own name, and the name selected, so typing replaces it.
        var pill = scene.FindPath("Board/Player7/Card/NamePill")!.Transform.CanvasRect;
        Assert.True(field.Transform.CanvasRect.Contains(pill.Center), "the field lies over the name pill");
        // With the whole name selected, typing "Saka" gives "Saka" and not "Player 7Saka".
        Assert.Equal("Player 7", field.SelectedText);

        host.Runtime.Input.AddText("Saka");
        host.Step();
        // The card keeps the old name while the fan types; the way the typing ends decides whether
        // the new one is taken.
        Assert.Equal("Player 7", Card7Name(host));
        if (ending == "Enter") host.PressKey(Key.Enter);
        else if (ending == "Escape") host.PressKey(Key.Escape);
        else host.Click(new Vector2(540, 700));
        host.Step();

        Assert.False(field.Owner.ActiveSelf, "the field is put away");
        // Enter and the click on the turf pass the name to both the page and the card, while
        // Escape leaves "Player 7" in both.
        Assert.Equal(kept ? "Saka" : "Player 7", Name7(host).Text);
        Assert.Equal(kept ? "Saka" : "Player 7", Card7Name(host));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_selected_player_wears_a_mark_that_follows_them_and_goes_with_a_press_on_the_turf()
    {
        var (host, at) = SheetAtPlayer7();
        var mark = host.Scene.FindPath("Board/SelectedMark")!;
        Assert.False(mark.ActiveSelf);
        host.Click(at);
        host.Step();
        Assert.True(mark.ActiveSelf && mark.WindowOnly);
        host.PressKey(Key.Right);
        host.Step();
        // The arrow key has moved the player, so equal positions show that the mark moved along.
        Assert.Equal(host.Scene.Find("Player7")!.Transform.Position, mark.Transform.Position);
        host.Click(new Vector2(540, 700));
        host.Step();
        Assert.False(mark.ActiveSelf, "a press on bare turf lets the player go");
    }

    [Fact]
    public void Delete_clears_the_selected_players_name_and_the_arrows_nudge_that_player()
    {
        var (host, at) = SheetAtPlayer7();
        var marker = host.Scene.Find("Player7")!.Transform;
        host.PressKey(Key.Right);
        var before = marker.Position;
        Assert.Equal("Player 7", Name7(host).Text);

        host.Click(at);
        host.Step(20);
        // The starting point is taken after the player is selected, so the sums below measure just
        // the two nudges that follow.
        before = marker.Position;
        host.PressKey(Key.Right);
        host.PressKey(Key.Up);
        host.Step();
        // Each arrow press moves the marker 0.1 world units, and Up raises Y. Three decimals are
        // compared because float sums are not exact.
        Assert.Equal(before.X + 0.1f, marker.Position.X, 3);
        Assert.Equal(before.Y + 0.1f, marker.Position.Y, 3);
        host.PressKey(Key.Delete);
        // Delete leaves the name empty; it does not bring back "Player 7".
        Assert.Equal("", Name7(host).Text);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_tab_of_the_page_shown_and_the_opener_of_the_panel_open_are_marked()
    {
        var host = AppHost.With(KelvoraScenes.TeamSheet);
        Button B(string name) => host.Scene.Find(name)!.GetComponent<Button>()!;
        // The scene opens on the first menu page with the edit panel and its players tab showing,
        // so all three carry a mark.
        Assert.True(B("Menu1Tab").Marked && B("OpenEdit").Marked && B("TabPlayers").Marked);
        Assert.False(B("Menu2Tab").Marked || B("OpenFormation").Marked);
        host.Click(B("OpenFormation"));
        host.Step();
        Assert.True(B("OpenFormation").Marked);
        Assert.False(B("OpenEdit").Marked);
        // Changing the menu page also takes the mark off the formation opener, not just off the
        // first tab.
        host.Click(B("Menu2Tab"));
        host.Step();
        Assert.True(B("Menu2Tab").Marked);
        Assert.False(B("Menu1Tab").Marked || B("OpenFormation").Marked);
    }
}
