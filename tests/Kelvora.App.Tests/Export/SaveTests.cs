/*
 * Follows the save component through its whole cycle: hide the controls, show the logo, read the
 * canvas, show the preview, wait, store the picture, then bring the controls back. Sheet builds a
 * small scene with the component wired to three buttons, and its Shown string sums up the visible
 * state, such as "011" while a save is pending and "101" once it has ended. Time is moved by
 * frames of a chosen length, while Told waits for the message, because the storing runs beside the
 * frames. The tests vary one condition each, such as a slow gallery, a paused clock or a failure.
 */
using Kelvora.App.Common;
using Kelvora.App.Export;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Tests.Export;

public class SaveTests
{
    /// <summary>
    /// Must match the default GalleryPath of FakeJavaBridge, since expected log lines, folder and
    /// file name are derived from it.
    /// </summary>
    private const string SavedPath = "/home/fan/Pictures/Kelvora/Kelvora 2026-12-23 14-05-09.png";

    private sealed class Sheet
    {
        public Sheet()
        {
            // The properties are filled while the scene is built and hold null until then.
            Bed = new ExportBed((scene, f) =>
            {
                UI = f.Object("UI");
                // Parents matter here: this button vanishes with the controls, while the two below
                // belong to the preview and can be pressed only while it is shown.
                CaptureButton = f.Widget<Button>("SaveSheet", UI);
                Logo = f.Object("Logo", shown: false);
                Preview = f.Widget<PictureView>("Preview");
                SaveAgain = f.Widget<Button>("SaveAgain", Preview.Owner);
                Close = f.Widget<Button>("Close", Preview.Owner);
                Save = f.Object("Export").AddComponent<save>();
                (Save.image, Save.UI, Save.Logo) = (Preview, UI, Logo);
                CaptureButton.Clicked.Bind(Save, nameof(save.CaptureAndPreview));
                SaveAgain.Clicked.Bind(Save, nameof(save.Save));
                Close.Clicked.Bind(Save, nameof(save.close));
            });
            // One frame runs before a test acts; from then on the state is "100", controls alone.
            Bed.Host.Step();
        }

        public ExportBed Bed { get; }
        public SceneObject UI { get; private set; } = null!;
        public SceneObject Logo { get; private set; } = null!;
        public PictureView Preview { get; private set; } = null!;
        public Button CaptureButton { get; private set; } = null!;
        public Button SaveAgain { get; private set; } = null!;
        public Button Close { get; private set; } = null!;
        public save Save { get; private set; } = null!;

        /// <summary>UI, Logo and the preview: '1' shown, '0' hidden.</summary>
        public string Shown => FixtureExtensions.Shown(UI, Logo, Preview.Owner);

        /// <summary>Steps frames until the user has been told of <paramref name="saves"/> saves in all.</summary>
        public void Told(int saves) => Bed.Host.StepUntil(() => Bed.Notifier.Shown.Count >= saves, $"the message of save {saves}");

        /// <summary>
        /// Keeps the two lines that a successful save logs, so their count is twice the number of
        /// successful saves.
        /// </summary>
        public IEnumerable<string> SaveLines => Bed.Host.Infos.Where(l => l.StartsWith("####") || l.StartsWith("=="));
    }

