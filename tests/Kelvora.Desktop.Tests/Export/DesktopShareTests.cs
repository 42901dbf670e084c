/*
 * Follows a shared picture from an intent, or straight from HandOn, to the message the user reads.
 * DesktopActivity puts the picture on the clipboard and runs the opener found in the tools folder,
 * and the outcome combines both results. Opener writes a shell script in place of the real program
 * and must run before the picture is handed on; without it there is no opener to find. Activity
 * wires the parts together and returns the notifier and the queue of posted actions, so a test can
 * look before and after the outcome is delivered.
 */
using Kelvora.App.Common;
using Kelvora.App.Export;
using Kelvora.Desktop.Export;
using Kelvora.Desktop.Platform;
using Kelvora.Engine.Diagnostics;

namespace Kelvora.Desktop.Tests.Export;

/// <summary>
/// A shared picture through the desktop's activity, with a stand-in opener that writes down how
/// it was called and answers as told, and a clipboard that takes the picture or refuses it.
/// </summary>
public sealed class DesktopShareTests : IDisposable
{
    /// <summary>
    /// Given to the clipboard as its refusal and repeated in the expected messages, which shows
    /// that the reason reaches the user unchanged.
    /// </summary>
    private const string NoClipboard = "no clipboard program was found; install xclip (X) or wl-clipboard (Wayland)";

    private readonly string _tools = Directory.CreateTempSubdirectory("kelvora-tools-").FullName;
    private readonly string _data = Directory.CreateTempSubdirectory("kelvora-data-").FullName;
    private readonly MemoryLogSink _logged = new();

    public void Dispose()
    {
        Directory.Delete(_tools, recursive: true);
        Directory.Delete(_data, recursive: true);
    }

    private sealed class Clipboard(string? refusal) : IPictureClipboard
    {
        /// <summary>
        /// Stays null when the copy is refused, because the throw comes before the assignment.
        /// </summary>
        public byte[]? Holds { get; private set; }

        public void CopyPng(byte[] png) => Holds = refusal is null ? png : throw new InvalidOperationException(refusal);
    }

