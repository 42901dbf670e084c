using System.ComponentModel;
using System.Diagnostics;
using Kelvora.App.Common;
using Kelvora.Engine.Diagnostics;

namespace Kelvora.Desktop.Export;

/// <summary>
/// The activity that hosts the app, on the desktop. A send intent with a picture file is handed
/// on as a desktop user expects: the picture goes onto the clipboard where a clipboard tool is
/// installed (wl-copy under Wayland, xclip under X) and opens in the desktop's opener
/// (xdg-open); a short message says what happened. Tools get the path as an argument, never
/// through a shell.
/// </summary>
public sealed class DesktopActivity : IJavaObject
{
    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(3);

    private readonly INotifier _notifier;
    private readonly DebugLog _log;
    private readonly string[] _searchPath;
    private readonly bool _wayland;

    /// <param name="searchPath">Folders to find the tools in; the PATH when null.</param>
    /// <param name="wayland">Whether the desktop is a Wayland one; WAYLAND_DISPLAY says when null.</param>
    public DesktopActivity(INotifier notifier, DebugLog log, string? searchPath = null, bool? wayland = null)
    {
        _notifier = notifier;
        _log = log;
        _searchPath = (searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        _wayland = wayland ?? !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public string ClassName => "android.app.Activity";

    public void Call(string method, params object?[] args)
    {
        if (method != "startActivity" || args is not [DesktopIntent intent]) throw DesktopJavaBridge.NoSuchMethod(ClassName, method, args);
        if (intent.Action != DesktopIntent.ActionSend
            || intent.Extras.GetValueOrDefault(DesktopIntent.ExtraStream) is not DesktopUri { LocalPath: { } file }
            || !File.Exists(file))
            throw new JavaException("android.content.ActivityNotFoundException", $"No Activity found to handle {intent}");
        HandOn(file);
    }

    private void HandOn(string file)
    {
        bool copied = CopyToClipboard(file);
        bool opened = Open(file);
        var name = Path.GetFileName(file);
        _notifier.Show((copied, opened) switch
        {
            (true, true) => $"Picture copied to the clipboard and opened: {name}",
            (true, false) => $"Picture copied to the clipboard: {name}",
            (false, true) => $"Picture opened: {name}",
            _ => $"No clipboard tool or opener is installed; the picture is at {file}",
        });
    }

    private bool CopyToClipboard(string file)
    {
        var mime = Path.GetExtension(file).ToLowerInvariant() switch
        {
            ".jpg" or ".jpeg" => "image/jpeg",
            _ => "image/png",
        };
        if (_wayland && Find("wl-copy") is { } wlCopy)
            return Run(wlCopy, ["--type", mime], stdinFile: file);
        if (Find("xclip") is { } xclip)
            return Run(xclip, ["-selection", "clipboard", "-t", mime, "-i", file], stdinFile: null);
        _log.Info("no clipboard tool (wl-copy or xclip) is installed: the shared picture is not on the clipboard");
        return false;
    }

    private bool Open(string file)
    {
        if (Find("xdg-open") is not { } opener)
        {
            _log.Info("no desktop opener (xdg-open) is installed: the shared picture is not opened");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(file);
            // The opener may keep running as long as the viewer does: it is not waited for.
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            _log.Warning($"could not open {file} with {opener}: {e.Message}");
            return false;
        }
    }

    /// <summary>Runs a clipboard tool to its end; such tools leave a child behind that serves the clipboard.</summary>
    private bool Run(string tool, string[] args, string? stdinFile)
    {
        try
        {
            var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardInput = stdinFile is not null };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            if (stdinFile is not null)
            {
                using (var input = File.OpenRead(stdinFile)) input.CopyTo(process.StandardInput.BaseStream);
                process.StandardInput.Close();
            }
            if (!process.WaitForExit(ToolTimeout))
            {
                _log.Warning($"{tool} did not finish within {ToolTimeout.TotalSeconds:0} s");
                return false;
            }
            if (process.ExitCode != 0) _log.Warning($"{tool} failed with exit code {process.ExitCode}");
            return process.ExitCode == 0;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning($"could not run {tool}: {e.Message}");
            return false;
        }
    }

    private string? Find(string tool) =>
        _searchPath.Select(folder => Path.Combine(folder, tool)).FirstOrDefault(File.Exists);
}
