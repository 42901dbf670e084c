/*
 * Lays out the team sheet, changes it by calling the scene's own components instead of clicking
 * choices, and checks which choices the panels mark. Lit collects the ChoiceMarks under a panel
 * and names those whose first mark has the accent tint; for a mark called "Top" it takes the name
 * two parents up. A panel or page has to be shown and the host stepped before its marks are read.
 */
using Kelvora.App.Appearance;
using Kelvora.App.Pitch;
using Kelvora.App.Scenes;
using Kelvora.App.Shell;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

/// <summary>The panels of choices show which one the sheet has, however it got there.</summary>
public class MarkedChoicesTests
{
    private static (TestHost host, TeamSheet sheet) Build()
    {
        TeamSheet sheet = null!;
        var host = AppHost.Create();
        // The sheet is assigned when the scene is laid out, so it stays null until Load has run.
        host.Runtime.Register("Marked", scene => sheet = TeamSheetScene.Lay(scene));
        host.Load("Marked");
        host.Step();
        return (host, sheet);
    }

    /// <summary>The names of the lit choices under <paramref name="panel"/>.</summary>
    private static List<string> Lit(SceneObject panel) =>
        panel.Scene.Components.OfType<ChoiceMarks>().Where(m => Under(m.Owner, panel)).SelectMany(m => m.Choices)
            .Where(c => c.Mark[0].Tint == Theme.Accent).Select(c => c.Mark[0].Owner.Name == "Top" ? c.Mark[0].Owner.Parent!.Parent!.Name : c.Mark[0].Owner.Name)
            .ToList();

    /// <summary>
    /// An object counts as being under itself; otherwise the walk goes up the parents until it
    /// meets the panel or runs out.
    /// </summary>
    private static bool Under(SceneObject obj, SceneObject panel)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o == panel) return true;
        return false;
    }

    [Fact]
    public void The_grass_lines_and_stadium_the_sheet_has_are_marked_in_their_panels()
    {
        var (host, sheet) = Build();
        var pitchPanel = sheet.PitchPanel.Object;
        pitchPanel.Show();
        host.Step();
        Assert.Equal(["Grass1Button", "Lines1Thumbnail"], Lit(pitchPanel));

        // The panel stays open during the change, so marks already on view have to move too.
        host.Scene.FindComponent<pitch>()!.pitch_4();
        host.Scene.FindComponent<Terrain>()!.change_design();
        host.Step(2);
        Assert.Equal(["Grass4Button", "Lines2Thumbnail"], Lit(pitchPanel));

        pitchPanel.Hide();
        var stadiumPanel = sheet.StadiumPanel.Object;
        stadiumPanel.Show();
        host.Step();
        Assert.Equal(["Stadium0Button"], Lit(stadiumPanel));
        host.Scene.FindComponent<Stadium>()!.Stadium_7();
        host.Step();
        Assert.Equal(["Stadium7Button"], Lit(stadiumPanel));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_kit_the_kit_colour_the_goalkeepers_colour_and_the_number_colour_are_marked_on_their_pages()
    {
        var (host, sheet) = Build();
        var scene = host.Scene;
        sheet.TeamPanel.Object.Show();
        // Leaves just the asked page active, then steps so that its marks are up to date before
        // they are read.
        List<string> LitOn(int page)
        {
            foreach (var p in sheet.KitPages) p.SetActive(p == sheet.KitPages[page]);
            host.Step();
            return Lit(sheet.KitPages[page]);
        }

        // The method is looked up by its name as a string, so renaming it breaks this test when it
        // runs, not when it compiles.
        typeof(Kits).GetMethod("team_12")!.Invoke(scene.Components.OfType<Kits>().First(), null);
        scene.FindComponent<color_>()!.change_design5();
        scene.FindComponent<GK>()!.change_design3();
        scene.FindComponent<color_N>()!.change_design4();
        Assert.Equal(["Choice12"], LitOn(0));
        Assert.Empty(LitOn(1));
        Assert.Equal(["Choice5"], LitOn(2));
        Assert.Equal(["Choice3"], LitOn(3));
        Assert.Equal(["Choice3"], LitOn(4)); // red, the fourth number colour, is choice 3 of the page

        // Pages 0 and 1 exclude each other: choosing a team kit here lights page 1 and clears the
        // Choice12 that page 0 had.
        scene.FindComponent<color_>()!.change_team7();
        Assert.Equal(["Choice7"], LitOn(1));
        Assert.Empty(LitOn(0));
        Assert.Empty(host.Errors);
    }
}
