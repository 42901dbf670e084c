using System.Numerics;
using Kelvora.App.Export;
using Kelvora.App.Lineups;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Storage;
using Kelvora.Engine.Widgets;
using Kelvora.Platform.Files;

namespace Kelvora.App.Tests.Lineups;

/// <summary>The sheet kept between runs: a second program over the first one's files.</summary>
public class LineupRestartTests
{
    [Fact]
    public void A_sheet_built_by_hand_comes_back_after_a_restart_drawn_as_it_was_left()
    {
        var first = new SheetHand();
        string untouched = first.Picture();
        first.BuildATeam();
        string built = first.Picture();
        first.Library.WaitForWrites();

        var second = new SheetHand(first.Host.Paths);

        Assert.NotEqual(untouched, built);
        Assert.Equal(built, second.Picture());
        // A few of the things compared, read the way a fan sees them.
        Assert.Equal("Saka", second.Get<TextLabel>("Board/Player8/Card/Name").Text);
        Assert.Equal(3, second.Get<Dropdown>("UI/FormationPanel/Content/FormationDropdown").Value);
        var moved = second.At("Board/Player8").Transform.Position;
        Assert.Equal(new Vector2(2.5f, 2.5f), new Vector2(moved.X, moved.Y), new Vector2Comparer(0.05f));
        Assert.True(second.At("Board/Pitch/team3").ActiveSelf);
        Assert.Empty(second.Host.Errors);
    }

    [Fact]
    public void Opening_the_sheet_again_leaves_the_stored_names_as_they_were_typed()
    {
        var first = new SheetHand();
        const string edit = "UI/EditPanel/Content";
        first.Click("UI/EditPanel/TabTeam");
        first.Type($"{edit}/TeamTab/TeamNameInput", "North London");
        first.Type($"{edit}/TeamTab/CoachInput", "Arteta");
        first.Click("UI/EditPanel/TabDetails");
        first.Type($"{edit}/DetailsTab/CaptainInput", "Odegaard");
        first.Library.WaitForWrites();

        // Again with the line-up, and again with only the settings (the line-ups gone): the
        // team name comes back in its input without being stored over the captain.
        var again = new SheetHand(first.Host.Paths);
        var settingsOnly = new SheetHand(first.Host.Paths with { DataDir = first.Host.Paths.DataDir + "-other" });

        foreach (var run in new[] { again, settingsOnly })
        {
            var store = new SettingsStore(new DiskSettingsFile(run.Host.Paths.SettingsFile), run.Host.Runtime.Log);
            Assert.Equal("Odegaard", store.GetString("Name"));
            Assert.Equal("Arteta", store.GetString("Coach"));
            Assert.Equal("North London", store.GetString("Team"));
            Assert.Equal("North London", run.Get<TextInput>($"{edit}/TeamTab/TeamNameInput").Text);
        }
        Assert.Equal("Odegaard", again.Get<TextLabel>("Sheet/Header/Captain").Text);
    }

    [Fact]
    public void A_placed_picture_is_kept_with_the_line_up_as_a_copy_of_its_pixels_and_its_place()
    {
        var first = new SheetHand();
        var crest = first.Get<Image>("Decor/ImportedImage");
        var picture = new Texture(3, 2, Enumerable.Range(0, 24).Select(i => (byte)(i * 10)).ToArray(), "downloaded");
        // What a finished download does to the crest.
        crest.Sprite = Sprite.Whole(picture, pivotX: 0, pivotY: 0, Load_image.PixelsPerUnit);
        first.DragOnCanvas("Decor/ImportedImage", new Vector2(300, 400));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (first.Scene.FindComponent<LineupKeeper>()!.Kept!.Pictures.Count == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            first.Host.Step();
        }
        string placed = first.Picture();
        first.Library.WaitForWrites();

        var second = new SheetHand(first.Host.Paths);
        var shown = second.Get<Image>("Decor/ImportedImage").Sprite!.Texture;
        Assert.Equal((3, 2), (shown.Width, shown.Height));
        Assert.Equal(picture.Pixels, shown.Pixels);
        Assert.Equal(placed, second.Picture());
        Assert.Equal(new Vector2(300, 400), second.Get<Image>("Decor/ImportedImage").Transform.CanvasRect.Center);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
