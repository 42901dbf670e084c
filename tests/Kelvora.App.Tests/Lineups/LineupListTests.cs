using Kelvora.App.Lineups;
using Kelvora.Engine.Input;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Tests.Lineups;

/// <summary>The list of line-ups on the sheet: new, copy, rename, open, delete and bring back.</summary>
public class LineupListTests
{
    private const string TeamName = "UI/EditPanel/Content/TeamTab/TeamNameInput";
    private const string List = "UI/LineupsPanel/Content";

    [Fact]
    public void Line_ups_are_made_copied_renamed_opened_deleted_and_brought_back_from_the_list()
    {
        var hand = new SheetHand();
        TypeTeam(hand, "Arsenal");
        hand.Host.PressKey(Key.N, KeyModifiers.Control);
        hand.Host.Step();
        Assert.Equal("My Team", Team(hand));
        TypeTeam(hand, "Spurs");

        hand.Host.PressKey(Key.O, KeyModifiers.Control);
        Assert.Equal("1\u20132 of 2", Label(hand, "LineupsPosition"));
        hand.Type($"{List}/LineupName", "Derby");
        hand.Click($"{List}/LineupRename");
        Assert.Equal("Derby", Label(hand, "LineupRow1/Name"));

        hand.Click($"{List}/LineupDuplicate");
        hand.Host.Step();
        Assert.Equal("Spurs", Team(hand));
        hand.Host.PressKey(Key.O, KeyModifiers.Control);
        Assert.Equal(["Derby (copy)", "Derby", "Arsenal"], Names(hand));

        hand.Click($"{List}/LineupRow3");
        hand.Host.Step();
        Assert.Equal("Arsenal", Team(hand));

        hand.Host.PressKey(Key.O, KeyModifiers.Control);
        hand.Click($"{List}/LineupDelete");
        hand.Host.Step();
        Assert.True(hand.At("UI/LineupsPanel").ActiveSelf);
        Assert.Equal(["Derby (copy)", "Derby"], Names(hand));
        Assert.Equal("Deleted \u201CArsenal\u201D.", Label(hand, "LineupsMessage"));
        Assert.Equal("Spurs", Team(hand));
        hand.Click($"{List}/LineupRestore");
        hand.Host.Step();
        Assert.Equal("Arsenal", Team(hand));
        hand.Library.WaitForWrites();

        var again = new SheetHand(hand.Host.Paths);
        Assert.Equal("Arsenal", Team(again));
        again.Host.PressKey(Key.O, KeyModifiers.Control);
        Assert.Equal(["Arsenal", "Derby", "Derby (copy)"], Names(again).Order().ToArray());
        Assert.Empty(again.Host.Errors);
    }

    [Fact]
    public void A_damaged_line_up_is_listed_with_why_and_opening_it_changes_nothing()
    {
        var hand = new SheetHand();
        TypeTeam(hand, "Arsenal");
        hand.Library.WaitForWrites();
        File.WriteAllText(Path.Combine(hand.Host.Paths.LineupsDir, "0123456789ab.json"), "{\"format\": 1, \"steps\": [{\"control\": 5}]}");

        hand.Host.PressKey(Key.O, KeyModifiers.Control);
        int damaged = Array.IndexOf(Names(hand), "Damaged line-up");
        Assert.StartsWith("it is damaged", Label(hand, $"LineupRow{damaged + 1}/Changed"));
        hand.Click($"{List}/LineupRow{damaged + 1}");
        hand.Host.Step();
        Assert.StartsWith("That line-up cannot be opened: it is damaged", Label(hand, "LineupsMessage"));
        Assert.Equal("Arsenal", Team(hand));
    }

    [Fact]
    public void Hundreds_of_line_ups_page_through_six_at_a_time()
    {
        var hand = new SheetHand();
        for (int i = 0; i < 300; i++) hand.Library.New();
        hand.Library.WaitForWrites();
        hand.Host.PressKey(Key.O, KeyModifiers.Control);
        // The line-up the sheet opened with was never changed, so it was never kept.
        Assert.Equal("1\u20136 of 300", Label(hand, "LineupsPosition"));
        for (int i = 0; i < 60; i++) hand.Click($"{List}/LineupsNext");
        Assert.Equal("295\u2013300 of 300", Label(hand, "LineupsPosition"));
        hand.Click($"{List}/LineupsPrevious");
        Assert.Equal("289\u2013294 of 300", Label(hand, "LineupsPosition"));
    }

    private static void TypeTeam(SheetHand hand, string name)
    {
        hand.Click("UI/EditPanel/TabTeam");
        hand.Type(TeamName, name);
    }

    private static string Team(SheetHand hand) => hand.Get<TextInput>(TeamName).Text;

    private static string Label(SheetHand hand, string path) => hand.Get<TextLabel>($"{List}/{path}").Text;

    private static string[] Names(SheetHand hand) =>
        Enumerable.Range(1, 6).Where(i => hand.At($"{List}/LineupRow{i}").ActiveSelf).Select(i => Label(hand, $"LineupRow{i}/Name")).ToArray();
}
