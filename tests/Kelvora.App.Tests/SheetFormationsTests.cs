/*
 * Checks the formation controls on the laid-out team sheet: the opening arrangement, dragging,
 * page switching and stacking order. Build registers a scene whose builder lays the sheet and
 * captures its places and controls, then loads it and steps one frame. The tests act through the
 * host's pointer, clicks and picks, and read marker positions in world units. Pointer input is in
 * screen units and the pitch is a canvas rectangle, so Screen and PitchOf convert between the
 * spaces.
 */
using System.Numerics;
using Kelvora.App.Ads;
using Kelvora.App.Common;
using Kelvora.App.Scenes;
using Kelvora.App.Sheet;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Platform.Ads;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

/// <summary>The board's controls built into the team sheet as the sheet lays it out.</summary>
public class SheetFormationsTests
{
    private sealed class Sheet
    {
        /// <summary>
        /// Host is set when Build creates the object, while Places and Controls stay null until the
        /// registered builder has run.
        /// </summary>
        public TestHost Host = null!;
        public TeamSheet Places = null!;
        public FormationControls Controls = null!;

        /// <summary>
        /// Drops the marker's Z, so the result compares directly with the flat formation targets.
        /// </summary>
        public Vector2 At(int marker)
        {
            var p = Places.Markers[marker].Object.Transform.Position;
            return new Vector2(p.X, p.Y);
        }

        public Vector2 Screen(Vector2 world) => Host.Scene.Camera.WorldToScreen(world);
    }

    private static Sheet Build()
    {
        var sheet = new Sheet { Host = AppHost.Create() };
        sheet.Host.Runtime.Register("SheetWithFormations", scene =>
        {
            sheet.Places = TeamSheetScene.Lay(scene);
            sheet.Controls = sheet.Places.Formation!;
        });
        sheet.Host.Load("SheetWithFormations");
        sheet.Host.Step();
        return sheet;
    }

    private static WorldRect PitchOf(Sheet s) => WorldRect.FromCanvas(s.Host.Scene.Camera, s.Places.Pitch.Transform.CanvasRect);

    [Fact]
    public void The_sheet_opens_in_the_layout_its_markers_are_built_in_and_a_pick_in_the_panel_moves_them()
    {
        var s = Build();
        // The comparison is exact, so starting the controls must not shift any marker.
        for (int i = 0; i < 11; i++) Assert.Equal(SheetMarkers.Opening[i], s.At(i));

        s.Places.FormationPanel.Object.Show();
        s.Host.Select(s.Controls.Picker, 2);
        // Gives the move time to end, since a marker still on its way would fail the exact
        // comparison below.
        s.Host.StepSeconds(0.5f);
        // The target is computed from this scene's own pitch, so it follows the layout instead of
        // fixed numbers.
        var target = FormationBoard.Arrangement(2, PitchOf(s));
        for (int i = 0; i < 11; i++) Assert.Equal(target[i], s.At(i));
        Assert.Empty(s.Host.Errors);
    }

    [Fact]
    public void A_marker_dragged_by_its_name_pill_follows_the_pointer_and_stays_on_the_pitch()
    {
        var s = Build();
        var start = s.At(6);
        // The name pill hangs under the shirt; the press reaches the marker through the card.
        var grab = start + new Vector2(0.4f, -0.78f);
        // The first held call presses and the second drags. The marker must move by the pointer's
        // displacement, (-3.1, 2.2), and keep its offset from the pointer instead of jumping to
        // it.
        s.Host.Pointer(s.Screen(grab), held: true);
        s.Host.Pointer(s.Screen(grab + new Vector2(-3.1f, 2.2f)), held: true);
        Assert.InRange(Vector2.Distance(start + new Vector2(-3.1f, 2.2f), s.At(6)), 0, 1e-3f);

        // Out past the touchline, its card waits whole on the pitch's edge.
        s.Host.Pointer(s.Screen(grab + new Vector2(-20, 0)), held: true);
        s.Host.Pointer(s.Screen(grab + new Vector2(-20, 0)), held: false);
        // Compares left edges in canvas units, with half a unit of tolerance: a pull of 20 world
        // units to the left ends with the card's edge on the pitch's edge.
        Assert.Equal(s.Places.Pitch.Transform.CanvasRect.X, MatchdayCardsTests.CardRect(s.Places.Markers[6]).X, 0.5f);
        Assert.Empty(s.Host.Errors);
    }

    [Fact]
    public void Page_four_in_the_formation_panel_switches_the_sheet_and_shows_the_sheets_interstitial()
    {
        var s = Build();
        var sdk = (LocalAdsSdk)s.Host.Runtime.Services.Get<IAdsSdk>();
        // Runs past the SDK's initialization and load times, with a tenth of a second to spare, so
        // that an interstitial is ready when the page is clicked.
        s.Host.StepSeconds(LocalAdsSdk.InitializationSeconds + LocalAdsSdk.LoadSeconds + 0.1f);
        s.Places.FormationPanel.Object.Show();
        s.Host.Click(s.Host.Scene.Find("TeamPage4")!.GetComponent<Button>()!);
        // Each digit stands for one page, 1 for shown, so only the fourth is visible.
        Assert.Equal("0001000", FixtureExtensions.Shown(s.Controls.Pages));
        Assert.Equal(VireoAds_.InterstitialPlacement, sdk.OnScreen?.PlacementId);
        Assert.Empty(s.Host.Errors);
    }

    [Fact]
    public void The_pages_lie_between_the_pitch_and_the_markers_and_the_armband_over_the_markers()
    {
        var s = Build();
        // A later place in the tree order means lying above what comes earlier.
        var order = s.Host.Scene.TreeOrder.ToList();
        int pitch = order.IndexOf(s.Places.Pitch.Owner);
        int firstMarker = order.IndexOf(s.Places.Markers[0].Object);
        int lastMarker = s.Places.Markers.Max(m => order.IndexOf(m.Object));
        // InRange includes both its ends, so the + 1 and - 1 keep the pages strictly between the
        // pitch and the first marker.
        Assert.All(s.Controls.Pages, page => Assert.InRange(order.IndexOf(page), pitch + 1, firstMarker - 1));
        Assert.True(order.IndexOf(s.Controls.Armband.Owner) > lastMarker, "the armband lies under a marker");
        Assert.Equal("1000000", FixtureExtensions.Shown(s.Controls.Pages));
    }
}
