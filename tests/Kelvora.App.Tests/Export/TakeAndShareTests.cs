using Kelvora.App.Common;
using Kelvora.App.Export;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Tests.Export;

public class TakeAndShareTests
{
    private sealed class Tools
    {
        public Tools(bool withShare = true)
        {
            Bed = new ExportBed((scene, f) =>
            {
                var obj = f.Object("Export");
                Take = obj.AddComponent<take>();
                if (withShare) Share = obj.AddComponent<share>();
                UI = f.Object("UI");
                TakeButton = f.Widget<Button>("Capture", UI);
                TakeButton.Clicked.Bind(Take, nameof(take.takeshot));
                ShareButton = f.Widget<Button>("Share", UI);
                ShareButton.Clicked.Bind(Take, nameof(take.share_));
                Logo = f.Object("Logo", shown: false);
                var save = obj.AddComponent<save>();
                (save.image, save.UI, save.Logo) = (f.Widget<PictureView>("Preview"), UI, Logo);
            });
            Bed.Host.Step();
        }

        public ExportBed Bed { get; }
        public take Take { get; private set; } = null!;
        public share? Share { get; private set; }
        public SceneObject UI { get; private set; } = null!;
        public SceneObject Logo { get; private set; } = null!;
        public Button TakeButton { get; private set; } = null!;
        public Button ShareButton { get; private set; } = null!;

        public string Capture(string name, DateTime writtenAt)
        {
            Directory.CreateDirectory(Bed.DataDir);
            var path = Path.Combine(Bed.DataDir, name);
            File.WriteAllText(path, name);
            File.SetLastWriteTimeUtc(path, writtenAt);
            return path;
        }

        /// <summary>Steps frames until the picture is written (on a worker) and handed on or reported.</summary>
        public void StepUntilShared(int sends) =>
            Bed.Host.StepUntil(() => Bed.Java.Started.Count() >= sends || Bed.Notifier.Shown.Any(), "the share's outcome");

        /// <summary>The address of the file the intent started at <paramref name="index"/> carries.</summary>
        public string SentFile(int index) =>
            new Uri(((FakeJavaObject)Bed.Java.Started.ElementAt(index).Received[1].Args[1]!).Text!).LocalPath;
    }

    [Theory]
    [InlineData(2024, 3, 5, 17, 9, 42, "capture05-03-2024-17-09-42.png")]
    [InlineData(2025, 2, 1, 9, 5, 3, "capture01-02-2025-09-05-03.png")]
    [InlineData(2025, 1, 1, 0, 0, 7, "capture01-01-2025-00-00-07.png")]
    public void A_capture_is_written_at_the_end_of_the_frame_into_the_data_folder_named_after_its_moment(
        int year, int month, int day, int hour, int minute, int second, string expected)
    {
        // A regional format with another calendar and other digits changes nothing.
        using var culture = new CultureScope("ar-SA");
        var tools = new Tools();
        tools.Bed.UseClock(new DateTime(year, month, day, hour, minute, second));

        tools.Bed.Host.Click(tools.TakeButton);

        var shot = Assert.Single(tools.Bed.Capture.Shots);
        Assert.Equal(expected, shot.File);
        Assert.True(shot.AfterDraw, "the canvas was read before this frame was drawn");
        Assert.True(shot.ShownAtTheTime("Capture"), "a capture keeps the controls in the picture");
        Assert.True(File.Exists(Path.Combine(tools.Bed.DataDir, expected)));
        Assert.Empty(tools.Bed.Host.Errors);
    }