    [Fact]
    public void A_capture_shows_the_logo_without_the_controls_then_saves_it_and_brings_the_controls_back()
    {
        var sheet = new Sheet();
        var host = sheet.Bed.Host;
        Assert.Equal("100", sheet.Shown);

        host.Click(sheet.CaptureButton);
        var shot = Assert.Single(sheet.Bed.Capture.Shots);
        Assert.True(shot.AfterDraw, "the canvas was read before this frame was drawn");
        Assert.False(shot.ShownAtTheTime("SaveSheet"));
        Assert.True(shot.ShownAtTheTime("Logo"));
        Assert.False(shot.ShownAtTheTime("Preview"));
        // Once the picture is read back: the new picture in the preview, the controls still hidden.
        host.StepUntil(() => sheet.Preview.Owner.ActiveSelf, "the preview of the picture");
        Assert.Equal("011", sheet.Shown);
        // The fake capture writes the shot number into the red of the first pixel, so 1 proves
        // that the preview holds the picture just taken.
        Assert.Equal(1, sheet.Preview.Texture!.GetPixel(0, 0).R);
        Assert.Equal((1080, 1920), (sheet.Preview.Texture.Width, sheet.Preview.Texture.Height));

        // A single frame of 1.4 seconds must leave the save waiting; the 0.2 seconds added below
        // carry it past the end of the wait.
        host.Step(1, 1.4f);
        Assert.Equal("011", sheet.Shown);
        Assert.Empty(sheet.Bed.Java.Gallery);

        host.Step(1, 0.2f);
        sheet.Told(1);
        Assert.Equal("PNG 1080x1920 shot 1", System.Text.Encoding.ASCII.GetString(Assert.Single(sheet.Bed.Java.Gallery)));
        Assert.Equal("101", sheet.Shown);
        Assert.Equal(new[] { "####SaveImageLocation#### " + SavedPath, "==Save image path==" + SavedPath }, sheet.SaveLines);
        var saved = Assert.Single(sheet.Bed.Notifier.Shown);
        Assert.Equal((MessageKind.Done, Path.GetDirectoryName(SavedPath)), (saved.Kind, saved.Folder));

        // Further time must change nothing: the preview stays until the user closes it.
        host.StepSeconds(3);
        Assert.Equal("101", sheet.Shown);
        host.Click(sheet.Close);
        Assert.Equal("100", sheet.Shown);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_new_picture_counts_the_one_it_replaces_towards_the_next_collection()
    {
        var sheet = new Sheet();
        var host = sheet.Bed.Host;
        host.Click(sheet.CaptureButton);
        sheet.Told(1);
        var first = sheet.Preview.Texture!;
        host.Click(sheet.Close);
        // The count is static and keeps growing, so the test compares a difference. Asking for at
        // least the first picture's bytes allows for other textures let go meanwhile.
        long before = Texture.BytesLetGo;

        host.Click(sheet.CaptureButton);
        host.StepUntil(() => sheet.Preview.Texture != first, "the second picture in the preview");

        Assert.True(Texture.BytesLetGo - before >= first.Pixels.Length, "the replaced picture is left to the collector's own pace");
        sheet.Told(2);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Frames_go_on_while_the_picture_is_stored_and_the_controls_come_back_once_it_is()
    {
        var sheet = new Sheet();
        var host = sheet.Bed.Host;
        // The gallery call now blocks until Set is called, which keeps the save unfinished for as
        // long as the test wants.
        sheet.Bed.Java.GalleryOpen.Reset();
        host.Click(sheet.CaptureButton);
        // One long frame gets past the wait, so the following 30 frames run while the storing is
        // held up. If the call blocked the scene thread, Step would not return.
        host.Step(1, 1.6f);
        long frame = host.Runtime.FrameCount;
        host.Step(30);

        Assert.Equal(frame + 30, host.Runtime.FrameCount);
        Assert.Equal("011", sheet.Shown);
        Assert.Empty(sheet.SaveLines);
        Assert.Empty(sheet.Bed.Notifier.Messages);

        sheet.Bed.Java.GalleryOpen.Set();
        sheet.Told(1);
        Assert.Equal("101", sheet.Shown);
        Assert.Equal(2, sheet.SaveLines.Count());
    }

    [Fact]
    public void The_wait_before_the_save_stands_still_while_the_scene_clock_is_paused()
    {
        var sheet = new Sheet();
        var host = sheet.Bed.Host;
        host.Click(sheet.CaptureButton);
        // Ten frames of one second would be far more than the wait, but at speed 0 they add
        // nothing to it. The preview appears all the same, so reading the picture back does not
        // depend on this clock.
        host.Runtime.Clock.Speed = 0;
        host.Step(10, 1f);
        Assert.Empty(sheet.Bed.Java.Gallery);
        Assert.Equal("011", sheet.Shown);

        host.Runtime.Clock.Speed = 1;
        host.Step(1, 1.6f);
        sheet.Told(1);
        Assert.Single(sheet.Bed.Java.Gallery);
        Assert.Equal("101", sheet.Shown);
    }

    [Fact]
    public void Save_before_any_capture_saves_nothing_and_leaves_the_controls_and_the_logo_as_they_are()
    {
        var sheet = new Sheet();
        var host = sheet.Bed.Host;
        // Controls hidden and logo shown is the reverse of the resting state, so a save that
        // restored them without a picture would be noticed.
        sheet.UI.Hide();
        sheet.Logo.Show();
        sheet.Save.Save();
        host.StepSeconds(2);
        // Looks at the calls and not just at the gallery, so even an attempt to store would be
        // caught.
        Assert.DoesNotContain(sheet.Bed.Java.Calls, c => c.Contains(take_photo.SaveMethod));
        Assert.Empty(sheet.SaveLines);
        Assert.Empty(sheet.Bed.Notifier.Messages);
        Assert.Equal("010", sheet.Shown);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Save_after_close_saves_the_last_picture_again_after_the_same_wait()
    {
        var sheet = new Sheet();
        var host = sheet.Bed.Host;
        host.Click(sheet.CaptureButton);
        host.StepSeconds(2);
        sheet.Told(1);
        sheet.Preview.Owner.Show();
        host.Click(sheet.SaveAgain);
        // The save is already pending when the preview closes. It must go through and leave "100",
        // without bringing the preview back.
        host.Click(sheet.Close);
        Assert.Single(sheet.Bed.Java.Gallery);

        host.Step(1, 1.6f);
        sheet.Told(2);
        Assert.Equal(2, sheet.Bed.Java.Gallery.Count);
        // The bytes carry the shot number, so equal contents mean the same capture was stored
        // twice, which the single shot below confirms.
        Assert.Equal(sheet.Bed.Java.Gallery[0], sheet.Bed.Java.Gallery[1]);
        Assert.Single(sheet.Bed.Capture.Shots);
        Assert.Equal(4, sheet.SaveLines.Count());
        Assert.Equal("100", sheet.Shown);
    }

    [Fact]
    public void A_failed_save_brings_the_controls_back_keeps_the_preview_and_tells_the_user_why()
    {
        var sheet = new Sheet();
        var host = sheet.Bed.Host;
        sheet.Bed.Java.GalleryFailure = new JavaException("java.io.IOException", "/home/fan/Pictures/Kelvora cannot be written: No space left on device");
        host.Click(sheet.CaptureButton);
        host.StepUntil(() => sheet.Preview.Owner.ActiveSelf, "the preview of the picture");
        // Kept to check below that the failure leaves this very texture in the preview and not a
        // copy or a new one.
        var picture = sheet.Preview.Texture;
        host.StepSeconds(2);
        sheet.Told(1);

        Assert.Equal("101", sheet.Shown);
        Assert.NotNull(picture);
        Assert.Same(picture, sheet.Preview.Texture);
        Assert.Empty(sheet.SaveLines);
        var error = Assert.Single(host.Errors);
        Assert.Contains("not saved", error);
        Assert.Contains("No space left on device", error);
        // Messages are compared whole, so this also requires that a failure names no folder to
        // open.
        Assert.Equal(new Message("The picture was not saved: /home/fan/Pictures/Kelvora cannot be written: No space left on device", MessageKind.Failed),
            Assert.Single(sheet.Bed.Notifier.Shown));

        // The next save starts afresh.
        sheet.Bed.Java.GalleryFailure = null;
        // The button can be pressed because the failed save left the preview open.
        host.Click(sheet.SaveAgain);
        host.StepSeconds(2);
        // The failure message counted as the first, so the successful save brings the second.
        sheet.Told(2);
        Assert.Single(sheet.Bed.Java.Gallery);
        var album = Path.GetDirectoryName(SavedPath)!;
        Assert.Equal(new Message($"Saved in {FileWords.Folder(album)} as {Path.GetFileName(SavedPath)}", MessageKind.Done, album),
            sheet.Bed.Notifier.Shown[^1]);
    }

    [Fact]
    public void An_empty_path_from_the_gallery_is_only_logged()
    {
        var sheet = new Sheet();
        // No path does not mean failure: the lines are logged with nothing after their prefix, the
        // user reads a plain "Picture saved", and the controls return as usual.
        sheet.Bed.Java.GalleryPath = null;
        sheet.Bed.Host.Click(sheet.CaptureButton);
        sheet.Bed.Host.StepSeconds(2);
        sheet.Told(1);
        Assert.Equal(new[] { "####SaveImageLocation#### ", "==Save image path==" }, sheet.SaveLines);
        Assert.Equal(new[] { "Picture saved" }, sheet.Bed.Notifier.Messages);
        Assert.Equal("101", sheet.Shown);
    }
}
