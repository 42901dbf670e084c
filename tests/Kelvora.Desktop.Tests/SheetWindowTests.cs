namespace Kelvora.Desktop.Tests;

/// <summary>The team sheet in the real window: a player's page, typed with real keys, reaches the card.</summary>
public class SheetWindowTests
{
    private const string Players = "UI/EditPanel/Content/PlayersTab";

    [WindowFact]
    public void A_typed_name_and_rating_9_show_on_the_players_card_with_a_green_badge()
    {
        using var app = RunningApp.Start();
        app.OpenTeamSheet();
        static bool White((byte r, byte g, byte b) c) => c.r > 200 && c.g > 200 && c.b > 200;
        // Player 10's marker stands at world (-1.3, 3.9): its name pill and its badge, in canvas pixels.
        var before = app.Capture();

        app.Click("_10");
        app.Click(Players + "/Edit/Page10/NameInput");
        app.Key("ctrl+a");
        app.Type("Marguerite");
        app.Click(Players + "/Edit/Page10/RatingInput");
        app.Type("9");
        app.Click("TabTeam");
        app.Click("RatingsOn");

        var after = app.WaitFor(s => s.Near(458, 474, 93, 225, 36, 30), "the green rating badge on player 10's card");
        // Another name in the pill: many of its pixels change between white text and the dark pill.
        int changed = 0;
        for (float y = 625; y < 671; y++)
            for (float x = 305; x < 515; x++)
                if (White(before.At(x, y)) != White(after.At(x, y))) changed++;
        Assert.True(changed > 150, $"the new name is drawn in the pill ({changed} pixels changed)");
    }
}
