/*
 * Drives the export page of the shipped team sheet by clicks and keys, and checks what the user
 * sees and what is stored. One test looks at the layout of the preview in a tall and a wide
 * window. The other follows a whole session: save, preview, save again, close, then a capture that
 * keeps the controls. The ExportBed supplies the shots, the gallery and the messages that the
 * assertions read.
 */
using System.Numerics;
using Kelvora.App.Scenes;
using Kelvora.App.Export;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Engine.Input;

namespace Kelvora.App.Tests.Export;

public class ExportUiTests
{
    private static Button ButtonNamed(ExportBed bed, string name) => bed.Scene.Find(name)!.GetComponent<Button>()!;

    /// <summary>
    /// Climbs the parents from the object up to the root. An object counts as under itself, so a
    /// check against the controls' root covers the root too.
    /// </summary>
    private static bool Under(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void The_preview_lies_in_the_window_s_middle_and_its_dim_covers_the_whole_window(int windowWidth, int windowHeight)
    {
        var bed = new ExportBed();
        // Set before the load, so the scene starts out in a window of this size.
        bed.Host.Runtime.WindowSize = new Vector2(windowWidth, windowHeight);
        bed.Host.Load(KelvoraScenes.TeamSheet);
        bed.Host.Step();
        var scene = bed.Scene;
        bed.Host.Click(ButtonNamed(bed, "Menu4Tab"));
        bed.Host.Click(ButtonNamed(bed, "SaveSheet"));
        var preview = scene.FindComponent<save>()!.image!.Owner;
        bed.Host.StepUntil(() => preview.ActiveInHierarchy, "the preview of the picture");

        Assert.Equal(scene.ViewWidth / 2, preview.Transform.CanvasRect.Center.X, 1);
        var dims = preview.Children.Where(c => c.Name.StartsWith("Dim")).Select(c => c.Transform.CanvasRect).ToList();
        // The dim may consist of several pieces, so the outermost left and right edges among them
        // are compared with the view.
        Assert.True(dims.Min(r => r.X) <= 0 && dims.Max(r => r.X + r.Width) >= scene.ViewWidth, "the dim leaves part of the window bare");
        // Whatever can still be pressed must belong to the preview; a control left uncovered
        // beside it would fail here by name.
        var reachable = scene.Components.OfType<Selectable>().Where(UiInput.IsUncovered).ToList();
        Assert.All(reachable, c => Assert.True(Under(c.Owner, preview), $"'{c.Owner.Name}' can be pressed beside the preview"));
        Assert.Empty(bed.Host.Errors);
    }

    [Fact]
    public void The_sheets_export_page_saves_a_picture_of_the_sheet_with_the_logo_and_without_any_control()
    {
        var bed = new ExportBed();
        bed.Host.Load(KelvoraScenes.TeamSheet);
        bed.Host.Step();
        var scene = bed.Scene;
        var save = scene.FindComponent<save>()!;
        var ui = scene.Find("UI")!;
        Assert.Same(ui, save.UI);
        // A save hides the controls' root and everything below it, so a logo placed there would be
        // missing from the picture and a preview placed there would stay invisible.
        Assert.False(Under(save.image!.Owner, ui) || Under(save.Logo!, ui), "the preview and the logo must stay out of the controls");
        Assert.False(save.Logo!.ActiveSelf);
        Assert.False(save.image.Owner.ActiveSelf);

        bed.Host.Click(ButtonNamed(bed, "Menu4Tab"));
        bed.Host.Click(ButtonNamed(bed, "SaveSheet"));
        // The click alone is enough to take the shot; the preview needs further frames.
        var shot = Assert.Single(bed.Capture.Shots);
        Assert.True(shot.ShownAtTheTime("Logo") && shot.ShownAtTheTime("Pitch") && shot.ShownAtTheTime("TeamName"));
        Assert.DoesNotContain(shot.Shown, o => Under(o, ui));
        bed.Host.StepUntil(() => save.image.Owner.ActiveInHierarchy, "the preview of the picture");

        // Two seconds outlast the pause before the save, but storing the picture may take longer,
        // so the controls' return is awaited separately.
        bed.Host.StepSeconds(2);
        bed.Host.StepUntil(() => ui.ActiveSelf, "the controls' return after the save");
        Assert.Single(bed.Java.Gallery);
        // The preview covers the toolbar: only its own buttons answer until it is closed.
        Assert.Throws<InvalidOperationException>(() => bed.Host.Click(ButtonNamed(bed, "SaveSheet")));
        // Nor does Ctrl+S, which would take a picture of the preview.
        int shots = bed.Capture.Shots.Count;
        bed.Host.PressKey(Key.S, KeyModifiers.Control);
        bed.Host.Step();
        Assert.Equal(shots, bed.Capture.Shots.Count);
        // Closing straight after the press must not cancel the save that is still waiting: the
        // gallery has to reach two pictures.
        bed.Host.Click(ButtonNamed(bed, "SaveAgain"));
        bed.Host.Click(ButtonNamed(bed, "ClosePreview"));
        bed.Host.StepSeconds(2);
        bed.Host.StepUntil(() => bed.Notifier.Shown.Count == 2, "the second save's message");
        Assert.Equal(2, bed.Java.Gallery.Count);

        bed.Host.Click(ButtonNamed(bed, "CaptureSheet"));
        // This button takes the sheet as it stands, controls included, and writes to a file. The
        // fake sets File in CaptureToFile and leaves it null when the canvas is read into a
        // texture.
        Assert.True(bed.Capture.Shots[^1].ShownAtTheTime("CaptureSheet"));
        Assert.NotNull(bed.Capture.Shots[^1].File);
        Assert.Empty(bed.Host.Errors);
    }
}
