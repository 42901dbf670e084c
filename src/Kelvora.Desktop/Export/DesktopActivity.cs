using Kelvora.App.Common;
using Kelvora.Desktop.Platform;
using Kelvora.Engine.Diagnostics;

namespace Kelvora.Desktop.Export;

/// <summary>
/// The activity that hosts the app, on the desktop. A send intent with a picture file is handed
/// on as a desktop user expects: the picture goes onto the clipboard where a clipboard tool is
/// installed (wl-copy under Wayland, xclip under X) and opens in the desktop's opener. The
/// tools run on a worker, each within a time limit, while a message says the picture is on its
/// way; their answers then decide the message, which says what worked, what failed and where
/// the picture is.
/// </summary>
public sealed class DesktopActivity : IJavaObject
{
    private readonly INotifier _notifier;
    private readonly DebugLog _log;
    private readonly DesktopTools _tools;
    private readonly Action<Action> _post;
    private readonly bool _wayland;

    /// <param name="post">Runs an action on the scene thread, where messages are shown.</param>
    /// <param name="wayland">Whether the desktop is a Wayland one; WAYLAND_DISPLAY says when null.</param>
    public DesktopActivity(INotifier notifier, DebugLog log, DesktopTools tools, Action<Action> post, bool? wayland = null)
    {
        _notifier = notifier;
        _log = log;
        _tools = tools;
        _post = post;
        _wayland = wayland ?? !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public string ClassName => "android.app.Activity";

    /// <summary>The hand-over running now, or the last one: done when its message is posted.</summary>
    public Task HandingOn { get; private set; } = Task.CompletedTask;

    public void Call(string method, params object?[] args)
    {
        if (method != "startActivity" || args is not [DesktopIntent intent]) throw DesktopJavaBridge.NoSuchMethod(ClassName, method, args);
        if (intent.Action != DesktopIntent.ActionSend
            || intent.Extras.GetValueOrDefault(DesktopIntent.ExtraStream) is not DesktopUri { LocalPath: { } file }
            || !File.Exists(file))
            throw new JavaException("android.content.ActivityNotFoundException", $"No Activity found to handle {intent}");
        _notifier.Show(new Message("Sharing the picture…"));
        HandingOn = Task.Run(() =>
        {
            var outcome = HandOn(file);
            _post(() => _notifier.Show(outcome));
        });
    }

    /// <summary>Copies and opens the picture; the message of how that went.</summary>
    public Message HandOn(string file)
    {
        var copy = CopyToClipboard(file);
        var open = _tools.Open(file);
        var folder = Path.GetDirectoryName(file)!;
        var where = $"It is in {FileWords.Folder(folder)} as {Path.GetFileName(file)}.";
        bool copied = copy.Outcome == ToolOutcome.Done, opened = open.Outcome == ToolOutcome.Done;
        string headline = (copied, opened) switch
        {
            (true, true) => "Picture copied to the clipboard and opened.",
            (true, false) => "Picture copied to the clipboard.",
            (false, true) => "Picture opened.",
            _ => "The picture was not handed on.",
        };
        var notes = new List<string>();
        if (!opened) notes.Add(open.Outcome == ToolOutcome.NoAnswer ? "The picture viewer has not answered yet." : $"It could not be opened: {open.Words}.");
        if (!copied) notes.Add(copy.Outcome == ToolOutcome.Missing ? copy.Words + "." : $"It could not go onto the clipboard: {copy.Words}.");
        var kind = opened ? MessageKind.Done : open.Outcome == ToolOutcome.NoAnswer ? MessageKind.Info : MessageKind.Failed;
        return new Message(string.Join(" ", [headline, .. notes, where]), kind, folder);
    }

    private ToolResult CopyToClipboard(string file)
    {
        var mime = Path.GetExtension(file).ToLowerInvariant() switch
        {
            ".jpg" or ".jpeg" => "image/jpeg",
            _ => "image/png",
        };
        if (_wayland && _tools.Find("wl-copy") is { } wlCopy)
            return _tools.Run(wlCopy, ["--type", mime], stdinFile: file);
        if (_tools.Find("xclip") is { } xclip)
            return _tools.Run(xclip, ["-selection", "clipboard", "-t", mime, "-i", file], stdinFile: null);
        _log.Info("no clipboard tool (wl-copy or xclip) is installed: the shared picture is not on the clipboard");
        return new ToolResult(ToolOutcome.Missing, "No clipboard tool (xclip or wl-copy) is installed to copy it");
    }
}
