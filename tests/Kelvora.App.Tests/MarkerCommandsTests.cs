using System.Numerics;
using Kelvora.App.Scenes;
using Kelvora.Engine.Input;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

/// <summary>What a fan does to a player on the pitch besides dragging, and the marks of the tab and panel open.</summary>
public class MarkerCommandsTests
{
    private static (TestHost host, Vector2 at) SheetAtPlayer7()
    {
        var host = AppHost.With(KelvoraScenes.TeamSheet);
        host.Step(30);
        var p = host.Scene.Find("Player7")!.Transform.Position;
        return (host, host.Scene.Camera.WorldToScreen(new Vector2(p.X, p.Y)));
    }

    private static TextInput Name7(TestHost host) => host.Scene.Find("Page7")!.Children.Single(c => c.Name == "NameInput").GetComponent<TextInput>()!;

    [Fact]
    public void A_right_click_or_a_double_click_opens_the_players_page_and_the_double_click_readies_the_name()
    {
        var (host, at) = SheetAtPlayer7();
        var scene = host.Scene;
        scene.Find("EditPanel")!.Hide();
        host.Runtime.Input.SetFrame(at, false, secondaryDown: true);
        host.Runtime.RunFrame(TestHost.Frame);
        host.Step();
        Assert.True(scene.Find("Page7")!.ActiveInHierarchy, "the right-click opened player 7's page");

        scene.Find("EditPanel")!.Hide();
        host.Click(at);
        host.Click(at);
        host.Step();
        Assert.True(scene.Find("Page7")!.ActiveInHierarchy, "the double-click opened player 7's page");
        Assert.Same(Name7(host), host.Runtime.Ui.Focused);
        host.Type(Name7(host), "Saka");
        Assert.Equal("Saka", scene.Find("Player7")!.Children.Single(c => c.Name == "Card").Children.Single(c => c.Name == "Name").GetComponent<TextLabel>()!.Text);
        Assert.Empty(host.Errors);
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
        before = marker.Position;
        host.PressKey(Key.Right);
        host.PressKey(Key.Up);
        host.Step();
        Assert.Equal(before.X + 0.1f, marker.Position.X, 3);
        Assert.Equal(before.Y + 0.1f, marker.Position.Y, 3);
        host.PressKey(Key.Delete);
        Assert.Equal("", Name7(host).Text);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_tab_of_the_page_shown_and_the_opener_of_the_panel_open_are_marked()
    {
        var host = AppHost.With(KelvoraScenes.TeamSheet);
        Button B(string name) => host.Scene.Find(name)!.GetComponent<Button>()!;
        Assert.True(B("Menu1Tab").Marked && B("OpenEdit").Marked && B("TabPlayers").Marked);
        Assert.False(B("Menu2Tab").Marked || B("OpenFormation").Marked);
        host.Click(B("OpenFormation"));
        host.Step();
        Assert.True(B("OpenFormation").Marked);
        Assert.False(B("OpenEdit").Marked);
        host.Click(B("Menu2Tab"));
        host.Step();
        Assert.True(B("Menu2Tab").Marked);
        Assert.False(B("Menu1Tab").Marked || B("OpenFormation").Marked);
    }
}
