using Kelvora.App.Common;
using Kelvora.Desktop.Platform;
using Kelvora.Engine.Diagnostics;

namespace Kelvora.Desktop.Export;

/// <summary>
/// The activity that hosts the app, on the desktop. A send intent with a picture file is handed
/// on as a desktop user expects: the picture goes onto the clipboard and opens in the desktop's
/// opener. Both run on a worker, each within a time limit, while a message says the picture is
/// on its way; their answers then decide the message, which says what worked, what failed and
/// where the picture is.
/// </summary>
public sealed class DesktopActivity : IJavaObject
{
    private readonly INotifier _notifier;
    private readonly DebugLog _log;
    private readonly DesktopOpener _opener;
    private readonly IPictureClipboard _clipboard;
    private readonly Action<Action> _post;

    /// <param name="post">Runs an action on the scene thread, where messages are shown.</param>
    public DesktopActivity(INotifier notifier, DebugLog log, DesktopOpener opener, IPictureClipboard clipboard, Action<Action> post)
    {
        _notifier = notifier;
        _log = log;
        _opener = opener;
        _clipboard = clipboard;
        _post = post;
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
        var copyFailure = CopyToClipboard(file);
        var open = _opener.Open(file);
        var folder = Path.GetDirectoryName(file)!;
        var where = $"It is in {FileWords.Folder(folder)} as {Path.GetFileName(file)}.";
        bool copied = copyFailure is null, opened = open.Outcome == ToolOutcome.Done;
        string headline = (copied, opened) switch
        {
            (true, true) => "Picture copied to the clipboard and opened.",
            (true, false) => "Picture copied to the clipboard.",
            (false, true) => "Picture opened.",
            _ => "The picture was not handed on.",
        };
        var notes = new List<string>();
        if (!opened) notes.Add(open.Outcome == ToolOutcome.NoAnswer ? "The picture viewer has not answered yet." : $"It could not be opened: {open.Words}.");
        if (!copied) notes.Add($"It could not go onto the clipboard: {copyFailure}.");
        var kind = opened ? MessageKind.Done : open.Outcome == ToolOutcome.NoAnswer ? MessageKind.Info : MessageKind.Failed;
        return new Message(string.Join(" ", [headline, .. notes, where]), kind, folder);
    }

    /// <summary>Null when the picture is on the clipboard, else why not.</summary>
    private string? CopyToClipboard(string file)
    {
        try
        {
            _clipboard.CopyPng(File.ReadAllBytes(file));
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            _log.Warning($"the shared picture is not on the clipboard: {e.Message}");
            return e.Message;
        }
    }
}
