using Kelvora.App.Common;
using Kelvora.App.Export;
using Kelvora.Desktop.Export;
using Kelvora.Testing;

namespace Kelvora.Desktop.Tests.Export;

/// <summary>
/// The share button through the desktop's Java side, with stand-in clipboard and opener tools
/// that write down how they were called.
/// </summary>
public sealed class DesktopShareTests : IDisposable
{
    private readonly string _tools = Directory.CreateTempSubdirectory("kelvora-tools-").FullName;

    public void Dispose() => Directory.Delete(_tools, recursive: true);

    private void Tool(string name, string script)
    {
        var path = Path.Combine(_tools, name);
        File.WriteAllText(path, "#!/bin/sh\n" + script + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private void RecordingTool(string name, bool readsInput = false) =>
        Tool(name, $"printf '%s\\n' \"$@\" > '{_tools}/{name}.args'" + (readsInput ? $"\ncat > '{_tools}/{name}.input'" : ""));

    private string[]? ArgsOf(string tool, bool wait = false)
    {
        var file = Path.Combine(_tools, tool + ".args");
        // The opener is not waited for: give it a moment to write.
        for (int i = 0; wait && i < 100 && !File.Exists(file); i++) Thread.Sleep(50);
        return File.Exists(file) ? File.ReadAllLines(file) : null;
    }

    private (TestHost host, RecordingNotifier notifier, share share, string capture) Sheet(bool wayland)
    {
        var notifier = new RecordingNotifier();
        share? component = null;
        var host = new TestHost(scene => component = scene.CreateObject("Export").AddComponent<share>());
        host.Runtime.Services.Set<IJavaBridge>(new DesktopJavaBridge(
            new DesktopGallery(host.Paths.PicturesDir, TimeProvider.System),
            new DesktopActivity(notifier, host.Runtime.Log, _tools, wayland)));
        host.Step();
        Directory.CreateDirectory(host.Paths.DataDir);
        var capture = Path.Combine(host.Paths.DataDir, "capture23-12-2026-14-05-09.png");
        File.WriteAllBytes(capture, [137, 80, 78, 71, 1, 2, 3]);
        return (host, notifier, component!, capture);
    }

    [Theory]
    [InlineData("xclip xdg-open", false, "Picture copied to the clipboard and opened: capture23-12-2026-14-05-09.png")]
    [InlineData("wl-copy xclip xdg-open", true, "Picture copied to the clipboard and opened: capture23-12-2026-14-05-09.png")]
    [InlineData("xclip", false, "Picture copied to the clipboard: capture23-12-2026-14-05-09.png")]
    [InlineData("xdg-open", false, "Picture opened: capture23-12-2026-14-05-09.png")]
    [InlineData("", false, "No clipboard tool or opener is installed; the picture is at {0}")]
    public void Share_puts_the_capture_on_the_clipboard_opens_it_and_says_what_it_did(string installed, bool wayland, string message)
    {
        var tools = installed.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var tool in tools) RecordingTool(tool, readsInput: tool == "wl-copy");
        var (host, notifier, share, capture) = Sheet(wayland);

        share.share_();

        Assert.Equal(new[] { string.Format(message, capture) }, notifier.Messages);
        if (tools.Contains("xdg-open")) Assert.Equal(new[] { capture }, ArgsOf("xdg-open", wait: true));
        if (wayland)
        {
            Assert.Equal(new[] { "--type", "image/png" }, ArgsOf("wl-copy"));
            Assert.Equal(File.ReadAllBytes(capture), File.ReadAllBytes(Path.Combine(_tools, "wl-copy.input")));
            Assert.Null(ArgsOf("xclip"));
        }
        else if (tools.Contains("xclip"))
        {
            Assert.Equal(new[] { "-selection", "clipboard", "-t", "image/png", "-i", capture }, ArgsOf("xclip"));
        }
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_clipboard_tool_that_fails_is_not_reported_as_a_copy()
    {
        Tool("xclip", "exit 1");
        var (host, notifier, share, capture) = Sheet(wayland: false);
        share.share_();
        Assert.Equal(new[] { $"No clipboard tool or opener is installed; the picture is at {capture}" }, notifier.Messages);
        Assert.Contains(host.LogSink.Entries, e => e.Text.Contains("exit code 1"));
    }

    [Fact]
    public void What_the_desktop_side_cannot_do_fails_as_the_java_side_would()
    {
        var bridge = new DesktopJavaBridge(new DesktopGallery(_tools, TimeProvider.System),
            new DesktopActivity(new RecordingNotifier(), new Kelvora.Engine.Diagnostics.DebugLog(), _tools, false));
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
