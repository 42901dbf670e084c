/*
 * Exercises the --scene option both ways: a known name must give a window whose controls answer
 * the probe, and an unknown one must end the process with exit code 2 and an error listing the
 * valid names.
 */
namespace Kelvora.Desktop.Tests;

/// <summary>--scene opens one registered scene in the real window, a piece of the interface alone.</summary>
public class SceneOptionWindowTests
{
    [WindowFact]
    public void A_piece_opens_alone_in_the_window_and_answers_clicks()
    {
        using var app = RunningApp.Start("--scene", "Piece.Import");

        app.Click("ImageAddress");
        // Find throws when the control is missing, hidden or covered, so the call is itself the
        // check and its result is dropped.
        app.Find("LoadImage");
        Assert.Throws<Xunit.Sdk.XunitException>(() => app.Find("Play"));
        Assert.DoesNotContain("[error]", app.Output);
    }

    [WindowFact]
    public void An_unknown_scene_is_refused_with_the_names_there_are()
    {
        var home = Directory.CreateTempSubdirectory("kelvora-scene-").FullName;
        try
        {
            var (exit, _, error) = Installing.Run(Installing.Dotnet, [Installing.ProgramDll, "--data-dir", home, "--scene", "Nowhere"], home,
                new Dictionary<string, string> { ["DISPLAY"] = VirtualScreen.Name });

            Assert.Equal(2, exit);
            // The names are matched as literal text, so a scene listed ahead of TeamSheet changes
            // this expectation.
            Assert.Contains("kelvora: there is no scene 'Nowhere'; the scenes are Menu, Piece.Import, Piece.Offer, TeamSheet", error);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
