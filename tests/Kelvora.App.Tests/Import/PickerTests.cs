/*
 * Drives the import scene through a fake picker and checks what reaches the view and the log. Each
 * test gets its own fixture and temporary folder, because xUnit builds a new instance per test. A
 * test writes a file, raises the pick by hand, lets Settle step frames until the load has
 * finished, and then reads the view's texture and size or the logged errors.
 */
using System.Numerics;
using Kelvora.App.Export;
using Kelvora.App.Scenes;
using Kelvora.Engine.Graphics;

namespace Kelvora.App.Tests.Import;

/// <summary>PickerController with a fake picker and the real loader reading the picked files.</summary>
public sealed class PickerTests : IDisposable
{
    private readonly ImportFixture _sheet = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvora-picks-" + Guid.NewGuid().ToString("N")[..8]);

    public PickerTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // The fixture goes first, so the loader is disposed before the folder it reads from is
        // deleted.
        _sheet.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void From_disk_opens_the_picker_with_its_title_and_output_file()
    {
        _sheet.Host.Click(_sheet.Button("FromDisk"));
        Assert.Equal(new[] { ("Select Image", PickerController.OutputFileName) }, _sheet.Picker.Shown);
    }

    [Fact]
    public void An_800_by_600_pick_gives_an_800_by_600_view_showing_it_even_under_a_folder_with_url_characters()
    {
        // "#" and "%" would be a fragment and an escape in a URL: the path must still be read as it is.
        var folder = Directory.CreateDirectory(Path.Combine(_folder, "cup #1 100%")).FullName;
        var path = Path.Combine(folder, "pick");
        File.WriteAllBytes(path, Pictures.Png(800, 600));

        // No button is clicked first: the loaded scene is already listening to the picker.
        _sheet.Picker.Pick(path);
        _sheet.Settle();

        var view = _sheet.Controls.View;
        Assert.Equal(new Vector2(800, 600), view.Transform.Size);
        Assert.Equal((800, 600), (view.Texture!.Width, view.Texture.Height));
        // Only the top-left pixel has this colour, so rows read bottom up would give the fill
        // colour instead.
        Assert.Equal(Pictures.Corner, view.Texture.GetPixel(0, 0));
        Assert.Empty(_sheet.Host.Errors);
    }

    /// <summary>
    /// The "missing" case writes no file at all. The "bomb" is a tiny file whose header claims 3.6
    /// billion pixels, about 14 GB at four bytes each, so it has to be refused by its claimed size.
    /// </summary>
    [Theory]
    [InlineData("junk", "not a picture")]
    [InlineData("missing", "does not exist")]
    [InlineData("bomb", "60000 x 60000 pixels")]
    public void A_pick_that_yields_no_texture_logs_the_one_line_and_leaves_the_view_as_it_was(string content, string reason)
    {
        var path = Path.Combine(_folder, content);
        if (content == "junk") File.WriteAllText(path, "this is no picture");
        if (content == "bomb") File.WriteAllBytes(path, Pictures.PngClaiming(60000, 60000));
        var view = _sheet.Controls.View;
        // A 3 x 4 texture and size stand in the view beforehand, so a failure that cleared or
        // resized it would show.
        var before = new Texture(3, 4);
        view.Texture = before;
        view.Transform.Size = new Vector2(3, 4);

        var chosen = $"/home/fan/Pictures/{content}.png";
        _sheet.Picker.Pick(path, from: chosen);
        _sheet.Settle();

        // An absolute path gives "file:///...": the line names that address exactly, then the file the fan chose and the loader's reason.
        var error = Assert.Single(_sheet.Host.Errors);
        Assert.StartsWith($"Failed to load texture url:file://{path} (the picked file {chosen}: ", error);
        Assert.Contains(reason, error);
        Assert.Same(before, view.Texture);
        Assert.Equal(new Vector2(3, 4), view.Transform.Size);
    }

    [Fact]
    public void A_cancelled_pick_changes_nothing_and_logs_nothing()
    {
        _sheet.Host.Click(_sheet.Button("FromDisk"));
        _sheet.Picker.Cancel();
        _sheet.Host.Step(3);

        Assert.Null(_sheet.Controls.View.Texture);
        // Checks all log entries, not just errors: cancelling is an ordinary choice and leaves no
        // line of any kind.
        Assert.Empty(_sheet.Host.LogSink.Entries);
    }

    [Fact]
    public void Scene_loads_leave_the_picker_holding_only_the_current_scene()
    {
        var path = Path.Combine(_folder, "pick");
        File.WriteAllBytes(path, Pictures.Png(50, 40));
        // With the fixture's own load this makes six scenes. If a replaced scene stayed
        // subscribed, the count below would be above one and a single pick would be handled
        // several times.
        for (int i = 0; i < 5; i++)
        {
            _sheet.Host.Load(PieceScenes.Import);
            _sheet.Host.Step();
        }
        Assert.Equal(1, _sheet.Picker.Listeners);

        _sheet.Picker.Pick(path);
        _sheet.Settle();

        // Controls is set anew each time the scene is built, so this is the view of the last scene
        // loaded.
        Assert.Equal(50, _sheet.Controls.View.Texture?.Width);
        Assert.Equal(1, _sheet.Picker.Listeners);
        Assert.Empty(_sheet.Host.Errors);
    }
}
