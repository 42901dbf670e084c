using Kelvora.App.Pitch;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

/// <summary>Designs are read as strings of '1' (shown) and '0' (hidden), design 1 first.</summary>
public class PitchDesignTests
{
    /// <summary>Both components over design objects that are all shown, as a designer might leave them.</summary>
    private static (TestHost host, pitch grass, Terrain lines) Designs()
    {
        pitch grass = null!;
        Terrain lines = null!;
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            grass = f.Object("grass").AddComponent<pitch>();
            var g = f.Objects("grass", 9);
            (grass.Terrain1, grass.Terrain2, grass.Terrain3, grass.Terrain4, grass.Terrain5, grass.Terrain6, grass.Terrain7, grass.Terrain8, grass.Terrain9) =
                (g[0], g[1], g[2], g[3], g[4], g[5], g[6], g[7], g[8]);
            lines = f.Object("lines").AddComponent<Terrain>();
            var l = f.Objects("lines", 6);
            (lines.Terrain1, lines.Terrain2, lines.Terrain3, lines.Terrain4, lines.Terrain5, lines.Terrain6) = (l[0], l[1], l[2], l[3], l[4], l[5]);
        });
        host.Step();
        return (host, grass, lines);
    }

    private static string Shown(pitch p) => FixtureExtensions.Shown(
        p.Terrain1, p.Terrain2, p.Terrain3, p.Terrain4, p.Terrain5, p.Terrain6, p.Terrain7, p.Terrain8, p.Terrain9);

    private static string Shown(Terrain t) => FixtureExtensions.Shown(t.Terrain1, t.Terrain2, t.Terrain3, t.Terrain4, t.Terrain5, t.Terrain6);

    [Fact]
    public void The_first_frame_shows_design_one_alone_in_both_whatever_the_scene_left_shown()
    {
        var (host, grass, lines) = Designs();
        Assert.Equal("100000000", Shown(grass));
        Assert.Equal("100000", Shown(lines));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_design_button_shows_its_design_alone_and_every_frame_keeps_the_last_one_chosen()
    {
        var (host, grass, _) = Designs();
        grass.pitch_5();
        Assert.Equal("000010000", Shown(grass));
        grass.pitch_2();
        Assert.Equal("010000000", Shown(grass));

        // Something else showing a design lasts one frame: the chosen design comes back.
        grass.Terrain7!.Show();
        host.Step();
        Assert.Equal("010000000", Shown(grass));
        grass.pitch_9();
        host.Step(3);
        Assert.Equal("000000001", Shown(grass));
    }

    /// <summary>
    /// Each comma-separated entry is one frame: its presses ('+' next, '-' previous) land
    /// between frames, then the frame runs.
    /// </summary>
    [Theory]
    [InlineData("+,+,+,+,+", "000001")]
    [InlineData("+,+,+,+,+,+", "000001")]        // next on design 6 changes nothing
    [InlineData("+,+,+,+,+,+,-", "000010")]      // ... and the index went back to design 6, not past it
    [InlineData("-", "100000")]                  // previous on design 1 changes nothing
    [InlineData("-,+", "010000")]                // ... and the index went back to design 1
    [InlineData("+,+,+,+,++", "000010")]         // two presses from design 5: the frame shows nothing new
    [InlineData("+,+,+,+,++,", "000001")]        // ... and the next frame shows design 6
    [InlineData("+,+,+,+,++,,-", "000010")]      // ... with the index on design 6
    [InlineData("+,--", "010000")]               // two back from design 2 leave it for a frame
    [InlineData("+,--,", "100000")]              // ... then design 1
    [InlineData("++-,", "010000")]               // presses of one frame add up
    public void Next_and_previous_stop_at_the_ends_and_presses_of_one_frame_add_up_before_the_pull_back(string frames, string shown)
    {
        var (host, _, lines) = Designs();
        foreach (var frame in frames.Split(','))
        {
            foreach (var press in frame)
                if (press == '+') lines.change_design();
                else lines.prev_design();
            host.Step();
        }
        Assert.Equal(shown, Shown(lines));
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(nameof(Terrain.change_1), "010000")]
    [InlineData(nameof(Terrain.change_2), "100000")]
    [InlineData(nameof(Terrain.change_3), "001000")]
    [InlineData(nameof(Terrain.change_6), "000001")]
    public void A_direct_change_shows_its_design_until_the_next_frame_brings_back_the_chosen_one(string operation, string shown)
    {
        var (host, _, lines) = Designs();
        typeof(Terrain).GetMethod(operation)!.Invoke(lines, null);
        Assert.Equal(shown, Shown(lines));
        host.Step();
        Assert.Equal("100000", Shown(lines));
    }
}
