namespace Kelvora.Desktop.Tests;

/// <summary>The cards on the pitch in the real window, dragged by the real mouse in every formation.</summary>
public class MatchdayWindowTests
{
    // The stands beside the pitch (canvas 40 to 1040 across, 240 to 1680 down), where no card may reach.
    private static readonly (float x, float y, float w, float h)[] Outside =
        [(0, 250, 36, 1420), (1044, 250, 36, 1420), (50, 1683, 980, 14)];

    // A card's pill is navy, its shirt white; the grey stands are neither, nor is the green mark round the player last dragged.
    private static bool CardColour((byte r, byte g, byte b) c) => c.b > c.r + 15 && c.b >= c.g || c.r > 200 && c.g > 200 && c.b > 200;

    [WindowFact]
    public void In_every_formation_markers_dragged_past_the_edges_and_into_the_corners_stay_whole_on_the_pitch()
    {
        using var app = RunningApp.Start();
        app.OpenTeamSheet();
        app.Click("UI/EditPanel/Close");
        // The wide men past the touchlines, the forward into a top corner, the goalkeeper into a bottom one.
        (string marker, float x, float y)[] drags =
        [
            ("Board/Player4", 1075, 900), ("Board/Player5", 5, 900), ("Board/Player11", 5, 245), ("Board/Player1", 1075, 1690),
        ];
        var rightMidfielder = app.Find("Board/Player8");
        for (int formation = 0; formation < 10; formation++)
        {
            if (formation > 0)
            {
                app.Click("UI/Toolbar/Menu1/OpenFormation");
                app.Click("UI/FormationPanel/Content/FormationDropdown");
                app.Key("Down");
                app.Key("Escape");
                app.Click("UI/FormationPanel/Close");
                // The glide is a third of a second.
                app.WaitFrames(30);
                var moved = app.Find("Board/Player8");
                Assert.True(moved != rightMidfielder, $"formation {formation + 1} did not move the right midfielder");
                rightMidfielder = moved;
            }
            foreach (var (marker, x, y) in drags) app.Drag(marker, x, y, steps: 6);
            app.WaitFrames(3);
            var shot = app.Capture();
            foreach (var (x, y, w, h) in Outside)
                Assert.True(shot.Count(x, y, w, h, CardColour) == 0,
                    $"formation {formation + 1}: a card reaches the stands at ({x}, {y}, {w}, {h}): {shot.Count(x, y, w, h, CardColour)} pixels");
            // Every dragged card is still on the sheet, not lost off it: its shirt's white shows inside the pitch.
            Assert.True(shot.Count(40, 240, 1000, 1440, c => c.r > 200 && c.g > 200 && c.b > 200) > 5000, $"formation {formation + 1}: shirts missing");
        }
    }

    [WindowFact]
    public void Shirt_numbers_keep_their_black_and_white_rings_in_a_small_window()
    {
        using var app = RunningApp.Start();
        app.OpenTeamSheet();
        app.Click("UI/EditPanel/Close");
        app.WaitFrames(3);
        var shot = app.Capture();
        // Navy numbers on white shirts: the black outer ring is the only black there.
        static bool Black((byte r, byte g, byte b) c) => c.r < 64 && c.g < 64 && c.b < 64;
        foreach (var player in new[] { "Player2", "Player9", "Player10" })
        {
            // The digits stand out of the label's box; the shirt's white lies round them.
            var (x, y, w, h) = app.DrawnAt($"Board/{player}/Card/Number");
            int black = shot.Count(x - w / 2, y - h / 2, 2 * w, 2 * h, Black);
            // At 540 x 960 a ring a window pixel wide round a digit is some 50 pixels, the fully dark of them over 30.
            Assert.True(black >= 30, $"{player}'s number has {black} black ring pixels in the window");
        }
    }
}