    [Fact]
    public void Share_makes_the_sheet_afresh_as_a_save_makes_it_writes_it_and_sends_it_as_one_stream_extra_typed_jpeg()
    {
        var tools = new Tools();
        // A capture from an earlier run, newer than anything: never the picture shared.
        tools.Capture("capture01-05-2026-12-00-00.png", DateTime.UtcNow.AddDays(1));
        tools.Bed.UseClock(new DateTime(2026, 12, 23, 14, 5, 9));

        tools.Bed.Host.Click(tools.ShareButton);
        tools.StepUntilShared(1);

        var shot = Assert.Single(tools.Bed.Capture.Shots);
        Assert.True(shot.AfterDraw, "the canvas was read before this frame was drawn");
        Assert.False(shot.ShownAtTheTime("Share"), "a control in the shared picture");
        Assert.True(shot.ShownAtTheTime("Logo"));
        Assert.Equal("10", FixtureExtensions.Shown(tools.UI, tools.Logo));
        var intent = Assert.Single(tools.Bed.Java.Started);
        Assert.Equal(share.IntentClass, intent.ClassName);
        Assert.Equal(new[] { "setAction", "putExtra", "setType" }, intent.Received.Select(c => c.Method));
        Assert.Equal(FakeJavaBridge.ActionSend, Assert.Single(intent.Received[0].Args));
        var extra = intent.Received[1].Args;
        Assert.Equal(FakeJavaBridge.ExtraStream, extra[0]);
        Assert.Equal(share.UriClass, Assert.IsType<FakeJavaObject>(extra[1]).ClassName);
        var sent = tools.SentFile(0);
        Assert.Equal(Path.Combine(tools.Bed.DataDir, "capture23-12-2026-14-05-09.png"), sent);
        Assert.Equal("PNG 1080x1920 shot 1", File.ReadAllText(sent));
        // A PNG file, sent as "image/jpeg" all the same.
        Assert.Equal("image/jpeg", Assert.Single(intent.Received[2].Args));
        Assert.Contains($"new {share.IntentClass}(0 args)", tools.Bed.Java.Calls);

        // The next press makes the picture again.
        tools.Bed.UseClock(new DateTime(2026, 12, 23, 14, 6, 0));
        tools.Bed.Host.Click(tools.ShareButton);
        tools.StepUntilShared(2);
        Assert.Equal("PNG 1080x1920 shot 2", File.ReadAllText(tools.SentFile(1)));
        Assert.Empty(tools.Bed.Host.Errors);
    }

    [Fact]
    public void A_picture_that_cannot_be_written_is_reported_like_a_failed_save_and_nothing_is_sent()
    {
        var tools = new Tools();
        Directory.CreateDirectory(Path.GetDirectoryName(tools.Bed.DataDir)!);
        File.WriteAllText(tools.Bed.DataDir, "a file where the data folder should be");

        tools.Share!.share_();
        tools.StepUntilShared(1);

        Assert.Empty(tools.Bed.Java.Started);
        Assert.Equal("10", FixtureExtensions.Shown(tools.UI, tools.Logo));
        Assert.Contains("the picture was not written", Assert.Single(tools.Bed.Host.Errors));
        var message = Assert.Single(tools.Bed.Notifier.Shown);
        Assert.Equal(MessageKind.Failed, message.Kind);
        Assert.Equal($"The picture was not shared: {FileWords.Folder(tools.Bed.DataDir)} cannot be made: a file stands where a folder should be. Move that file away, then try again.",
            message.Text);
    }

    [Fact]
    public void In_the_editor_share_does_nothing_at_all()
    {
        var tools = new Tools();
        tools.Bed.Host.Platform.IsEditor = true;
        tools.Bed.Host.Click(tools.ShareButton);
        tools.Bed.Host.Step(3);

        Assert.DoesNotContain(tools.Bed.Java.Calls, c => c.Contains(share.IntentClass));
        Assert.Empty(tools.Bed.Capture.Shots);
        Assert.Empty(tools.Bed.Host.Errors);
    }

    [Fact]
    public void Takes_share_press_does_nothing_in_a_scene_without_share()
    {
        var tools = new Tools(withShare: false);
        tools.Capture("capture01-05-2026-12-00-00.png", DateTime.UtcNow);
        tools.Bed.Host.Click(tools.ShareButton);
        tools.Bed.Host.Step(3);
        Assert.DoesNotContain(tools.Bed.Java.Calls, c => c.Contains(share.IntentClass));
        Assert.Empty(tools.Bed.Capture.Shots);
        Assert.Empty(tools.Bed.Host.Errors);
    }
}
