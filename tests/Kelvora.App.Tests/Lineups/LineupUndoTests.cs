using System.Numerics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Tests.Lineups;

/// <summary>Undo and redo over the shipped sheet, step by step, with the keys and the buttons.</summary>
public class LineupUndoTests
{
    private const string Players = "UI/EditPanel/Content/PlayersTab";

    [Fact]
    public void Every_kind_of_change_is_one_step_that_undo_takes_back_and_redo_brings_again()
    {
        var hand = new SheetHand();
        var changes = new Action[]
        {
            () => TypeName(hand, 3, "Saliba"),
            () =>
            {
                hand.Click("UI/Toolbar/Menu1/OpenFormation");
                hand.Host.Select(hand.Get<Dropdown>("UI/FormationPanel/Content/FormationDropdown"), 4);
                hand.Click("UI/FormationPanel/Close");
            },
            () => hand.Drag("Board/Player8", new Vector2(2.5f, 2.5f)),
            () =>
            {
                hand.Click("UI/Toolbar/Menu2Tab");
                hand.Click("UI/Toolbar/Menu2/OpenStadium");
                hand.ClickNamed("Stadium6Button");
                hand.Click("UI/StadiumPanel/Close");
            },
            () =>
            {
                hand.Click("UI/Toolbar/Menu2/OpenColours");
                hand.Host.Slide(hand.Find<Slider>("BackgroundRed"), 0.3f);
                hand.Click("UI/ColourTool1/BackgroundColour/Close");
            },
            () => TypeName(hand, 7, "Rice"),
            () =>
            {
                hand.Click("UI/Toolbar/Menu2Tab");
                hand.Click("UI/Toolbar/Menu2/OpenPitch");
                hand.Click("UI/PitchPanel/Content/LinesNext");
                hand.Click("UI/PitchPanel/Close");
            },
        };
        var pictures = new List<string> { hand.Picture() };
        foreach (var change in changes)
        {
            change();
            hand.Host.StepSeconds(0.5f);
            pictures.Add(hand.Picture());
        }

        for (int i = changes.Length; i > 0; i--)
        {
            hand.Host.PressKey(Key.Z, KeyModifiers.Control);
            hand.Host.StepSeconds(0.5f);
            Assert.Equal(pictures[i - 1], hand.Picture());
        }
        Assert.False(hand.Get<Button>("UI/Undo").Interactable);
        for (int i = 1; i <= changes.Length; i++)
        {
            // Both redo chords, and the button.
            if (i % 3 == 0) hand.Click("UI/Redo");
            else hand.Host.PressKey(i % 3 == 1 ? Key.Y : Key.Z, i % 3 == 1 ? KeyModifiers.Control : KeyModifiers.Control | KeyModifiers.Shift);
            hand.Host.StepSeconds(0.5f);
            Assert.Equal(pictures[i], hand.Picture());
        }
        Assert.False(hand.Get<Button>("UI/Redo").Interactable);
        Assert.Empty(hand.Host.Errors);
    }

    [Fact]
    public void A_hundred_steps_go_back_and_what_was_undone_is_what_the_next_run_opens()
    {
        var hand = new SheetHand();
        hand.Click("UI/EditPanel/TabTeam");
        for (int i = 1; i <= 120; i++)
        {
            hand.Type("UI/EditPanel/Content/TeamTab/TeamNameInput", $"Team {i}");
            if (i == 60) hand.Library.WaitForWrites();
        }
        for (int i = 0; i < 100; i++) hand.Host.PressKey(Key.Z, KeyModifiers.Control);
        hand.Host.Step();
        Assert.Equal("Team 20", hand.Get<TextLabel>("Sheet/Header/TeamName").Text);
        hand.Library.WaitForWrites();

        var again = new SheetHand(hand.Host.Paths);
        Assert.Equal("Team 20", again.Get<TextInput>("UI/EditPanel/Content/TeamTab/TeamNameInput").Text);
    }

    private static void TypeName(SheetHand hand, int player, string name)
    {
        hand.Click("UI/Toolbar/Menu1Tab");
        hand.Click("UI/Toolbar/Menu1/OpenEdit");
        hand.Click($"{Players}/_{player}");
        hand.Type($"{Players}/Edit/Page{player}/NameInput", name);
        hand.Click($"{Players}/Edit/Page{player}/Done");
    }
}
