/*
 * Drives the team sheet scene through clicks and checks which grass, lines and stadium pictures it
 * ends up showing. The tests begin with Sheet, which loads the scene and runs one frame, and then
 * find objects by their scene names, so renaming an object breaks the lookup. Controls on the
 * pitch panel are reached in order: the style page opens first, then the panel, then the button
 * inside it. Expected looks come from the scene itself where possible, by comparing the sheet with
 * the thumbnail on the pressed button.
 */
using Kelvora.App.Pitch;
using Kelvora.App.Scenes;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

/// <summary>The pitch and stadium panels of the shipped sheet, pressed through real hit testing.</summary>
public class PitchPanelTests
{
    /// <summary>
    /// The frame after loading is needed because the designs settle on design 1 during the first
    /// frame; reading them earlier would show the scene as it was saved.
    /// </summary>
    private static TestHost Sheet()
    {
        var host = AppHost.Create();
        host.Load(KelvoraScenes.TeamSheet);
        host.Step();
        return host;
    }

    /// <summary>
    /// Ends the test with a null reference when the scene holds no object of that name.
    /// </summary>
    private static Button ButtonNamed(TestHost host, string name) => host.Scene.Find(name)!.GetComponent<Button>()!;

    /// <summary>
    /// Object names count from 1, so for "Lines" and 6 it reads Lines1 to Lines6, and "010000"
    /// means that Lines2 alone is shown.
    /// </summary>
    private static string Shown(TestHost host, string name, int count) =>
        FixtureExtensions.Shown(Enumerable.Range(1, count).Select(i => host.Scene.Find($"{name}{i}")));

    private static Image Pitch(TestHost host) => host.Scene.Find("Pitch")!.GetComponent<Image>()!;

    private static Image Background(TestHost host) => host.Scene.Find("Background")!.GetComponent<Image>()!;

    private static void OpenStylePage(TestHost host) => host.Click(ButtonNamed(host, "Menu2Tab"));

    [Fact]
    public void The_sheet_opens_on_grass_and_lines_one_over_the_first_stadium_in_grey_drawn_under_the_markers()
    {
        var host = Sheet();
        var stadium = host.Scene.FindComponent<Stadium>()!;
        Assert.Equal("100000000", Shown(host, "Grass", 9));
        Assert.Equal("100000", Shown(host, "Lines", 6));
        Assert.Same(stadium.PitchBackground[0], Pitch(host).Sprite);
        Assert.Equal(new Rgba8(89, 89, 89, 255).ToRgbaF(), Pitch(host).Tint);
        Assert.Equal(new Rgba8(27, 27, 27, 255).ToRgbaF(), Background(host).Tint);
        Assert.NotNull(Background(host).Sprite);

        // Every design lies exactly over the pitch, unsqueezed, after it and before the first marker.
        var order = host.Scene.TreeOrder.ToList();
        var pitch = host.Scene.Find("Pitch")!;
        var size = pitch.Transform.Size;
        // The designs are the pitch's pictures; the team pages over them are groups of their own.
        var designs = pitch.Children.Where(c => c.GetComponent<Image>() is not null).ToList();
        foreach (var design in designs)
        {
            Assert.Equal(pitch.Transform.CanvasRect, design.Transform.CanvasRect);
            var sprite = design.GetComponent<Image>()!.Sprite!;
            // Equal width to height ratios, to four decimals, mean the sprite fills the pitch
            // without distortion even if its pixel size differs.
            Assert.Equal(size.X / size.Y, sprite.Width / sprite.Height, 4);
            // Both bounds are inclusive, so the + 1 and - 1 keep a design strictly between the
            // pitch and the first marker in drawing order.
            Assert.InRange(order.IndexOf(design), order.IndexOf(pitch) + 1, order.IndexOf(host.Scene.Find("Player1")!) - 1);
        }
        // Nine grass and six lines designs; the count also keeps the loop above from passing on an
        // empty list.
        Assert.Equal(15, designs.Count);
        Assert.All(stadium.PitchBackground, s => Assert.Equal(size.X / size.Y, s!.Width / s.Height, 4));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_pitch_panel_picks_a_grass_design_and_steps_the_lines_up_to_the_last_and_back()
    {
        var host = Sheet();
        OpenStylePage(host);
        host.Click(ButtonNamed(host, "OpenPitch"));
        Assert.True(host.Scene.Find("PitchPanel")!.ActiveInHierarchy);

        host.Click(ButtonNamed(host, "Grass5Button"));
        Assert.Equal("000010000", Shown(host, "Grass", 9));
        host.Click(ButtonNamed(host, "Grass2Button"));
        Assert.Equal("010000000", Shown(host, "Grass", 9));

        // Five presses reach design 6 from design 1 and two more run against the end. The single
        // step back below lands on design 5 only if those two left no trace in the index.
        for (int i = 0; i < 7; i++) host.Click(ButtonNamed(host, "LinesNext"));
        Assert.Equal("000001", Shown(host, "Lines", 6));
        host.Click(ButtonNamed(host, "LinesPrevious"));
        Assert.Equal("000010", Shown(host, "Lines", 6));
        Assert.Equal("010000000", Shown(host, "Grass", 9));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Each_stadium_button_gives_the_sheet_the_look_its_thumbnail_shows()
    {
        var host = Sheet();
        var stadium = host.Scene.FindComponent<Stadium>()!;
        OpenStylePage(host);
        host.Click(ButtonNamed(host, "OpenPitch"));
        host.Click(ButtonNamed(host, "OpenStadium"));
        Assert.True(host.Scene.Find("StadiumPanel")!.ActiveInHierarchy);
        Assert.False(host.Scene.Find("PitchPanel")!.ActiveSelf);
        // Repeated log lines fold into one entry with a count, so the counts are summed instead of
        // the entries.
        Assert.Equal(3, host.LogSink.Entries.Where(e => e.Text == "Background 1").Sum(e => e.Count));

        var backgroundSprite = Background(host).Sprite;
        // Collects one look per button; nine distinct entries at the end prove that no two buttons
        // give the same combination of picture and tints.
        var seen = new HashSet<(Sprite?, RgbaF, RgbaF)>();
        for (int k = 0; k < 9; k++)
        {
            var button = host.Scene.Find($"Stadium{k}Button")!;
            host.Click(button.GetComponent<Button>()!);
            var surround = button.Children.Single(c => c.Name == "Surround");
            var thumbnailPitch = surround.Children.Single(c => c.Name == "Pitch").GetComponent<Image>()!;
            // The parent's name ends in a number counted from 1 while the sprite list counts from
            // 0, so "Artwork2" gives row 1.
            int row = int.Parse(button.Parent!.Name["Artwork".Length..]) - 1;

            Assert.Same(stadium.PitchBackground[row], Pitch(host).Sprite);
            Assert.Equal($"{Pitch(host).Sprite!.Name} thumbnail", thumbnailPitch.Sprite!.Name);
            Assert.Equal(thumbnailPitch.Tint, Pitch(host).Tint);
            Assert.Equal(surround.GetComponent<Image>()!.Tint, Background(host).Tint);
            // A stadium changes only the tint of the background; its sprite stays the one held
            // before the first press.
            Assert.Same(backgroundSprite, Background(host).Sprite);
            seen.Add((Pitch(host).Sprite, Pitch(host).Tint, Background(host).Tint));
        }
        Assert.Equal(9, seen.Count);
        Assert.Empty(host.Errors);
    }
}
