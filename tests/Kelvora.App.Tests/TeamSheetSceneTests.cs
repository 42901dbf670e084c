/*
 * Loads the team sheet scene and checks that its components are wired and that its controls reach
 * the parts they drive. One test goes over the components by reflection; the others find objects
 * by name, click or type through the host, step it and read the scene back. Each test makes its
 * own host, and the team name test loads the scene a second time in the same host to see what
 * outlives the first.
 */
using System.Collections;
using System.Reflection;
using Kelvora.App.Scenes;
using Kelvora.App.Sheet;
using Kelvora.App.Shell;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

public class TeamSheetSceneTests
{
    private static TestHost Sheet() => AppHost.With(KelvoraScenes.TeamSheet);

    // Fields that the components keep only as scene data, which no behaviour reads, and fields a scene may leave empty.
    private static readonly HashSet<string> Unused = new() { "team.load", "team.img", "Player.RatingIndex", "CaptionedLine.Pill", "MixerFollows.Opacity" };

    [Fact]
    public void Every_component_of_the_sheet_is_wired_and_its_lists_hold_what_its_operations_need()
    {
        var host = Sheet();
        foreach (var component in host.Scene.Components)
        {
            var type = component.GetType();
            // Only components from these namespaces are held to the rule; a component from any
            // other, such as an engine widget, may have null fields.
            if (type.Namespace is not ("Kelvora.App.Sheet" or "Kelvora.App.Shell" or "Kelvora.App.Ads" or "Kelvora.App.Appearance" or "Kelvora.App.Pitch" or "Kelvora.App.Scenes")) continue;
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // The key has the form of the Unused entries, type name and field name without the
                // namespace. Fields of value types are passed over because they hold no reference
                // that could be left unwired.
                if (Unused.Contains($"{type.Name}.{field.Name}") || field.FieldType.IsValueType) continue;
                var value = field.GetValue(component);
                Assert.True(value is not null, $"{type.Name}.{field.Name} on '{component.Owner.Name}' is not wired");
                // A list can be set and still have holes, so its entries are checked one by one.
                if (value is IList list)
                    foreach (var entry in list) Assert.True(entry is not null, $"{type.Name}.{field.Name} has an empty entry");
            }
        }
        var scene = host.Scene;
        // An empty list passes the loop above, so the lengths are stated here: 11 entries for the
        // 11 players, for example.
        Assert.Equal(11, scene.FindComponent<Game_Manager>()!.PlayerEdit.Count);
        Assert.Equal(11, scene.FindComponent<Game_Manager>()!.Rating.Count);
        Assert.Equal(4, scene.FindComponent<EditMenu>()!.ui.Count);
        Assert.Equal(3, scene.FindComponent<Team>()!.ui.Count);
        Assert.Equal(11, scene.Components.OfType<Player>().Count());
        Assert.Single(scene.Components.OfType<team_formatiion>());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_player_button_opens_the_page_whose_inputs_reach_that_players_card()
    {
        var host = Sheet();
        var scene = host.Scene;
        host.Click(scene.Find("_7")!.GetComponent<Button>()!);
        var page = scene.Find("Page7")!;
        Assert.True(page.ActiveInHierarchy);
        // Exactly one active child means that no other player's page stayed open beside Page7.
        Assert.Single(scene.Find("Edit")!.Children, p => p.ActiveSelf);

        host.Type(page.Children.Single(c => c.Name == "NameInput").GetComponent<TextInput>()!, "Ada");
        host.Type(page.Children.Single(c => c.Name == "RatingInput").GetComponent<TextInput>()!, "9");
        // The card is read only after a further frame, so a component that copies the inputs in
        // its update has had its turn.
        host.Step();
        var card = scene.Find("Player7")!.GetComponent<Player>()!;
        Assert.Equal("Ada", card.PlayerName!.Text);
        Assert.Equal("9", card.PlayerRating!.Text);
        // The expected colour is given in bytes and converted to floats, the form in which the
        // image holds its tint.
        Assert.Equal(new Rgba8(93, 225, 36, 255).ToRgbaF(), card.RatingImage!.Tint);

        host.Click(page.Children.Single(c => c.Name == "Done").GetComponent<Button>()!);
        Assert.False(page.ActiveSelf);
    }

    [Fact]
    public void The_stored_team_name_reaches_the_header_when_the_sheet_opens()
    {
        var host = Sheet();
        host.Click(host.Scene.Find("TabTeam")!.GetComponent<Button>()!);
        host.Type(host.Scene.Find("TeamNameInput")!.GetComponent<TextInput>()!, "Harbour Rovers");
        host.Step();
        // The second load replaces the scene, so the label is looked up again through host.Scene;
        // the text has to come from what was stored and not from the old input.
        host.Runtime.LoadScene(KelvoraScenes.TeamSheet);
        host.Step(2);
        Assert.Equal("Harbour Rovers", host.Scene.Find("TeamName")!.GetComponent<TextLabel>()!.Text);
        // The spaces around the word belong to the expected text; what follows them is left open.
        Assert.StartsWith(" Fixture ", host.Scene.Find("Fixture")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void The_toolbar_folds_away_and_comes_back()
    {
        var host = Sheet();
        var scene = host.Scene;
        host.Click(scene.Find("Collapse")!.GetComponent<Button>()!);
        Assert.False(scene.Find("Menu1")!.ActiveSelf);
        host.Click(scene.Find("Tools")!.GetComponent<Button>()!);
        Assert.True(scene.Find("Menu1")!.ActiveSelf);
        // The handle disappears with the same press that brings Menu1 back, so the two are not
        // left showing together.
        Assert.False(scene.Find("Tools")!.ActiveSelf);
    }
}
