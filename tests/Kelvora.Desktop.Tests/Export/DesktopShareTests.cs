using Kelvora.App.Common;
using Kelvora.App.Export;
using Kelvora.Desktop.Export;
using Kelvora.Desktop.Platform;
using Kelvora.Engine.Diagnostics;
using Kelvora.Testing;

namespace Kelvora.Desktop.Tests.Export;

/// <summary>
/// A shared picture through the desktop's activity, with stand-in clipboard and opener tools
/// that write down how they were called and answer as told.
/// </summary>
public sealed class DesktopShareTests : IDisposable
{
    private readonly string _tools = Directory.CreateTempSubdirectory("kelvora-tools-").FullName;
    private readonly string _data = Directory.CreateTempSubdirectory("kelvora-data-").FullName;
    private readonly MemoryLogSink _logged = new();

    public void Dispose()
    {
        Directory.Delete(_tools, recursive: true);
        Directory.Delete(_data, recursive: true);
    }

    private void Tool(string name, string script)
    {
        var path = Path.Combine(_tools, name);
        File.WriteAllText(path, "#!/bin/sh\n" + script + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>A tool that writes down its arguments (and its input) and exits with <paramref name="exit"/>.</summary>
    private void RecordingTool(string name, int exit = 0, bool readsInput = false) =>
        Tool(name, $"printf '%s\\n' \"$@\" > '{_tools}/{name}.args'" + (readsInput ? $"\ncat > '{_tools}/{name}.input'" : "") + $"\nexit {exit}");

    private string[]? ArgsOf(string tool) =>
        File.Exists(Path.Combine(_tools, tool + ".args")) ? File.ReadAllLines(Path.Combine(_tools, tool + ".args")) : null;

    private (DesktopActivity activity, RecordingNotifier notifier, Queue<Action> posted, string picture) Activity(bool wayland = false, double limitSeconds = 5)
    {
        var notifier = new RecordingNotifier();
        var posted = new Queue<Action>();
        var log = new DebugLog(_logged);
        var activity = new DesktopActivity(notifier, log, new DesktopTools(log, _tools, TimeSpan.FromSeconds(limitSeconds)), a => { lock (posted) posted.Enqueue(a); }, wayland);
        var picture = Path.Combine(_data, "capture23-12-2026-14-05-09.png");
        File.WriteAllBytes(picture, [137, 80, 78, 71, 1, 2, 3]);
        return (activity, notifier, posted, picture);
    }

    private const string Where = "It is in {0} as capture23-12-2026-14-05-09.png.";

    [Theory]
    [InlineData("xclip xdg-open", 0, false, MessageKind.Done, "Picture copied to the clipboard and opened. " + Where)]
    [InlineData("wl-copy xclip xdg-open", 0, true, MessageKind.Done, "Picture copied to the clipboard and opened. " + Where)]
    [InlineData("xdg-open", 0, false, MessageKind.Done, "Picture opened. No clipboard tool (xclip or wl-copy) is installed to copy it. " + Where)]
    [InlineData("xclip xdg-open", 3, false, MessageKind.Failed,
        "Picture copied to the clipboard. It could not be opened: no program to show it was found (xdg-open exit code 3); install a picture viewer. " + Where)]
    [InlineData("xclip", 0, false, MessageKind.Failed,
        "Picture copied to the clipboard. It could not be opened: no opener (xdg-open) is installed; install xdg-utils. " + Where)]
    [InlineData("", 0, false, MessageKind.Failed,
        "The picture was not handed on. It could not be opened: no opener (xdg-open) is installed; install xdg-utils. No clipboard tool (xclip or wl-copy) is installed to copy it. " + Where)]
    public void The_message_says_what_the_clipboard_and_the_opener_did_and_where_the_picture_is(
        string installed, int openerExit, bool wayland, MessageKind kind, string message)
    {
        var tools = installed.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var tool in tools) RecordingTool(tool, tool == DesktopTools.Opener ? openerExit : 0, readsInput: tool == "wl-copy");
        var (activity, _, _, picture) = Activity(wayland);

        var outcome = activity.HandOn(picture);

        Assert.Equal(new Message(string.Format(message, FileWords.Folder(_data)), kind, _data), outcome);
        if (tools.Contains(DesktopTools.Opener)) Assert.Equal(new[] { picture }, ArgsOf(DesktopTools.Opener));
        if (wayland)
        {
            Assert.Equal(new[] { "--type", "image/png" }, ArgsOf("wl-copy"));
            Assert.Equal(File.ReadAllBytes(picture), File.ReadAllBytes(Path.Combine(_tools, "wl-copy.input")));
            Assert.Null(ArgsOf("xclip"));
        }
        else if (tools.Contains("xclip"))
        {
            Assert.Equal(new[] { "-selection", "clipboard", "-t", "image/png", "-i", picture }, ArgsOf("xclip"));
        }
        if (openerExit != 0) Assert.Contains(_logged.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("xdg-open exit code 3"));
    }

    [Fact]
    public void A_clipboard_tool_that_fails_and_an_opener_that_does_not_answer_are_reported_as_such()
    {
        Tool("xclip", "exit 1");
        Tool(DesktopTools.Opener, "sleep 20");
        var (activity, _, _, picture) = Activity(limitSeconds: 0.5);

        var outcome = activity.HandOn(picture);

        Assert.Equal(MessageKind.Info, outcome.Kind);
        Assert.StartsWith("The picture was not handed on. The picture viewer has not answered yet. It could not go onto the clipboard: xclip failed with exit code 1. ", outcome.Text);
        Assert.Contains(_logged.Entries, e => e.Text.Contains("exit code 1"));
    }

    [Fact]
    public async Task Starting_the_intent_says_at_once_that_the_picture_is_on_its_way_and_posts_the_outcome_when_the_tools_answer()
    {
        RecordingTool(DesktopTools.Opener);
        var (activity, notifier, posted, picture) = Activity();
        var bridge = new DesktopJavaBridge(new DesktopGallery(_data, TimeProvider.System), activity);
        var intentClass = bridge.Class(share.IntentClass);
        var intent = intentClass.New();
        intent.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_STREAM"), bridge.Class(share.UriClass).CallStatic<IJavaObject>("parse", new Uri(picture).AbsoluteUri));

        bridge.CurrentActivity.Call("startActivity", intent);

        Assert.Equal(new[] { "Sharing the picture…" }, notifier.Messages);
        await activity.HandingOn.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Single(notifier.Shown);
        posted.Dequeue()();
        Assert.StartsWith("Picture opened.", notifier.Shown[^1].Text);
    }

    [Fact]
    public void What_the_desktop_side_cannot_do_fails_as_the_java_side_would()
    {
        var (activity, _, _, _) = Activity();
        var bridge = new DesktopJavaBridge(new DesktopGallery(_tools, TimeProvider.System), activity);
        var intentClass = bridge.Class(share.IntentClass);

        var intent = intentClass.New();
        intent.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        var missing = bridge.Class(share.UriClass).CallStatic<IJavaObject>("parse", "file:///nowhere/capture.png");
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_STREAM"), missing);

        Assert.Equal("android.content.ActivityNotFoundException",
            Assert.Throws<JavaException>(() => bridge.CurrentActivity.Call("startActivity", intent)).JavaClass);
        Assert.Equal("java.lang.ClassNotFoundException", Assert.Throws<JavaException>(() => bridge.Class("android.widget.Toast")).JavaClass);
        Assert.Equal("java.lang.NoSuchFieldError", Assert.Throws<JavaException>(() => intentClass.GetStatic<string>("ACTION_VIEW")).JavaClass);
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => intent.Call("setData", missing)).JavaClass);
    }
}