    /// <summary>An opener that writes down its arguments and then runs <paramref name="then"/>.</summary>
    private void Opener(string then)
    {
        var path = Path.Combine(_tools, DesktopOpener.Program);
        // Writes one argument per line, then runs the given command, so the arguments are on
        // record even when the script exits with an error or hangs.
        File.WriteAllText(path, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{_tools}/opener.args'\n{then}\n");
        // A newly written file is not executable on Unix, and the opener could not be started
        // without this. Windows has no such mode and the call would throw there.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private (DesktopActivity activity, RecordingNotifier notifier, Queue<Action> posted, string picture) Activity(
        Clipboard clipboard, double limitSeconds = 5)
    {
        var notifier = new RecordingNotifier();
        var posted = new Queue<Action>();
        var log = new DebugLog(_logged);
        var opener = new DesktopOpener(log, _tools, TimeSpan.FromSeconds(limitSeconds));
        // Posted actions are only queued, as a window's main loop would do, and run when the test
        // takes them out. The lock is there because they may be posted from another thread.
        var activity = new DesktopActivity(notifier, log, opener, clipboard, a => { lock (posted) posted.Enqueue(a); });
        var picture = Path.Combine(_data, "capture23-12-2026-14-05-09.png");
        File.WriteAllBytes(picture, [137, 80, 78, 71, 1, 2, 3]);
        return (activity, notifier, posted, picture);
    }

    /// <summary>
    /// The {0} is filled in at run time with the data folder's display name, which differs on each
    /// run and so cannot be in the attributes.
    /// </summary>
    private const string Where = "It is in {0} as capture23-12-2026-14-05-09.png.";

    /// <summary>
    /// The kind follows the opener alone: "exit 0" is Done even when the clipboard refuses, while
    /// "exit 3" or no opener is Failed even when the copy worked. A null opener means that no
    /// script is written.
    /// </summary>
    [Theory]
    [InlineData("exit 0", null, MessageKind.Done, "Picture copied to the clipboard and opened. " + Where)]
    [InlineData("exit 0", NoClipboard, MessageKind.Done, "Picture opened. It could not go onto the clipboard: " + NoClipboard + ". " + Where)]
    [InlineData("exit 3", null, MessageKind.Failed,
        "Picture copied to the clipboard. It could not be opened: no program to show it was found (xdg-open exit code 3); install a picture viewer. " + Where)]
    [InlineData(null, null, MessageKind.Failed,
        "Picture copied to the clipboard. It could not be opened: no opener (xdg-open) is installed; install xdg-utils. " + Where)]
    [InlineData(null, NoClipboard, MessageKind.Failed,
        "The picture was not handed on. It could not be opened: no opener (xdg-open) is installed; install xdg-utils. It could not go onto the clipboard: " + NoClipboard + ". " + Where)]
    public void The_message_says_what_the_clipboard_and_the_opener_did_and_where_the_picture_is(
        string? opener, string? clipboardRefusal, MessageKind kind, string message)
    {
        if (opener is not null) Opener(opener);
        var clipboard = new Clipboard(clipboardRefusal);
        var (activity, _, _, picture) = Activity(clipboard);

        var outcome = activity.HandOn(picture);

        // The message also carries the picture's folder as its last value, besides naming it in
        // the text.
        Assert.Equal(new Message(string.Format(message, FileWords.Folder(_data)), kind, _data), outcome);
        // The picture's path must be the one and only argument, since each argument has its own
        // line.
        if (opener is not null) Assert.Equal(new[] { picture }, File.ReadAllLines(Path.Combine(_tools, "opener.args")));
        if (clipboardRefusal is null) Assert.Equal(File.ReadAllBytes(picture), clipboard.Holds);
        if (opener == "exit 3") Assert.Contains(_logged.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("xdg-open exit code 3"));
    }

    [Fact]
    public void An_opener_that_does_not_answer_in_time_is_not_reported_as_opened()
    {
        // Sleeps far longer than the limit of half a second, so HandOn has to return while the
        // opener is still running.
        Opener("sleep 20");
        var (activity, _, _, picture) = Activity(new Clipboard(null), limitSeconds: 0.5);

        var outcome = activity.HandOn(picture);

        // Neither success nor failure is known at this point, so the kind is Info, although the
        // copy to the clipboard did work.
        Assert.Equal(MessageKind.Info, outcome.Kind);
        Assert.StartsWith("Picture copied to the clipboard. The picture viewer has not answered yet. ", outcome.Text);
    }

    [Fact]
    public async Task Starting_the_intent_says_at_once_that_the_picture_is_on_its_way_and_posts_the_outcome_when_the_tools_answer()
    {
        Opener("exit 0");
        var (activity, notifier, posted, picture) = Activity(new Clipboard(NoClipboard));
        var bridge = new DesktopJavaBridge(new DesktopGallery(_data, TimeProvider.System), activity);
        var intentClass = bridge.Class(share.IntentClass);
        var intent = intentClass.New();
        intent.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        // The intent carries a URI and not a path, so the picture's path is turned into its file
        // URI first, with special characters escaped.
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_STREAM"), bridge.Class(share.UriClass).CallStatic<IJavaObject>("parse", new Uri(picture).AbsoluteUri));

        bridge.CurrentActivity.Call("startActivity", intent);

        // Read before anything is awaited: this message comes from the call itself, not from the
        // work it starts.
        Assert.Equal(new[] { "Sharing the picture…" }, notifier.Messages);
        await activity.HandingOn.WaitAsync(TimeSpan.FromSeconds(10));
        // The work is finished but its outcome still waits in the queue, so nothing new has been
        // shown yet. Running the posted action on the next line is what shows it.
        Assert.Single(notifier.Shown);
        posted.Dequeue()();
        Assert.StartsWith("Picture opened.", notifier.Shown[^1].Text);
    }

    [Fact]
    public void What_the_desktop_side_cannot_do_fails_as_the_java_side_would()
    {
        var (activity, _, _, _) = Activity(new Clipboard(null));
        var bridge = new DesktopJavaBridge(new DesktopGallery(_tools, TimeProvider.System), activity);
        var intentClass = bridge.Class(share.IntentClass);

        var intent = intentClass.New();
        intent.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        // Parsing accepts a URI whose file does not exist; the failure comes only when the
        // activity is started.
        var missing = bridge.Class(share.UriClass).CallStatic<IJavaObject>("parse", "file:///nowhere/capture.png");
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_STREAM"), missing);

        // Thrown out of startActivity itself, so the caller can catch it, unlike an opener's
        // failure, which arrives later as a message.
        Assert.Equal("android.content.ActivityNotFoundException",
            Assert.Throws<JavaException>(() => bridge.CurrentActivity.Call("startActivity", intent)).JavaClass);
        // A class, field or method that the bridge does not offer fails under the name of the
        // matching Java error, not with a .NET exception or a silent null.
        Assert.Equal("java.lang.ClassNotFoundException", Assert.Throws<JavaException>(() => bridge.Class("android.widget.Toast")).JavaClass);
        Assert.Equal("java.lang.NoSuchFieldError", Assert.Throws<JavaException>(() => intentClass.GetStatic<string>("ACTION_VIEW")).JavaClass);
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => intent.Call("setData", missing)).JavaClass);
    }
}
