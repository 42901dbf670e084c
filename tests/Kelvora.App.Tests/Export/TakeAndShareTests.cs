/*
 * Drives the capture and share components through a small scene and checks what reaches the
 * recorded screen captures and the fake Java bridge. Each test builds its own Tools, whose two
 * buttons are both bound to take, so a share press passes through take before it can reach share.
 * A test then sets the clock or puts files in the data folder, clicks or steps the host, and reads
 * Bed.Capture.Shots, Bed.Java and Host.Errors. The clock has to be set before the press, because a
 * capture is named after the moment it is taken.
 */
using Kelvora.App.Export;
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
                // Share stays null when withShare is false, and take then has no share beside it
                // on the object.
                if (withShare) Share = obj.AddComponent<share>();
                var ui = f.Object("UI");
                TakeButton = f.Widget<Button>("Capture", ui);
                TakeButton.Clicked.Bind(Take, nameof(take.takeshot));
                ShareButton = f.Widget<Button>("Share", ui);
                // Bound to take's share_, not to the operation of the same name on share.
                ShareButton.Clicked.Bind(Take, nameof(take.share_));
            });
            // One frame runs here, so a test's first click meets a scene that has already been
            // stepped.
            Bed.Host.Step();
        }

        public ExportBed Bed { get; }
        public take Take { get; private set; } = null!;
        public share? Share { get; private set; }
        public Button TakeButton { get; private set; } = null!;
        public Button ShareButton { get; private set; } = null!;

        /// <summary>
        /// Puts a file in the data folder with a chosen UTC write time, so a test can set the age
        /// of a capture apart from its name and from the order of the calls.
        /// </summary>
        public string Capture(string name, DateTime writtenAt)
        {
            Directory.CreateDirectory(Bed.DataDir);
            var path = Path.Combine(Bed.DataDir, name);
            File.WriteAllText(path, name);
            // Has to follow the write, which would itself stamp the file with the present time.
            File.SetLastWriteTimeUtc(path, writtenAt);
            return path;
        }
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
        // The day comes first and each field is padded: 1 February 2025, 9:05:03 gives
        // 01-02-2025-09-05-03.
        tools.Bed.UseClock(new DateTime(year, month, day, hour, minute, second));

        // No Step follows, since the frames run by the click already reach the end-of-frame
        // capture.
        tools.Bed.Host.Click(tools.TakeButton);

        var shot = Assert.Single(tools.Bed.Capture.Shots);
        Assert.Equal(expected, shot.File);
        Assert.True(shot.AfterDraw, "the canvas was read before this frame was drawn");
        Assert.True(shot.ShownAtTheTime("Capture"), "a capture keeps the controls in the picture");
        Assert.True(File.Exists(Path.Combine(tools.Bed.DataDir, expected)));
        Assert.Empty(tools.Bed.Host.Errors);
    }

    [Fact]
    public void Share_sends_the_newest_capture_as_one_stream_extra_typed_jpeg_from_the_current_activity()
    {
        var tools = new Tools();
        var start = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        tools.Capture("capture01-05-2026-12-00-00.png", start);
        // Its name carries the earliest date of the three captures, but it was written last of
        // them, so the write time must decide. holiday.png is later still and must be passed over,
        // as it is not named like a capture.
        var newest = tools.Capture("capture30-04-2026-09-00-00.png", start.AddMinutes(5));
        tools.Capture("capture01-05-2026-11-00-00.png", start.AddMinutes(1));
        tools.Capture("holiday.png", start.AddMinutes(9));

        tools.Bed.Host.Click(tools.ShareButton);

        var intent = Assert.Single(tools.Bed.Java.Started);
        Assert.Equal(share.IntentClass, intent.ClassName);
        // The indexes into Received below rely on this order.
        Assert.Equal(new[] { "setAction", "putExtra", "setType" }, intent.Received.Select(c => c.Method));
        Assert.Equal(FakeJavaBridge.ActionSend, Assert.Single(intent.Received[0].Args));
        var extra = intent.Received[1].Args;
        Assert.Equal(FakeJavaBridge.ExtraStream, extra[0]);
        var address = Assert.IsType<FakeJavaObject>(extra[1]);
        Assert.Equal(share.UriClass, address.ClassName);
        Assert.Equal(new Uri(newest).AbsoluteUri, address.Text);
        // A PNG file, sent as "image/jpeg" all the same.
        Assert.Equal("image/jpeg", Assert.Single(intent.Received[2].Args));
        Assert.Contains($"new {share.IntentClass}(0 args)", tools.Bed.Java.Calls);
        // A capture was already there, so none is taken.
        Assert.Empty(tools.Bed.Capture.Shots);
        Assert.Empty(tools.Bed.Host.Errors);
    }

    [Fact]
    public void With_no_capture_yet_share_takes_one_at_the_end_of_the_frame_and_sends_that()
    {
        var tools = new Tools();
        tools.Bed.UseClock(new DateTime(2026, 12, 23, 14, 5, 9));

        // Called directly, because a click would run frames of its own and hide the moment before
        // the capture, when nothing may have been sent yet.
        tools.Share!.share_();
        Assert.Empty(tools.Bed.Java.Started);
        tools.Bed.Host.Step();

        var shot = Assert.Single(tools.Bed.Capture.Shots);
        Assert.True(shot.AfterDraw);
        Assert.Equal("capture23-12-2026-14-05-09.png", shot.File);
        var address = (FakeJavaObject)Assert.Single(tools.Bed.Java.Started).Received[1].Args[1]!;
        Assert.Equal(new Uri(Path.Combine(tools.Bed.DataDir, shot.File!)).AbsoluteUri, address.Text);
    }

    [Fact]
    public void In_the_editor_share_does_nothing_at_all()
    {
        // The flag changes after the scene is built, so it has to be looked up at the press. The
        // first click finds an empty folder and the second a capture, which covers both ways share
        // could go on.
        var tools = new Tools();
        tools.Bed.Host.Platform.IsEditor = true;
        tools.Bed.Host.Click(tools.ShareButton);
        tools.Capture("capture01-05-2026-12-00-00.png", DateTime.UtcNow);
        tools.Bed.Host.Click(tools.ShareButton);
        tools.Bed.Host.Step();

        Assert.Empty(tools.Bed.Java.Calls);
        Assert.Empty(tools.Bed.Capture.Shots);
        Assert.Empty(tools.Bed.Host.Errors);
    }

    [Fact]
    public void Takes_share_press_does_nothing_in_a_scene_without_share()
    {
        var tools = new Tools(withShare: false);
        tools.Capture("capture01-05-2026-12-00-00.png", DateTime.UtcNow);
        // The missing share must be passed over quietly: an exception would show up in
        // Host.Errors.
        tools.Bed.Host.Click(tools.ShareButton);
        Assert.Empty(tools.Bed.Java.Calls);
        Assert.Empty(tools.Bed.Host.Errors);
    }
}
